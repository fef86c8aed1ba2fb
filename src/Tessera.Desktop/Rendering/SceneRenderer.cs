using System.Numerics;
using Raylib_cs;
using Tessera.Desktop.Art;
using Tessera.Platform;
using PColor = Tessera.Platform.Color;

namespace Tessera.Desktop.Rendering;

/// <summary>
/// Records the world's drawing (into the frame's <see cref="FrameRecording"/>) by reading the scene: the main
/// camera's background, then every visible sprite, particle system and world text in the order of <see cref="WorldDrawList"/> (by sorting order; sprites, then particles, then texts
/// of the same order; then creation order), through the orthographic main camera. The items may be drawn in runs
/// of sorting orders (<see cref="IWorldLayers"/>), so that a canvas sorting with the world comes between them.
/// Reads only; keeps its buffers from frame to frame so a frame allocates nothing.
/// </summary>
public sealed class SceneRenderer : IWorldLayers
{
    private readonly SpriteTextures textures;
    private readonly Fonts fonts;
    private readonly WorldDrawList drawList = new();
    private readonly FrameRecording recording;
    private bool warnedNoCamera;
    private View view;
    private float displayScale = 1f;
    private int cursor;
    private int drawn;

    internal SceneRenderer(SpriteTextures textures, Fonts fonts, FrameRecording recording)
    {
        this.textures = textures;
        this.fonts = fonts;
        this.recording = recording;
    }

    /// <summary>What was drawn in the last frame (for diagnostics).</summary>
    public int DrawnCount { get; private set; }

    /// <summary>The orthographic view of a camera on a screen: world units to screen pixels (y down).</summary>
    public readonly struct View
    {
        public View(Vector3 cameraPosition, float orthographicSize, int screenWidth, int screenHeight)
        {
            PixelsPerUnit = screenHeight / (2f * MathF.Max(1e-4f, orthographicSize));
            Centre = new Vector2(cameraPosition.X, cameraPosition.Y);
            ScreenWidth = screenWidth;
            ScreenHeight = screenHeight;
        }

        public float PixelsPerUnit { get; }

        public Vector2 Centre { get; }

        public int ScreenWidth { get; }

        public int ScreenHeight { get; }

        public Vector2 ToScreen(Vector3 world) => new(
            ScreenWidth * 0.5f + (world.X - Centre.X) * PixelsPerUnit,
            ScreenHeight * 0.5f - (world.Y - Centre.Y) * PixelsPerUnit);

        /// <summary>True when a box of the given half extent around the point can show on screen.</summary>
        public bool CanSee(Vector2 screen, float reach) =>
            screen.X + reach >= 0f && screen.X - reach <= ScreenWidth && screen.Y + reach >= 0f && screen.Y - reach <= ScreenHeight;
    }

    /// <summary>Draws the whole world: background, then every item.</summary>
    public void Draw(Scene scene, Display display)
    {
        BeginFrame(scene, display);
        EndFrame();
    }

    /// <summary>
    /// Clears to the camera's background and gathers the world's items in drawing order, drawing none yet:
    /// <see cref="DrawWorldBelow"/> draws them in runs, so canvases that sort with the world can come between.
    /// </summary>
    public void BeginFrame(Scene scene, Display display)
    {
        drawList.Clear();
        cursor = 0;
        drawn = 0;
        var camera = Camera.MainOf(scene);
        if (camera == null)
        {
            recording.ClearBackground(Raylib_cs.Color.Black);
            if (!warnedNoCamera)
            {
                Log.Warning("The scene has no main camera: nothing is drawn.");
                warnedNoCamera = true;
            }

            DrawnCount = 0;
            return;
        }

        warnedNoCamera = false;
        recording.ClearBackground(RaylibColors.From(camera.BackgroundColor));
        view = new View(camera.Transform.Position, camera.OrthographicSize, display.Width, display.Height);
        displayScale = display.Scale;
        drawList.Collect(scene);
    }

    /// <summary>Draws the gathered items not drawn yet whose sorting order is below the given one.</summary>
    public void DrawWorldBelow(int order)
    {
        while (cursor < drawList.Count && drawList[cursor].Order < order)
        {
            var item = drawList[cursor++];
            bool shown = item.Kind switch
            {
                WorldDrawKind.Sprite => DrawSprite(item.Sprite!, view, displayScale),
                WorldDrawKind.Particles => DrawParticles(item.Particles!, view, displayScale),
                _ => DrawLabel(item.Label!, view),
            };
            if (shown)
            {
                drawn++;
            }
        }
    }

    /// <summary>Draws what is left of the world and forgets the items, so nothing of the scene is held between frames.</summary>
    public void EndFrame()
    {
        DrawWorldBelow(int.MaxValue);
        drawList.Clear();
        cursor = 0;
        DrawnCount = drawn;
    }

