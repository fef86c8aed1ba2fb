using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Bench;

/// <summary>The boards a benchmark runs on, one per board kind.</summary>
public enum BenchBoard
{
    Square8,
    Square10,
    Hexagonal,
}

/// <summary>A headless game started on a board for a benchmark: fresh settings, an in-memory store, its first half second run.</summary>
public static class BenchGame
{
    /// <param name="seed">Seeds the deal when given; otherwise the game's random source is left as it stands.</param>
    public static (HeadlessHost Host, GameSceneRefs Refs) Start(BenchBoard board, int? seed = null)
    {
        PlaySide.Current = null;
        var store = new MemoryPreferenceStore();
        store.SetString(GameManager.SettingKey, RecordSerializer.ToJson(new GameSetting()));
        var scene = new Scene("Bench");
        var host = new HeadlessHost(scene, store);
        var choice = board switch
        {
            BenchBoard.Square8 => new SlotChoice(GameMode.CLASSIC, 0),
            BenchBoard.Square10 => new SlotChoice(GameMode.CLASSIC, 1),
            _ => new SlotChoice(GameMode.HEXA, 0),
        };
        var refs = GameSceneBuilder.Build(scene, choice);
        if (seed is { } value)
        {
            GameRandom.Seed(value);
        }

        host.Start();
        host.RunFor(0.5f);
        return (host, refs);
    }

    /// <summary>
    /// A classic 10 by 10 game resumed from a save with three 3 by 3 squares in the tray and the cells the filter
    /// picks filled, its first 0.3 s run.
    /// </summary>
    public static (HeadlessHost Host, GameSceneRefs Refs) StartTenByTenWithSquares(Func<int, bool> filled)
    {
        PlaySide.Current = null;
        var store = new MemoryPreferenceStore();
        store.SetString(GameManager.SettingKey, RecordSerializer.ToJson(new GameSetting()));
        var data = new DataInGame();
        data.Load();
        var slot = data.FindDataMode(DataGameMode.CLASSIC_10X10)!;
        int square3 = Enumerable.Range(0, PieceShapes.Square.Count).First(i => PieceShapes.Square[i].Length == 9);
        slot.piecesId = [square3, square3, square3];
        slot.blocksModeIndex.AddRange(Enumerable.Range(0, 100).Where(filled));
        data.Save();
        store.SetString(GameManager.DataKey, RecordSerializer.ToJson(data));

        var scene = new Scene("Bench");
        var host = new HeadlessHost(scene, store);
        var refs = GameSceneBuilder.Build(scene, new SlotChoice(GameMode.CLASSIC, 1));
        host.Start();
        host.RunFor(0.3f);
        return (host, refs);
    }
}
