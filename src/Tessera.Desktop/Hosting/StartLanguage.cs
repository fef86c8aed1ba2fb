using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Desktop.Hosting;

/// <summary>
/// The language a run starts in: <c>--lang</c> (an unknown code is English, with one warning), else the one chosen in
/// the settings, else the system's. Set on the game before its first frame, so what that frame shows is already in it.
/// </summary>
public static class StartLanguage
{
    public static Language Of(string? option, DesktopSettings? saved, bool warn)
    {
        if (option is { } code)
        {
            var named = Languages.Find(code);
            if (named == null && warn)
            {
                Log.Warning($"--lang {code}: no such language (en, de, fr, es, it, pt-BR, pl, tr, ru); the texts are in English.");
            }

            return named ?? Languages.English;
        }

        return Languages.Find(saved?.language) ?? SystemLanguage.Find(Environment.GetEnvironmentVariable);
    }

    /// <summary>Sets the game's language from the options and the saved window record (read, and mended if need be, here).</summary>
    public static void Apply(Engine engine, string? option)
    {
        if (engine.Scene.FindFirst<IHostedGame>() is not { } game)
        {
            return;
        }

        game.LanguageChoice.Set(Of(option, DesktopSettings.Load(engine.Preferences), warn: true), chosen: false);
    }
}
