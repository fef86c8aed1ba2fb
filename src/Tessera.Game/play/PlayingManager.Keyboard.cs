using System.Collections;
using System.Numerics;
using PopUpFrameWork;
using ScreenFrameWork;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// Keyboard play, beside the pointer loop: 1, 2, 3 pick a tray piece and Tab cycles through the pieces that fit; the
/// held piece stands where it fits nearest to the last keyboard drop (or the board's middle) and the arrows
/// move it one cell at a time; Enter or Space drop it, Escape puts it back. The piece previews, places and saves
/// through its own code, exactly as after a drag.
/// </summary>
public partial class PlayingManager
{
    /// <summary>How far the piece swings in the shake of a drop that does not fit, in world units.</summary>
    public const float MissShakeDistance = 0.12f;

    private const float MissShakeStepSeconds = 0.03f;

    private int keyboardX = -1;
    private int keyboardY = -1;
    private bool keyboardHeld;
    private Routine? missShake;

    /// <summary>The selected piece was picked up with the keyboard and is moved by it.</summary>
    public bool KeyboardHolding => keyboardHeld && selectedPiece != null;

    /// <summary>The grid position the keyboard-held piece stands on (−1 before the first keyboard pick-up).</summary>
    public (int X, int Y) KeyboardCell => (keyboardX, keyboardY);

    /// <summary>Keyboard play may run: a game is on the game screen and no popup but the tutorial's fade is open over it.</summary>
    public bool KeyboardPlayActive
    {
        get
        {
            if (!CanClickPiece || currentBoard == null || ScreenManager.Instance?.CurrentScreenId != "game")
            {
                return false;
            }

            // The tutorial's fade is a popup over the board that the tutorial's moves are made through.
            var popups = PopupManager.Of(Scene);
            var open = popups?.ActivePopups;
            for (int i = 0; open != null && i < open.Count; i++)
            {
                if (popups!.IdOf(open[i]) != TutorialManager.FadePopupId)
                {
                    return false;
                }
            }

            return true;
        }
    }

    private void ResetKeyboard()
    {
        keyboardHeld = false;
        keyboardX = keyboardY = -1;
    }

    private void HandleKeyboard()
    {
        // The pointer took the piece over (a press while it was held): it is a drag now.
        if (keyboardHeld && (selectedPiece == null || IsDrag))
        {
            keyboardHeld = false;
        }

        if (!Input.AnyActionPressed || !KeyboardPlayActive)
        {
            return;
        }

        for (int slot = 0; slot < PieceManager.SlotCount; slot++)
        {
            if (Input.IsPressed(GameActions.SelectPiece(slot)))
            {
                KeyboardPick(TrayPiece(slot));
                return;
            }
        }

        if (Input.IsPressed(GameActions.NextPiece))
        {
            KeyboardPick(NextFittingPiece());
            return;
        }

        if (Input.IsPressed(GameActions.PreviousPiece))
        {
            KeyboardPick(NextFittingPiece(backwards: true));
            return;
        }

        if (!KeyboardHolding)
        {
            return;
        }

        if (Input.IsPressed(InputAction.Back))
        {
            // The piece goes back; the key does not also leave the game.
            Input.Consume(InputAction.Back);
            KeyboardPutBack();
            return;
        }

        if (Input.IsPressed(InputAction.Confirm))
        {
            Input.Consume(InputAction.Confirm);
            KeyboardDrop();
            return;
        }

        var steps = BoardKinds.Current.KeyboardSteps;
        bool shift = false;
        CellStep step = default;
        bool moved = true;
        if (Input.IsPressed(InputAction.NavigateUp))
        {
            shift = (Input.ModifiersOf(InputAction.NavigateUp) & KeyModifiers.Shift) != 0;
            step = shift ? steps.ShiftUp : steps.Up;
        }
        else if (Input.IsPressed(InputAction.NavigateDown))
        {
            shift = (Input.ModifiersOf(InputAction.NavigateDown) & KeyModifiers.Shift) != 0;
            step = shift ? steps.ShiftDown : steps.Down;
        }
        else if (Input.IsPressed(InputAction.NavigateLeft))
        {
            step = steps.Left;
        }
        else if (Input.IsPressed(InputAction.NavigateRight))
        {
            step = steps.Right;
        }
        else
        {
            moved = false;
        }

        if (moved)
        {
            ConsumeNavigation();
            if (IsBoardCell(keyboardX + step.Dx, keyboardY + step.Dy))
            {
                keyboardX += step.Dx;
                keyboardY += step.Dy;
                PlaceOverKeyboardCell();
            }
        }
    }

    private void ConsumeNavigation()
    {
        Input.Consume(InputAction.NavigateUp);
        Input.Consume(InputAction.NavigateDown);
        Input.Consume(InputAction.NavigateLeft);
        Input.Consume(InputAction.NavigateRight);
    }

    private Piece? TrayPiece(int slot)
    {
        var tray = Tray;
        if (tray == null || slot < 0 || slot >= tray.piecesInGame.Length)
        {
            return null;
        }

        var piece = tray.piecesInGame[slot];
        return piece != null && piece.IsAlive && piece.SceneObject.ActiveInHierarchy ? piece : null;
    }

    /// <summary>
    /// The next tray piece after the held one (or from the first slot) that fits somewhere; backwards, the one
    /// before it (or from the last slot).
    /// </summary>
    private Piece? NextFittingPiece(bool backwards = false)
    {
        const int n = PieceManager.SlotCount;
        int start = KeyboardHolding ? selectedPiece!.PieceIndex + (backwards ? -1 : 1) : (backwards ? n - 1 : 0);
        for (int k = 0; k < n; k++)
        {
            int slot = backwards ? start - k : start + k;
            var piece = TrayPiece(((slot % n) + n) % n);
            if (piece != null && piece.CanSeleted && (piece != selectedPiece || k > 0))
            {
                return piece;
            }
        }

        return null;
    }

