using System.Numerics;

namespace Tessera.Platform;

/// <summary>Inner margins of a layout group, in canvas units.</summary>
public readonly record struct LayoutPadding(int Left, int Right, int Top, int Bottom);

/// <summary>Where a layout group puts its children when they do not fill it.</summary>
public enum LayoutAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>
/// Places the UI rectangles of its object's active children (those without a layout element that ignores layout)
/// inside its own rectangle less the padding. It runs in every layout pass of the canvas, before the children are
/// laid out; <see cref="Apply"/> runs it at once. Placed children are anchored at the group's upper-left corner.
/// </summary>
public abstract class LayoutGroup : Component
{
    private readonly List<UIRect> children = new();

    public LayoutPadding Padding { get; set; }

    public LayoutAlignment ChildAlignment { get; set; } = LayoutAlignment.UpperLeft;

    /// <summary>Places the children now against the group's current rectangle.</summary>
    public void Apply()
    {
        var rect = GetComponent<UIRect>();
        if (rect != null)
        {
            Arrange(rect.Rect);
        }
    }

    internal void Arrange(Rect rect)
    {
        CollectChildren();
        if (children.Count > 0)
        {
            Place(rect, children);
        }
    }

    /// <summary>Places the children given the group's rectangle.</summary>
    protected abstract void Place(Rect rect, IReadOnlyList<UIRect> children);

    /// <summary>0, 0.5 or 1: how far along the free width the children sit.</summary>
    protected float HorizontalFactor => (int)ChildAlignment % 3 * 0.5f;

    /// <summary>0, 0.5 or 1: how far down the free height the children sit.</summary>
    protected float VerticalFactor => (int)ChildAlignment / 3 * 0.5f;

    /// <summary>Puts a child at (x, y) from the group's upper-left corner, measured right and down, with the given size.</summary>
    protected static void SetChild(UIRect child, float x, float y, float width, float height)
    {
        var topLeft = new Vector2(0f, 1f);
        child.AnchorMin = topLeft;
        child.AnchorMax = topLeft;
        child.SizeDelta = new Vector2(width, height);
        child.AnchoredPosition = new Vector2(x + width * child.Pivot.X, -(y + height * (1f - child.Pivot.Y)));
    }

    /// <summary>The size a child asks for on one axis (0 = width) when the group controls it.</summary>
    protected static float PreferredSize(UIRect child, int axis)
    {
        var element = child.GetComponent<LayoutElement>();
        float preferred = axis == 0 ? element?.PreferredWidth ?? -1f : element?.PreferredHeight ?? -1f;
        if (preferred < 0f)
        {
            var sprite = child.GetComponent<Image>()?.Sprite;
            preferred = sprite == null ? 0f : axis == 0 ? sprite.Width : sprite.Height;
        }

        float min = axis == 0 ? element?.MinWidth ?? -1f : element?.MinHeight ?? -1f;
        return Math.Max(min, preferred);
    }

    private void CollectChildren()
    {
        children.Clear();
        var transforms = Transform.Children;
        for (int i = 0; i < transforms.Count; i++)
        {
            var obj = transforms[i].SceneObject;
            if (!obj.ActiveSelf)
            {
                continue;
            }

            var rect = obj.GetComponent<UIRect>();
            if (rect != null && obj.GetComponent<LayoutElement>() is not { IgnoreLayout: true })
            {
                children.Add(rect);
            }
        }
    }
}

/// <summary>Lays its children out in one row or one column.</summary>
public abstract class LineLayoutGroup : LayoutGroup
{
    private float[] sizes = new float[8];

    public float Spacing { get; set; }

    /// <summary>Give each child its preferred width instead of keeping its own.</summary>
    public bool ControlChildWidth { get; set; }

    public bool ControlChildHeight { get; set; }

    /// <summary>Share the free width among the children (growing them when their width is controlled, else spacing them out).</summary>
    public bool ChildForceExpandWidth { get; set; }

    public bool ChildForceExpandHeight { get; set; }

    protected abstract bool IsVertical { get; }

