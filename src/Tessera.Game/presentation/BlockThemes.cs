using Tessera.Platform;

namespace Tessera.Game;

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
