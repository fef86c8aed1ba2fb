namespace Tessera.Platform;

/// <summary>Sizes a child asks of a layout group that controls its size. Negative values are unset.</summary>
public sealed class LayoutElement : Component
{
    public float MinWidth { get; set; } = -1f;

    public float MinHeight { get; set; } = -1f;

    public float PreferredWidth { get; set; } = -1f;

    public float PreferredHeight { get; set; } = -1f;

    /// <summary>The layout group leaves this child where it is.</summary>
    public bool IgnoreLayout { get; set; }
}