    protected override void Place(Rect rect, IReadOnlyList<UIRect> children)
    {
        int main = IsVertical ? 1 : 0;
        int cross = 1 - main;
        var padding = Padding;
        float innerWidth = rect.width - padding.Left - padding.Right;
        float innerHeight = rect.height - padding.Top - padding.Bottom;
        float innerMain = main == 0 ? innerWidth : innerHeight;
        float innerCross = main == 0 ? innerHeight : innerWidth;
        bool controlMain = main == 0 ? ControlChildWidth : ControlChildHeight;
        bool controlCross = main == 0 ? ControlChildHeight : ControlChildWidth;
        bool expandMain = main == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        bool expandCross = main == 0 ? ChildForceExpandHeight : ChildForceExpandWidth;
        float mainFactor = main == 0 ? HorizontalFactor : VerticalFactor;
        float crossFactor = main == 0 ? VerticalFactor : HorizontalFactor;

        int count = children.Count;
        if (sizes.Length < count * 2)
        {
            sizes = new float[count * 2];
        }

        float total = Spacing * (count - 1);
        for (int i = 0; i < count; i++)
        {
            var child = children[i];
            var current = child.ComputeRect(rect).Size;
            sizes[i * 2] = controlMain ? PreferredSize(child, main) : main == 0 ? current.X : current.Y;
            sizes[i * 2 + 1] = controlCross ? PreferredSize(child, cross) : main == 0 ? current.Y : current.X;
            if (controlCross && expandCross)
            {
                sizes[i * 2 + 1] = Math.Max(sizes[i * 2 + 1], innerCross);
            }

            total += sizes[i * 2];
        }

        float free = innerMain - total;
        float slotExtra = 0f;
        if (expandMain && free > 0f)
        {
            slotExtra = free / count;
            free = 0f;
        }

        float position = Math.Max(0f, free) * mainFactor;
        for (int i = 0; i < count; i++)
        {
            float size = sizes[i * 2];
            float slot = size + slotExtra;
            if (controlMain)
            {
                size = slot;
            }

            float along = position + (slot - size) * mainFactor;
            float crossSize = sizes[i * 2 + 1];
            float across = (innerCross - crossSize) * crossFactor;
            if (main == 0)
            {
                SetChild(children[i], padding.Left + along, padding.Top + across, size, crossSize);
            }
            else
            {
                SetChild(children[i], padding.Left + across, padding.Top + along, crossSize, size);
            }

            position += slot + Spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : LineLayoutGroup
{
    protected override bool IsVertical => false;
}

public sealed class VerticalLayoutGroup : LineLayoutGroup
{
    protected override bool IsVertical => true;
}

public enum GridConstraint
{
    /// <summary>As many columns as fit in the width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Lays its children out in cells of one size, row by row from the upper left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100f, 100f);

    public Vector2 Spacing { get; set; }

    public GridConstraint Constraint { get; set; }

    public int ConstraintCount { get; set; } = 2;

    protected override void Place(Rect rect, IReadOnlyList<UIRect> children)
    {
        var padding = Padding;
        float innerWidth = rect.width - padding.Left - padding.Right;
        float innerHeight = rect.height - padding.Top - padding.Bottom;
        int count = children.Count;
        int columns = Constraint switch
        {
            GridConstraint.FixedColumnCount => Math.Max(1, ConstraintCount),
            GridConstraint.FixedRowCount => (count + Math.Max(1, ConstraintCount) - 1) / Math.Max(1, ConstraintCount),
            _ => Math.Max(1, (int)MathF.Floor((innerWidth + Spacing.X + 0.001f) / Math.Max(0.001f, CellSize.X + Spacing.X))),
        };
        columns = Math.Min(columns, count);
        int rows = (count + columns - 1) / columns;

        float blockWidth = columns * CellSize.X + (columns - 1) * Spacing.X;
        float blockHeight = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        float left = padding.Left + (innerWidth - blockWidth) * HorizontalFactor;
        float top = padding.Top + (innerHeight - blockHeight) * VerticalFactor;
        for (int i = 0; i < count; i++)
        {
            int column = i % columns;
            int row = i / columns;
            SetChild(children[i], left + column * (CellSize.X + Spacing.X), top + row * (CellSize.Y + Spacing.Y), CellSize.X, CellSize.Y);
        }
    }
}
