using Raylib_cs;
using Tessera.Platform;

namespace Tessera.Desktop.Services;

/// <summary>The system's clipboard, through the window library (it needs the window open).</summary>
public sealed class RaylibClipboard : IClipboard
{
    public void SetText(string text)
    {
        if (Raylib.IsWindowReady())
        {
            Raylib.SetClipboardText(text);
        }
        else
        {
            Log.Warning("The clipboard needs the window; the text was not copied.");
        }
    }
}
