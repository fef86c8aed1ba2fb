using System.Collections;
using System.Numerics;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// The tray: three slots of pieces of the board type being played. Refills or
/// shifts after each placement, and runs the can-place check that greys the pieces that fit nowhere and ends the
/// game when none fits. Placed and hidden pieces are released once nothing refers to them any more.
/// </summary>
public class PieceManager : SingletonComponent<PieceManager>
{
    // The parts of the scene this PieceManager works with, handed over by the scene builder.
    public GameManager? flow;
    public PlayingManager? playing;
    public SoundManager? sound;
    public TemplatesManager? templates;

    private GameManager? Flow => GameManager.Live(flow);

    private PlayingManager? Playing => PlayingManager.Live(playing);

    private SoundManager? Sound => SoundManager.Live(sound);

    private TemplatesManager? Templates => TemplatesManager.Live(templates);

    public const int SlotCount = 3;

    private const float CheckStartDelay = 0.06f;
    private const float CheckPerPieceDelay = 0.02f;
    private const float GameOverTestDelay = 0.3f;
    // Long enough to be seen: the time and bomb trays move like a queue, and their mode cards say so.
    private const float ShiftSeconds = 0.12f;
    private const float NextPieceSeconds = 0.22f;

    /// <summary>The three tray slots, in slot order.</summary>
    public List<Transform> pointsPlaceBlock = new();

    /// <summary>Where a new piece appears before it slides into the last slot, in modes with a next piece.</summary>
    public Transform? pointsPlaceNextBlock;

    /// <summary>The pieces the tray has created and not yet released, in creation order.</summary>
    public List<Piece> pieces = new();

    public Piece?[] piecesInGame = new Piece?[SlotCount];

    /// <summary>Placements after which a tray without a next piece is refilled.</summary>
    public int totalPieceOnBoard = 3;

    /// <summary>Placements since the last refill, plus the slots left empty by a rebuild.</summary>
    public int countPieceOnBoard;

    /// <summary>The local scale of a piece standing in a slot.</summary>
    public float scaleDefault = 32f;

    /// <summary>
    /// Where a resting piece's origin stands in its slot: the board's origin shift undone (at the resting scale),
    /// so the blocks of a hexagonal piece are centred on the slot as a square piece's are.
    /// </summary>
    public Vector3 RestPosition => BoardKinds.Current.OriginShift * scaleDefault;

    /// <summary>The templates of the board type being played; a piece's id is its position here.</summary>
    public List<Template> piecesContainer = new();

    // The piece being placed: it becomes the play controller's last piece and must outlive its placement.
    private Piece? placing;

    // Each check, and each placement, opens a new round: a check or game-over test of an older round reads fit
    // flags the board has since made stale, and gives way.
    private int checkRound;

    // The board's game-over sequence has started in this game; it starts at most once until a second chance.
    private bool gameOverStarted;

    public Piece?[] GetPiecesInGame => piecesInGame;

    /// <summary>This game's end is under way (the board's grey-out, or claimed by a bomb); a second chance lifts it.</summary>
    public bool GameOverStarted => gameOverStarted;

    /// <summary>For each slot, the id of its piece, or −1 when it is empty.</summary>
    public int[] TrayIds()
    {
        var ids = new int[SlotCount];
        for (int i = 0; i < SlotCount; i++)
        {
            ids[i] = piecesInGame[i]?.pieceID ?? -1;
        }

        return ids;
    }

    /// <summary>Draws a piece id below the count given, instead of the game's random source (the daily's own stream).</summary>
    public Func<int, int>? drawPieceId;

    public int GetRandomPieceId() => drawPieceId?.Invoke(piecesContainer.Count) ?? GameRandom.Range(0, piecesContainer.Count);

    public void VisiblePiecesInGame(bool visible)
    {
        foreach (var piece in piecesInGame)
        {
            if (piece != null && piece.IsAlive)
            {
                piece.SceneObject.SetActive(visible);
            }
        }
    }

