using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// Everything one look of the blocks needs, in one place: the sprites, the burst of a cleared block and the settings
/// button read it here rather than branching on the theme. Every theme has <see cref="Colours"/> colours; a piece
/// takes the colour of its template id, and its blocks keep it on the board.
/// </summary>
public sealed record BlockTheme
{
    /// <summary>Colours of every theme's palette.</summary>
    public const int Colours = 7;

    /// <summary>Kept in the desktop's settings and shown in the layout dump.</summary>
    public required string Name { get; init; }

    /// <summary>Written on the settings button.</summary>
    public required string Label { get; init; }

    /// <summary>The palette; null draws every block in its board kind's own colour.</summary>
    public IReadOnlyList<Color>? Palette { get; init; }

    /// <summary>The mark drawn on the blocks of each colour; null for none.</summary>
    public IReadOnlyList<SpriteGlyph>? Glyphs { get; init; }

    /// <summary>The palette position of a piece's blocks: fixed by its template id, so a resumed tray looks the same.</summary>
    public static int ColourOfPiece(int pieceId) => ((pieceId % Colours) + Colours) % Colours;

    /// <summary>The colour of the blocks at a palette position, on a board whose own block colour is given.</summary>
    public Color ColourAt(int colour, Color boardColour) =>
        Palette is { } palette ? palette[Math.Clamp(colour, 0, Colours - 1)] : boardColour;

    public SpriteGlyph GlyphAt(int colour) =>
        Glyphs is { } glyphs ? glyphs[Math.Clamp(colour, 0, Colours - 1)] : SpriteGlyph.None;
}

/// <summary>The themes the player can choose from, the first being the game's own look.</summary>
public static class BlockThemes
{
    public static readonly BlockTheme Classic = new() { Name = "classic", Label = "Classic" };

    public static readonly BlockTheme Colourful = new()
    {
        Name = "colourful",
        Label = "Colourful",
        Palette =
        [
            Color.FromRgb(0xFF5D5D), Color.FromRgb(0xFFB23F), Color.FromRgb(0xFFE14D), Color.FromRgb(0x6BD66B),
            Color.FromRgb(0x3DD6C4), Color.FromRgb(0x4F8BFF), Color.FromRgb(0xB873FF),
        ],
    };

    /// <summary>
    /// Okabe and Ito's colour-universal-design palette without its black, which the dark board would hide; the
    /// glyphs tell the colours apart where even these meet.
    /// </summary>
    public static readonly BlockTheme ColourBlind = new()
    {
        Name = "colourblind",
        Label = "Colour-blind",
        Palette =
        [
            Color.FromRgb(0xE69F00), Color.FromRgb(0x56B4E9), Color.FromRgb(0x009E73), Color.FromRgb(0xF0E442),
            Color.FromRgb(0x0072B2), Color.FromRgb(0xD55E00), Color.FromRgb(0xCC79A7),
        ],
        Glyphs = [SpriteGlyph.Dot, SpriteGlyph.Ring, SpriteGlyph.Bar, SpriteGlyph.Cross, SpriteGlyph.Triangle, SpriteGlyph.Diamond, SpriteGlyph.Pair],
    };

    /// <summary>In the order the settings button steps through them.</summary>
    public static readonly IReadOnlyList<BlockTheme> All = [Classic, Colourful, ColourBlind];

    /// <summary>The theme of that name; an unknown or missing name gives the classic look (with a warning when it was a name).</summary>
    public static BlockTheme Named(string? name)
    {
        foreach (var theme in All)
        {
            if (string.Equals(theme.Name, name, StringComparison.Ordinal))
            {
                return theme;
            }
        }

        if (!string.IsNullOrEmpty(name))
        {
            Log.Warning($"Unknown theme \"{name}\"; the classic look is used.");
        }

        return Classic;
    }

    /// <summary>The theme after this one, the last wrapping to the first.</summary>
    public static BlockTheme After(BlockTheme theme)
    {
        for (int i = 0; i < All.Count; i++)
        {
            if (ReferenceEquals(All[i], theme))
            {
                return All[(i + 1) % All.Count];
            }
        }

        return Classic;
    }
}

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
