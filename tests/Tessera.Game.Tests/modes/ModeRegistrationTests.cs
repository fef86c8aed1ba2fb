using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Game.Tests.Modes;

/// <summary>The scene's mode objects: every game mode has one, and a game of that mode is played with it.</summary>
public class ModeRegistrationTests
{
    public static TheoryData<GameMode> Modes => new(Enum.GetValues<GameMode>());

    [Theory]
    [MemberData(nameof(Modes))]
    public void Every_game_mode_is_served_by_one_mode_object_of_the_scene_and_its_games_are_played_with_it(GameMode mode)
    {
        using var game = new GameFixture(playSide: false).Start();
        var served = game.Refs.PlayingManager.gameModes.Where(m => m.GetGameMode() == mode).ToList();
        var only = Assert.Single(served);
        using var log = Log.Capture();
        game.Refs.MenuScreen.Play(new SlotChoice(mode, 0));
        game.Host.Step();

        Assert.Same(only, game.Refs.PlayingManager.CurrentGameMode);
        Assert.DoesNotContain(log.Errors, e => e.Contains("no registered mode"));
    }
}
