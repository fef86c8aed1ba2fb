namespace Tessera.Platform;

public enum VerticalTextAlignment
{
    Top,
    Middle,
    Bottom,
}

/// <summary>
/// Text drawn inside its rectangle. Unlike images it lets the pointer through by default, so a label on a button
/// does not need care.
/// </summary>
public sealed class UIText : Graphic, ITextElement
{
    public UIText()
    {
        RaycastTarget = false;
    }

    public string Text { get; set; } = "";

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize { get; set; } = 48f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public VerticalTextAlignment VerticalAlignment { get; set; } = VerticalTextAlignment.Middle;

    public bool Bold { get; set; }

    /// <summary>
    /// Set by the renderer each time it draws the text: true when the text did not fit its rectangle's width even
    /// drawn as small as the renderer shrinks a text to fit.
    /// </summary>
    public bool Overflows { get; set; }
}
