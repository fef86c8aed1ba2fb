using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tessera.Game;
using Tessera.Game.Soak;
using Tessera.Platform;

namespace Tessera.Bench;

/// <summary>
/// One frame of the game loop on the 10 by 10 board while a piece of nine blocks is held over a half-filled
/// board: the pointer loop's hit test, the drag, and the piece's preview (nine blocks against a hundred cells,
/// its lines tested) switching between two landing places.
/// </summary>
[MemoryDiagnoser]
public class HeldPieceFrameBenchmarks
{
    private HeadlessHost host = null!;
    private Vector2 first;
    private Vector2 second;
    private bool flip;

    [GlobalSetup]
    public void Setup()
    {
        // Rows 0 to 3 nearly full, so the held piece's lines are tested to their ends.
        (host, var refs) = BenchGame.StartTenByTenWithSquares(i => i / 10 < 4 && i % 10 != 9);

        var piece = refs.PieceManager.piecesInGame[0]!;
        host.Pointer.DownAtWorld(piece.blockObjs[0].Transform.Position);
        host.Step();
        var board = refs.Board10x10;
        first = host.Pointer.WorldToScreen(board.allBlocksInBoard[5 * 10 + 4].Transform.Position - new Vector3(0f, 3f, 0f));
        second = host.Pointer.WorldToScreen(board.allBlocksInBoard[3 * 10 + 8].Transform.Position - new Vector3(0f, 3f, 0f));
        host.Pointer.MoveTo(first);
        host.RunFor(0.3f);
    }

    [Benchmark]
    public void FrameWithHeldPiece()
    {
        flip = !flip;
        host.Pointer.MoveTo(flip ? first : second);
        host.Step();
    }
}

/// <summary>
/// One frame of a time game on the 8 by 8 board with nothing held: the bar drains at each fixed step and saves
/// the settings as a deferred value, whose text is made only at the store's writes (twice a second); nothing else
/// may allocate.
/// </summary>
[MemoryDiagnoser]
public class TimeModeFrameBenchmarks
{
    private HeadlessHost host = null!;
    private TimeMode time = null!;

    [GlobalSetup]
    public void Setup()
    {
        PlaySide.Current = null;
        var store = new MemoryPreferenceStore();
        store.SetString(GameManager.SettingKey, RecordSerializer.ToJson(new GameSetting { fillTimer = 1f - 1e-6f }));
        var scene = new Scene("Bench");
        host = new HeadlessHost(scene, store);
        var refs = GameSceneBuilder.Build(scene, new SlotChoice(GameMode.TIME, 0));
        host.Start();
        host.RunFor(0.3f);
        time = refs.TimeMode;
    }

    [Benchmark]
    public void FrameWhileTheBarDrains()
    {
        // Kept from running dry over a long run: 500 s of frames empty a full bar.
        if (time.Value < 0.1f)
        {
            time.UpdateProcessFill(0.8f);
        }

        host.Step();
    }
}

/// <summary>Whole games with the seeded random player, checks off: games and moves per second come from the op count.</summary>
public class SoakGamesBenchmarks
{
    [Params(GameMode.CLASSIC, GameMode.TIME, GameMode.HEXA)]
    public GameMode Mode { get; set; }

    [Benchmark]
    public int TenGames()
    {
        var player = new SoakPlayer(new SlotChoice(Mode, 0), seed: 5) { Check = false };
        player.PlayGames(10);
        Console.WriteLine($"// {Mode}: {player.Games} games, {player.Moves} moves, {player.Frames} frames");
        return player.Moves;
    }
}

/// <summary>
/// One frame of keyboard play on the 10 by 10 board: a piece of nine blocks held by the keyboard over a half-filled
/// board moves one cell left or right each frame (the move, the preview, the focus ring's frame check), which must
/// not allocate.
/// </summary>
[MemoryDiagnoser]
public class KeyboardFrameBenchmarks
{
    private HeadlessHost host = null!;
    private bool flip;

    [GlobalSetup]
    public void Setup()
    {
        (host, _) = BenchGame.StartTenByTenWithSquares(i => i < 40 && i % 10 != 9);
        host.Keyboard.Tap(Key.Digit1);
        host.RunFor(0.3f);
    }

    [Benchmark]
    public void FrameMovingAKeyboardPiece()
    {
        flip = !flip;
        host.Keyboard.Press(flip ? Key.Left : Key.Right);
        host.Step();
    }
}

/// <summary>One frame on the menu with the focus ring shown, Tab moving it to the next button every frame.</summary>
[MemoryDiagnoser]
public class FocusFrameBenchmarks
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        PlaySide.Current = null;
        var store = new MemoryPreferenceStore();
        store.SetString(GameManager.SettingKey, RecordSerializer.ToJson(new GameSetting()));
        var scene = new Scene("Bench");
        host = new HeadlessHost(scene, store);
        GameSceneBuilder.Build(scene);
        host.Start();
        host.RunFor(0.3f);
        host.Keyboard.Tap(Key.Tab);
    }

    [Benchmark]
    public void FrameTabbingOnTheMenu()
    {
        host.Keyboard.Press(Key.Tab);
        host.Step();
    }
}
