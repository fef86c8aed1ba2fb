/*
 * Describes each icon as a function from a point to a signed distance, negative inside, built by
 * joining and cutting Sdf primitives. TryGet finds the function for a name in the Shapes table,
 * and the caller evaluates it at the points it samples; nothing is rasterised here. The static
 * fields are set once and the shape methods only read them, so a distance depends on the point
 * alone. Turning the sampled point one way turns the drawn icon the other way, and taking a
 * constant off a distance grows the outline by that amount.
 */
using System.Numerics;

namespace Tessera.Desktop.Art;

/// <summary>
/// The icons the host can draw, as signed distances in a unit square: x and y from −1 to 1, y up.
/// A name ending in "_off" draws the icon crossed out (sound and music switched off).
/// </summary>
public static class Icons
{
    /// <summary>
    /// TryGet strips this once only: "sound_off" leads to "sound", but "sound_off_off" leaves
    /// "sound_off", which has no entry, and the lookup fails.
    /// </summary>
    private const string OffSuffix = "_off";

    /// <summary>How far the hand's outline reaches past the hand.</summary>
    private const float HandOutline = 0.09f;

    /// <summary>Where the pointing hand's fingertip is, in the icon's unit square.</summary>
    public static readonly Vector2 HandTip = new(-0.25f, 0.83f);

    // The polygons' corners as arrays made once: as collection expressions they would go through span helpers
    // compiled at run time.
    private static readonly Vector2[] ArrowTip = [new(0.85f, 0f), new(0.15f, 0.6f), new(0.15f, -0.6f)];
    /// <summary>
    /// The base at y = −0.2 meets the top edge of the guard in Sword (−0.27 + 0.07), so the two
    /// must move together.
    /// </summary>
    private static readonly Vector2[] Blade = [new(-0.13f, -0.2f), new(0.13f, -0.2f), new(0.13f, 0.7f), new(0f, 0.95f), new(-0.13f, 0.7f)];
    private static readonly Vector2[] Roof = [new(0f, 0.88f), new(-0.9f, 0.05f), new(0.9f, 0.05f)];
    /// <summary>
    /// The ends at x = −0.26 and 0.78 are the outer edges of the two stems in Music (−0.2 − 0.06
    /// and 0.72 + 0.06).
    /// </summary>
    private static readonly Vector2[] Beam = [new(-0.26f, 0.42f), new(0.78f, 0.62f), new(0.78f, 0.9f), new(-0.26f, 0.7f)];
    /// <summary>
    /// Listed clockwise while ArrowTip runs counter-clockwise, so these outlines do not share one
    /// winding.
    /// </summary>
    private static readonly Vector2[] Cone = [new(-0.48f, 0.24f), new(-0.02f, 0.62f), new(-0.02f, -0.62f), new(-0.48f, -0.24f)];
    private static readonly Vector2[] PlayTriangle = [new(-0.5f, 0.72f), new(-0.5f, -0.72f), new(0.78f, 0f)];

    /// <summary>
    /// Keys ignore case, and several names share one shape. Arrow points right, so the other
    /// directions turn the sample back to it: for "arrow_up" the point (0, 1) turned by −90°
    /// becomes (1, 0), on the side of the tip. "hand_outline" is the whole hand grown and filled,
    /// not a ring, so its fingertip reaches y = 0.83 + 0.09 = 0.92.
    /// </summary>
    private static readonly Dictionary<string, Func<Vector2, float>> Shapes = new(StringComparer.OrdinalIgnoreCase)
    {
        ["arrow"] = Arrow,
        ["arrow_right"] = Arrow,
        ["arrow_left"] = p => Arrow(Sdf.Rotate(p, 180f)),
        ["arrow_up"] = p => Arrow(Sdf.Rotate(p, -90f)),
        ["arrow_down"] = p => Arrow(Sdf.Rotate(p, 90f)),
        ["back"] = p => Arrow(Sdf.Rotate(p, 180f)),
        ["hammer"] = Hammer,
        ["sword"] = Sword,
        ["bomb"] = Bomb,
        ["undo"] = Undo,
        ["gear"] = Gear,
        ["settings"] = Gear,
        ["home"] = Home,
        ["replay"] = Replay,
        ["music"] = Music,
        ["speaker"] = Speaker,
        ["sound"] = Speaker,
        ["close"] = Close,
        ["check"] = Check,
        ["play"] = Play,
        ["pause"] = Pause,
        ["star"] = p => Sdf.Star(p, 0.92f, 0.45f),
        ["plus"] = Plus,
        ["grid"] = Grid,
        ["clock"] = Clock,
        ["bulb"] = Bulb,
        ["hexagon"] = HexagonCells,
        ["chart"] = BarChart,
        ["toggle_on"] = p => Toggle(p, on: true),
        ["toggle_off"] = p => Toggle(p, on: false),
        ["hand"] = Hand,
        ["hand_outline"] = p => Hand(p) - HandOutline,
    };

