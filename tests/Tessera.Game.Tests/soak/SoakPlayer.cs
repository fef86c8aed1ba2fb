using System.Numerics;
using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Game.Soak;

/// <summary>
/// Plays whole games with a seeded random player through the real pointer loop: press on a tray piece that fits,
/// drag it over a cell where it fits (or, now and then, somewhere it does not), release; now and then take a move
/// back, destroy a block as a booster would, or leave for the menu and resume. After every move it can check that
/// the grid, the blocks the board shows and the saved occupied list agree. Shared by the soak test and the
/// benchmarks, so it builds its own scene and needs nothing from a test framework.
/// </summary>
public sealed class SoakPlayer
{
    private const float Frame = 1f / 60f;
    private const int MaxMovesPerGame = 400;

    private readonly Random random;
    private bool gameOver;

    public SoakPlayer(SlotChoice choice, int seed)
    {
        Choice = choice;
        random = new Random(seed);
        PlaySide.Current = null;
        PopupGateway.Clear();
        PopupGateway.Register("gameOver", _ => gameOver = true);
        AdNetworkScript.instance = null;

        var store = new MemoryPreferenceStore();
        store.SetString(GameManager.SettingKey, RecordSerializer.ToJson(new GameSetting()));
        Scene = new Scene("Soak");
        Host = new HeadlessHost(Scene, store, seed: seed);
        Refs = GameSceneBuilder.Build(Scene, choice);
        Host.Start();
        Host.Step();
        Settle();
    }

    public SlotChoice Choice { get; }

    public Scene Scene { get; }

    public HeadlessHost Host { get; }

    public GameSceneRefs Refs { get; }

    public int Games { get; private set; }

    public int Moves { get; private set; }

    public int Placements { get; private set; }

    public int Frames { get; private set; }

    /// <summary>Set to check the agreement of grid, board and saved list after every move; failures are collected.</summary>
    public bool Check { get; set; } = true;

    public List<string> Failures { get; } = new();

    private PlayingManager Playing => Refs.PlayingManager;

    private PieceManager Tray => Refs.PieceManager;

    /// <summary>Plays until the given number of games has ended.</summary>
    public void PlayGames(int games)
    {
        int target = Games + games;
        while (Games < target && Failures.Count == 0)
        {
            PlayOneGame();
        }
    }

    private void PlayOneGame()
    {
        gameOver = false;
        for (int move = 0; move < MaxMovesPerGame && !gameOver; move++)
        {
            PlayOneMove();
            Moves++;
            // After a game over the slot is cleared while the greyed board stays until the replay.
            if (Check && !gameOver)
            {
                CheckAgreement();
                if (Failures.Count > 0)
                {
                    return;
                }
            }
        }

        Games++;
        // A finished game clears its slot; one that ran out of moves is replayed the same way.
        gameOver = false;
        Refs.GameManager.ReplayGame();
        Settle();
    }

    private string lastAction = "";

