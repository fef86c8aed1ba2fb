using System.Numerics;
using PopUpFrameWork;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// Keyboard navigation of the screens and popups, with a ring drawn around the focused button. Arrows move the
/// focus to the nearest shown button that way, Tab (Shift+Tab) through the buttons in layout order, Enter or Space
/// press it. A popup that opens gives the focus to its first button; when it closes, the focus goes back to where
/// it was. On the game screen with no popup open the keys belong to play first: Tab picks the next piece, and
/// while a piece is held by the keyboard the arrows, Enter and Escape move, drop and return it; with no piece held
/// the arrows move the focus over the game screen's buttons. The ring hides when the pointer is pressed.
/// </summary>
public sealed class KeyboardFocus : Behaviour
{
    /// <summary>How far the ring stands outside the button, and its thickness, in canvas units.</summary>
    public const float RingMargin = 10f;
    public const float RingThickness = 8f;

    public Canvas? ringCanvas;
    public UIRect? ring;

    private FocusNavigator? navigator;
    private Popup? topPopup;
    private Button? focusBeforePopup;
    private bool ringShown;
    private int popupTries;

    public FocusNavigator? Navigator => navigator;

    public Button? Focused => navigator?.Focused;

    /// <summary>The ring is drawn around the focused button.</summary>
    public bool RingShown => ringShown && Focused != null;

    protected override void OnFirstFrame()
    {
        navigator = new FocusNavigator(RunningEngine.UI);
        ring?.SceneObject.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (navigator == null)
        {
            return;
        }

        if (Input.PointerPressed)
        {
            ringShown = false;
        }

        TrackPopups();
        navigator.Validate();
        if (Input.AnyActionPressed)
        {
            HandleKeys();
        }

        UpdateRing();
    }

    private void HandleKeys()
    {
        var play = PlayingManager.Instance;
        bool playing = play != null && play.KeyboardPlayActive;
        bool moved = false;

        // On the game screen Tab is the piece key (the play controller has used it).
        if (!playing && Input.IsPressed(InputAction.NextPiece))
        {
            bool backwards = (Input.ModifiersOf(InputAction.NextPiece) & KeyModifiers.Shift) != 0;
            moved = navigator!.FocusNext(backwards);
        }

        // Arrows a keyboard-held piece took were consumed by the play controller.
        if (Input.IsPressed(InputAction.NavigateUp))
        {
            moved = navigator!.Move(new Vector2(0f, 1f));
        }
        else if (Input.IsPressed(InputAction.NavigateDown))
        {
            moved = navigator!.Move(new Vector2(0f, -1f));
        }
        else if (Input.IsPressed(InputAction.NavigateLeft))
        {
            moved = navigator!.Move(new Vector2(-1f, 0f));
        }
        else if (Input.IsPressed(InputAction.NavigateRight))
        {
            moved = navigator!.Move(new Vector2(1f, 0f));
        }

        if (moved)
        {
            ringShown = true;
        }
        else if (Input.IsPressed(InputAction.Confirm) && RingShown)
        {
            // Only a button the player can see ringed is pressed by Enter.
            Input.Consume(InputAction.Confirm);
            navigator!.Press();
        }
    }

    /// <summary>The newest open popup takes the focus with its first button, and gives it back when it closes.</summary>
    private void TrackPopups()
    {
        var popups = PopupManager.Of(Scene);
        var top = popups != null && popups.ActivePopups.Count > 0 ? popups.ActivePopups[^1] : null;
        if (top == topPopup)
        {
            return;
        }

        if (top == null)
        {
            navigator!.Focus(focusBeforePopup);
            focusBeforePopup = null;
        }
        else
        {
            // A popup opened by this frame's click is laid out from the next frame on: until then, try again.
            // A popup without buttons (the tutorial's fade) is given up on after a few frames.
            var first = FirstButtonOf(top);
            if (first == null && ++popupTries < 3)
            {
                return;
            }

            if (topPopup == null)
            {
                focusBeforePopup = navigator!.Focused;
            }

            if (first != null)
            {
                navigator!.Focus(first);
                ringShown = true;
            }
        }

        popupTries = 0;
        topPopup = top;
    }

    private Button? FirstButtonOf(Popup popup)
    {
        var canvases = RunningEngine.UI.Canvases;
        for (int c = 0; c < canvases.Count; c++)
        {
            var list = canvases[c].DrawList;
            for (int i = 0; i < list.Count; i++)
            {
                var button = list[i].GetComponent<Button>();
                if (button != null && button.Interactable && button.SceneObject.ActiveInHierarchy && IsUnder(button.Transform, popup.Transform))
                {
                    return button;
                }
            }
        }

        return null;
    }

    private static bool IsUnder(Transform t, Transform root)
    {
        for (var at = t; at != null; at = at.Parent)
        {
            if (at == root)
            {
                return true;
            }
        }

        return false;
    }

    private void UpdateRing()
    {
        if (ring == null || ringCanvas == null)
        {
            return;
        }

        var button = RingShown ? Focused : null;
        var rect = button?.GetComponent<UIRect>();
        if (rect == null)
        {
            if (ring.SceneObject.ActiveSelf)
            {
                ring.SceneObject.SetActive(false);
            }

            return;
        }

        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetScreenCorners(corners);
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        float scale = ringCanvas.ScaleFactor;
        var margin = new Vector2(RingMargin);
        ring.AnchoredPosition = min / scale - margin;
        ring.SizeDelta = (max - min) / scale + 2f * margin;
        if (!ring.SceneObject.ActiveSelf)
        {
            ring.SceneObject.SetActive(true);
        }
    }
}
