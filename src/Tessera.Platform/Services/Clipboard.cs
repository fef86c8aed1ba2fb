namespace Tessera.Platform;

/// <summary>The system's clipboard, as far as the game uses it: it puts a line of text there.</summary>
public interface IClipboard
{
    void SetText(string text);
}

/// <summary>A clipboard that keeps the last text in memory: the default of a scene without a host's, and of tests.</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string Text { get; private set; } = "";

    public void SetText(string text) => Text = text;
}