    /// <summary>Builds the whole tray, from random ids or from the given ones (−1 leaves a slot empty).</summary>
    public void CreateNewPieces(bool random, int[]? piecesID)
    {
        countPieceOnBoard = 0;
        var game = Flow;
        bool tutorial = game?.TutorialMode ?? false;
        var slot = game?.GetCurrentDataMode;
        for (int i = 0; i < SlotCount && i < pointsPlaceBlock.Count; i++)
        {
            int id = random ? GetRandomPieceId() : SavedId(piecesID, i);
            if (!tutorial && slot != null)
            {
                if (slot.piecesId == null || slot.piecesId.Length == 0)
                {
                    slot.piecesId = new int[SlotCount];
                }

                if (i < slot.piecesId.Length)
                {
                    slot.piecesId[i] = id;
                }
            }

            if (id == -1 || piecesContainer.Count == 0)
            {
                piecesInGame[i] = null;
                countPieceOnBoard++;
                continue;
            }

            piecesInGame[i] = CreatePiece(id, pointsPlaceBlock[i], i);
        }

        ReleaseRetiredPieces();
    }

    public void Undo(int[] pieces)
    {
        VisiblePiecesInGame(false);
        CreateNewPieces(false, pieces);
    }

    /// <summary>A piece has placed itself: empty or shift the tray, refill it when due, and re-check it.</summary>
    public void PlacePieceSuccess(Piece piece, bool destroy)
    {
        var playing = Playing;
        if (playing != null)
        {
            playing.IsDrag = false;
        }

        placing = piece;
        checkRound++;
        int emptied = piece.PieceIndex;
        if (emptied >= 0 && emptied < SlotCount && piecesInGame[emptied] == piece)
        {
            piecesInGame[emptied] = null;
        }

        countPieceOnBoard++;
        var game = Flow;
        if (playing?.CurrentGameMode?.NextPiece() == true)
        {
            ShiftAndBringNextPiece(emptied);
        }
        else if (!(game?.TutorialMode ?? false) && countPieceOnBoard >= totalPieceOnBoard)
        {
            countPieceOnBoard = 0;
            CreateNewPieces(true, null);
        }

        ReleaseRetiredPieces();
        if (!destroy)
        {
            StartRoutine(CheckPieceCanPlaceBoard());
        }
    }

    /// <summary>Greys the pieces that fit nowhere, one slot after another, then tests for the end of the game.</summary>
    public IEnumerator CheckPieceCanPlaceBoard()
    {
        int round = ++checkRound;
        yield return Wait.Seconds(CheckStartDelay);
        for (int i = 0; i < SlotCount; i++)
        {
            if (round != checkRound)
            {
                yield break;
            }

            var piece = piecesInGame[i];
            if (piece == null || !piece.IsAlive)
            {
                continue;
            }

            StartRoutine(piece.CheckPieceCanPlaceBoard());
            yield return Wait.Seconds(CheckPerPieceDelay);
        }

        if (round == checkRound)
        {
            CheckGameOver();
        }
    }

    /// <summary>
    /// 0.3 s from now, unless a newer check or a placement came first: when no tray piece fits and the tray is not
    /// empty, the board greys out and the game ends.
    /// </summary>
    public void CheckGameOver()
    {
        int round = checkRound;
        Timer.Schedule(this, GameOverTestDelay, () =>
        {
            if (round == checkRound)
            {
                GameOverTest();
            }
        });
    }

    /// <summary>A second chance lets the game go on: a later check may end it again.</summary>
    public void AllowGameOverAgain() => gameOverStarted = false;

    /// <summary>
    /// Claims the end of this game for another cause (a bomb): false when it is already under way, so a game ends
    /// once; the tray's own game-over sequence then does not start. A second chance releases the claim.
    /// </summary>
    public bool ClaimGameOver()
    {
        if (gameOverStarted)
        {
            return false;
        }

        gameOverStarted = true;
        return true;
    }

    protected override void OnFirstFrame()
    {
        var game = Flow;
        if (game != null)
        {
            game.SetupPlayGame += SetupPlayGame;
            game.ReturnHome += ReturnHome;
        }
    }

