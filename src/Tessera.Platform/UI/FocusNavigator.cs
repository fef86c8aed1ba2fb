using System.Numerics;

namespace Tessera.Platform;

/// <summary>
/// Keyboard focus over the UI's buttons. A button can take the focus when it is interactable, visible, and the
/// pointer would hit it at its centre: a button under an open popup's dimmer, or on a hidden screen, cannot. Tab
/// order is the drawing order (canvases back to front, then hierarchy order); arrows go to the nearest candidate
/// whose centre lies that way, preferring ones in line with the focused button.
/// </summary>
public sealed class FocusNavigator
{
    private readonly UIInput ui;
    private readonly List<Button> candidates = new();

    public FocusNavigator(UIInput ui)
    {
        this.ui = ui;
    }

    public Button? Focused { get; private set; }

    /// <summary>The buttons that may take the focus now, in Tab order, as of the last <see cref="Collect"/>.</summary>
    public IReadOnlyList<Button> Candidates => candidates;

    /// <summary>Finds the candidates against the current layout.</summary>
    public void Collect()
    {
        candidates.Clear();
        var canvases = ui.Canvases;
        for (int c = 0; c < canvases.Count; c++)
        {
            var list = canvases[c].DrawList;
            for (int i = 0; i < list.Count; i++)
            {
                var button = list[i].GetComponent<Button>();
                if (button != null && !candidates.Contains(button) && CanFocus(button))
                {
                    candidates.Add(button);
                }
            }
        }
    }

    /// <summary>Interactable, shown, and the topmost thing at its centre.</summary>
    public bool CanFocus(Button button)
    {
        if (!button.IsInteractable)
        {
            return false;
        }

        var graphic = button.TargetGraphic;
        if (graphic != null && graphic.EffectiveAlpha <= 0f)
        {
            return false;
        }

        var hit = ui.Raycast(CentreOf(button));
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<Button>();
            if (found != null)
            {
                return found == button;
            }
        }

        return false;
    }

    public void Focus(Button? button) => Focused = button;

    /// <summary>
    /// Drops the focus when its button is gone, inactive or not interactable (a hidden screen is not). Being covered
    /// or faded is not tested here: a popup that opens takes the focus itself, and while it fades and zooms in
    /// nothing is hit at its buttons' centres yet.
    /// </summary>
    public void Validate()
    {
        var button = Focused;
        if (button != null && !button.IsInteractable)
        {
            Focused = null;
        }
    }

    /// <summary>Moves to the next (or previous) candidate in Tab order, wrapping; the first when nothing is focused.</summary>
    public bool FocusNext(bool backwards = false)
    {
        Collect();
        if (candidates.Count == 0)
        {
            return false;
        }

        int at = Focused == null ? -1 : candidates.IndexOf(Focused);
        int next = at < 0 ? (backwards ? candidates.Count - 1 : 0) : (at + (backwards ? candidates.Count - 1 : 1)) % candidates.Count;
        Focused = candidates[next];
        return true;
    }

    /// <summary>Moves towards a screen direction (y up); the first candidate when nothing is focused.</summary>
    public bool Move(Vector2 direction)
    {
        Collect();
        if (candidates.Count == 0)
        {
            return false;
        }

        if (Focused == null || !candidates.Contains(Focused))
        {
            Focused = candidates[0];
            return true;
        }

        var from = CentreOf(Focused);
        var side = new Vector2(-direction.Y, direction.X);
        Button? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            var candidate = candidates[i];
            if (candidate == Focused)
            {
                continue;
            }

            var offset = CentreOf(candidate) - from;
            float along = Vector2.Dot(offset, direction);
            if (along <= 1f)
            {
                continue;
            }

            float score = along + 2f * MathF.Abs(Vector2.Dot(offset, side));
            if (score < bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }

        if (best == null)
        {
            return false;
        }

        Focused = best;
        return true;
    }

    /// <summary>Clicks the focused button, as a pointer click would; false when nothing was pressed.</summary>
    public bool Press()
    {
        var button = Focused;
        if (button == null || !button.IsInteractable)
        {
            return false;
        }

        button.OnClick.Invoke();
        return true;
    }

    /// <summary>Centre of a button on the screen, in pixels (lower-left origin).</summary>
    public static Vector2 CentreOf(Button button)
    {
        var rect = button.GetComponent<UIRect>();
        if (rect == null)
        {
            return Vector2.Zero;
        }

        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetScreenCorners(corners);
        return (corners[0] + corners[2]) / 2f;
    }
}
