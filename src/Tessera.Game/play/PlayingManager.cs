using System.Collections;
using System.Numerics;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// The play controller: owns the grid of occupied cells of the board being played, sets a game up when the game
/// flow asks, and runs the pointer loop (pick-up, drag and drop of tray pieces, taps of an armed booster). The
/// clearing, single-block destruction, second chance and undo are in PlayingManager.Moves.cs, the keyboard play in
/// PlayingManager.Keyboard.cs.
/// </summary>
public partial class PlayingManager : SingletonComponent<PlayingManager>
{
    /// <summary>Only the first physics layer is hit-tested.</summary>
    public const int PointerLayerMask = 1;

    public const string PieceTag = "Piece";
    public const string BlockTag = "Block";

    /// <summary>[x, y] holds the cell when it is occupied (or outside the hexagonal board); null when free.</summary>
    public BlockBoard?[,] gridInGame = new BlockBoard?[GameManager.BOARD_8X8, GameManager.BOARD_8X8];

    public GameState currentGameState;
    public Piece? selectedPiece;
    public BoardContainer? boardClassic8x8;
    public BoardContainer? boardClassic10x10;
    public BoardContainer? boardHexa;

    /// <summary>The board of each kind (the three above), handed over by the scene builder.</summary>
    public PerBoardKind<BoardContainer> boards = new();
    public BoardContainer? currentBoard;

    /// <summary>Cells destroyed one at a time since the last booster step was saved.</summary>
    public List<BlockBoard> blocksDestroy = new();

    public int lengthX = GameManager.BOARD_8X8;
    public int lengthY = GameManager.BOARD_8X8;
    public List<IGameMode> gameModes = new();

    private Camera? pointerCamera;

    public bool IsDrag { get; set; }

    public BoardContainer? GetCurrentBoard => currentBoard;

    public IGameMode? CurrentGameMode { get; private set; }

    public Transform? LastPiece { get; set; }

    /// <summary>The game being played, as moves on its slot record; made at each set-up.</summary>
    public GameSession? Session { get; private set; }

    /// <summary>Keeps the flying praise inside the window and below the header; none in tests without a scene layout.</summary>
    public ShapeLayout? shapeLayout;

    public bool CanClickPiece { get; set; } = true;

    // The parts of the scene this controller works with, handed over by the scene builder.
    public GameManager? flow;
    public PieceManager? tray;
    public SoundManager? sound;
    public BoosterManager? boosters;
    public TutorialManager? tutorial;

    private GameManager? Flow => GameManager.Live(flow);

    private PieceManager? Tray => PieceManager.Live(tray);

    private SoundManager? Sound => SoundManager.Live(sound);

    private BoosterManager? Boosters => BoosterManager.Live(boosters);

    private TutorialManager? Tutorial => TutorialManager.Live(tutorial);

    public bool IsGameOver { get; set; } = true;

    public void AddGameMode(IGameMode gameMode) => gameModes.Add(gameMode);

    /// <summary>Marks a cell occupied (present) or free in the grid.</summary>
    public void SetGridCell(BlockBoard cell, bool present)
    {
        if ((uint)cell.x < (uint)gridInGame.GetLength(0) && (uint)cell.y < (uint)gridInGame.GetLength(1))
        {
            gridInGame[cell.x, cell.y] = present ? cell : null;
        }
    }

    // Registration is left to the first use of Instance; creation only asks for the frame rate.
    protected override void OnCreate() => RunningEngine.TargetFrameRate = 60;

    protected override void OnFirstFrame()
    {
        currentGameState = GameState.NONE;
        var game = Flow;
        if (game != null)
        {
            game.SetupPlayGame += SetupPlayGame;
            game.ReturnHome += ReturnHome;
        }
    }

    protected override void OnFrame()
    {
        HandlePointer();
        HandleKeyboard();
    }

    private void SetupPlayGame()
    {
        var game = Flow;
        if (game == null)
        {
            return;
        }

        var boardType = game.GetBoardType;
        var kind = BoardKinds.Of(boardType);
        currentBoard = boards[kind.Type];
        CanClickPiece = true;
        IsGameOver = true;
        lengthX = lengthY = kind.Side;

        game.currentBoard = lengthX;
        Session = new GameSession(game, kind);
        gridInGame = new BlockBoard?[lengthX, lengthY];
        if (currentBoard == null)
        {
            Log.Error($"PlayingManager: the scene has no board for {boardType}.");
            return;
        }

        if (kind.HasOutsidePositions)
        {
            var all = currentBoard.GetAllBlocks;
            for (int i = 0; i < lengthX; i++)
            {
                for (int j = 0; j < lengthY; j++)
                {
                    int index = i * lengthY + j;
                    if (index < all.Count && !all[index].SceneObject.ActiveSelf)
                    {
                        gridInGame[i, j] = all[index];
                    }
                }
            }
        }

        currentBoard.Reset();
        ResetKeyboard();
        StartRoutine(ResumeSavedBoard());
        IsDrag = false;

        CurrentGameMode = null;
        foreach (var mode in gameModes)
        {
            if (mode.GetGameMode() == game.GetGameMode)
            {
                CurrentGameMode = mode;
                break;
            }
        }

        if (CurrentGameMode == null)
        {
            Log.Error($"PlayingManager: no registered mode serves {game.GetGameMode}.");
            return;
        }

        CurrentGameMode.Setup();
        FillTray(game);
    }

