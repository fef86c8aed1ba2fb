using System.Runtime.InteropServices;
using Tessera.Game;

namespace Tessera.Desktop.Hosting;

/// <summary>
/// The language the system asks for. The build runs with invariant globalization, so the culture says nothing: on
/// Linux and macOS the locale variables are read (LANGUAGE, LC_ALL, LC_MESSAGES, LANG), on Windows the user's UI
/// language is asked of the system.
/// </summary>
public static partial class SystemLanguage
{
    public static Language Find(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows() && WindowsUiLanguage() is { } code && Languages.Find(code) is { } windows)
        {
            return windows;
        }

        return Languages.FromEnvironment(environment);
    }

    /// <summary>The user's UI language as a locale name ("de-DE"), or null when it cannot be had.</summary>
    private static unsafe string? WindowsUiLanguage()
    {
        try
        {
            const int LocaleNameMaxLength = 85;
            char* name = stackalloc char[LocaleNameMaxLength];
            int length = LCIDToLocaleName(GetUserDefaultUILanguage(), name, LocaleNameMaxLength, 0);
            return length > 1 ? new string(name, 0, length - 1) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("kernel32.dll")]
    private static partial ushort GetUserDefaultUILanguage();

    [LibraryImport("kernel32.dll")]
    private static unsafe partial int LCIDToLocaleName(uint locale, char* name, int nameLength, uint flags);
}
