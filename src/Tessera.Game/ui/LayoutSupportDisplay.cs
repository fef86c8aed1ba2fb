/*
 * Sizes one layout component from four prepared value sets, one per screen ratio class. SetUp
 * derives the class from the display size, layoutSupportType chooses the kind of component, and
 * Pick hands the matching set to SetUpElement, SetUpLine or SetUpGrid. It runs on the first frame,
 * on WindowChangeStart, and every frame while isUpdate is on. A set marked useDefaultValue ends
 * the work before the component is even looked up.
 */
using System.Numerics;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// Selects which family of value sets SetUp reads; the other two families are then ignored.
/// </summary>
public enum LayoutSupportType
{
    /// <summary>The object's layout element.</summary>
    SizeElement = 0,

    /// <summary>Its row-or-column layout group.</summary>
    LineGroup = 1,

    /// <summary>Its grid layout group.</summary>
    GridCells = 2,
}

/// <summary>Picks, by the screen's ratio class, the sizes or spacings of one layout component of its object.</summary>
public sealed class LayoutSupportDisplay : Behaviour
{
    public LayoutSupportType layoutSupportType;
    /// <summary>
    /// Needed only by element sets with useRateRect, whose sizes are fractions of this rectangle.
    /// </summary>
    public UIRect? rectTarget;
    public LayoutValue layoutNormalRatio = new();
    public LayoutValue layoutLarge2Ratio = new();
    public LayoutValue layoutEqual2Ratio = new();
    public LayoutValue layoutTabletRatio = new();
    public HorizontalOrVerticalLayoutValue layoutGroupNormalRatio = new();
    public HorizontalOrVerticalLayoutValue layoutGroupLarge2Ratio = new();
    public HorizontalOrVerticalLayoutValue layoutGroupEqual2Ratio = new();
    public HorizontalOrVerticalLayoutValue layoutGroupTabletRatio = new();
    public GridGroupValue gridGroupNormalRatio = new();
    public GridGroupValue gridGroupLarge2Ratio = new();
    public GridGroupValue gridGroupEqual2Ratio = new();
    public GridGroupValue gridGroupTabletRatio = new();

    /// <summary>Repeat the set-up every frame.</summary>
    public bool isUpdate;

    /// <summary>
    /// Large2 and Equal2 are tested before the fixed tablet bound of 1.5. Examples: 2.17 gives
    /// Large2, exactly 2.0 Equal2, 1.78 Normal, and 1.5 or less Tablet.
    /// </summary>
    public static ScreenRatioClass RatioClassOf(float ratio)
    {
        if (ratio > 2.0f)
        {
            return ScreenRatioClass.Large2;
        }

        // Only exactly 2.0 gets here with an integer part of 2, as larger ratios have returned.
        if ((int)ratio == 2)
        {
            return ScreenRatioClass.Equal2;
        }

        return ratio <= 1.5f ? ScreenRatioClass.Tablet : ScreenRatioClass.Normal;
    }

    /// <summary>
    /// Classifies the display afresh, so a resize that crosses a ratio bound switches to another
    /// value set.
    /// </summary>
    public void WindowChangeStart() => SetUp();

    public void WindowChangeUpdate()
    {
    }

    protected override void OnFirstFrame() => SetUp();

    protected override void OnFrame()
    {
        if (isUpdate)
        {
            SetUp();
        }
    }

    private void SetUp()
    {
        var ratioClass = RatioClassOf(RatioResolution.GetResolution(RunningEngine.Display.Width, RunningEngine.Display.Height));
        switch (layoutSupportType)
        {
            case LayoutSupportType.SizeElement:
                SetUpElement(Pick(ratioClass, layoutNormalRatio, layoutLarge2Ratio, layoutEqual2Ratio, layoutTabletRatio));
                break;
            case LayoutSupportType.LineGroup:
                SetUpLine(Pick(ratioClass, layoutGroupNormalRatio, layoutGroupLarge2Ratio, layoutGroupEqual2Ratio, layoutGroupTabletRatio));
                break;
            case LayoutSupportType.GridCells:
                SetUpGrid(Pick(ratioClass, gridGroupNormalRatio, gridGroupLarge2Ratio, gridGroupEqual2Ratio, gridGroupTabletRatio));
                break;
        }
    }

