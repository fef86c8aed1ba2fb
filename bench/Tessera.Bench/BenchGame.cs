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
}
