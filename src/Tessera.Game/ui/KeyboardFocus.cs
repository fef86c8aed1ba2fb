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
/// the arrows move the focus over the game screen's buttons. The ring shows only once a key is used: a pointer
/// press hides it, and a popup opened with the pointer takes the focus without showing it. It is a rounded
/// outline of its own colour just outside the button, drawn right under it, so the button's own labels (a
/// booster's stock) stay on top of it.
/// </summary>
public sealed class KeyboardFocus : Behaviour
{
    /// <summary>How far the ring stands outside the button, in canvas units (clear of a selection frame's 14).</summary>
    public const float RingMargin = 16f;

    public Canvas? ringCanvas;
    public UIRect? ring;

    private FocusNavigator? navigator;
    private Popup? topPopup;
    private Button? focusBeforePopup;
    private bool ringShown;
    private bool keysInUse;
    private int popupTries;

    // One ring image per corner radius met (a few: pills, discs, switches), made on first use.
    private readonly Dictionary<int, Sprite> ringSprites = new();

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
            keysInUse = false;
        }
        else if (Input.AnyActionPressed)
        {
            keysInUse = true;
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
        if (!playing && Input.IsPressed(GameActions.NextPiece))
        {
            bool backwards = (Input.ModifiersOf(GameActions.NextPiece) & KeyModifiers.Shift) != 0;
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
                // Opened by a key (or by itself while the keys are in use) the ring shows; opened with the pointer not.
                navigator!.Focus(first);
                ringShown = keysInUse;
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

    /// <summary>The ring image whose corners have this radius (canvas units) when drawn at its natural size.</summary>
    public static Sprite RingFor(float radius)
    {
        int r = Math.Max(1, (int)MathF.Round(radius));
        float side = r / Sprite.PanelCornerShare;
        return new Sprite($"ui_focus_ring_{r}", SpriteShape.Outline, Color.White, side, side);
    }

    /// <summary>The radius of the corners the button is drawn with, in canvas units.</summary>
    public static float CornerRadius(Button button, Vector2 size)
    {
        float half = MathF.Min(size.X, size.Y) * 0.5f;
        var sprite = (button.TargetGraphic as Image ?? button.GetComponent<Image>())?.Sprite;
        if (sprite == null)
        {
            return 0f;
        }

        float shorter = MathF.Min(MathF.Abs(sprite.Width), MathF.Abs(sprite.Height));
        return sprite.Shape switch
        {
            SpriteShape.Panel or SpriteShape.Outline => MathF.Min(Sprite.PanelCornerShare * shorter, half),
            SpriteShape.RoundedSquare or SpriteShape.Block => MathF.Min(Sprite.SquareCornerShare * shorter, half),
            SpriteShape.Circle or SpriteShape.Icon => half,
            _ => 0f,
        };
    }

    private void UpdateRing()
    {
        if (ring == null)
        {
            return;
        }

        var button = RingShown ? Focused : null;
        var rect = button?.GetComponent<UIRect>();
        var parent = button?.Transform.Parent;
        if (rect == null || parent == null)
        {
            if (ring.SceneObject.ActiveSelf)
            {
                ring.SceneObject.SetActive(false);
            }

            return;
        }

        // Right before the button among its siblings: drawn under it and under whatever it holds, over what lies
        // behind it, and moving, zooming and fading with it.
        var own = ring.Transform;
        if (own.Parent != parent)
        {
            own.SetParent(parent, keepWorld: false);
        }

        int at = button!.Transform.GetSiblingIndex();
        int mine = own.GetSiblingIndex();
        if (mine != at - 1)
        {
            own.SetSiblingIndex(mine < at ? at - 1 : at);
        }

        var margin = new Vector2(RingMargin);
        ring.AnchorMin = rect.AnchorMin;
        ring.AnchorMax = rect.AnchorMax;
        ring.Pivot = rect.Pivot;
        ring.SizeDelta = rect.SizeDelta + 2f * margin;
        ring.AnchoredPosition = rect.AnchoredPosition + (2f * rect.Pivot - Vector2.One) * margin;
        own.LocalScale = button.Transform.LocalScale;
        own.LocalRotation = button.Transform.LocalRotation;

        var box = rect.LayoutRect;
        int radius = Math.Max(1, (int)MathF.Round(CornerRadius(button, new Vector2(box.width, box.height)) + RingMargin));
        if (!ringSprites.TryGetValue(radius, out var sprite))
        {
            sprite = RingFor(radius);
            ringSprites[radius] = sprite;
        }

        var image = ring.GetComponent<Image>();
        if (image != null && image.Sprite != sprite)
        {
            image.Sprite = sprite;
        }

        if (!ring.SceneObject.ActiveSelf)
        {
            ring.SceneObject.SetActive(true);
        }
    }
}
