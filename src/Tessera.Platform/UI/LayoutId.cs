namespace Tessera.Platform;

/// <summary>
/// A stable name for a UI object ("play", "settings.music"), by which tools and tests find it in the layout dump.
/// It changes nothing about how the object looks or behaves.
/// </summary>
public sealed class LayoutId : Component
{
    public string Id { get; set; } = "";

    /// <summary>A text the object shows as its label (a count, a price), reported with it; none for most objects.</summary>
    public ITextElement? Label { get; set; }
}
