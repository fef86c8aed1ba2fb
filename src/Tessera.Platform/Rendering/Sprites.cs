using System.Numerics;

namespace Tessera.Platform;

/// <summary>The shapes the host knows how to draw procedurally.</summary>
public enum SpriteShape
{
    /// <summary>A rounded, lightly bevelled square block.</summary>
    Block,

    /// <summary>A pointy-top hexagonal block, lightly bevelled.</summary>
    HexBlock,

    /// <summary>A flat rounded square (empty cells, panels).</summary>
    RoundedSquare,

    /// <summary>A flat pointy-top hexagon.</summary>
    Hexagon,

    Circle,

    /// <summary>A soft round glow (particles, highlights).</summary>
    Glow,

    /// <summary>A rounded panel meant to be stretched (drawn in nine slices).</summary>
    Panel,

    /// <summary>A word or short text drawn as an image (short captions).</summary>
    Text,

    /// <summary>A named icon drawn by the host (arrows, tools...).</summary>
    Icon,

    /// <summary>
    /// The border of a panel alone, in the sprite's colour, stretched like a panel (its corners are as round as a
    /// panel's of the same natural size); the border is <see cref="Sprite.OutlineShare"/> of the corner's radius.
    /// </summary>
    Outline,
}

/// <summary>A small mark drawn in the middle of a block, so its colour can be told without seeing colour.</summary>
public enum SpriteGlyph
{
    None,
    Dot,
    Ring,
    Bar,
    Cross,
    Triangle,
    Diamond,
    Pair,
}

/// <summary>
/// An image by description: the host rasterizes it once from these values, so the game ships no image files.
/// </summary>
public sealed class Sprite
{
    /// <summary>Corner radius of a panel (and an outline) as a share of its natural shorter side.</summary>
    public const float PanelCornerShare = 0.3f;

    /// <summary>Corner radius of a rounded square and a block as a share of its shorter side.</summary>
    public const float SquareCornerShare = 0.16f;

    /// <summary>Thickness of an outline's border as a share of its corner radius.</summary>
    public const float OutlineShare = 0.14f;

    public Sprite(string id, SpriteShape shape, Color color, float width = 1f, float height = 1f)
    {
        Id = id;
        Shape = shape;
        Color = color;
        Width = width;
        Height = height;
    }

    public string Id { get; }

    public SpriteShape Shape { get; }

    /// <summary>The base colour of the image (the renderer's colour tints it further).</summary>
    public Color Color { get; }

    /// <summary>Size in world units at scale 1 (for UI images, the natural size in canvas units).</summary>
    public float Width { get; }

    public float Height { get; }

    /// <summary>Text of a <see cref="SpriteShape.Text"/> image, or the icon name of an <see cref="SpriteShape.Icon"/>.</summary>
    public string? Text { get; init; }

    /// <summary>A second colour (bevel, outline or text shadow), chosen by the host when absent.</summary>
    public Color? AccentColor { get; init; }

    /// <summary>A mark drawn over the middle of a block or flat cell shape.</summary>
    public SpriteGlyph Glyph { get; init; }

    public override string ToString() => $"Sprite '{Id}'";
}

/// <summary>Draws a sprite at its object's world transform.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Higher orders are drawn in front.</summary>
    public int SortingOrder { get; set; }

    public bool Visible { get; set; } = true;

    /// <summary>Drawn size in world units: the sprite's size times the object's world scale.</summary>
    public Vector2 WorldSize
    {
        get
        {
            if (Sprite == null)
            {
                return Vector2.Zero;
            }

            var scale = Transform.LossyScale;
            return new Vector2(Sprite.Width * scale.X, Sprite.Height * scale.Y);
        }
    }
}

public enum TextAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>Text drawn in the world at its object's position.</summary>
public sealed class TextLabel : Component, ITextElement
{
    public string Text { get; set; } = "";

    /// <summary>Height of a line in world units at scale 1.</summary>
    public float FontSize { get; set; } = 0.5f;

    public Color Color { get; set; } = Color.White;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public int SortingOrder { get; set; }

    public bool Bold { get; set; }
}

/// <summary>An orthographic camera: half the visible height is <see cref="OrthographicSize"/> world units.</summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 5f;

    public Color BackgroundColor { get; set; } = Color.FromRgb(0x1B2340);

    public bool IsMain { get; set; } = true;

    /// <summary>The scene's main camera: the first active camera marked main.</summary>
    public static Camera? Main => Scene.Active is { } scene ? MainOf(scene) : null;

    /// <summary>The first active camera of the scene marked main.</summary>
    public static Camera? MainOf(Scene scene) => scene.FindFirst<Camera>(static c => c.IsMain);

    private Display Display => Engine?.Display ?? throw new InvalidOperationException("The camera's scene is not running.");

    /// <summary>Screen pixels (lower-left origin) to a world point on the camera's z.</summary>
    public Vector3 ScreenToWorld(Vector2 screen) => ScreenToWorld(screen, Display.Width, Display.Height);

    public Vector3 ScreenToWorld(Vector2 screen, int screenWidth, int screenHeight)
    {
        float unitsPerPixel = 2f * OrthographicSize / screenHeight;
        var p = Transform.Position;
        return new Vector3(
            p.X + (screen.X - screenWidth * 0.5f) * unitsPerPixel,
            p.Y + (screen.Y - screenHeight * 0.5f) * unitsPerPixel,
            p.Z);
    }

    public Vector2 WorldToScreen(Vector3 world) => WorldToScreen(world, Display.Width, Display.Height);

    public Vector2 WorldToScreen(Vector3 world, int screenWidth, int screenHeight)
    {
        float pixelsPerUnit = screenHeight / (2f * OrthographicSize);
        var p = Transform.Position;
        return new Vector2(
            screenWidth * 0.5f + (world.X - p.X) * pixelsPerUnit,
            screenHeight * 0.5f + (world.Y - p.Y) * pixelsPerUnit);
    }
}