    private void PlayOneMove()
    {
        int roll = random.Next(100);
        lastAction = roll < 4 ? "undo" : roll < 7 ? "booster" : roll < 9 ? "home" : roll < 15 ? "miss" : "place";
        if (roll < 4 && Playing.CanUndo())
        {
            Playing.Undo();
            Playing.StartRoutine(Tray.CheckPieceCanPlaceBoard());
            Settle();
            return;
        }

        if (roll < 7)
        {
            DestroyOneAsBooster();
            return;
        }

        if (roll < 9)
        {
            Refs.GameManager.GoHome();
            Step(2);
            SlotStarter.Start(Refs, Choice);
            Settle();
            return;
        }

        var candidates = new List<Piece>();
        foreach (var piece in Tray.piecesInGame)
        {
            if (piece != null && piece.CanSeleted && piece.SceneObject.ActiveSelf)
            {
                candidates.Add(piece);
            }
        }

        if (candidates.Count == 0)
        {
            // No piece can be held: the game-over sequence is under way (or a refill is due).
            Step(30);
            return;
        }

        var chosen = candidates[random.Next(candidates.Count)];
        var board = Playing.GetCurrentBoard!;
        var shift = BoardKinds.Of(Refs.GameManager.GetBoardType).OriginShift;
        Vector3 origin;
        if (roll < 15)
        {
            // A miss: held over the space between the board and the tray.
            origin = board.Transform.Position + new Vector3(random.Next(-3, 4), -5.5f, 0f);
        }
        else
        {
            var fits = FittingCells(chosen, board, shift);
            if (fits.Count == 0)
            {
                Step(2);
                return;
            }

            origin = fits[random.Next(fits.Count)].Transform.Position + shift;
        }

        Host.Pointer.DownAtWorld(chosen.blockObjs[0].Transform.Position);
        Step(1);
        var pointer = origin - new Vector3(0f, Piece.LiftAbovePointer, 0f);
        // Slide towards the target over a few frames, as a hand would.
        var start = Camera.Main!.ScreenToWorld(Host.Engine.Input.PointerPosition);
        for (int i = 1; i <= 4; i++)
        {
            Host.Pointer.MoveToWorld(Vector3.Lerp(start with { Z = 0f }, pointer, i / 4f));
            Step(1);
        }

        Step(5);
        Host.Pointer.Up();
        Step(1);
        if (!chosen.SceneObject.ActiveSelf)
        {
            Placements++;
        }

        Settle();
    }

    private void DestroyOneAsBooster()
    {
        var filled = Playing.GetCurrentBoard!.BlocksHasChild();
        if (filled.Count == 0)
        {
            return;
        }

        Playing.DestroyOneBlock(filled[random.Next(filled.Count)]);
        Playing.SaveNewStepWhenUseBooster();
        Playing.StartRoutine(Tray.CheckPieceCanPlaceBoard());
        Settle();
    }

    private static List<BlockBoard> FittingCells(Piece piece, BoardContainer board, Vector3 shift)
    {
        var clone = piece.pieceCheckPlaceBoard!;
        var fits = new List<BlockBoard>();
        foreach (var cell in board.GetBlocks)
        {
            clone.Transform.Position = cell.Transform.Position + shift;
            if (clone.CanPlacePieceOnBoard())
            {
                fits.Add(cell);
            }
        }

        return fits;
    }

    /// <summary>Runs the clearing, the tray's check and, when due, the game-over sequence to their end.</summary>
    private void Settle()
    {
        Step(27);
        bool stuck = true;
        foreach (var piece in Tray.piecesInGame)
        {
            if (piece != null && piece.CanSeleted)
            {
                stuck = false;
            }
        }

        if (stuck)
        {
            for (int i = 0; i < 300 && !gameOver; i++)
            {
                Step(1);
            }
        }
    }

    private void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Step(Frame);
            Frames++;
        }
    }

    private void CheckAgreement()
    {
        var slot = Refs.GameManager.GetCurrentDataMode!;
        var grid = Playing.gridInGame;
        var saved = new HashSet<int>(slot.blocksModeIndex);
        string where = $"{Choice.Mode}/{Choice.Board}, game {Games}, move {Moves} ({lastAction})";
        if (saved.Count != slot.blocksModeIndex.Count)
        {
            Failures.Add($"{where}: the saved occupied list holds an index twice");
        }

        foreach (var cell in Playing.GetCurrentBoard!.GetAllBlocks)
        {
            bool inGrid = grid[cell.x, cell.y] != null;
            if (!cell.SceneObject.ActiveSelf)
            {
                if (!inGrid)
                {
                    Failures.Add($"{where}: outside position {cell.blockIndex} is free in the grid");
                }

                continue;
            }

            bool shown = !cell.CanPlace;
            if (shown != inGrid || shown != saved.Contains(cell.blockIndex))
            {
                Failures.Add($"{where}: cell {cell.blockIndex} shown {shown}, in grid {inGrid}, saved {saved.Contains(cell.blockIndex)}");
            }
        }

        // The tray's pieces, the last placed piece and the one being placed, each with its clone.
        if (Tray.pieces.Count > 2 * (PieceManager.SlotCount + 2))
        {
            Failures.Add($"{where}: the tray keeps {Tray.pieces.Count} pieces");
        }
    }
}
