using Tessera.Game;
using Tessera.Tests;

namespace Tessera.Game.Soak;

/// <summary>
/// Plays a soak in a load context of its own (see <see cref="OwnContext"/>), so soaks run side by side; what comes
/// back is plain figures and the first failures.
/// </summary>
internal static class IsolatedSoak
{
    /// <summary>The figures of <see cref="Outcome"/>, in the order the soak hands them back.</summary>
    private enum Figure
    {
        Games,
        Moves,
        Placements,
        BoostersUsed,
        Bursts,
        Frames,
        BombsSeen,
        BombsGoneOff,
        RootsBefore,
        RootsAfter,
    }

    public static Outcome Play(GameMode mode, int board, int seed, int games)
    {
        var (figures, failures) = ((int[], string[]))OwnContext.Run(typeof(Entry), nameof(Entry.Play), (int)mode, board, seed, games)!;
        return new Outcome(figures, failures);
    }

    /// <summary>What a soak did; the first failures it saw (empty when it saw none).</summary>
    public sealed class Outcome(int[] figures, string[] failures)
    {
        public string[] Failures { get; } = failures;

        public int Games => figures[(int)Figure.Games];

        public int Moves => figures[(int)Figure.Moves];

        public int Placements => figures[(int)Figure.Placements];

        public int BoostersUsed => figures[(int)Figure.BoostersUsed];

        public int Bursts => figures[(int)Figure.Bursts];

        public int Frames => figures[(int)Figure.Frames];

        public int BombsSeen => figures[(int)Figure.BombsSeen];

        public int BombsGoneOff => figures[(int)Figure.BombsGoneOff];

        /// <summary>Root objects of the scene before the games and after them.</summary>
        public (int Before, int After) Roots => (figures[(int)Figure.RootsBefore], figures[(int)Figure.RootsAfter]);
    }

    /// <summary>Runs inside the soak's own context.</summary>
    public static class Entry
    {
        public static (int[] Figures, string[] Failures) Play(int mode, int board, int seed, int games)
        {
            var player = new SoakPlayer(new SlotChoice((GameMode)mode, board), seed);
            int roots = player.Scene.Roots.Count;
            player.PlayGames(games);
            int[] figures =
            [
                player.Games, player.Moves, player.Placements, player.BoostersUsed, player.Bursts, player.Frames,
                player.BombsSeen, player.BombsGoneOff, roots, player.Scene.Roots.Count,
            ];
            return (figures, player.Failures.Take(5).ToArray());
        }
    }
}