    private void ReturnHome()
    {
        IsDrag = false;
        // A piece still held would otherwise leave its preview on the board and block the next game's presses.
        if (selectedPiece != null)
        {
            selectedPiece.LetGo();
            selectedPiece = null;
        }

        CurrentGameMode?.ReturnHome();
    }

    /// <summary>At the end of the set-up frame, shows the saved occupied cells and puts them in the grid.</summary>
    private IEnumerator ResumeSavedBoard()
    {
        yield return Wait.EndOfFrame;
        var board = currentBoard;
        var slot = Flow?.GetCurrentDataMode;
        if (board == null || slot == null)
        {
            yield break;
        }

        // The daily keeps no colours of its own: its blocks take theirs from their cells.
        if (Flow is { DailyMode: false } game)
        {
            game.blockColours.Give(slot.dataGameMode, board);
        }

        var all = board.GetAllBlocks;
        var saved = slot.blocksModeIndex;
        for (int i = 0; i < saved.Count; i++)
        {
            int index = saved[i];
            if (index < 0 || index >= all.Count || !all[index].SceneObject.ActiveSelf)
            {
                Log.Warning($"PlayingManager: saved cell {index} is not a cell of the board; skipped.");
                saved.RemoveAt(i);
                i--;
                continue;
            }

            var cell = board.VisibleBlock(index, true);
            gridInGame[cell.x, cell.y] = cell;
        }
    }

    private void FillTray(GameManager game)
    {
        if (game.TutorialMode)
        {
            return;
        }

        var slot = game.GetCurrentDataMode;
        if (slot == null)
        {
            return;
        }

        if (slot.piecesId == null || slot.piecesId.Length == 0)
        {
            slot.piecesId = new int[PieceManager.SlotCount];
        }

        var tray = Tray;
        if (tray == null)
        {
            return;
        }

        tray.CreateNewPieces(false, slot.piecesId);
        StartRoutine(tray.CheckPieceCanPlaceBoard());
    }

    private void HandlePointer()
    {
        // Looked up once and kept: the search for the main camera allocates.
        if (pointerCamera == null || !pointerCamera.IsAlive || !pointerCamera.IsMain)
        {
            pointerCamera = Camera.Main;
            if (pointerCamera == null)
            {
                return;
            }
        }

        var camera = pointerCamera;

        var world = camera.ScreenToWorld(Input.PointerPosition);
        var pointer = new Vector3(world.X, world.Y, 0f);
        var hit = RunningEngine.Physics2D.OverlapPoint(new Vector2(world.X, world.Y), PointerLayerMask);
        var boosters = Boosters;
        var booster = boosters?.GetBoosterType ?? BoosterManager.BoosterType.NONE;
        bool armed = booster != BoosterManager.BoosterType.NONE;

        if (!CanClickPiece)
        {
            return;
        }

        // A press on a button or an open popup belongs to the UI, not to the board.
        if (Input.PointerPressed && UIInput.PointerOverUI && selectedPiece == null)
        {
            return;
        }

        if (Input.PointerPressed)
        {
            IsDrag = true;
            if (selectedPiece != null)
            {
                return;
            }

            if (armed && hit != null && hit.SceneObject.Tag == BlockTag)
            {
                var cell = hit.GetComponent<BlockBoard>() ?? hit.SceneObject.GetComponentInParent<BlockBoard>();
                if (cell != null && boosters!.ActiveEffectBooster(cell))
                {
                    boosters.CompleteUsedBooster((int)booster);
                }

                return;
            }

            if (hit != null && hit.SceneObject.Tag == PieceTag)
            {
                if (!TryPickUp(hit, armed, fromPress: true))
                {
                    return;
                }
            }
        }

        if (IsDrag)
        {
            if (selectedPiece != null)
            {
                selectedPiece.Transform.Position = pointer;
                selectedPiece.SetSelectPosition(pointer);
            }
            else if (Input.PointerHeld && hit != null && hit.SceneObject.Tag == PieceTag)
            {
                // Only a held button slides onto a piece: after a press that picked nothing up, a mouse moving
                // over the tray with its button up must not pick anything up.
                TryPickUp(hit, armed, fromPress: false);
            }
        }

        if (Input.PointerReleased && selectedPiece != null)
        {
            var game = Flow;
            if (game != null && game.TutorialMode)
            {
                Tutorial?.Clicked(false);
            }

            selectedPiece.SetSelected(false);
            selectedPiece = null;
            IsDrag = false;
        }
    }

    /// <summary>Picks up the tray piece under the pointer when it fits somewhere; false when it does not.</summary>
    private bool TryPickUp(Collider2D hit, bool boosterArmed, bool fromPress)
    {
        if (boosterArmed)
        {
            Boosters?.OnEventBoosterCancel();
        }

        selectedPiece = hit.GetComponent<Piece>() ?? hit.SceneObject.GetComponentInParent<Piece>();
        if (selectedPiece == null || !selectedPiece.CanSeleted)
        {
            selectedPiece = null;
            return false;
        }

        if (fromPress)
        {
            var game = Flow;
            var tutorial = game != null && game.TutorialMode ? Tutorial : null;
            if (tutorial != null && !tutorial.NextTutorial)
            {
                tutorial.handObject?.SetActive(false);
            }
        }

        Sound?.SoundPlayOneShot("block_selected");
        selectedPiece.SetSelected(true);
        selectedPiece.SetSelectPosition(selectedPiece.Transform.Position);
        return true;
    }
}
