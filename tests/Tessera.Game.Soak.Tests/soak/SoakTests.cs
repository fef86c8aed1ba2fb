/*
 * Runs a fixed number of random games for one mode and board, then judges the result in two ways:
 * no disagreement may have been collected, and enough must have happened for that to mean
 * something. Each theory passes its row through ManyGamesAgree, which settles the seed, to
 * PlayAndCheck, which plays and asserts. The test classes differ only in their rows of mode, board
 * and seed.
 */
using Tessera.Game;
using Tessera.Game.Soak;
using Tessera.Tests;

namespace Tessera.Game.Tests.Soak;

/// <summary>
/// Many random games of the soak player in each mode, each soak in a load context of its own so that the modes'
/// classes run side by side: the grid, the board and the saved list must agree throughout.
/// </summary>
internal static class SoakCheck
{
    public static void ManyGamesAgree(ITestOutputHelper output, GameMode mode, int board, int fixedSeed)
    {
        // Picked once and given to both the wrapper and the play, so the two cannot use different
        // seeds.
        int seed = RandomSeed.Pick(fixedSeed);
        RandomSeed.Run(seed, output, () => PlayAndCheck(output, mode, board, seed));
    }

    private static void PlayAndCheck(ITestOutputHelper output, GameMode mode, int board, int seed)
    {
        var player = IsolatedSoak.Play(mode, board, seed, games: 20);

        // Written before the asserts, since the first failing assert throws and would end the test
        // without the full list.
        foreach (var failure in player.Failures)
        {
            output.WriteLine(failure);
        }

        // Checked ahead of the counts because the player stops at its first failures, and a run
        // cut short could miss the minimums below for that reason alone.
        Assert.Empty(player.Failures);
        Assert.True(player.Placements > player.Games * 5, $"{player.Placements} placements in {player.Games} games");
        // More than one move in 40 must use a booster: 2000 moves need at least 51. The dice
        // choose one in 6 of 100 moves, but some attempts end early, such as a hammer with no
        // filled cell.
        Assert.True(player.BoostersUsed * 40 > player.Moves, $"{player.BoostersUsed} boosters used in {player.Moves} moves");
        if (mode == GameMode.TIME)
        {
            // Averages at least one burst per game; the player helps by topping the bar up to 0.95
            // now and then.
            Assert.True(player.Bursts >= player.Games, $"{player.Bursts} bursts in {player.Games} games");
        }

        // Released pieces do not pile up in the scene.
        var (objects, after) = player.Roots;
        // Both bounds are inclusive: from 100 objects, 96 to 104 pass.
        Assert.InRange(after, objects - 4, objects + 4);
        if (mode == GameMode.BOMB)
        {
            // The checks saw bombs stand and go off.
            Assert.True(player.BombsSeen > player.Games, $"{player.BombsSeen} bombs in {player.Games} games");
            Assert.True(player.BombsGoneOff > 0, "no bomb went off");
        }

        output.WriteLine($"{mode}/{board}: {player.Games} games, {player.Moves} moves, {player.Placements} placements, {player.BoostersUsed} boosters, {player.Bursts} bursts, {player.Frames} frames, {player.BombsSeen} bombs, {player.BombsGoneOff} gone off");
    }
}

public sealed class ClassicSoakTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(GameMode.CLASSIC, 0, 11)]
    [InlineData(GameMode.CLASSIC, 1, 12)]
    public void Many_random_games_keep_grid_board_and_saved_list_in_agreement(GameMode mode, int board, int fixedSeed) =>
        SoakCheck.ManyGamesAgree(output, mode, board, fixedSeed);
}

public sealed class HexaSoakTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(GameMode.HEXA, 0, 13)]
    public void Many_random_games_keep_grid_board_and_saved_list_in_agreement(GameMode mode, int board, int fixedSeed) =>
        SoakCheck.ManyGamesAgree(output, mode, board, fixedSeed);
}

public sealed class TimeSoakTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(GameMode.TIME, 0, 14)]
    public void Many_random_games_keep_grid_board_and_saved_list_in_agreement(GameMode mode, int board, int fixedSeed) =>
        SoakCheck.ManyGamesAgree(output, mode, board, fixedSeed);
}

public sealed class TimeOnTheLargeBoardSoakTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(GameMode.TIME, 1, 15)]
    public void Many_random_games_keep_grid_board_and_saved_list_in_agreement(GameMode mode, int board, int fixedSeed) =>
        SoakCheck.ManyGamesAgree(output, mode, board, fixedSeed);
}

public sealed class BombSoakTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(GameMode.BOMB, 0, 14)]
    public void Many_random_games_keep_grid_board_and_saved_list_in_agreement(GameMode mode, int board, int fixedSeed) =>
        SoakCheck.ManyGamesAgree(output, mode, board, fixedSeed);
}

/// <summary>
/// Its two seeds run one after the other, as xUnit does by default with the cases of one class.
/// </summary>
public sealed class BombOnTheLargeBoardSoakTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(GameMode.BOMB, 1, 15)]
    [InlineData(GameMode.BOMB, 1, 42)]
    public void Many_random_games_keep_grid_board_and_saved_list_in_agreement(GameMode mode, int board, int fixedSeed) =>
        SoakCheck.ManyGamesAgree(output, mode, board, fixedSeed);
}