    private void SetupPlayGame()
    {
        var templates = Templates;
        if (templates == null)
        {
            return;
        }

        gameOverStarted = false;
        piecesContainer = new List<Template>(templates.pieceTemplates[BoardKinds.Current.Type] ?? []);
    }

    private void ReturnHome() => VisiblePiecesInGame(false);

    private void GameOverTest()
    {
        if (gameOverStarted)
        {
            return;
        }

        int empty = 0;
        foreach (var piece in piecesInGame)
        {
            if (piece == null || !piece.IsAlive)
            {
                empty++;
                continue;
            }

            if (piece.CanSeleted)
            {
                return;
            }
        }

        if (empty == SlotCount)
        {
            // A refill is due.
            return;
        }

        var board = Playing?.GetCurrentBoard;
        gameOverStarted = true;
        Sound?.SoundPlayOneShot("gameOver");
        if (board != null)
        {
            StartRoutine(board.GameOver());
        }
    }

    private int SavedId(int[]? ids, int i)
    {
        int id = ids != null && i < ids.Length ? ids[i] : int.MinValue;
        if (id == -1 || (id >= 0 && id < piecesContainer.Count))
        {
            return id;
        }

        int fresh = GetRandomPieceId();
        Log.Warning($"PieceManager: tray id {(id == int.MinValue ? "(missing)" : id.ToString())} of slot {i} is not a piece of this board; using {fresh}.");
        return fresh;
    }

    private void ShiftAndBringNextPiece(int emptied)
    {
        for (int a = Math.Max(emptied, 0); a < SlotCount - 1; a++)
        {
            var moving = piecesInGame[a + 1];
            piecesInGame[a] = moving;
            piecesInGame[a + 1] = null;
            if (moving == null)
            {
                continue;
            }

            moving.Transform.SetParent(pointsPlaceBlock[a], keepWorld: true);
            moving.Transform.LocalScale = new Vector3(scaleDefault);
            PieceGlide.Move(moving.SceneObject, RestPosition, ShiftSeconds);
            moving.PieceIndex = a;
        }

        if (piecesContainer.Count == 0)
        {
            return;
        }

        int last = SlotCount - 1;
        var spawnPoint = pointsPlaceNextBlock ?? pointsPlaceBlock[last];
        var next = CreatePiece(GetRandomPieceId(), spawnPoint, last);
        next.Transform.SetParent(pointsPlaceBlock[last], keepWorld: true);
        next.Transform.LocalScale = new Vector3(scaleDefault);
        PieceGlide.Move(next.SceneObject, RestPosition, NextPieceSeconds);
        piecesInGame[last] = next;
    }

    private Piece CreatePiece(int id, Transform parent, int slotIndex)
    {
        var template = piecesContainer[id];
        var piece = Register(template, parent);
        piece.PieceIndex = slotIndex;
        return piece;
    }

    private Piece Register(Template template, Transform? parent)
    {
        var piece = template.Instantiate<Piece>(Scene);
        var transform = piece.Transform;
        transform.SetParent(parent, keepWorld: true);
        transform.LocalPosition = RestPosition;
        transform.LocalScale = new Vector3(scaleDefault);
        piece.Setup(true);
        piece.SceneObject.SetActive(true);
        pieces.Add(piece);
        return piece;
    }

    /// <summary>
    /// Destroys the pieces that will never be shown again (placed, or hidden and no longer in a slot), keeping the
    /// one the play controller still refers to as its last piece.
    /// </summary>
    private void ReleaseRetiredPieces()
    {
        var last = Playing?.LastPiece;
        for (int i = pieces.Count - 1; i >= 0; i--)
        {
            var piece = pieces[i];
            if (!piece.IsAlive)
            {
                pieces.RemoveAt(i);
                continue;
            }

            if (piece.SceneObject.ActiveSelf || piece == placing || piece.Transform == last || InSlot(piece))
            {
                continue;
            }

            piece.SceneObject.Destroy();
            pieces.Remove(piece);
            i = Math.Min(i, pieces.Count);
        }
    }

    private bool InSlot(Piece piece)
    {
        foreach (var standing in piecesInGame)
        {
            if (standing == piece)
            {
                return true;
            }
        }

        return false;
    }
}
