using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// The tutorial's highlight: a mark on every target cell of the step shown, in the shape of the board's cells,
/// pulsing gently. It follows the tutorial's current step after each frame's tasks, so a step begun this frame is
/// marked before it is drawn.
/// </summary>
public sealed class TutorialHighlight : MonoHandler
{
    public TutorialManager? manager;

    /// <summary>The marks, one per target cell at most; the unused ones are hidden.</summary>
    public List<SpriteRenderer> marks = new();

    /// <summary>The mark for square cells and the one for hexagonal cells.</summary>
    public Sprite? squareMark;

    public Sprite? hexaMark;

    public Color color = Color.White;

    /// <summary>Seconds of one pulse, and the mark's alpha at its faintest and at its brightest.</summary>
    public float pulseSeconds = 1.2f;

    public float minAlpha = 0.45f;

    public float maxAlpha = 0.9f;

    private TutorialBoardData? marked;

    protected override void OnEnabled() => marked = null;

    protected override void OnLateFrame()
    {
        var step = manager?.CurrentTutorialBoardData;
        if (step != marked)
        {
            Mark(step);
            marked = step;
        }

        float wave = 0.5f + 0.5f * MathF.Sin(Time.Time * (2f * MathF.PI / MathF.Max(0.01f, pulseSeconds)));
        var tint = color.WithAlpha(color.a * (minAlpha + (maxAlpha - minAlpha) * wave));
        foreach (var mark in marks)
        {
            mark.Color = tint;
        }
    }

    private void Mark(TutorialBoardData? step)
    {
        var targets = step?.blocksBoardCanPlace;
        for (int i = 0; i < marks.Count; i++)
        {
            var mark = marks[i];
            bool used = targets != null && i < targets.Count;
            mark.SceneObject.SetActive(used);
            if (!used)
            {
                continue;
            }

            var cell = targets![i];
            mark.Transform.Position = cell.Transform.Position;
            mark.Transform.LocalScale = cell.Transform.LossyScale;
            var shape = cell.GetComponent<SpriteRenderer>()?.Sprite?.Shape;
            mark.Sprite = shape == SpriteShape.Hexagon ? hexaMark : squareMark;
        }
    }
}
