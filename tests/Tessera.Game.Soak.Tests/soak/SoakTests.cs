using Tessera.Game;
using Tessera.Game.Soak;
using Tessera.Tests;

namespace Tessera.Game.Tests.Soak;

public class SoakTests
{
    private readonly ITestOutputHelper output;

    public SoakTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    [Theory]
    [InlineData(GameMode.CLASSIC, 0, 11)]
    [InlineData(GameMode.CLASSIC, 1, 12)]
    [InlineData(GameMode.HEXA, 0, 13)]
    [InlineData(GameMode.TIME, 0, 14)]
    [InlineData(GameMode.TIME, 1, 15)]
    [InlineData(GameMode.BOMB, 0, 14)]
    [InlineData(GameMode.BOMB, 1, 15)]
    [InlineData(GameMode.BOMB, 1, 42)]
    public void Many_random_games_keep_grid_board_and_saved_list_in_agreement(GameMode mode, int board, int fixedSeed)
    {
        int seed = RandomSeed.Pick(fixedSeed);
        RandomSeed.Run(seed, output, () => PlayAndCheck(mode, board, seed));
    }

    private void PlayAndCheck(GameMode mode, int board, int seed)
    {
        var player = new SoakPlayer(new SlotChoice(mode, board), seed);
        int objects = player.Scene.Roots.Count;

        player.PlayGames(20);

        foreach (var failure in player.Failures.Take(5))
        {
            output.WriteLine(failure);
        }

        Assert.Empty(player.Failures);
        Assert.True(player.Placements > player.Games * 5, $"{player.Placements} placements in {player.Games} games");
        Assert.True(player.BoostersUsed * 40 > player.Moves, $"{player.BoostersUsed} boosters used in {player.Moves} moves");
        if (mode == GameMode.TIME)
        {
            Assert.True(player.Bursts >= player.Games, $"{player.Bursts} bursts in {player.Games} games");
        }

        // Released pieces do not pile up in the scene.
        Assert.InRange(player.Scene.Roots.Count, objects - 4, objects + 4);
        if (mode == GameMode.BOMB)
        {
            // The checks saw bombs stand and go off.
            Assert.True(player.BombsSeen > player.Games, $"{player.BombsSeen} bombs in {player.Games} games");
            Assert.True(player.BombsGoneOff > 0, "no bomb went off");
        }

        output.WriteLine($"{mode}/{board}: {player.Games} games, {player.Moves} moves, {player.Placements} placements, {player.BoostersUsed} boosters, {player.Bursts} bursts, {player.Frames} frames, {player.BombsSeen} bombs, {player.BombsGoneOff} gone off");
    }
}
