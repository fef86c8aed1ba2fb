using System.Numerics;

namespace Tessera.Platform;

/// <summary>
/// The rectangle of a UI object, placed against its parent's rectangle (or the canvas' full area): the anchors
/// pick two points of the parent as fractions of its size, <see cref="OffsetMin"/> and <see cref="OffsetMax"/> move
/// the lower-left and upper-right corners away from them. <see cref="AnchoredPosition"/> (the pivot's offset from
/// the anchor point) and <see cref="SizeDelta"/> (the size beyond the anchors' span) are the same two corners told
/// differently; setting either form keeps the other consistent. The object's <c>Transform.LocalScale</c> and z
/// rotation apply around the pivot, for drawing and hit tests; the layout itself ignores them.
/// An object without a UI rectangle passes its parent's rectangle on to its children.
/// </summary>
public sealed class UIRect : Component
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    public Vector2 AnchorMin { get; set; } = Half;

    public Vector2 AnchorMax { get; set; } = Half;

    /// <summary>The point of the rectangle, as fractions of its size, that scale and rotation turn around.</summary>
    public Vector2 Pivot { get; set; } = Half;

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The lower-left corner relative to the lower-left anchor point.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var change = value - OffsetMin;
            SizeDelta -= change;
            AnchoredPosition += change * (Vector2.One - Pivot);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor point.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var change = value - OffsetMax;
            SizeDelta += change;
            AnchoredPosition += change * Pivot;
        }
    }

    /// <summary>The rectangle in canvas units, computed now from the current values up the hierarchy.</summary>
    public Rect Rect => LayoutRectOf(SceneObject);

    public float Width => Rect.width;

    public float Height => Rect.height;

    /// <summary>The rectangle as of the last layout pass of its canvas.</summary>
    public Rect LayoutRect { get; internal set; }

    /// <summary>From layout space to canvas space (scale and rotation of this object and its parents), as of the last layout pass.</summary>
    public Matrix3x2 CanvasMatrix { get; internal set; } = Matrix3x2.Identity;

    /// <summary>Stretches over the whole parent rectangle.</summary>
    public void StretchToParent()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = Vector2.Zero;
        OffsetMax = Vector2.Zero;
    }

    public Rect ComputeRect(Rect parent)
    {
        var min = parent.Min + AnchorMin * parent.Size + OffsetMin;
        var max = parent.Min + AnchorMax * parent.Size + OffsetMax;
        return Rect.FromMinMax(min, max);
    }

    /// <summary>
    /// The four corners in canvas units after scale and rotation (lower-left, upper-left, upper-right, lower-right),
    /// computed now from the current values.
    /// </summary>
    public void GetCanvasCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        var rect = Rect;
        var matrix = MatrixOf(SceneObject);
        corners[0] = Vector2.Transform(rect.Min, matrix);
        corners[1] = Vector2.Transform(new Vector2(rect.x, rect.YMax), matrix);
        corners[2] = Vector2.Transform(rect.Max, matrix);
        corners[3] = Vector2.Transform(new Vector2(rect.XMax, rect.y), matrix);
    }

    /// <summary>The four corners in screen pixels (lower-left origin), in the order of <see cref="GetCanvasCorners"/>.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        GetCanvasCorners(corners);
        float scale = SceneObject.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        for (int i = 0; i < 4; i++)
        {
            corners[i] *= scale;
        }
    }

    /// <summary>True when the canvas point lies inside the rectangle as laid out and transformed by the last layout pass.</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(CanvasMatrix, out var inverse))
        {
            // Scaled to nothing: it covers no point.
            return false;
        }

        return LayoutRect.Contains(Vector2.Transform(canvasPoint, inverse));
    }

    internal static Matrix3x2 LocalMatrix(Transform transform, Rect rect, Vector2 pivot)
    {
        var scale = transform.LocalScale;
        float angle = transform.LocalEulerAngles.Z;
        if (scale.X == 1f && scale.Y == 1f && angle == 0f)
        {
            return Matrix3x2.Identity;
        }

        var centre = rect.Min + pivot * rect.Size;
        return Matrix3x2.CreateScale(scale.X, scale.Y, centre) * Matrix3x2.CreateRotation(angle * (MathF.PI / 180f), centre);
    }

    private static Rect LayoutRectOf(SceneObject obj)
    {
        if (obj.GetComponent<Canvas>() is { } canvas)
        {
            return canvas.Area;
        }

        var parentRect = obj.Transform.Parent == null ? DefaultArea() : LayoutRectOf(obj.Transform.Parent.SceneObject);
        var rect = obj.GetComponent<UIRect>();
        return rect == null ? parentRect : rect.ComputeRect(parentRect);
    }

    private static Matrix3x2 MatrixOf(SceneObject obj)
    {
        if (obj.GetComponent<Canvas>() is { IsRoot: true })
        {
            return Matrix3x2.Identity;
        }

        var parentMatrix = obj.Transform.Parent == null ? Matrix3x2.Identity : MatrixOf(obj.Transform.Parent.SceneObject);
        var rect = obj.GetComponent<UIRect>();
        return rect == null ? parentMatrix : LocalMatrix(obj.Transform, LayoutRectOf(obj), rect.Pivot) * parentMatrix;
    }

    private static Rect DefaultArea() => new(0f, 0f, Canvas.DefaultReferenceResolution.X, Canvas.DefaultReferenceResolution.Y);
}
