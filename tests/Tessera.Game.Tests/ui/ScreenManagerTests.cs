/*
 * Checks how the screen manager moves between two screens, what it keeps on its back stack, and
 * how the back key, swipes, fades and the back button respond. Most tests build a Navigation,
 * whose constructor makes the scene, registers a menu and a game screen and starts the host; they
 * then call Show or Back and advance time by hand. A step is a quarter second and a screen
 * transition half a second, so two steps finish a transition and Step(3) leaves one spare. The
 * pulse and twist test works on a bare UiScene instead.
 */
using System.Numerics;
using ScreenFrameWork;
using Tessera.Platform;
using static Tessera.Game.Tests.UI.UiScene;

namespace Tessera.Game.Tests.UI;

public class ScreenManagerTests
{
    private sealed class Navigation
    {
        /// <summary>
        /// The host starts last, after both screens are registered and the home id is set, so the
        /// manager's start-up already finds them. A test therefore begins with the menu on show.
        /// </summary>
        public Navigation(Screen.TransitionInfo.Type transition = Screen.TransitionInfo.Type.Fade)
        {
            Ui = new UiScene();
            Menu = AddScreen("menu", transition);
            Game = AddScreen("game", transition);
            var navigator = Ui.Scene.CreateObject("ScreenManager");
            Manager = navigator.AddComponent<ScreenManager>(m =>
            {
                m.homeScreenId = "menu";
                m.screens.Add(Menu);
                m.screens.Add(Game);
            });
            Ui.Start();
        }

        public UiScene Ui { get; }

        public Screen Menu { get; }

        public Screen Game { get; }

        public ScreenManager Manager { get; }

        private Screen AddScreen(string id, Screen.TransitionInfo.Type transition)
        {
            var rect = Ui.AddStretched(id);
            // The object is switched off before the Screen is added. The start-up test relies on
            // this: it later finds the object active, which shows that start-up turned it on.
            rect.SceneObject.SetActive(false);
            return rect.SceneObject.AddComponent<Screen>(s =>
            {
                s.id = id;
                s.showTransition = new Screen.TransitionInfo { animate = true, animationType = transition, animationDuration = 0.5f };
                s.hideTransition = new Screen.TransitionInfo { animate = true, animationType = transition, animationDuration = 0.5f };
            });
        }
    }

    /// <summary>
    /// The exact alpha matters: a screen halfway through a fade is neither Visible nor Invisible,
    /// so a test must step to the end of the transition before using either check.
    /// </summary>
    private static bool Visible(Screen screen) => screen.CG.Alpha == 1f && screen.CG.Interactable && screen.CG.BlocksPointerHits;

    private static bool Invisible(Screen screen) => screen.CG.Alpha == 0f && !screen.CG.Interactable && !screen.CG.BlocksPointerHits;

    [Fact]
    public void Start_up_hides_every_screen_at_once_and_shows_the_home_screen()
    {
        var nav = new Navigation();

        Assert.Equal("menu", nav.Manager.CurrentScreenId);
        // Hidden screens stay active objects; they are hidden through alpha and the two input
        // flags.
        Assert.True(nav.Game.SceneObject.ActiveSelf);
        Assert.True(Invisible(nav.Game));
        Assert.True(Visible(nav.Menu));
        // Showing the home screen at start-up leaves nothing to go back to.
        Assert.Empty(nav.Manager.BackStack);

        // Three more steps would reveal a transition still running from start-up, since that would
        // have changed the values by now.
        nav.Ui.Step(3);
        Assert.True(Invisible(nav.Game));
        Assert.True(Visible(nav.Menu));
    }