    /// <summary>
    /// Lists the table's keys, aliases included. Crossed-out names such as "music_off" are made on
    /// request and do not appear.
    /// </summary>
    public static IEnumerable<string> Names => Shapes.Keys;

    /// <summary>The distance function of a named icon; false (and a circle) for a name it does not know.</summary>
    public static bool TryGet(string? name, out Func<Vector2, float> shape)
    {
        // The exact name goes first, so "toggle_off" gets its own drawing and never reaches the
        // suffix rule. The null test is needed because a dictionary lookup throws on a null key.
        if (name != null && Shapes.TryGetValue(name, out var found))
        {
            shape = found;
            return true;
        }

        if (name != null && name.EndsWith(OffSuffix, StringComparison.OrdinalIgnoreCase)
            && Shapes.TryGetValue(name[..^OffSuffix.Length], out var baseShape))
        {
            // The closure keeps the base shape found above, so each request for a crossed-out name
            // makes a new delegate.
            shape = p => CrossedOut(baseShape, p);
            return true;
        }

        // Even an unknown or null name yields a callable shape, so a caller may draw without
        // testing the result.
        shape = static p => Sdf.Circle(p, 0.8f);
        return false;
    }

    private static float CrossedOut(Func<Vector2, float> shape, Vector2 p)
    {
        var a = new Vector2(-0.85f, 0.85f);
        var b = new Vector2(0.85f, -0.85f);
        float slash = Sdf.Segment(p, a, b, 0.07f);
        float gap = Sdf.Segment(p, a, b, 0.17f);
        // The wider gap is cut before the slash is added; the other way round, the cut would
        // remove the slash too. What stays clear is a strip on both sides of the slash.
        return Sdf.Union(Sdf.Subtract(shape(p), gap), slash);
    }

    private static float Arrow(Vector2 p)
    {
        // The shaft runs on to x = 0.3, past the head's back edge at 0.15, so no seam shows
        // between them.
        float shaft = Sdf.Segment(p, new Vector2(-0.75f, 0f), new Vector2(0.3f, 0f), 0.13f);
        return Sdf.Union(shaft, Sdf.Polygon(p, ArrowTip) - 0.04f);
    }

    private static float Hammer(Vector2 p)
    {
        p = Sdf.Rotate(p, 40f);
        // The handle's top at y = 0.37 lies inside the head, which starts at 0.28.
        float handle = Sdf.RoundedBox(p - new Vector2(0f, -0.25f), new Vector2(0.1f, 0.62f), 0.08f);
        float head = Sdf.RoundedBox(p - new Vector2(0f, 0.5f), new Vector2(0.55f, 0.22f), 0.07f);
        return Sdf.Union(handle, head);
    }

    private static float Sword(Vector2 p)
    {
        // The sword is laid out upright below and turned as a whole here; the parts overlap or
        // touch from blade to pommel along the y axis.
        p = Sdf.Rotate(p, -45f);
        float d = Sdf.Polygon(p, Blade);
        d = Sdf.Union(d, Sdf.RoundedBox(p - new Vector2(0f, -0.27f), new Vector2(0.4f, 0.07f), 0.05f));
        d = Sdf.Union(d, Sdf.Box(p - new Vector2(0f, -0.55f), new Vector2(0.07f, 0.25f)));
        return Sdf.Union(d, Sdf.Circle(p - new Vector2(0f, -0.85f), 0.12f));
    }

