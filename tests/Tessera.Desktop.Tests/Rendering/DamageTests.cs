/*
 * Builds pairs of frame recordings and checks what Damage.Find makes of them. Find returns true
 * when the listed areas are enough to turn the shown frame into the next one, with no areas for
 * equal frames, and false when the whole frame must be drawn again. Most tests change one thing in
 * the frame made by Board and compare the areas with boxes worked out by hand. The random test
 * instead uses Sprites and Calls to check the underlying promise, that pixels outside the areas
 * are drawn alike in both frames.
 */
using System.Numerics;
using Raylib_cs;
using Tessera.Desktop.Rendering;
using Tessera.Desktop.UI;
using Tessera.Tests;
using PColor = Tessera.Platform.Color;

namespace Tessera.Desktop.Tests.Rendering;

/// <summary>
/// A frame's recording against the one on screen: what is equal, and where a changed frame must be drawn again
/// (no raylib: recordings are plain data until they are replayed).
/// </summary>
[SharesNoProcessState]
public class DamageTests
{
    private const int Width = 540;
    private const int Height = 960;
    /// <summary>
    /// Plain descriptions with made-up ids: nothing is replayed here, so no such textures need to
    /// exist on the graphics card. The differing ids keep cell and block calls apart.
    /// </summary>
    private static readonly Texture2D Cells = new() { Id = 5, Width = 64, Height = 64, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    private static readonly Texture2D Blocks = new() { Id = 6, Width = 64, Height = 64, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>
    /// The measuring function stands in for a font: each character is half the text size wide and
    /// the line is one size high, so "12" at size 60 measures 60 by 60.
    /// </summary>
    private static FrameRecording NewRecording() => new((text, size, _) => new Vector2(text.Length * size * 0.5f, size));

    /// <summary>A board of 8 by 8 cells, a held block, a score text and the UI's state changes, like the game's frame.</summary>
    private static FrameRecording Board(Vector2 held, string score = "12", Action<FrameRecording>? extra = null, RColorOrDefault? clear = null)
    {
        var r = NewRecording();
        r.Begin(Width, Height);
        r.ClearBackground(clear?.Color ?? new Color(30, 36, 60, 255));
        for (int i = 0; i < 64; i++)
        {
            Cell(r, i % 8, i / 8);
        }

        // The extra call goes in between the cells and the block, so every later command moves by
        // one index and a comparison index by index would see them all as changed.
        extra?.Invoke(r);
        // The origin is half the size, so held is the block's centre: (270, 800) covers x 246 to
        // 294 and y 776 to 824.
        r.Texture(Blocks, new Rectangle(0, 0, 64, 64), new Rectangle(held, new Vector2(48, 48)), new Vector2(24, 24), 0f, Color.White);
        r.Flush();
        r.Culling(false);
        r.Text(score, new Vector2(250, 90), Vector2.Zero, 0f, 60f, PColor.White, bold: true);
        var white = new UiVertex(Vector2.Zero, Vector2.Zero, Color.White);
        r.Quad(1, white with { Position = new Vector2(20, 20) }, white with { Position = new Vector2(20, 80) },
            white with { Position = new Vector2(80, 80) }, white with { Position = new Vector2(80, 20) });
        r.Flush();
        r.Culling(true);
        return r;
    }

    /// <summary>
    /// Cells are 48 wide at a pitch of 54, which leaves gaps of 6 between neighbours. Cell (0, 0)
    /// starts at (60, 230).
    /// </summary>
    private static void Cell(FrameRecording r, int x, int y, Color? tint = null) =>
        r.Texture(Cells, new Rectangle(0, 0, 64, 64), new Rectangle(60 + x * 54, 230 + y * 54, 48, 48), Vector2.Zero, 0f, tint ?? Color.White);

    [Fact]
    public void An_unchanged_frame_is_the_same_and_has_no_damage()
    {
        var shown = Board(new Vector2(270, 800));
        var next = Board(new Vector2(270, 800));
        var damage = new Damage();

        Assert.True(next.SameAs(shown));
        // True with an empty list means there is nothing to draw, unlike false, which asks for the
        // whole frame.
        Assert.True(damage.Find(shown, next));
        Assert.Empty(damage.ToArray());
    }

    [Fact]
    public void A_moved_block_damages_where_it_was_and_where_it_is_and_nothing_else()
    {
        var shown = Board(new Vector2(270, 800));
        var next = Board(new Vector2(330, 760));
        var damage = new Damage();

        Assert.False(next.SameAs(shown));
        Assert.True(damage.Find(shown, next));

        var areas = damage.ToArray();
        Assert.Contains(areas, a => Covers(a, new Rectangle(246, 776, 48, 48)));
        Assert.Contains(areas, a => Covers(a, new Rectangle(306, 736, 48, 48)));
        // Bounds the total from above, so one box around both places or a whole-frame area fails.
        // Each block is 48 by 48, and 56 by 56 leaves room for 4 pixels of margin on each side.
        Assert.True(areas.Sum(a => a.Width * a.Height) < 2 * 56 * 56, string.Join(", ", areas.Select(Show)));
    }

    [Fact]
    public void A_call_added_in_the_middle_damages_only_its_own_place()
    {
        var shown = Board(new Vector2(270, 800));
        var next = Board(new Vector2(270, 800), extra: r => r.Circle(new Vector2(100, 500), 10f, Color.Red));
        var damage = new Damage();

        Assert.True(damage.Find(shown, next));

        var area = Assert.Single(damage.ToArray());
        Assert.True(Covers(area, new Rectangle(90, 490, 20, 20)));
        // The circle is 20 across, so the area may exceed it by 10 in each direction, enough for a
        // margin but not for a neighbouring call's box.
        Assert.True(area.Width <= 30 && area.Height <= 30, Show(area));

        // And the other way round: the call gone.
        Assert.True(damage.Find(next, shown));
        // A removed call leaves its old pixels on screen, so its place must be damaged even though
        // the next frame draws nothing new there.
        Assert.True(Covers(Assert.Single(damage.ToArray()), new Rectangle(90, 490, 20, 20)));
    }

    [Fact]
    public void A_changed_text_damages_its_box()
    {
        var shown = Board(new Vector2(270, 800), score: "12");
        var next = Board(new Vector2(270, 800), score: "13");
        var damage = new Damage();

        Assert.False(next.SameAs(shown));
        Assert.True(damage.Find(shown, next));
        // Both scores have two characters and so the same box, 60 by 60 at (250, 90). Only the
        // text differs, which shows that the comparison looks at the content and not just at
        // positions.
        Assert.True(Covers(Assert.Single(damage.ToArray()), new Rectangle(250, 90, 60, 60)));
    }

    public static TheoryData<string> WholeFrameChanges => new() { "clear colour", "render state", "screen size", "most of the screen" };

    /// <summary>
    /// The first three cases change something that no single call's box can limit. The last one
    /// adds a call 540 by 576, 60 percent of the screen, where drawing only the damage would save
    /// little.
    /// </summary>
    [Theory]
    [MemberData(nameof(WholeFrameChanges))]
    public void Some_changes_ask_for_the_whole_frame(string change)
    {
        var shown = Board(new Vector2(270, 800));
        FrameRecording next = change switch
        {
            "clear colour" => Board(new Vector2(270, 800), clear: new RColorOrDefault(Color.Black)),
            "render state" => Board(new Vector2(270, 800), extra: r => r.Culling(false)),
            "screen size" => Resized(Board(new Vector2(270, 800))),
            _ => Board(new Vector2(270, 800), extra: r => r.Texture(Cells, new Rectangle(0, 0, 64, 64), new Rectangle(0, 0, Width, Height * 0.6f), Vector2.Zero, 0f, Color.Gray)),
        };

        // Only the return value is checked, because after false the caller draws everything.
        Assert.False(new Damage().Find(shown, next));
    }

    [Fact]
    public void Many_scattered_changes_are_drawn_as_one_box()
    {
        var shown = Board(new Vector2(270, 800));
        var next = NewRecording();
        next.Begin(Width, Height);
        next.ClearBackground(new Color(30, 36, 60, 255));
        for (int i = 0; i < 64; i++)
        {
            // Every ninth cell lit: eight changes far apart.
            Cell(next, i % 8, i / 8, i % 9 == 0 ? Color.Gold : null);
        }

        // The clear and the 64 cells were recorded above with the new tints, so copying starts at
        // the held block, command 65. The lit cells are then the only differences.
        Replay(Board(new Vector2(270, 800)), next, from: 65);
        var damage = new Damage();

        Assert.True(damage.Find(shown, next));
        // The lit cells are 0, 9, 18 and so on to 63, the board's diagonal, so the one box spans
        // nearly the whole board. That is accepted in place of eight separate areas.
        Assert.Single(damage.ToArray());
    }

    [Fact]
    public void A_turned_rectangle_is_boxed_by_its_turned_corners()
    {
        // Around the pivot (100, 100) the rectangle reaches 10 sideways and 20 up and down. A
        // quarter turn swaps these, giving x 80 to 120 and y 90 to 110, then the margin is added
        // on each side.
        var box = FrameRecording.TurnedBox(new Vector2(100, 100), new Vector2(-10, -20), new Vector2(20, 40), 90f);
        float m = FrameRecording.BoundsMargin;

        Assert.Equal(80 - m, box.X, 3);
        Assert.Equal(90 - m, box.Y, 3);
        Assert.Equal(40 + 2 * m, box.Width, 3);
        Assert.Equal(20 + 2 * m, box.Height, 3);
    }

    /// <summary>
    /// Random frames made from one another by moving, recolouring, adding and removing calls: every pixel outside
    /// the damage is covered by the same calls in the same order in both frames, so it needs no drawing.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Outside_the_damage_every_pixel_is_drawn_by_the_same_calls(int fixedSeed)
    {
        int seed = RandomSeed.Pick(fixedSeed);
        RandomSeed.Run(seed, null, () => EveryPixelOutsideTheDamage(seed));
    }

    private static void EveryPixelOutsideTheDamage(int seed)
    {
        var random = new Random(seed);
        for (int round = 0; round < 40; round++)
        {
            var sprites = Enumerable.Range(0, 30).Select(_ => RandomSprite(random)).ToList();
            // Recorded before the list is altered, so the changes below reach only the next frame.
            var shown = Sprites(sprites);
            // One to four changes are made, so at least 26 of the 30 sprites remain and picking an
            // index cannot fail on an empty list.
            for (int change = 0, changes = random.Next(1, 5); change < changes; change++)
            {
                int at = random.Next(sprites.Count);
                switch (random.Next(4))
                {
                    case 0:
                        sprites[at] = sprites[at] with { Place = sprites[at].Place + new Vector2(random.Next(-40, 40), random.Next(-40, 40)) };
                        break;
                    case 1:
                        sprites[at] = sprites[at] with { Tint = new Color(random.Next(256), 10, 10, 255) };
                        break;
                    case 2:
                        // Inserting in the middle, not at the end, shifts the later sprites and
                        // puts the new one beneath them, which tests the matching of calls as well
                        // as their boxes.
                        sprites.Insert(at, RandomSprite(random));
                        break;
                    default:
                        sprites.RemoveAt(at);
                        break;
                }
            }

            var next = Sprites(sprites);
            var damage = new Damage();
            // When the whole frame is to be drawn again, no pixel lies outside the damage, so the
            // round has nothing to check.
            if (!damage.Find(shown, next))
            {
                continue;
            }

            // Every seventh pixel each way keeps the test quick, about 78 by 138 samples per
            // round. The half added below takes the pixel's centre.
            for (int y = 0; y < Height; y += 7)
            {
                for (int x = 0; x < Width; x += 7)
                {
                    var pixel = new Vector2(x + 0.5f, y + 0.5f);
                    if (damage.ToArray().Any(r => Inside(r, pixel)))
                    {
                        continue;
                    }

                    // The order counts as well as the set: the same sprites stacked differently
                    // could give another colour.
                    Assert.True(
                        Calls(shown, pixel).SequenceEqual(Calls(next, pixel)),
                        $"seed {seed}, round {round}: pixel {pixel} is drawn differently outside the damage");
                }
            }
        }
    }

    private sealed record Sprite(Vector2 Place, Vector2 Size, float Turn, Color Tint);

    /// <summary>
    /// About a third of the sprites are turned by a whole number of degrees, so turned boxes are
    /// tested too. Sprites near an edge may reach past the screen.
    /// </summary>
    private static Sprite RandomSprite(Random random) => new(
        new Vector2(random.Next(Width), random.Next(Height)),
        new Vector2(random.Next(10, 120), random.Next(10, 120)),
        random.Next(3) == 0 ? random.Next(360) : 0f,
        new Color(200, random.Next(256), 50, 255));

    private static FrameRecording Sprites(IEnumerable<Sprite> sprites)
    {
        var r = NewRecording();
        r.Begin(Width, Height);
        r.ClearBackground(Color.Black);
        foreach (var s in sprites)
        {
            // Half the size as origin makes Place the centre, and a turned sprite turns about it.
            r.Texture(Cells, new Rectangle(0, 0, 64, 64), new Rectangle(s.Place, s.Size), s.Size / 2, s.Turn, s.Tint);
        }

        return r;
    }

    /// <summary>The calls whose boxes hold the pixel, in drawing order, as their bytes (equal calls, equal keys).</summary>
    private static List<string> Calls(FrameRecording recording, Vector2 pixel)
    {
        var keys = new List<string>();
        for (int i = 0; i < recording.Count; i++)
        {
            var command = recording[i];
            // Uses the call's bounding box, not its exact shape, so a turned sprite also counts
            // for pixels in its box's empty corners. This only makes the check stricter.
            if (Inside(command.Bounds, pixel))
            {
                keys.Add($"{command.Op} {command.Dest.X} {command.Dest.Y} {command.Dest.Width} {command.Dest.Height} {command.Rotation} {command.Tint.R} {command.Tint.G}");
            }
        }

        return keys;
    }

    /// <summary>
    /// Copies commands from the given index on by recording them again. Operations without a case,
    /// such as the clear or a circle, are skipped silently, so callers must record those
    /// themselves.
    /// </summary>
    private static void Replay(FrameRecording source, FrameRecording into, int from)
    {
        for (int i = from; i < source.Count; i++)
        {
            var c = source[i];
            switch (c.Op)
            {
                case DrawOp.Texture:
                    into.Texture(c.Texture, c.Source, c.Dest, c.Origin, c.Rotation, c.Tint);
                    break;
                case DrawOp.Flush:
                    into.Flush();
                    break;
                case DrawOp.CullingOff:
                    into.Culling(false);
                    break;
                case DrawOp.CullingOn:
                    into.Culling(true);
                    break;
                case DrawOp.Text:
                    // The text is fixed to "12", Board's default score, so a board made with
                    // another score would not be copied faithfully.
                    into.Text("12", c.Dest.Position, c.Origin, c.Rotation, c.Size, c.TextColor, c.Bold);
                    break;
                case DrawOp.Quad:
                    into.Quad(c.Texture.Id, c.A, c.B, c.C, c.D);
                    break;
            }
        }
    }

    /// <summary>
    /// The same calls on a screen 10 pixels wider, so the size is the only difference. The clear is
    /// recorded here and copying starts at command 1, after the board's own clear.
    /// </summary>
    private static FrameRecording Resized(FrameRecording board)
    {
        var r = NewRecording();
        r.Begin(Width + 10, Height);
        r.ClearBackground(new Color(30, 36, 60, 255));
        Replay(board, r, from: 1);
        return r;
    }

    /// <summary>
    /// The left and top edges belong to the rectangle and the right and bottom ones do not, so
    /// rectangles side by side never share a pixel and an empty one holds none.
    /// </summary>
    private static bool Inside(Rectangle r, Vector2 p) => p.X >= r.X && p.X < r.X + r.Width && p.Y >= r.Y && p.Y < r.Y + r.Height;

    /// <summary>
    /// Touching edges count as covered, so an area with no margin at all would still pass.
    /// </summary>
    private static bool Covers(Rectangle outer, Rectangle inner) =>
        outer.X <= inner.X && outer.Y <= inner.Y && outer.X + outer.Width >= inner.X + inner.Width && outer.Y + outer.Height >= inner.Y + inner.Height;

    private static string Show(Rectangle r) => $"({r.X}, {r.Y}, {r.Width}x{r.Height})";

    /// <summary>A clear colour to use instead of the board's own.</summary>
    private sealed record RColorOrDefault(Color Color);
}
