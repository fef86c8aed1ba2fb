using System.Numerics;

namespace Tessera.Platform;

/// <summary>
/// The root of a screen-space UI. Its objects are laid out in canvas units against <see cref="ReferenceResolution"/>
/// scaled to the window: the scale factor blends the width ratio and the height ratio geometrically by
/// <see cref="MatchWidthOrHeight"/> (0 = follow the width, 1 = follow the height). The default, 0.5, suits a
/// portrait game that also runs in wide desktop windows: on a tall phone screen the layout keeps most of its width,
/// and in a landscape window it does not shrink to the height alone.
/// Canvas units have their origin at the lower-left corner and grow up and to the right, like screen pixels.
/// A canvas placed under another canvas is part of the outer one (its sorting order is not used).
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    private readonly List<Graphic> drawList = new();

    /// <summary>Canvases with higher orders are drawn in front and hit first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>
    /// The canvas takes its place among the world's drawings by its sorting order: world items of a lower order are
    /// drawn under it, those of its order or higher over it (and over the canvases drawn before it). Off, the
    /// default, the whole world is drawn under every canvas.
    /// </summary>
    public bool SortsWithWorld { get; set; }

    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;

    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>
    /// When set, the scale is the smaller of the width and height ratios, so the whole reference area always fits
    /// in the window (centred content stays unclipped in any window shape; the canvas grows along the other axis).
    /// <see cref="MatchWidthOrHeight"/> is then not used.
    /// </summary>
    public bool FitReference { get; set; }

    /// <summary>Screen pixels per canvas unit for the current window.</summary>
    public float ScaleFactor
    {
        get
        {
            var (width, height) = ScreenSize;
            return ScaleFactorFor(width, height);
        }
    }

    /// <summary>The canvas' full area in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            var (width, height) = ScreenSize;
            float scale = ScaleFactorFor(width, height);
            return new Vector2(width / scale, height / scale);
        }
    }

    public Rect Area
    {
        get
        {
            var size = Size;
            return new Rect(0f, 0f, size.X, size.Y);
        }
    }

    /// <summary>The graphics of this canvas in drawing order (back to front), as of the last layout pass.</summary>
    public IReadOnlyList<Graphic> DrawList => drawList;

    internal int DrawListCount => drawList.Count;

    private (int Width, int Height) ScreenSize
    {
        get
        {
            var display = Engine?.Display;
            return display == null
                ? ((int)ReferenceResolution.X, (int)ReferenceResolution.Y)
                : (display.Width, display.Height);
        }
    }

    public float ScaleFactorFor(int screenWidth, int screenHeight)
    {
        float byWidth = screenWidth / Math.Max(1f, ReferenceResolution.X);
        float byHeight = screenHeight / Math.Max(1f, ReferenceResolution.Y);
        if (FitReference)
        {
            return Math.Max(1e-4f, Math.Min(byWidth, byHeight));
        }

        float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        float logScale = MathF.Log2(byWidth) * (1f - match) + MathF.Log2(byHeight) * match;
        return MathF.Pow(2f, logScale);
    }

    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;

    public Vector2 CanvasToScreen(Vector2 canvasPoint) => canvasPoint * ScaleFactor;

    /// <summary>True when no canvas sits above this one in the hierarchy.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Canvas>() != null)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>
    /// Lays the canvas out from the current window: layout groups place their children, every UI rectangle
    /// gets its rectangle and drawing matrix, and the drawing list is rebuilt with each graphic's group alpha.
    /// </summary>
    public void UpdateLayout()
    {
        drawList.Clear();
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }

        Visit(SceneObject, Area, Matrix3x2.Identity, 1f, hitsAllowed: true);
    }

    /// <summary>Fills the list with the scene's active root canvases in drawing order (back to front).</summary>
    public static void CollectRoots(Scene scene, List<Canvas> into)
    {
        into.Clear();
        var components = scene.AllComponents;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Canvas canvas && !canvas.IsDestroyed && canvas.SceneObject.ActiveInHierarchy && canvas.IsRoot)
            {
                // Insertion keeps creation order among equal sorting orders: later canvases draw in front.
                int at = into.Count;
                while (at > 0 && into[at - 1].SortingOrder > canvas.SortingOrder)
                {
                    at--;
                }

                into.Insert(at, canvas);
            }
        }
    }

    private void Visit(SceneObject obj, Rect parentRect, Matrix3x2 parentMatrix, float alpha, bool hitsAllowed)
    {
        var rect = obj.GetComponent<UIRect>();
        bool isCanvasObject = obj.GetComponent<Canvas>() != null;
        Rect own = isCanvasObject ? Area : rect?.ComputeRect(parentRect) ?? parentRect;
        var matrix = rect == null || isCanvasObject && obj == SceneObject ? parentMatrix : UIRect.LocalMatrix(obj.Transform, own, rect.Pivot) * parentMatrix;

        var group = obj.GetComponent<OpacityGroup>();
        if (group != null)
        {
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            hitsAllowed = group.IgnoreParentGroups ? group.BlocksPointerHits : hitsAllowed && group.BlocksPointerHits;
        }

        if (rect != null)
        {
            rect.LayoutRect = own;
            rect.CanvasMatrix = matrix;
        }

        obj.GetComponent<LayoutGroup>()?.Arrange(own);

        var graphic = obj.GetComponent<Graphic>();
        if (graphic != null && graphic.Enabled && rect != null)
        {
            graphic.Canvas = this;
            graphic.EffectiveAlpha = alpha;
            graphic.HitsAllowed = hitsAllowed;
            drawList.Add(graphic);
        }

        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.ActiveSelf)
            {
                Visit(child, own, matrix, alpha, hitsAllowed);
            }
        }
    }
}
