namespace Tessera.Platform;

/// <summary>The window (or screen) the game draws into: size in pixels, the safe area and cut-outs.</summary>
public sealed class Display
{
    private Rect? safeArea;

    public Display(int width, int height)
    {
        Resize(width, height);
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Pixels per logical pixel (2 on a typical HiDPI screen).</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>The part of the screen free of notches and rounded corners; the whole screen unless set.</summary>
    public Rect SafeArea
    {
        get => safeArea ?? new Rect(0, 0, Width, Height);
        set => safeArea = value;
    }

    // A new empty array, not Array.Empty: that generic method over a struct would be compiled at run time.
    public IReadOnlyList<Rect> Cutouts { get; set; } = new Rect[0];

    /// <summary>Bumped on every change of size, so observers can notice it cheaply.</summary>
    public int Version { get; private set; }

    public void Resize(int width, int height)
    {
        if (width == Width && height == Height)
        {
            return;
        }

        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Version++;
    }

    public void ResetSafeArea() => safeArea = null;
}