    [Fact]
    public void The_back_stack_after_menu_game_menu_holds_no_duplicates_and_the_back_key_quits_on_the_menu()
    {
        var nav = new Navigation();
        using var log = Log.Capture();

        nav.Manager.Show("game");
        nav.Ui.Step(3);
        Assert.True(Visible(nav.Game));
        Assert.True(Invisible(nav.Menu));

        nav.Manager.Show("menu");
        nav.Ui.Step(3);
        // The screen being left is what gets recorded: leaving the menu adds "menu", then leaving
        // the game adds "game", oldest first.
        Assert.Equal(new[] { "menu", "game" }, nav.Manager.BackStack);

        // Leaving the menu again finds "menu" already listed, so it is neither added twice nor
        // moved to the end. The second call asks for the screen already on show and adds nothing
        // either.
        nav.Manager.Show("game");
        nav.Manager.Show("game");
        Assert.Equal(new[] { "menu", "game" }, nav.Manager.BackStack);

        nav.Manager.Show("menu");
        // The key press takes effect in the next step. The stack still has entries here, so it is
        // being on the home screen that leads to quitting, not an empty stack.
        nav.Ui.Host.PressBack();
        nav.Ui.Step();
        Assert.True(nav.Ui.Host.Engine.QuitRequested);
        Assert.Contains("Quit Game", log.Lines);
    }

    [Fact]
    public void The_back_key_off_the_menu_goes_back_and_drops_the_newest_entry()
    {
        var nav = new Navigation();
        var switches = new List<string>();
        nav.Manager.OnSwitchingScreens += (from, to) => switches.Add($"{from}>{to}");
        nav.Manager.Show("game");
        nav.Ui.Step(3);

        nav.Ui.Host.PressBack();
        nav.Ui.Step(3);

        Assert.Equal("menu", nav.Manager.CurrentScreenId);
        // Going back removes "menu" and does not record "game", otherwise the two screens would
        // keep sending the player back and forth.
        Assert.Empty(nav.Manager.BackStack);
        Assert.False(nav.Ui.Host.Engine.QuitRequested);
        Assert.Equal(new[] { "menu>game", "game>menu" }, switches);
        Assert.True(Invisible(nav.Game));
    }

    [Fact]
    public void Unknown_ids_and_an_empty_back_stack_are_logged_and_change_nothing()
    {
        var nav = new Navigation();
        using var log = Log.Capture();

        nav.Manager.Show("shop");
        nav.Manager.Back("menu");
        // Puts "menu" on the stack, so that the later Back to an unknown id has an entry to drop.
        nav.Manager.Show("game");
        nav.Manager.Back("");
        nav.Manager.Back("shop");

        // One pair of errors comes from Show("shop") and the other from Back("shop"); each failed
        // lookup is reported by both the transition code and the manager.
        Assert.Equal(new[]
        {
            "[ScreenTransitionController] No Screen exists with the id shop",
            "[ScreenController] Could not find screen with the given screenId: shop",
            "[ScreenTransitionController] No Screen exists with the id shop",
            "[ScreenController] Could not find screen with the given screenId: shop",
        }, log.Errors);
        // Comes from Back("menu"), which ran before any screen had been left.
        Assert.Equal(new[] { "[ScreenController] There is no screen on the back stack to go back to." }, log.Warnings);

        // The failed Back still dropped the newest entry.
        Assert.Equal("game", nav.Manager.CurrentScreenId);
        Assert.Empty(nav.Manager.BackStack);
    }