    private bool DrawSprite(SpriteRenderer renderer, View view, float displayScale)
    {
        var sprite = renderer.Sprite!;
        var transform = renderer.Transform;
        var worldSize = renderer.WorldSize;
        var size = new Vector2(MathF.Abs(worldSize.X), MathF.Abs(worldSize.Y)) * view.PixelsPerUnit;
        if (size.X < 0.25f || size.Y < 0.25f || renderer.Color.a <= 0f)
        {
            return false;
        }

        var centre = view.ToScreen(transform.Position);
        if (!view.CanSee(centre, MathF.Max(size.X, size.Y)))
        {
            return false;
        }

        float rotation = -ZDegrees(transform.Rotation);
        var tint = renderer.Color;
        switch (sprite.Shape)
        {
            case SpriteShape.Text:
                DrawWord(sprite, centre, size, rotation, tint);
                return true;
            case SpriteShape.Panel or SpriteShape.Outline:
            {
                // The image's rounded corner, drawn at the radius a panel of this size has on screen.
                float shortSide = MathF.Min(size.X, size.Y);
                var texture = textures.Get(sprite, shortSide * displayScale);
                int border = SpriteRasterizer.PanelBorder(texture.Width);
                float pixelsPerTexel = shortSide / texture.Width;
                recording.NineSlice(texture, border, centre, size, border * pixelsPerTexel, rotation, RaylibColors.From(tint));
                return true;
            }
            default:
            {
                var texture = textures.Get(sprite, MathF.Max(size.X, size.Y) * displayScale);

                // A negative scale mirrors the image.
                var source = new Rectangle(0f, 0f,
                    worldSize.X < 0f ? -texture.Width : texture.Width,
                    worldSize.Y < 0f ? -texture.Height : texture.Height);
                var dest = new Rectangle(centre.X, centre.Y, size.X, size.Y);
                recording.Texture(texture, source, dest, size * 0.5f, rotation, RaylibColors.From(tint));
                return true;
            }
        }
    }

    /// <summary>A praise word: the sprite's text in bold, as large as its box allows, over a soft shadow.</summary>
    private void DrawWord(Sprite sprite, Vector2 centre, Vector2 box, float rotation, PColor tint)
    {
        string text = sprite.Text ?? "";
        if (text.Length == 0)
        {
            return;
        }

        float fontSize = box.Y * 0.8f;
        var measured = fonts.Measure(text, fontSize, isBold: true);
        if (measured.X > box.X * 0.95f && measured.X > 0f)
        {
            fontSize *= box.X * 0.95f / measured.X;
            measured = fonts.Measure(text, fontSize, isBold: true);
        }

        var origin = measured * 0.5f;
        var shadow = (sprite.AccentColor ?? new PColor(0f, 0f, 0f, 0.45f)) * new PColor(1f, 1f, 1f, tint.a);
        float offset = fontSize * 0.06f;
        recording.Text(text, centre + new Vector2(offset, offset), origin, rotation, fontSize, shadow, bold: true);
        recording.Text(text, centre, origin, rotation, fontSize, sprite.Color * tint, bold: true);
    }

    /// <summary>Every live particle of a system: its sprite (a round dot without one), sized and tinted per particle.</summary>
    private bool DrawParticles(ParticleSystem system, View view, float displayScale)
    {
        bool any = false;
        var sprite = system.Sprite;
        foreach (var particle in system.LiveParticles)
        {
            float size = particle.Size * view.PixelsPerUnit;
            if (size < 0.5f || particle.Color.a <= 0f)
            {
                continue;
            }

            var centre = view.ToScreen(particle.Position);
            if (!view.CanSee(centre, size))
            {
                continue;
            }

            any = true;
            var tint = RaylibColors.From(particle.Color);
            if (sprite == null)
            {
                recording.Circle(centre, size * 0.5f, tint);
                continue;
            }

            var texture = textures.Get(sprite, size * displayScale);
            var source = new Rectangle(0f, 0f, texture.Width, texture.Height);
            var dest = new Rectangle(centre.X, centre.Y, size, size);
            recording.Texture(texture, source, dest, new Vector2(size * 0.5f), 0f, tint);
        }

        return any;
    }

    private bool DrawLabel(TextLabel label, View view)
    {
        var transform = label.Transform;
        float size = label.FontSize * MathF.Abs(transform.LossyScale.Y) * view.PixelsPerUnit;
        if (size < 1f || label.Color.a <= 0f)
        {
            return false;
        }

        var position = view.ToScreen(transform.Position);
        var measured = fonts.Measure(label.Text, size, label.Bold);
        if (!view.CanSee(position, MathF.Max(measured.X, measured.Y)))
        {
            return false;
        }

        float originX = label.Alignment switch
        {
            TextAlignment.Left => 0f,
            TextAlignment.Right => measured.X,
            _ => measured.X * 0.5f,
        };
        recording.Text(label.Text, position, new Vector2(originX, measured.Y * 0.5f), -ZDegrees(transform.Rotation), size, label.Color, label.Bold);
        return true;
    }

    /// <summary>The rotation about z in degrees, counter-clockwise (y up).</summary>
    public static float ZDegrees(Quaternion q) =>
        MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z)) * (180f / MathF.PI);
}