    private static float Bomb(Vector2 p)
    {
        float body = Sdf.Circle(p - new Vector2(-0.12f, -0.15f), 0.64f);
        float neck = Sdf.RoundedBox(Sdf.Rotate(p - new Vector2(0.32f, 0.34f), -45f), new Vector2(0.16f, 0.13f), 0.03f);
        // The fuse starts at 100° and sweeps 80° to 180°, where it is at (0.4, 0.42), close to the
        // neck; its other end is near the spark.
        float fuse = Sdf.Arc(p, new Vector2(0.62f, 0.42f), 0.22f, 100f, 80f, 0.05f);
        float spark = Sdf.Star(p - new Vector2(0.68f, 0.78f), 0.2f, 0.45f);
        return Sdf.Union(Sdf.Union(body, neck), Sdf.Union(fuse, spark));
    }

    private static float Undo(Vector2 p)
    {
        var centre = new Vector2(0.12f, -0.1f);
        const float radius = 0.55f;
        float arc = Sdf.Arc(p, centre, radius, -70f, 240f, 0.12f);
        // The head's angle is the arc's start plus its sweep, −70 + 240 = 170. Change one and the
        // other must follow.
        return Sdf.Union(arc, ArrowHead(p, centre, radius, 170f, 0.32f));
    }

    private static float Replay(Vector2 p)
    {
        var centre = Vector2.Zero;
        const float radius = 0.6f;
        float arc = Sdf.Arc(p, centre, radius, 100f, 290f, 0.12f);
        // Again start plus sweep, 100 + 290 = 390, which is the same direction as 30°.
        return Sdf.Union(arc, ArrowHead(p, centre, radius, 390f, 0.32f));
    }

    /// <summary>A head at the end of an arc, pointing along the arc's counter-clockwise direction.</summary>
    private static unsafe float ArrowHead(Vector2 p, Vector2 centre, float radius, float atDegrees, float size)
    {
        var normal = Sdf.Direction(atDegrees);
        // The normal turned a quarter counter-clockwise: at 30° the normal (0.87, 0.5) gives the
        // tangent (−0.5, 0.87), so the head points up and to the left.
        var tangent = new Vector2(-normal.Y, normal.X);
        var end = centre + radius * normal;
        // The corners depend on the arguments, so they cannot be a shared array like the others;
        // the stack avoids a heap allocation for every sampled point. The pointer is valid only
        // during this call.
        Vector2* head = stackalloc Vector2[] { end + tangent * size, end + normal * size, end - normal * size };
        return Sdf.Polygon(p, head, 3) - 0.03f;
    }

    private static float Gear(Vector2 p)
    {
        const int teeth = 8;
        float sector = 360f / teeth;
        float angle = MathF.Atan2(p.Y, p.X) * (180f / MathF.PI);
        // Only one tooth is drawn, by folding the point into the sector of the nearest one. A
        // point at 50° gives round(50 / 45) = 1, so nearest is 45° and the point is turned back to
        // 5°, beside the tooth on the x axis.
        float nearest = MathF.Round(angle / sector) * sector;
        var local = Sdf.Rotate(p, -nearest);
        // The tooth spans x from 0.54 to 0.9, so its root lies inside the wheel of radius 0.6.
        float tooth = Sdf.RoundedBox(local - new Vector2(0.72f, 0f), new Vector2(0.18f, 0.13f), 0.04f);
        float wheel = Sdf.Union(Sdf.Circle(p, 0.6f), tooth);
        return Sdf.Subtract(wheel, Sdf.Circle(p, 0.24f));
    }

    private static float Home(Vector2 p)
    {
        float house = Sdf.Union(Sdf.Polygon(p, Roof) - 0.03f, Sdf.Box(p - new Vector2(0f, -0.38f), new Vector2(0.58f, 0.48f)));
        // The door reaches down to y = −0.87, just below the wall's edge at −0.86, so no sill is
        // left under it.
        float door = Sdf.Box(p - new Vector2(0f, -0.6f), new Vector2(0.16f, 0.27f));
        return Sdf.Subtract(house, door);
    }

    private static float Music(Vector2 p)
    {
        // Dividing x by 1.25 stretches the circles into ellipses 0.25 wide and 0.2 high from the
        // centre. Sideways the values therefore grow more slowly than a true distance.
        float heads = Sdf.Union(
            Sdf.Circle(new Vector2((p.X + 0.42f) / 1.25f, p.Y + 0.6f), 0.2f),
            Sdf.Circle(new Vector2((p.X - 0.5f) / 1.25f, p.Y + 0.42f), 0.2f));
        float stems = Sdf.Union(
            Sdf.Box(p - new Vector2(-0.2f, 0f), new Vector2(0.06f, 0.6f)),
            Sdf.Box(p - new Vector2(0.72f, 0.16f), new Vector2(0.06f, 0.58f)));
        return Sdf.Union(Sdf.Union(heads, stems), Sdf.Polygon(p, Beam));
    }

