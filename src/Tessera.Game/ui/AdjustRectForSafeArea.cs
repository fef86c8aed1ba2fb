/*
 * Turns the display's safe area, cut-outs and banner into offsets for the UIRect on the same
 * object. OnFirstFrame measures the inset in pixels, lets RatioClassOf pick a ratio class, stores
 * that class's values through Choose and then adds the cut-outs. OnFrame only reads those stored
 * results and writes them to the rectangle, on the sides that suit the current orientation.
 * Changing the class-specific fields after the first frame therefore has no effect, while ratio is
 * read again each frame.
 */
using System.Numerics;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// Pulls a UI rectangle in from the unsafe edges of the display (notches, cut-outs) and lifts it above the bottom
/// banner. The values are chosen once, before the first frame, by the screen's ratio class; the offsets are applied
/// every frame, so turning the screen switches between the portrait and landscape rules.
/// </summary>
public sealed class AdjustRectForSafeArea : MonoHandler
{
    /// <summary>
    /// Replaced in OnFirstFrame by the object's own UIRect; while it is null, OnFrame does nothing.
    /// </summary>
    public UIRect? rectT;
    public float widthScreenSafe;
    public float heightScreenSafe;
    public bool adjustForBannerAd;
    public float bannerHeightMobile = 100f;
    public float bannerHeightLarge2 = 100f;
    public float bannerHeightTable = 100f;

    /// <summary>Divides pixels into UI units; 0 or less switches the adjustment off.</summary>
    public float ratio = 2.0f;

    /// <summary>
    /// Base offsets in UI units. The normal class takes them unchanged; the other classes add their
    /// own addOffSet pair.
    /// </summary>
    public Vector2 originOffSetMax;
    public Vector2 originOffSetMin;
    /// <summary>
    /// Unlike the additions of the other classes, these two are multiplied by the screen ratio
    /// before they join the inset.
    /// </summary>
    public float addWidthScreenNormal;
    public float addHeightScreenNormal;
    public float addWidthScreenRatioLarge2;
    public float addHeightcreenRatioLarge2;
    public Vector2 addOffSetMaxLarge2;
    public Vector2 addOffSetMinLarge2;
    public float addWidthScreenRatioEqual2;
    public float addHeightcreenRatioEqual2;
    public Vector2 addOffSetMaxEqual2;
    public Vector2 addOffSetMinEqual2;
    public float addWidthScreenRatioTablet;
    public float addHeightcreenRatioTablet;
    public Vector2 addOffSetMaxTablet;
    public Vector2 addOffSetMinTablet;
    /// <summary>
    /// Pixel amounts, divided by ratio when applied. In both orientations widthSafe feeds OffsetMax
    /// and heightSafe feeds OffsetMin.
    /// </summary>
    public float widthSafe;
    public float heightSafe;
    /// <summary>
    /// Already in UI units: it is added after the division by ratio.
    /// </summary>
    public float bannerHeight;
    public Vector2 offSetMax;
    public Vector2 offSetMin;

    /// <summary>Upper bound of the tablet class.</summary>
    public float ratioTablet = 1.5f;

    /// <summary>Display cut-outs to allow for; taken from the display at start-up when not set.</summary>
    public Rect[]? cutouts;

    /// <summary>
    /// The tablet test comes first, so ratioTablet wins over the other bounds. With 1.5 as the
    /// bound, 1.5 gives Tablet, 1.78 Normal, 2.0 Equal2 and 2.17 Large2.
    /// </summary>
    public static ScreenRatioClass RatioClassOf(float ratio, float ratioTablet)
    {
        if (ratio <= ratioTablet)
        {
            return ScreenRatioClass.Tablet;
        }

        if (ratio > 2.0f)
        {
            return ScreenRatioClass.Large2;
        }

        // Ratios above 2 have already returned, so the cast yields 2 only for exactly 2.0.
        return (int)ratio == 2 ? ScreenRatioClass.Equal2 : ScreenRatioClass.Normal;
    }

