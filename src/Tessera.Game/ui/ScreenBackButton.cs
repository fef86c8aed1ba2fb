/*
 * Wires a clickable button to the navigator: a click asks ScreenManager to go back to the
 * configured screen, and the navigator's switch event drives the fade. The first frame hooks up
 * both the click and the event, and destruction takes the event handler off again.
 */
using Tessera.Game;
using Tessera.Platform;

namespace ScreenFrameWork;

/// <summary>An on-screen back button: goes back to <see cref="scene"/>, and fades out while the home screen shows.</summary>
public sealed class ScreenBackButton : Behaviour
{
    public float fadeDuration = 0.5f;

    /// <summary>The id of the screen to go back to.</summary>
    public string scene = "";

    /// <summary>The button's alpha when the game starts.</summary>
    public float alphaStart;

    private Button? button;

    public void OnButtonClicked() => ScreenManager.Instance?.Back(scene);

    public void OnSwitchingScreens(string fromScreenId, string toScreenId)
    {
        var navigator = ScreenManager.Instance;
        if (navigator == null)
        {
            return;
        }

        // Only a switch that enters or leaves the home screen changes the button; a move between
        // two other screens matches neither branch and leaves its alpha and interaction as they
        // are.
        if (toScreenId == navigator.HomeScreenId)
        {
            Fade(1f, 0f, interactable: false);
        }
        else if (fromScreenId == navigator.HomeScreenId)
        {
            Fade(0f, 1f, interactable: true);
        }
    }

    protected override void OnFirstFrame()
    {
        button = GetComponent<Button>();
        if (button == null)
        {
            Log.Error($"[ScreenController] Back button '{SceneObject.Name}' has no Button.");
        }
        else
        {
            button.OnClick.AddListener(OnButtonClicked);
        }

        var group = GetComponent<OpacityGroup>();
        if (group == null)
        {
            Log.Error($"[ScreenController] Back button '{SceneObject.Name}' has no OpacityGroup.");
        }
        else
        {
            // The navigator raises no switch event for the very first screen, because nothing is
            // replaced, so the starting alpha has to be set here.
            group.Alpha = alphaStart;
        }

        var navigator = ScreenManager.Instance;
        if (navigator != null)
        {
            navigator.OnSwitchingScreens += OnSwitchingScreens;
        }
    }

    protected override void OnDestroyed()
    {
        if (ScreenManager.Exists())
        {
            // The navigator's event keeps a reference to this handler; left in place, a later
            // switch would try to fade a destroyed button.
            ScreenManager.Instance!.OnSwitchingScreens -= OnSwitchingScreens;
        }
    }

    private void Fade(float from, float to, bool interactable)
    {
        var animation = UIAnimation.Alpha(SceneObject, from, to, fadeDuration);
        animation.style = UIAnimation.Style.EaseOut;
        animation.startOnFirstFrame = true;
        animation.Play();
        if (button != null)
        {
            button.Interactable = interactable;
        }
    }
}