    [Fact]
    public void A_forward_swipe_enters_from_the_right_and_leaves_to_the_left()
    {
        var nav = new Navigation(Screen.TransitionInfo.Type.Swipe);
        float width = nav.Game.RectT!.Rect.width;

        nav.Manager.Show("game");
        // Show places the incoming screen at its start position at once, before any step, so it
        // cannot flash at the centre for a frame.
        Assert.Equal(width, X(nav.Game.RectT!));
        Assert.Equal(0f, X(nav.Menu.RectT!));
        nav.Ui.Step();
        // A quarter second is half of the 0.5 s transition, so both screens have covered half the
        // width: with a width of 1080 they stand at 540 and -540.
        Assert.Equal(width / 2, X(nav.Game.RectT!), 3);
        Assert.Equal(-width / 2, X(nav.Menu.RectT!), 3);
        nav.Ui.Step(2);
        Assert.Equal(0f, X(nav.Game.RectT!));
        Assert.Equal(-width, X(nav.Menu.RectT!));
        Assert.True(Invisible(nav.Menu));

        // Back: the menu comes in from the left while the game leaves to the right.
        nav.Manager.Back("menu");
        // Going back mirrors the direction, so the incoming screen starts at minus the width,
        // again before the first step.
        Assert.Equal(-width, X(nav.Menu.RectT!));
        nav.Ui.Step(3);
        Assert.Equal(0f, X(nav.Menu.RectT!));
        Assert.Equal(width, X(nav.Game.RectT!));
    }

    [Fact]
    public void A_show_during_the_same_screens_fade_out_cancels_its_pending_invisibility()
    {
        var nav = new Navigation();
        nav.Manager.Show("game");
        nav.Ui.Step(3);

        nav.Manager.Show("menu");
        // One step leaves the game screen half faded, with the change to invisible still to come.
        nav.Ui.Step();
        nav.Manager.Show("game");
        // Four steps make a full second, well past the moment the interrupted fade-out would have
        // ended, so a leftover completion would have hidden the screen by now.
        nav.Ui.Step(4);

        Assert.True(Visible(nav.Game));
        Assert.Equal(0, CountAnimations(nav.Game.SceneObject));
    }

    [Fact]
    public void Pulse_takes_four_half_steps_and_twist_with_no_swings_comes_back_from_the_far_side()
    {
        var ui = new UiScene().Start();
        var rect = ui.AddRect("box");
        var handler = rect.SceneObject.AddComponent<Screen>();

        // Two pulses of 0.5 s each split into a quarter second up to 1.5 and a quarter second back
        // to 1, so each step lands on the end of a half. The fifth step checks that the scale then
        // rests.
        handler.Pulse(Vector2.One, 2, 1.5f, 0.5f);
        var scales = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            ui.Step();
            scales.Add(Scale(rect).X);
        }

        Assert.Equal(new[] { 1.5f, 1f, 1.5f, 1f, 1f }, scales);
        Assert.Equal(1f, Scale(rect).Y);

        // With no swings there are two legs of 0.5 s: from 0 to -10, then from +10 back to 0.
        // Quarter-second steps read -5, -10, 5 and 0, so the angle jumps across between the second
        // and third.
        handler.Twist(0, 10f, 0.5f);
        var angles = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            ui.Step();
            angles.Add(rect.Transform.LocalEulerAngles.Z);
        }

        Assert.Equal(new[] { -5f, -10f, 5f, 0f }, angles.Select(a => MathF.Round(a, 3)));
    }

    [Fact]
    public void The_back_button_fades_in_when_leaving_home_and_out_when_reaching_it()
    {
        var nav = new Navigation();
        var obj = nav.Ui.AddRect("back").SceneObject;
        var button = obj.AddComponent<Button>();
        var group = obj.AddComponent<OpacityGroup>();
        obj.AddComponent<ScreenBackButton>(b => { b.scene = "menu"; b.fadeDuration = 0.5f; });
        // The button joins a scene that is already running, so it needs a step before its alpha
        // reflects that the home screen is showing.
        nav.Ui.Step();
        Assert.Equal(0f, group.Alpha);

        nav.Manager.Show("game");
        nav.Ui.Step(2);
        Assert.Equal(1f, group.Alpha);
        Assert.True(button.Interactable);

        // Raises the click event directly, so pointer hit testing plays no part in the result.
        button.OnClick.Invoke();
        nav.Ui.Step(2);
        Assert.Equal("menu", nav.Manager.CurrentScreenId);
        Assert.Equal(0f, group.Alpha);
        Assert.False(button.Interactable);
    }
}
