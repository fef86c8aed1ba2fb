using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tessera.Desktop.UI;
using PColor = Tessera.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Tessera.Desktop.Rendering;

/// <summary>The drawing calls a frame is made of.</summary>
internal enum DrawOp : byte
{
    Clear,
    Texture,
    NineSlice,
    Circle,
    Text,
    Quad,
    Flush,
    CullingOff,
    CullingOn,
    Rectangle,
    RectangleLines,
    Clip,
    EndClip,
}

/// <summary>
/// One drawing call and its arguments (those of its kind; the others stay zero). Laid out without padding, so equal
/// calls are equal bytes.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct DrawCommand
{
    public RColor Tint;
    public DrawOp Op;
    public bool Bold;
    public ushort Unused;
    public Texture2D Texture;
    public Rectangle Source;
    public Rectangle Dest;
    public Vector2 Origin;
    public float Rotation;

    /// <summary>A nine-slice's corner in texels, a circle's radius, a text's size.</summary>
    public float Size;

    /// <summary>A nine-slice's corner on screen.</summary>
    public float Corner;

    /// <summary>A text's index in the recording's texts.</summary>
    public int Text;

    public PColor TextColor;

    /// <summary>The screen pixels the call may touch; empty for a change of render state.</summary>
    public Rectangle Bounds;

    public UiVertex A;
    public UiVertex B;
    public UiVertex C;
    public UiVertex D;
}

/// <summary>
/// A frame's drawing, recorded instead of drawn: the world and UI passes write their calls here, the window compares
/// the recording with the one it drew last and replays it through raylib only when it differs, so an unchanged frame
/// costs no drawing at all (and a changed one may be drawn only where it changed, see <see cref="Damage"/>). Each
/// call keeps the screen rectangle it may touch. Keeps its buffers from frame to frame. The calls are read and
/// compared through the array and pointers, not spans of them: a span of a struct of this assembly is compiled at
/// run time.
/// </summary>
internal sealed class FrameRecording
{
    /// <summary>Pixels added around each call's shape: filtering and anti-aliased edges reach a little beyond it.</summary>
    public const float BoundsMargin = 2f;

    private readonly Func<string, float, bool, Vector2> measure;
    private List<string> texts = new();
    private DrawCommand[] commands = new DrawCommand[512];
    private int count;

    /// <param name="measure">The size of a text at a size, regular or bold (the fonts' measure).</param>
    public FrameRecording(Func<string, float, bool, Vector2> measure)
    {
        this.measure = measure;
    }

    public int Count => count;

