namespace Tessera.Platform;

/// <summary>Draws a sprite (or a plain rectangle of its colour when there is none) stretched over its rectangle.</summary>
public class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    /// <summary>Fit the sprite inside the rectangle keeping its width-to-height ratio, centred.</summary>
    public bool PreserveAspect { get; set; }
}

public enum FillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A pie around the centre.</summary>
    Radial360,
}

/// <summary>
/// An image of which only a part is drawn: <see cref="FillAmount"/> of it from <see cref="FillOrigin"/>.
/// Origins: Horizontal 0 = left, 1 = right; Vertical 0 = bottom, 1 = top; Radial360 0 = bottom, 1 = right, 2 = top, 3 = left.
/// </summary>
public sealed class FillImage : Image
{
    private float fillAmount = 1f;

    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    public int FillOrigin { get; set; }

    /// <summary>For the radial fill: grow clockwise from the origin.</summary>
    public bool Clockwise { get; set; } = true;
}
