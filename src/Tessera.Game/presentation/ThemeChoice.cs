namespace Tessera.Game;

/// <summary>The theme chosen in the settings. The host keeps the choice with its own settings, as it does the pointer feel.</summary>
public sealed class ThemeChoice
{
    public BlockTheme Current { get; private set; } = BlockThemes.Classic;

    /// <summary>Raised when the theme changes.</summary>
    public event Action<ThemeChoice>? Changed;

    public void Set(BlockTheme theme)
    {
        if (ReferenceEquals(theme, Current))
        {
            return;
        }

        Current = theme;
        Changed?.Invoke(this);
    }
}