    /// <summary>
    /// The order is normal, large2, equal2, tablet. All four share one type, so swapped arguments
    /// would still compile; any other class falls back to normal.
    /// </summary>
    private static T Pick<T>(ScreenRatioClass ratioClass, T normal, T large2, T equal2, T tablet) => ratioClass switch
    {
        ScreenRatioClass.Large2 => large2,
        ScreenRatioClass.Equal2 => equal2,
        ScreenRatioClass.Tablet => tablet,
        _ => normal,
    };

    private void SetUpElement(LayoutValue value)
    {
        // Returning here leaves values applied earlier by another class in place; nothing is
        // reset.
        if (value.useDefaultValue)
        {
            return;
        }

        var element = Require<LayoutElement>();
        if (element == null)
        {
            return;
        }

        // Plain sizes are copied as they are, zeros included.
        if (!value.useRateRect)
        {
            element.MinHeight = value.minHeight;
            element.MinWidth = value.minWidth;
            return;
        }

        // The result depends on the target's current size, so the set-up must repeat to follow it.
        // Nothing in this class turns the flag off again.
        isUpdate = true;
        if (rectTarget == null)
        {
            Log.Error($"LayoutSupportDisplay on '{SceneObject.Name}' has no rectTarget.");
            return;
        }

        var target = rectTarget.Rect;
        // The value is a divisor: a target 600 high with minHeight 3 gives 200. A divisor of 0 is
        // replaced by the target's own height, which makes the minimum 1 for a target of non-zero
        // height.
        element.MinHeight = target.height / (value.minHeight == 0f ? target.height : value.minHeight);
        // A zero divisor leaves the element's current minimum width alone.
        if (value.minWidth != 0f)
        {
            element.MinWidth = target.width / value.minWidth;
        }
    }

    private void SetUpLine(HorizontalOrVerticalLayoutValue value)
    {
        if (value.useDefaultValue)
        {
            return;
        }

        var group = Require<LineLayoutGroup>();
        if (group != null)
        {
            // Padding is replaced as a whole, so all four sides must be filled in, even when only
            // one differs between classes.
            group.Padding = new LayoutPadding(value.left, value.right, value.top, value.bottom);
            group.Spacing = value.spacing;
        }
    }

    private void SetUpGrid(GridGroupValue value)
    {
        if (value.useDefaultValue)
        {
            return;
        }

        var group = Require<GridLayoutGroup>();
        if (group != null)
        {
            // Padding, spacing and cell size are replaced together; a field left at zero is
            // applied as zero.
            group.Padding = new LayoutPadding(value.left, value.right, value.top, value.bottom);
            group.Spacing = value.spacing;
            group.CellSize = value.cellsize;
        }
    }

    /// <summary>
    /// Looks on this object only for the component the chosen type needs. A missing one is logged
    /// and returned as null, and the callers then change nothing.
    /// </summary>
    private T? Require<T>() where T : Component
    {
        var component = GetComponent<T>();
        if (component == null)
        {
            Log.Error($"LayoutSupportDisplay on '{SceneObject.Name}' finds no {typeof(T).Name}.");
        }

        return component;
    }

    public sealed class LayoutValue
    {
        /// <summary>
        /// Sizes, or divisors of rectTarget's size when useRateRect is set; zero has a special
        /// meaning only as a divisor.
        /// </summary>
        public float minWidth;
        public float minHeight;

        /// <summary>Leave the component as the scene has it.</summary>
        public bool useDefaultValue;

        /// <summary>The two sizes divide the target rectangle's size instead of being sizes.</summary>
        public bool useRateRect;
    }

    public sealed class HorizontalOrVerticalLayoutValue
    {
        public int left;
        public int right;
        public int top;
        public int bottom;
        public float spacing;
        public bool useDefaultValue;
    }

    /// <summary>
    /// Unlike the line group's single number, spacing here has separate horizontal and vertical
    /// parts.
    /// </summary>
    public sealed class GridGroupValue
    {
        public int left;
        public int right;
        public int top;
        public int bottom;
        public Vector2 cellsize;
        public Vector2 spacing;
        public bool useDefaultValue;
    }
}
