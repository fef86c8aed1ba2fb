using Tessera.Game;
using Tessera.Game.Tests.Playing;
using Tessera.Platform;

namespace Tessera.Game.Tests.Modes;

/// <summary>A bomb game on the 8x8 board, played with single blocks, with helpers to read its bombs.</summary>
internal static class BombPlay
{
    public static readonly int SingleBlock = PlayFixture.SquareId((0, 0));

    /// <summary>Starts a bomb game; the slot can be given filled cells and bombs (cell index, count) before it loads.</summary>
    public static PlayFixture Start(
        int[]? filled = null, (int Index, int Count)[]? bombs = null, bool rewardedAdReady = false, IPreferenceStore? store = null) =>
        new(GameMode.BOMB, tray: [SingleBlock, SingleBlock, SingleBlock], store: store,
            prepareSlot: slot =>
            {
                slot.blocksModeIndex.AddRange(filled ?? []);
                foreach (var (index, count) in bombs ?? [])
                {
                    if (!slot.blocksModeIndex.Contains(index))
                    {
                        slot.blocksModeIndex.Add(index);
                    }

                    slot.bombDetails.Add(new BombDetail { bombIndex = index, stepBomb = count });
                }
            },
            extend: (_, refs) =>
            {
                if (rewardedAdReady)
                {
                    refs.Ads.Advertising = new FakeAdvertising { IsRewardedReady = true };
                }
            });

    public static BombMode Mode(this PlayFixture play) => play.Refs.BombMode;

    /// <summary>The bombs standing on the board, oldest first: their cell and the count they show.</summary>
    public static List<(int Index, int Count)> Standing(this PlayFixture play) =>
        play.Mode().bombItems.Where(b => b.IsStanding).Select(b => (b.blockBoard!.blockIndex, b.step)).ToList();

    /// <summary>The bombs of the slot in memory.</summary>
    public static List<(int Index, int Count)> Saved(this PlayFixture play) =>
        play.Slot.bombDetails.Select(d => (d.bombIndex, d.stepBomb)).ToList();

    /// <summary>The bombs of the slot as the store holds them.</summary>
    public static List<(int Index, int Count)> Stored(this PlayFixture play)
    {
        var data = RecordSerializer.FromJson<DataInGame>(play.Game.Store.GetString(GameManager.DataKey));
        data.Load();
        return data.FindDataMode(play.Slot.dataGameMode)!.bombDetails.Select(d => (d.bombIndex, d.stepBomb)).ToList();
    }

    public static BombItem BombOn(this PlayFixture play, int index) =>
        play.Mode().bombItems.Single(b => b.IsStanding && b.blockBoard!.blockIndex == index);

    /// <summary>Places a single block from a fresh tray of singles on a free cell and lets its clearing run.</summary>
    public static void PlaceSingle(this PlayFixture play, int x, int y)
    {
        play.SetTray(SingleBlock, SingleBlock, SingleBlock);
        play.Drop(0, x, y);
        Assert.False(play.Cell(x, y).CanPlace);
        play.Host.RunFor(0.1f);
    }

    /// <summary>Cells far from each other's lines: placing singles there never completes a line.</summary>
    public static readonly (int X, int Y)[] Scattered = [(0, 0), (1, 2), (2, 4), (3, 6), (4, 1), (5, 3), (6, 5), (7, 7), (0, 7), (7, 0), (1, 5), (6, 2)];

    public static int IndexOf(int x, int y) => x * 8 + y;
}
