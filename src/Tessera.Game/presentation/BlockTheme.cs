using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// Everything one look of the blocks needs, in one place: the sprites, the burst of a cleared block and the settings
/// button read it here rather than branching on the theme. Every theme has <see cref="Colours"/> colours; a piece
/// takes the colour of its template id, and its blocks keep it on the board.
/// <para>Plain arrays rather than read-only lists: reading those would be compiled at run time, at start.</para>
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
    public Color[]? Palette { get; init; }

    /// <summary>The mark drawn on the blocks of each colour; null for none.</summary>
    public SpriteGlyph[]? Glyphs { get; init; }

    /// <summary>The palette position of a piece's blocks: fixed by its template id, so a resumed tray looks the same.</summary>
    public static int ColourOfPiece(int pieceId) => ((pieceId % Colours) + Colours) % Colours;

    /// <summary>The colour of the blocks at a palette position, on a board whose own block colour is given.</summary>
    public Color ColourAt(int colour, Color boardColour) =>
        Palette is { } palette ? palette[Math.Clamp(colour, 0, Colours - 1)] : boardColour;

    public SpriteGlyph GlyphAt(int colour) =>
        Glyphs is { } glyphs ? glyphs[Math.Clamp(colour, 0, Colours - 1)] : SpriteGlyph.None;
}
