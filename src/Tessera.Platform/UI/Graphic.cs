namespace Tessera.Platform;

/// <summary>
/// Something a canvas draws in its object's UI rectangle. Needs a <see cref="UIRect"/> on the same object;
/// graphics later in the hierarchy (later siblings, children) are drawn on top and hit first.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic (and so reach the handlers above it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A disabled graphic is neither drawn nor hit.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The product of the opacity groups' alphas above it, as of the last layout pass.</summary>
    public float EffectiveAlpha { get; internal set; } = 1f;

    /// <summary>The canvas that drew it in the last layout pass.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>False when an opacity group above lets pointer hits pass through, as of the last layout pass.</summary>
    internal bool HitsAllowed { get; set; } = true;

    /// <summary>The button that tints this graphic when it is not the button on the same object.</summary>
    internal Button? TintedBy { get; set; }

    /// <summary>The colour to draw: the colour, tinted by its button's state, its alpha times the group alpha.</summary>
    public Color DrawColor
    {
        get
        {
            var color = Color;
            var button = TintingButton;
            if (button != null)
            {
                color *= button.CurrentTint;
            }

            color.a *= EffectiveAlpha;
            return color;
        }
    }

    private Button? TintingButton
    {
        get
        {
            if (TintedBy is { IsAlive: true } other && other.TargetGraphic == this)
            {
                return other;
            }

            var own = GetComponent<Button>();
            return own != null && own.TargetGraphic == this ? own : null;
        }
    }
}