    private void KeyboardPick(Piece? piece)
    {
        if (piece == null || piece == selectedPiece)
        {
            return;
        }

        if (!piece.CanSeleted)
        {
            Sound?.SoundPlayOneShot("block_miss");
            return;
        }

        // A piece held by the pointer is not taken away from it.
        if (selectedPiece != null && !keyboardHeld)
        {
            return;
        }

        // The piece comes where it fits, nearest to the last keyboard drop (or the board's middle); fitting
        // nowhere, it says so and stays in the tray, greyed. (A piece held now counts as lifted off its cells.)
        if (!FindKeyboardCell(piece, out int fitX, out int fitY))
        {
            Sound?.SoundPlayOneShot("block_miss");
            piece.StartRoutine(piece.CheckPieceCanPlaceBoard());
            return;
        }

        if (selectedPiece != null)
        {
            StopMissShake();
            selectedPiece.LetGo();
            selectedPiece = null;
        }

        var boosters = Boosters;
        if (boosters != null && boosters.GetBoosterType != BoosterManager.BoosterType.NONE)
        {
            boosters.OnEventBoosterCancel();
        }

        var game = Flow;
        var tutorial = game != null && game.TutorialMode ? Tutorial : null;
        if (tutorial != null && !tutorial.NextTutorial)
        {
            tutorial.handObject?.SetActive(false);
        }

        keyboardX = fitX;
        keyboardY = fitY;
        Sound?.SoundPlayOneShot("block_selected");
        selectedPiece = piece;
        keyboardHeld = true;
        IsDrag = false;
        piece.SetSelected(true);
        PlaceOverKeyboardCell();
    }

    /// <summary>
    /// The board cell nearest to the keyboard's last cell (the middle before the first pick) on which the piece's
    /// origin block can stand with every block on a free cell (in the tutorial: covering the step's targets).
    /// </summary>
    private bool FindKeyboardCell(Piece piece, out int x, out int y)
    {
        x = y = -1;
        if (currentBoard == null)
        {
            return false;
        }

        if (!IsBoardCell(keyboardX, keyboardY))
        {
            int middle = lengthX / 2;
            keyboardX = middle;
            keyboardY = middle;
        }

        var all = currentBoard.GetAllBlocks;
        var from = IsBoardCell(keyboardX, keyboardY) ? all[keyboardX * lengthY + keyboardY].Transform.Position : Vector3.Zero;
        var game = Flow;
        var step = game != null && game.TutorialMode ? Tutorial?.CurrentTutorialBoardData : null;
        float best = float.MaxValue;
        foreach (var cell in currentBoard.GetBlocks)
        {
            float distance = (cell.Transform.Position - from).LengthSquared();
            if (distance >= best || !IsBoardCell(cell.x, cell.y))
            {
                continue;
            }

            if (piece.CanPlaceAt(cell) && (step == null || piece.CoversAll(cell, step.blocksBoardCanPlace)))
            {
                best = distance;
                x = cell.x;
                y = cell.y;
            }
        }

        return x >= 0;
    }

    private void KeyboardPutBack()
    {
        StopMissShake();
        selectedPiece!.LetGo();
        selectedPiece = null;
        keyboardHeld = false;
    }

    private void KeyboardDrop()
    {
        var piece = selectedPiece!;
        if (!piece.CanPlacePiece)
        {
            // Nothing changes: the piece stays held where it is and says no.
            Sound?.SoundPlayOneShot("block_miss");
            StopMissShake();
            missShake = StartRoutine(MissShake(piece));
            return;
        }

        var game = Flow;
        if (game != null && game.TutorialMode)
        {
            Tutorial?.Clicked(false);
        }

        StopMissShake();
        keyboardHeld = false;
        selectedPiece = null;
        IsDrag = false;
        piece.SetSelected(false);
    }

    private void StopMissShake()
    {
        if (missShake != null)
        {
            StopRoutine(missShake);
            missShake = null;
        }
    }

    private IEnumerator MissShake(Piece piece)
    {
        for (int i = 0; i < 4; i++)
        {
            float side = (i % 2 == 0 ? 1f : -1f) * MissShakeDistance * (i < 2 ? 1f : 0.5f);
            if (!ShakeStillHeld(piece))
            {
                yield break;
            }

            piece.SetSelectPosition(KeyboardCellPosition() + new Vector3(side, 0f, 0f));
            yield return Wait.Seconds(MissShakeStepSeconds);
        }

        if (ShakeStillHeld(piece))
        {
            PlaceOverKeyboardCell();
        }

        missShake = null;
    }

    private bool ShakeStillHeld(Piece piece) => keyboardHeld && selectedPiece == piece && piece.IsAlive;

    /// <summary>Stands the held piece's origin block on the keyboard cell (SetSelectPosition lifts it back by its ride).</summary>
    private void PlaceOverKeyboardCell() => selectedPiece?.SetSelectPosition(KeyboardCellPosition());

    private Vector3 KeyboardCellPosition()
    {
        var all = currentBoard!.GetAllBlocks;
        var cell = all[keyboardX * lengthY + keyboardY];
        var target = cell.Transform.Position + BoardKinds.Current.OriginShift;
        return target - new Vector3(0f, PointerFeel.CurrentLift, 0f);
    }

    private bool IsBoardCell(int x, int y)
    {
        if (currentBoard == null || x < 0 || y < 0 || x >= lengthX || y >= lengthY)
        {
            return false;
        }

        var all = currentBoard.GetAllBlocks;
        int index = x * lengthY + y;
        return index < all.Count && all[index].SceneObject.ActiveSelf;
    }
}
