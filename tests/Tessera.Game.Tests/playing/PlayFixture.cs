using System.Numerics;
using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Game.Tests.Playing;

/// <summary>
/// A whole game scene started straight into one slot, with the tutorials done (unless other settings are given),
/// on a headless host. The slot's saved board and tray can be prepared before the game loads them; pieces are moved
/// with the fake pointer.
/// </summary>
internal sealed class PlayFixture : IDisposable
{
    public PlayFixture(
        GameMode mode = GameMode.CLASSIC,
        int squareBoard = 0,
        Action<DataMode>? prepareSlot = null,
        int[]? tray = null,
        int seed = 1,
        Action<Scene, GameSceneRefs>? extend = null,
        IPreferenceStore? store = null,
        GameSetting? setting = null)
    {
        Choice = new SlotChoice(mode, squareBoard);
        // A given store that already holds a game is started as it stands.
        store ??= new MemoryPreferenceStore();
        if (!store.HasKey(GameManager.DataKey))
        {
            store.SetString(GameManager.SettingKey, RecordSerializer.ToJson(setting ?? new GameSetting()));
            store.SetInt(ModeCardsSeen.Key, GameFixture.AllModeCards);
            var data = new DataInGame();
            data.Load();
            var slot = data.FindDataMode(ModeSelection.SlotFor(mode, squareBoard))!;
            slot.piecesId = tray ?? new[] { 0, 0, 0 };
            prepareSlot?.Invoke(slot);
            data.Save();
            store.SetString(GameManager.DataKey, RecordSerializer.ToJson(data));
        }

        Game = new GameFixture(store, Choice, playSide: false);
        GameRandom.Seed(seed);
        extend?.Invoke(Game.Scene, Game.Refs);
        Game.Start();
        // The resume routine, the block-scale measure and the can-place check of the set-up.
        Host.RunFor(0.2f);
    }

    /// <summary>
    /// A new scene started from what the store has made durable so far, as if the game had been killed this instant
    /// and launched again (a store that keeps nothing apart, like a counting wrapper, gives what it holds); the
    /// original's store is left as it is.
    /// </summary>
    public PlayFixture Relaunch()
    {
        var copy = new MemoryPreferenceStore();
        foreach (var key in new[] { GameManager.DataKey, GameManager.SettingKey, BlockColours.Key })
        {
            if (AfterKill(key) is { } text)
            {
                copy.SetString(key, text);
            }
        }

        return new PlayFixture(Choice.Mode, Choice.Board, store: copy);
    }

    /// <summary>The text a process killed now would find under the key at its next start; null when it would find none.</summary>
    public string? AfterKill(string key) => Game.Store switch
    {
        MemoryPreferenceStore memory => memory.Durable.TryGetValue(key, out var value) ? value as string : null,
        FilePreferenceStore file => TextOf(new FilePreferenceStore(file.DataDirectory), key),
        var other => TextOf(other, key),
    };

    private static string? TextOf(IPreferenceStore store, string key) => store.HasKey(key) ? store.GetString(key, "") : null;

    public SlotChoice Choice { get; }

    public GameFixture Game { get; }

    public HeadlessHost Host => Game.Host;

    public GameSceneRefs Refs => Game.Refs;

    public GameManager Flow => Game.Flow;

    public PlayingManager Playing => Refs.PlayingManager;

    public PieceManager Tray => Refs.PieceManager;

    public BoardContainer Board => Playing.GetCurrentBoard!;

    public DataMode Slot => Flow.GetCurrentDataMode!;

    public BlockBoard Cell(int x, int y) => Board.GetAllBlocks[x * Board.GetWidth + y];

    public Piece PieceIn(int slot) => Tray.piecesInGame[slot] ?? throw new InvalidOperationException($"Tray slot {slot} is empty.");

    /// <summary>Fills cells as a resumed game would: block shown, grid entry, saved index.</summary>
    public void Fill(params (int X, int Y)[] cells)
    {
        foreach (var (x, y) in cells)
        {
            var cell = Board.VisibleBlock(x * Board.GetWidth + y, true);
            Playing.gridInGame[x, y] = cell;
            Slot.blocksModeIndex.Add(cell.blockIndex);
        }
    }

    /// <summary>
    /// Fills cells after the load, then runs the tray's check to the end: for boards with full lines, which a saved
    /// game never holds (loading clears and scores them).
    /// </summary>
    public void FillAndCheck(IEnumerable<int> blockIndices)
    {
        int side = Board.GetWidth;
        Fill(blockIndices.Select(i => (i / side, i % side)).ToArray());
        Playing.StartRoutine(Tray.CheckPieceCanPlaceBoard());
        Host.RunFor(0.2f);
    }

    /// <summary>Rebuilds the tray from ids and runs its can-place check to the end.</summary>
    public void SetTray(params int[] ids)
    {
        Tray.VisiblePiecesInGame(false);
        Tray.CreateNewPieces(false, ids);
        Playing.StartRoutine(Tray.CheckPieceCanPlaceBoard());
        Host.RunFor(0.2f);
    }

    /// <summary>Presses on the piece of a slot (on its first block).</summary>
    public void Press(int slot)
    {
        var piece = PieceIn(slot);
        Host.Pointer.DownAtWorld(piece.blockObjs[0].Transform.Position);
        Host.Step();
    }

    /// <summary>Where the pointer must be for a held piece's block to lie on a cell's centre (once fully grown).</summary>
    public Vector3 PointerFor(Piece piece, BlockBoard cell, int block = 0)
    {
        var origin = cell.Transform.Position - piece.blockObjs[block].Transform.LocalPosition;
        return origin - new Vector3(0f, PointerFeel.CurrentLift, 0f);
    }

    /// <summary>Picks up a slot's piece, holds it with the given block over the cell until it has grown, and releases.</summary>
    public Piece Drop(int slot, int x, int y, int block = 0)
    {
        var piece = PieceIn(slot);
        Press(slot);
        Host.Pointer.MoveToWorld(PointerFor(piece, Cell(x, y), block));
        Host.Step(10);
        Host.Pointer.Up();
        Host.Step();
        return piece;
    }

    /// <summary>Holds a slot's piece with the given block over a cell (grown, previewing), without releasing.</summary>
    public Piece Hold(int slot, BlockBoard cell, int block = 0)
    {
        var piece = PieceIn(slot);
        Press(slot);
        Host.Pointer.MoveToWorld(PointerFor(piece, cell, block));
        Host.Step(10);
        return piece;
    }

    public void Release()
    {
        Host.Pointer.Up();
        Host.Step();
    }

    /// <summary>Ids of templates by their blocks' lattice offsets, so tests name shapes rather than numbers.</summary>
    public static int SquareId(params (int Col, int Row)[] cells) => IdOf(PieceShapes.Square, cells);

    public static int HexaId(params (int Q, int R)[] cells) => IdOf(PieceShapes.Hexa, cells);

    public void Dispose() => Game.Dispose();

    private static int IdOf(IReadOnlyList<(int, int)[]> shapes, (int, int)[] cells)
    {
        var wanted = cells.OrderBy(c => c).ToArray();
        for (int id = 0; id < shapes.Count; id++)
        {
            if (shapes[id].OrderBy(c => c).SequenceEqual(wanted))
            {
                return id;
            }
        }

        throw new ArgumentException("No template has that shape.");
    }
}