    private static float Speaker(Vector2 p)
    {
        // The box ends at x = −0.44 and the cone starts at −0.48 with the same half height of
        // 0.24, so they join without a step.
        float box = Sdf.Box(p - new Vector2(-0.62f, 0f), new Vector2(0.18f, 0.24f));
        float body = Sdf.Union(box, Sdf.Polygon(p, Cone));
        // Both waves share a centre and are symmetric about the x axis: −45° plus 90° ends at 45°,
        // −50° plus 100° at 50°.
        float waves = Sdf.Union(
            Sdf.Arc(p, new Vector2(-0.05f, 0f), 0.38f, -45f, 90f, 0.07f),
            Sdf.Arc(p, new Vector2(-0.05f, 0f), 0.68f, -50f, 100f, 0.07f));
        return Sdf.Union(body, waves);
    }

    private static float Close(Vector2 p) => Sdf.Union(
        Sdf.Segment(p, new Vector2(-0.6f, -0.6f), new Vector2(0.6f, 0.6f), 0.14f),
        Sdf.Segment(p, new Vector2(-0.6f, 0.6f), new Vector2(0.6f, -0.6f), 0.14f));

    /// <summary>
    /// Both strokes use the corner (−0.22, −0.5), which keeps the tick joined.
    /// </summary>
    private static float Check(Vector2 p) => Sdf.Union(
        Sdf.Segment(p, new Vector2(-0.7f, 0.02f), new Vector2(-0.22f, -0.5f), 0.14f),
        Sdf.Segment(p, new Vector2(-0.22f, -0.5f), new Vector2(0.72f, 0.6f), 0.14f));

    private static float Play(Vector2 p)
    {
        return Sdf.Polygon(p, PlayTriangle) - 0.06f;
    }

    /// <summary>
    /// The bars' inner edges are at x = −0.16 and 0.16, so the space between equals one bar's
    /// width.
    /// </summary>
    private static float Pause(Vector2 p) => Sdf.Union(
        Sdf.RoundedBox(p - new Vector2(-0.32f, 0f), new Vector2(0.16f, 0.7f), 0.05f),
        Sdf.RoundedBox(p - new Vector2(0.32f, 0f), new Vector2(0.16f, 0.7f), 0.05f));

    private static float Plus(Vector2 p) => Sdf.Union(
        Sdf.RoundedBox(p, new Vector2(0.72f, 0.15f), 0.06f),
        Sdf.RoundedBox(p, new Vector2(0.15f, 0.72f), 0.06f));

    /// <summary>Two by two rounded cells: the square board.</summary>
    private static float Grid(Vector2 p)
    {
        // Taking absolute values folds the four quadrants into one, so a single box draws all four
        // cells. Each spans 0.09 to 0.75 from the axes, leaving a gap of 0.18.
        var q = new Vector2(MathF.Abs(p.X) - 0.42f, MathF.Abs(p.Y) - 0.42f);
        return Sdf.RoundedBox(q, new Vector2(0.33f), 0.08f);
    }

    private static float Clock(Vector2 p)
    {
        // The absolute value measures from the circle's edge on both sides, which turns the disc
        // into a ring from radius 0.62 to 0.82.
        float ring = MathF.Abs(Sdf.Circle(p, 0.72f)) - 0.1f;
        float hands = Sdf.Union(
            Sdf.Segment(p, Vector2.Zero, new Vector2(0f, 0.45f), 0.08f),
            Sdf.Segment(p, Vector2.Zero, new Vector2(0.32f, -0.18f), 0.08f));
        return Sdf.Union(ring, hands);
    }

