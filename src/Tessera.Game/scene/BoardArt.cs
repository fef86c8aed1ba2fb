using Tessera.Platform;

namespace Tessera.Game;

/// <summary>The board's images, described for the host to draw: no image files are shipped.</summary>
public sealed class BoardArt
{
    private const float SquareSize = 0.94f;
    private const float HexWidth = 0.96f;

    // A pointy-top hexagon is 2/√3 times as tall as it is wide.
    private static readonly float HexHeight = HexWidth * 2f / MathF.Sqrt(3f);

    public static readonly Color SquareBlockColor = Color.FromRgb(0xFFB23F);
    public static readonly Color HexaBlockColor = Color.FromRgb(0x3DD6C4);
    public static readonly Color GameOverColor = Color.FromRgb(0x6B7280);
    public static readonly Color GreyedPieceColor = Color.FromRgb(0x525A6E);
    public static readonly Color EmptyCellColor = Color.FromRgb(0x2A3458);

    public Sprite SquareFlat { get; } = new("block_square_flat", SpriteShape.RoundedSquare, SquareBlockColor, SquareSize, SquareSize);

    public Sprite SquareFlatGrey { get; } = new("block_square_flat_grey", SpriteShape.RoundedSquare, GameOverColor, SquareSize, SquareSize);

    public Sprite HexFlat { get; } = new("block_hexa_flat", SpriteShape.Hexagon, HexaBlockColor, HexWidth, HexHeight);

    public Sprite HexFlatGrey { get; } = new("block_hexa_flat_grey", SpriteShape.Hexagon, GameOverColor, HexWidth, HexHeight);

    public Sprite SquareRaised { get; } = new("block_square_raised", SpriteShape.Block, SquareBlockColor, SquareSize, SquareSize);

    public Sprite SquareRaisedGrey { get; } = new("block_square_raised_grey", SpriteShape.Block, GreyedPieceColor, SquareSize, SquareSize);

    public Sprite HexRaised { get; } = new("block_hexa_raised", SpriteShape.HexBlock, HexaBlockColor, HexWidth, HexHeight);

    public Sprite HexRaisedGrey { get; } = new("block_hexa_raised_grey", SpriteShape.HexBlock, GreyedPieceColor, HexWidth, HexHeight);

    public Sprite SquareEmpty { get; } = new("cell_square_empty", SpriteShape.RoundedSquare, EmptyCellColor, SquareSize, SquareSize);

    public Sprite HexEmpty { get; } = new("cell_hexa_empty", SpriteShape.Hexagon, EmptyCellColor, HexWidth, HexHeight);

    public Sprite SquareHighlight { get; } = new("cell_square_highlight", SpriteShape.RoundedSquare, Color.White.WithAlpha(0.45f), SquareSize, SquareSize);

    public Sprite HexHighlight { get; } = new("cell_hexa_highlight", SpriteShape.Hexagon, Color.White.WithAlpha(0.45f), HexWidth, HexHeight);

    private readonly Dictionary<BlockTheme, ThemeArt> themes = new();

    /// <summary>The block sprites of a theme, made on first use and kept; the classic theme draws the sprites above.</summary>
    public ThemeArt Theme(BlockTheme theme)
    {
        if (!themes.TryGetValue(theme, out var art))
        {
            art = new ThemeArt(this, theme);
            themes[theme] = art;
        }

        return art;
    }

    /// <summary>Praise for 1, 2, 3, and 4 or more lines cleared at once.</summary>
    public IReadOnlyList<Sprite> Praise { get; } =
    [
        PraiseText("praise_1", "Good!", 0x8BE36B),
        PraiseText("praise_2", "Great!", 0x4FC3F7),
        PraiseText("praise_3", "Excellent!", 0xFFB23F),
        PraiseText("praise_4", "Amazing!", 0xFF5D8F),
    ];

    /// <summary>Flat blocks: square normal and grey, then hexagonal normal and grey.</summary>
    public List<Sprite> FlatBlocks() => [SquareFlat, SquareFlatGrey, HexFlat, HexFlatGrey];

    /// <summary>Raised blocks: square normal and greyed, then hexagonal normal and greyed.</summary>
    public List<Sprite> RaisedBlocks() => [SquareRaised, SquareRaisedGrey, HexRaised, HexRaisedGrey];

    internal static (float Width, float Height) SquareBlockSize => (SquareSize, SquareSize);

    internal static (float Width, float Height) HexBlockSize => (HexWidth, HexHeight);

    private static Sprite PraiseText(string id, string text, int rgb) =>
        new(id, SpriteShape.Text, Color.FromRgb(rgb), 4f, 1.2f) { Text = text, AccentColor = Color.FromRgb(0x1B2340) };
}

/// <summary>A theme's blocks, flat (board cells) and raised (tray pieces), square and hexagonal, by palette position.</summary>
public sealed class ThemeArt
{
    private readonly Sprite[] squareFlat = new Sprite[BlockTheme.Colours];
    private readonly Sprite[] squareRaised = new Sprite[BlockTheme.Colours];
    private readonly Sprite[] hexFlat = new Sprite[BlockTheme.Colours];
    private readonly Sprite[] hexRaised = new Sprite[BlockTheme.Colours];
    private readonly Color[] squareColours = new Color[BlockTheme.Colours];
    private readonly Color[] hexColours = new Color[BlockTheme.Colours];

    public ThemeArt(BoardArt art, BlockTheme theme)
    {
        Theme = theme;
        var (sw, sh) = BoardArt.SquareBlockSize;
        var (hw, hh) = BoardArt.HexBlockSize;
        for (int i = 0; i < BlockTheme.Colours; i++)
        {
            squareColours[i] = theme.ColourAt(i, BoardArt.SquareBlockColor);
            hexColours[i] = theme.ColourAt(i, BoardArt.HexaBlockColor);
            if (theme.Palette == null)
            {
                // One colour per board: the board's own sprites, so the look is the one drawn without themes.
                squareFlat[i] = art.SquareFlat;
                squareRaised[i] = art.SquareRaised;
                hexFlat[i] = art.HexFlat;
                hexRaised[i] = art.HexRaised;
                continue;
            }

            var glyph = theme.GlyphAt(i);
            string id = $"{theme.Name}_{i}";
            squareFlat[i] = new Sprite($"block_square_flat_{id}", SpriteShape.RoundedSquare, squareColours[i], sw, sh) { Glyph = glyph };
            squareRaised[i] = new Sprite($"block_square_raised_{id}", SpriteShape.Block, squareColours[i], sw, sh) { Glyph = glyph };
            hexFlat[i] = new Sprite($"block_hexa_flat_{id}", SpriteShape.Hexagon, hexColours[i], hw, hh) { Glyph = glyph };
            hexRaised[i] = new Sprite($"block_hexa_raised_{id}", SpriteShape.HexBlock, hexColours[i], hw, hh) { Glyph = glyph };
        }
    }

    public BlockTheme Theme { get; }

    public Sprite Flat(bool hexagonal, int colour) => (hexagonal ? hexFlat : squareFlat)[Clamp(colour)];

    public Sprite Raised(bool hexagonal, int colour) => (hexagonal ? hexRaised : squareRaised)[Clamp(colour)];

    /// <summary>The colour of a block at that palette position, for the effects drawn with it.</summary>
    public Color ColourOf(bool hexagonal, int colour) => (hexagonal ? hexColours : squareColours)[Clamp(colour)];

    private static int Clamp(int colour) => (uint)colour < BlockTheme.Colours ? colour : BlockTheme.ColourOfPiece(colour);
}
