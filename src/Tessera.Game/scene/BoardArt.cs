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

    private static Sprite PraiseText(string id, string text, int rgb) =>
        new(id, SpriteShape.Text, Color.FromRgb(rgb), 4f, 1.2f) { Text = text, AccentColor = Color.FromRgb(0x1B2340) };
}