    /// <summary>Three bars of rising height on a base line: the statistics.</summary>
    private static float BarChart(Vector2 p)
    {
        // The largest float is the neutral start for a union, so the first bar replaces it.
        float bars = float.MaxValue;
        ReadOnlySpan<float> tops = [-0.15f, 0.25f, 0.7f];
        for (int i = 0; i < tops.Length; i++)
        {
            float x = (i - 1) * 0.5f;
            float bottom = -0.62f;
            // Each bar is centred between its top and the common bottom: for the middle one (0.25
            // − 0.62) / 2 = −0.185, with a half height of 0.435.
            var centre = new Vector2(x, (tops[i] + bottom) / 2f);
            bars = Sdf.Union(bars, Sdf.RoundedBox(p - centre, new Vector2(0.16f, (tops[i] - bottom) / 2f), 0.05f));
        }

        float baseLine = Sdf.RoundedBox(p - new Vector2(0f, -0.76f), new Vector2(0.82f, 0.06f), 0.04f);
        return Sdf.Union(bars, baseLine);
    }

    /// <summary>A light bulb: the hint.</summary>
    private static float Bulb(Vector2 p)
    {
        // The box overlaps the circle to form the neck and ends at y = −0.38, which leaves a gap
        // of 0.06 above the first band.
        float glass = Sdf.Union(Sdf.Circle(p - new Vector2(0f, 0.28f), 0.52f), Sdf.Box(p - new Vector2(0f, -0.22f), new Vector2(0.24f, 0.16f)));
        float bands = Sdf.Union(
            Sdf.RoundedBox(p - new Vector2(0f, -0.5f), new Vector2(0.26f, 0.06f), 0.04f),
            Sdf.RoundedBox(p - new Vector2(0f, -0.68f), new Vector2(0.2f, 0.06f), 0.04f));
        return Sdf.Union(glass, bands);
    }

    /// <summary>Three hexagonal cells: the hexagonal board.</summary>
    private static float HexagonCells(Vector2 p)
    {
        const float apothem = 0.3f;
        // Half the distance between the lower cells: their centres at x = −0.3 and 0.3 are two
        // apothems apart.
        float row = apothem * 2f * 0.5f;
        float a = Sdf.RoundedPointyHexagon(p - new Vector2(-row, -0.3f), apothem, 0.05f);
        float b = Sdf.RoundedPointyHexagon(p - new Vector2(row, -0.3f), apothem, 0.05f);
        float c = Sdf.RoundedPointyHexagon(p - new Vector2(0f, 0.3f * 0.5f + 0.35f), apothem, 0.05f);
        return Sdf.Union(Sdf.Union(a, b), c);
    }

    /// <summary>A hand pointing up with its forefinger, the tip at <see cref="HandTip"/>, the thumb to the left.</summary>
    private static float Hand(Vector2 p)
    {
        // The top is at 0.34 + 0.49 = 0.83, which is where HandTip says it is; move both together.
        // The corner radius equals the half width, so the fingertip is a half circle.
        float finger = Sdf.RoundedBox(p - new Vector2(-0.25f, 0.34f), new Vector2(0.14f, 0.49f), 0.14f);
        float palm = Sdf.RoundedBox(p - new Vector2(0.05f, -0.38f), new Vector2(0.43f, 0.38f), 0.18f);
        // The circles sit around the palm's top edge at y = 0 and stand out above it as the folded
        // fingers.
        float knuckles = Sdf.Union(
            Sdf.Union(Sdf.Circle(p - new Vector2(0f, 0.02f), 0.13f), Sdf.Circle(p - new Vector2(0.23f, 0f), 0.13f)),
            Sdf.Circle(p - new Vector2(0.43f, -0.05f), 0.12f));
        float thumb = Sdf.RoundedBox(Sdf.Rotate(p - new Vector2(-0.45f, -0.27f), -35f), new Vector2(0.12f, 0.27f), 0.12f);
        return Sdf.Union(Sdf.Union(finger, palm), Sdf.Union(knuckles, thumb));
    }

    /// <summary>A switch: a filled track with the knob cut out on the right when on; an outlined track with a knob on the left when off.</summary>
    private static float Toggle(Vector2 p, bool on)
    {
        // A corner radius equal to the half height makes the ends full half circles.
        float track = Sdf.RoundedBox(p, new Vector2(0.92f, 0.5f), 0.5f);
        if (on)
        {
            return Sdf.Subtract(track, Sdf.Circle(p - new Vector2(0.42f, 0f), 0.36f));
        }

        // A band of 0.06 to each side of the track's edge, so the off state reaches slightly
        // further out than the filled one.
        float outline = MathF.Abs(track) - 0.06f;
        return Sdf.Union(outline, Sdf.Circle(p - new Vector2(-0.42f, 0f), 0.32f));
    }
}