    /// <summary>Size of the screen the frame is drawn for.</summary>
    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>One of the recorded calls, in drawing order.</summary>
    public ref readonly DrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count)
            {
                throw new ArgumentOutOfRangeException(nameof(index));
            }

            return ref commands[index];
        }
    }

    /// <summary>Forgets the last frame's calls; the next ones are for a screen of this size.</summary>
    public void Begin(int width, int height)
    {
        count = 0;
        texts.Clear();
        Width = width;
        Height = height;
    }

    public void ClearBackground(RColor color) =>
        Add(new DrawCommand { Op = DrawOp.Clear, Tint = color, Bounds = new Rectangle(0f, 0f, Width, Height) });

    public void Texture(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, RColor tint) =>
        Add(new DrawCommand
        {
            Op = DrawOp.Texture,
            Texture = texture,
            Source = source,
            Dest = dest,
            Origin = origin,
            Rotation = rotation,
            Tint = tint,
            Bounds = TurnedBox(dest.Position, -origin, dest.Size, rotation),
        });

    /// <summary>See <see cref="Rendering.NineSlice.Draw"/>.</summary>
    public void NineSlice(Texture2D texture, float borderTexels, Vector2 centre, Vector2 size, float cornerPixels, float rotation, RColor tint) =>
        Add(new DrawCommand
        {
            Op = DrawOp.NineSlice,
            Texture = texture,
            Size = borderTexels,
            Dest = new Rectangle(centre, size),
            Corner = cornerPixels,
            Rotation = rotation,
            Tint = tint,
            Bounds = TurnedBox(centre, -size * 0.5f, size, rotation),
        });

    public void Circle(Vector2 centre, float radius, RColor tint) =>
        Add(new DrawCommand
        {
            Op = DrawOp.Circle,
            Dest = new Rectangle(centre, Vector2.Zero),
            Size = radius,
            Tint = tint,
            Bounds = Padded(new Rectangle(centre.X - radius, centre.Y - radius, 2f * radius, 2f * radius)),
        });

    /// <summary>See <see cref="Fonts.Draw(string, Vector2, Vector2, float, float, PColor, bool)"/>.</summary>
    public void Text(string text, Vector2 position, Vector2 origin, float rotation, float size, PColor color, bool bold)
    {
        texts.Add(text);

        // Glyphs may reach past the measured box (accents, overhangs): a quarter of the size more on every side.
        var box = measure(text, size, bold);
        var reach = new Vector2(size * 0.25f);
        var bounds = TurnedBox(position, -origin - reach, box + 2f * reach, rotation);
        Add(new DrawCommand
        {
            Op = DrawOp.Text,
            Text = texts.Count - 1,
            Dest = new Rectangle(position, Vector2.Zero),
            Origin = origin,
            Rotation = rotation,
            Size = size,
            TextColor = color,
            Bold = bold,
            Bounds = bounds,
        });
    }

    /// <summary>A textured quad straight into raylib's batch, corners as <see cref="IUiSurface.Quad"/> takes them.</summary>
    public void Quad(uint textureId, in UiVertex a, in UiVertex b, in UiVertex c, in UiVertex d) =>
        Add(new DrawCommand
        {
            Op = DrawOp.Quad,
            Texture = new Texture2D { Id = textureId },
            A = a,
            B = b,
            C = c,
            D = d,
            Bounds = Box(a.Position, b.Position, c.Position, d.Position),
        });

    public void Rectangle(Rectangle rectangle, RColor color) =>
        Add(new DrawCommand { Op = DrawOp.Rectangle, Dest = rectangle, Tint = color, Bounds = Padded(rectangle) });

    public void RectangleLines(Rectangle rectangle, float thickness, RColor color) =>
        Add(new DrawCommand { Op = DrawOp.RectangleLines, Dest = rectangle, Size = thickness, Tint = color, Bounds = Padded(rectangle) });

    /// <summary>Clips what follows to the rectangle (whole window pixels) until <see cref="EndClip"/>.</summary>
    public void Clip(Rectangle rectangle) => Add(new DrawCommand { Op = DrawOp.Clip, Dest = rectangle });

    public void EndClip() => Add(new DrawCommand { Op = DrawOp.EndClip });

    /// <summary>Draws what the batch holds so far (before a change of render state).</summary>
    public void Flush() => Add(new DrawCommand { Op = DrawOp.Flush });

    public void Culling(bool on) => Add(new DrawCommand { Op = on ? DrawOp.CullingOn : DrawOp.CullingOff });

    /// <summary>Trades contents with another recording (the frame just drawn becomes the one to compare with).</summary>
    public void SwapWith(FrameRecording other)
    {
        (texts, other.texts) = (other.texts, texts);
        (commands, other.commands) = (other.commands, commands);
        (count, other.count) = (other.count, count);
        (Width, other.Width) = (other.Width, Width);
        (Height, other.Height) = (other.Height, Height);
    }

    /// <summary>True when this recording's call <paramref name="mine"/> is the other's call <paramref name="theirs"/>.</summary>
    public unsafe bool SameCall(int mine, FrameRecording other, int theirs)
    {
        fixed (DrawCommand* a = &commands[mine])
        fixed (DrawCommand* b = &other.commands[theirs])
        {
            return new ReadOnlySpan<byte>(a, sizeof(DrawCommand)).SequenceEqual(new ReadOnlySpan<byte>(b, sizeof(DrawCommand)))
                && (a->Op != DrawOp.Text || string.Equals(texts[a->Text], other.texts[b->Text], StringComparison.Ordinal));
        }
    }

    /// <summary>True when both recordings make the same calls with the same arguments.</summary>
    public unsafe bool SameAs(FrameRecording other)
    {
        if (count != other.count || texts.Count != other.texts.Count || Width != other.Width || Height != other.Height)
        {
            return false;
        }

        fixed (DrawCommand* mine = commands)
        fixed (DrawCommand* theirs = other.commands)
        {
            int bytes = count * sizeof(DrawCommand);
            if (!new ReadOnlySpan<byte>(mine, bytes).SequenceEqual(new ReadOnlySpan<byte>(theirs, bytes)))
            {
                return false;
            }
        }

        for (int i = 0; i < texts.Count; i++)
        {
            if (!string.Equals(texts[i], other.texts[i], StringComparison.Ordinal))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Makes the calls through raylib (between BeginDrawing and EndDrawing).</summary>
    public void Replay(Fonts fonts) => Replay(fonts, new Rectangle(0f, 0f, Width, Height));

    /// <summary>
    /// Makes, through raylib, the calls that may touch the rectangle, and every change of render state (the caller
    /// clips the drawing to the rectangle, and a clip of the recording's own is kept within it).
    /// </summary>
    public void Replay(Fonts fonts, Rectangle clip)
    {
        bool whole = clip.X <= 0f && clip.Y <= 0f && clip.Width >= Width && clip.Height >= Height;
        for (int i = 0; i < count; i++)
        {
            ref readonly var command = ref commands[i];
            if (command.Bounds.Width > 0f && !Overlap(command.Bounds, clip))
            {
                continue;
            }

            switch (command.Op)
            {
                case DrawOp.Clear:
                    Raylib.ClearBackground(command.Tint);
                    break;
                case DrawOp.Texture:
                    Raylib.DrawTexturePro(command.Texture, command.Source, command.Dest, command.Origin, command.Rotation, command.Tint);
                    break;
                case DrawOp.NineSlice:
                    Rendering.NineSlice.Draw(command.Texture, command.Size, command.Dest.Position, command.Dest.Size, command.Corner, command.Rotation, command.Tint);
                    break;
                case DrawOp.Circle:
                    Raylib.DrawCircleV(command.Dest.Position, command.Size, command.Tint);
                    break;
                case DrawOp.Text:
                    fonts.Draw(texts[command.Text], command.Dest.Position, command.Origin, command.Rotation, command.Size, command.TextColor, command.Bold);
                    break;
                case DrawOp.Quad:
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.SetTexture(command.Texture.Id);
                    Rlgl.Begin(DrawMode.Quads);
                    Rlgl.Normal3f(0f, 0f, 1f);
                    Put(command.A);
                    Put(command.B);
                    Put(command.C);
                    Put(command.D);
                    Rlgl.End();
                    Rlgl.SetTexture(0);
                    break;
                case DrawOp.Flush:
                    Rlgl.DrawRenderBatchActive();
                    break;
                case DrawOp.CullingOff:
                    Rlgl.DisableBackfaceCulling();
                    break;
                case DrawOp.CullingOn:
                    Rlgl.EnableBackfaceCulling();
                    break;
                case DrawOp.Rectangle:
                    Raylib.DrawRectangleRec(command.Dest, command.Tint);
                    break;
                case DrawOp.RectangleLines:
                    Raylib.DrawRectangleLinesEx(command.Dest, command.Size, command.Tint);
                    break;
                case DrawOp.Clip:
                    var inner = Intersection(command.Dest, clip);
                    Raylib.BeginScissorMode((int)inner.X, (int)inner.Y, (int)inner.Width, (int)inner.Height);
                    break;
                case DrawOp.EndClip:
                    if (whole)
                    {
                        Raylib.EndScissorMode();
                    }
                    else
                    {
                        Raylib.BeginScissorMode((int)clip.X, (int)clip.Y, (int)clip.Width, (int)clip.Height);
                    }

                    break;
            }
        }
    }

    private static void Put(in UiVertex vertex)
    {
        var color = vertex.Color;
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(vertex.Uv.X, vertex.Uv.Y);
        Rlgl.Vertex2f(vertex.Position.X, vertex.Position.Y);
    }

    private static Rectangle Intersection(Rectangle a, Rectangle b)
    {
        float left = MathF.Max(a.X, b.X);
        float top = MathF.Max(a.Y, b.Y);
        float right = MathF.Min(a.X + a.Width, b.X + b.Width);
        float bottom = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(left, top, MathF.Max(0f, right - left), MathF.Max(0f, bottom - top));
    }

    public static bool Overlap(Rectangle a, Rectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>
    /// The screen box of a rectangle drawn as raylib turns it: the corner <paramref name="offset"/> from the pivot,
    /// <paramref name="size"/> across, turned clockwise by <paramref name="degrees"/> about the pivot.
    /// </summary>
    public static Rectangle TurnedBox(Vector2 pivot, Vector2 offset, Vector2 size, float degrees)
    {
        if (degrees == 0f)
        {
            return Padded(new Rectangle(pivot + offset, size));
        }

        float radians = degrees * (MathF.PI / 180f);
        float cos = MathF.Cos(radians);
        float sin = MathF.Sin(radians);
        Vector2 Turn(Vector2 p) => pivot + new Vector2(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos);
        return Box(Turn(offset), Turn(offset + new Vector2(size.X, 0f)), Turn(offset + size), Turn(offset + new Vector2(0f, size.Y)));
    }

    private static Rectangle Box(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Padded(new Rectangle(min, max - min));
    }

    private static Rectangle Padded(Rectangle box)
    {
        // A state change has no box; a shape too thin to see still gets one, so it is never taken for one.
        return new Rectangle(box.X - BoundsMargin, box.Y - BoundsMargin, MathF.Max(box.Width, 0f) + 2f * BoundsMargin, MathF.Max(box.Height, 0f) + 2f * BoundsMargin);
    }

    private void Add(in DrawCommand command)
    {
        if (count == commands.Length)
        {
            var more = new DrawCommand[commands.Length * 2];
            Array.Copy(commands, more, count);
            commands = more;
        }

        commands[count++] = command;
    }
}