    protected override void OnFirstFrame()
    {
        rectT = GetComponent<UIRect>();
        var display = RunningEngine.Display;
        var safeArea = display.SafeArea;
        int longSide = Math.Max(display.Width, display.Height);
        // The long side's loss serves both directions: a 1080x2400 display with a 1080x2300 safe
        // area gives 100.
        float inset = longSide - Math.Max((int)safeArea.width, (int)safeArea.height);
        widthScreenSafe = inset;
        heightScreenSafe = inset;

        float r = RatioResolution.GetResolution(display.Width, display.Height);
        switch (RatioClassOf(r, ratioTablet))
        {
            case ScreenRatioClass.Tablet:
                Choose(widthScreenSafe + addWidthScreenRatioTablet, heightScreenSafe + addHeightcreenRatioTablet, bannerHeightTable, originOffSetMax + addOffSetMaxTablet, originOffSetMin + addOffSetMinTablet);
                break;
            case ScreenRatioClass.Large2:
                Choose(widthScreenSafe + addWidthScreenRatioLarge2, heightScreenSafe + addHeightcreenRatioLarge2, bannerHeightLarge2, originOffSetMax + addOffSetMaxLarge2, originOffSetMin + addOffSetMinLarge2);
                break;
            case ScreenRatioClass.Equal2:
                Choose(widthScreenSafe + addWidthScreenRatioEqual2, heightScreenSafe + addHeightcreenRatioEqual2, bannerHeightLarge2, originOffSetMax + addOffSetMaxEqual2, originOffSetMin + addOffSetMinEqual2);
                break;
            default:
                Choose(widthScreenSafe + r * addWidthScreenNormal, heightScreenSafe + r * addHeightScreenNormal, bannerHeightMobile, originOffSetMax, originOffSetMin);
                break;
        }

        // An array set beforehand, even an empty one, is kept instead of the display's list.
        cutouts ??= CopyOf(display.Cutouts);
        foreach (var cutout in cutouts)
        {
            // The smaller side is taken as the cut-out's depth: 200x80 adds 80 to both amounts.
            // This must follow Choose, which overwrites them.
            float smaller = Math.Min(cutout.width, cutout.height);
            widthSafe += smaller;
            heightSafe += smaller;
        }

        Log.Info($"Width : {display.Width} - Height: {display.Height}");
        Log.Info($"Safe Area Width : {safeArea.width} - Height: {safeArea.height}");
        Log.Info($"Width Screen Safe : {widthScreenSafe},Height Screen Safe : {heightScreenSafe}   ");

        // Has to come after Choose, which sets the banner height of the class.
        if (!adjustForBannerAd)
        {
            bannerHeight = 0f;
        }
    }

    protected override void OnFrame()
    {
        if (ratio <= 0f || rectT == null)
        {
            return;
        }

        var display = RunningEngine.Display;
        if (display.Width > display.Height)
        {
            // Landscape insets the left and right edges; the banner still lifts the bottom.
            // Offsets are assigned, not accumulated, so repeating this each frame is harmless.
            rectT.OffsetMax = new Vector2(-widthSafe / ratio, offSetMax.Y);
            rectT.OffsetMin = new Vector2(heightSafe / ratio, offSetMin.Y + bannerHeight);
        }
        else
        {
            // Portrait insets top and bottom: with widthSafe 180 and ratio 2 the top edge comes
            // down 90 units.
            rectT.OffsetMax = new Vector2(offSetMax.X, -widthSafe / ratio);
            rectT.OffsetMin = new Vector2(offSetMin.X, heightSafe / ratio + bannerHeight);
        }
    }

    private static Rect[] CopyOf(IReadOnlyList<Rect> rects)
    {
        var copy = new Rect[rects.Count];
        for (int i = 0; i < copy.Length; i++)
        {
            copy[i] = rects[i];
        }

        return copy;
    }

    private void Choose(float width, float height, float banner, Vector2 max, Vector2 min)
    {
        widthSafe = width;
        heightSafe = height;
        bannerHeight = banner;
        offSetMax = max;
        offSetMin = min;
    }
}
