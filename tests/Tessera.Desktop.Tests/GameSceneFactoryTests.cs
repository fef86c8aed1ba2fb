/*
 * Checks, without a window, which game the command line opens and what the built scene offers its
 * host. The launch tests look at the choice alone, then at whole scenes stepped in a HeadlessHost,
 * where keys go in through the host and the outcome is read from the static ScreenManager.Instance
 * and the engine's quit flag. The audio test builds the scene directly, with no host.
 */
using Tessera.Desktop.Audio;
using Tessera.Desktop.Hosting;
using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Desktop.Tests;

public class GameSceneFactoryTests
{
    /// <summary>
    /// A board of 10 becomes index 1 and a board of 8 index 0; a board without a mode means
    /// classic, and hexa without a board gets index 0.
    /// </summary>
    [Theory]
    [InlineData(null, 10, GameMode.CLASSIC, 1)]
    [InlineData(LaunchMode.Time, 10, GameMode.TIME, 1)]
    [InlineData(LaunchMode.Bomb, 8, GameMode.BOMB, 0)]
    [InlineData(LaunchMode.Hexa, null, GameMode.HEXA, 0)]
    public void The_command_line_chooses_the_game_to_start(LaunchMode? mode, int? board, GameMode expectedMode, int expectedBoard)
    {
        var options = new DesktopOptions { DataDirectory = "/tmp", Mode = mode, Board = board };

        Assert.Equal(new SlotChoice(expectedMode, expectedBoard), GameSceneFactory.LaunchChoice(options));
    }

    [Fact]
    public void Without_mode_or_board_the_game_opens_on_the_menu_where_the_back_key_asks_and_enter_quits()
    {
        Assert.Null(GameSceneFactory.LaunchChoice(new DesktopOptions { DataDirectory = "/tmp" }));
        var scene = new GameSceneFactory().CreateScene(new DesktopOptions { DataDirectory = "/tmp" });
        var host = new HeadlessHost(scene).Start();
        host.Step();
        Assert.Equal("menu", ScreenFrameWork.ScreenManager.Instance?.CurrentScreenId);
        Assert.False(host.Engine.QuitRequested);

        host.PressBack();
        // Back alone must not quit: after half a second of frames the flag is still down, and only
        // Enter, handled in the next step, raises it.
        host.RunFor(0.5f);
        Assert.False(host.Engine.QuitRequested);
        host.Keyboard.Tap(Key.Enter);
        host.Step();

        Assert.True(host.Engine.QuitRequested);
    }

    [Fact]
    public void A_mode_on_the_command_line_starts_its_game_and_the_back_key_returns_to_the_menu()
    {
        var scene = new GameSceneFactory().CreateScene(new DesktopOptions { DataDirectory = "/tmp", Mode = LaunchMode.Hexa });
        var host = new HeadlessHost(scene).Start();
        host.Step();
        Assert.Equal("game", ScreenFrameWork.ScreenManager.Instance?.CurrentScreenId);

        host.PressBack();
        host.Step();

        Assert.False(host.Engine.QuitRequested);
        Assert.Equal("menu", ScreenFrameWork.ScreenManager.Instance?.CurrentScreenId);
    }

    [Fact]
    public void The_game_scene_offers_the_host_the_settings_it_keeps_through_one_interface()
    {
        var scene = new GameSceneFactory().CreateScene(new DesktopOptions { DataDirectory = "/tmp" });
        var host = new HeadlessHost(scene).Start();
        host.Step();

        var game = scene.FindFirst<IHostedGame>();
        Assert.NotNull(game);
        var flow = scene.FindFirst<GameManager>()!;
        // Compares references, not values: a copy handed to the host would not follow later
        // changes to the flow's own object.
        Assert.Same(flow.pointerFeel, game.PointerFeel);
        Assert.Same(flow.themeChoice, game.ThemeChoice);
    }

    [Fact]
    public void Every_clip_of_the_game_scene_is_synthesized()
    {
        var refs = GameSceneBuilder.Build(new Scene("Game"));

        var clips = refs.SoundManager.soundClipInfors.Select(i => i.audioClip!.Name)
            .Append(refs.SoundManager.musicSource.Clip!.Name)
            .ToList();

        // Compared in order, so a missing, extra or moved clip fails.
        Assert.Equal(SoundManager.SoundIds, refs.SoundManager.soundClipInfors.Select(i => i.id));
        Assert.All(clips, id => Assert.True(SoundSynthesizer.TryCreate(id, out var samples) && samples.Length > 0, id));
    }
}
