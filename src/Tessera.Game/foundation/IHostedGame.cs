namespace Tessera.Game;

/// <summary>
/// What a host reads of the running game: the player's choices that the host keeps in its own settings record
/// (found in the scene as a component implementing this). The host knows nothing else of the game's managers.
/// </summary>
public interface IHostedGame
{
    /// <summary>Whether a held piece rides above the pointer.</summary>
    PointerFeel PointerFeel { get; }

    /// <summary>The look of the blocks.</summary>
    ThemeChoice ThemeChoice { get; }

    /// <summary>The language of the texts.</summary>
    LanguageChoice LanguageChoice { get; }
}
