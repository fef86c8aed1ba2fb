using System.Numerics;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>The block images of the board type being played, and the praise-text images shown after a clear.</summary>
public sealed class SpriteManager : SingletonComponent<SpriteManager>
{
    /// <summary>Raised blocks (tray pieces): 0 and 1 for the square boards, 2 and 3 for the hexagonal board.</summary>
    public List<Sprite> blocksContainer3D = new();

    /// <summary>Flat blocks (board cells), in the same arrangement.</summary>
    public List<Sprite> blocksContainer2D = new();

    /// <summary>0: a cell's normal block; 1: the grey block of the game-over sequence.</summary>
    public List<Sprite> blockShow2D = new();

    /// <summary>0: a tray piece that fits somewhere; 1: one that fits nowhere.</summary>
    public List<Sprite> blockShow3D = new();

    /// <summary>Praise texts by number of lines cleared at once, element 0 for one line.</summary>
    public List<Sprite> textEffects = new();

    private readonly Dictionary<string, Sprite> praiseInLanguage = new(StringComparer.Ordinal);

    /// <summary>The block art the themes are drawn from; without it every block keeps the images above.</summary>
    public BoardArt? art;

    private ThemeChoice? followed;

    public List<Sprite> GetBlockShow2D => blockShow2D;

    /// <summary>The chosen theme (the classic look when there is no game flow).</summary>
    public static BlockTheme Theme => GameManager.Instance?.themeChoice.Current ?? BlockThemes.Classic;

    /// <summary>The board cell image of a block of that palette position, in the chosen theme, on the board being played.</summary>
    public Sprite? FlatBlock(int colour) => art?.Theme(Theme).Flat(BoardKinds.Current.HexagonalBlocks, colour)
        ?? (blockShow2D.Count > 0 ? blockShow2D[0] : null);

    /// <summary>The tray image of a block of that palette position, in the chosen theme, on the board being played.</summary>
    public Sprite? RaisedBlock(int colour) => art?.Theme(Theme).Raised(BoardKinds.Current.HexagonalBlocks, colour)
        ?? (blockShow3D.Count > 0 ? blockShow3D[0] : null);

    /// <summary>The colour of such a block, for the effects that take it; null without block art.</summary>
    public Color? BlockColour(int colour) => art?.Theme(Theme).ColourOf(BoardKinds.Current.HexagonalBlocks, colour);

    /// <summary>Paints the played board's blocks and the tray's pieces in the chosen theme.</summary>
    public void Repaint()
    {
        if (PlayingManager.Instance?.GetCurrentBoard is { } board)
        {
            board.Repaint();
        }

        if (PieceManager.Instance is { } tray)
        {
            foreach (var piece in tray.GetPiecesInGame)
            {
                if (piece != null && piece.IsAlive)
                {
                    piece.Repaint();
                }
            }
        }
    }

    protected override void OnFirstFrame()
    {
        followed = GameManager.Instance?.themeChoice;
        if (followed != null)
        {
            followed.Changed += OnThemeChanged;
        }
    }

    protected override void OnDestroyed()
    {
        if (followed != null)
        {
            followed.Changed -= OnThemeChanged;
        }

        base.OnDestroyed();
    }

    private void OnThemeChanged(ThemeChoice choice)
    {
        Log.Info($"Theme {choice.Current.Name}");
        Repaint();
    }

    public List<Sprite> GetBlocksShow3D => blockShow3D;

    /// <summary>Picks the images of the game flow's board type; called whenever a mode is chosen.</summary>
    public void SetupImage()
    {
        blockShow2D.Clear();
        blockShow3D.Clear();
        int first = BoardKinds.Current.BlockImageIndex;
        for (int i = first; i < first + 2; i++)
        {
            if (i < blocksContainer2D.Count)
            {
                blockShow2D.Add(blocksContainer2D[i]);
            }

            if (i < blocksContainer3D.Count)
            {
                blockShow3D.Add(blocksContainer3D[i]);
            }
        }
    }

    /// <summary>Shows the praise text for index + 1 lines; an index past the last image takes the last.</summary>
    public void ShowTextEffect(SpriteRenderer textImage, int index, Vector3 position)
    {
        _ = position;
        if (textEffects.Count == 0)
        {
            return;
        }

        int at = Math.Clamp(index, 0, textEffects.Count - 1);
        textImage.Sprite = InLanguage(textEffects[at], at);
    }

    /// <summary>
    /// The praise in the chosen language: the same look with the language's word, under an id of its own so the
    /// drawn word of one language is never shown for another; made once per language and praise.
    /// </summary>
    private Sprite InLanguage(Sprite praise, int at)
    {
        var language = GameText.Current;
        string key = "praise." + (at + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (ReferenceEquals(language, Languages.English) || praise.Text == null || !GameText.IsKey(key))
        {
            return praise;
        }

        var id = praise.Id + "_" + language.Code;
        if (!praiseInLanguage.TryGetValue(id, out var shown))
        {
            shown = new Sprite(id, praise.Shape, praise.Color, praise.Width, praise.Height)
            {
                Text = language.Texts.TryGetValue(key, out var word) ? word : praise.Text,
                AccentColor = praise.AccentColor,
                Glyph = praise.Glyph,
            };
            praiseInLanguage[id] = shown;
        }

        return shown;
    }
}
