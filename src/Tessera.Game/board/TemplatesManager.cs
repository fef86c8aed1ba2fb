using Tessera.Platform;

namespace Tessera.Game;

/// <summary>The scene's catalogue of templates: effects, and the piece templates of the square and hexagonal boards.</summary>
public class TemplatesManager : SingletonComponent<TemplatesManager>
{
    /// <summary>A square piece block; kept for the catalogue, no code clones it.</summary>
    public Template? blockTemplate;

    /// <summary>A hexagonal piece block; kept for the catalogue, no code clones it.</summary>
    public Template? blockHexaTemplate;

    public Template? effDestroyBlockTemplate;
    public Template? effDestroyBlockHexaTemplate;
    public Template? swordTemplate;

    /// <summary>A 2D physics body carrying the flying score text.</summary>
    public Template? scoreTextEffect;

    public Template? arrowTemplate;
    public Template? bombItemTemplate;
    public Template? effectTime;

    /// <summary>Piece templates of the 8 by 8 and 10 by 10 boards; a piece's id is its position here.</summary>
    public List<Template> piecesClassicTemplate = new();

    /// <summary>Piece templates of the hexagonal board; a piece's id is its position here.</summary>
    public List<Template> piecesHexaTemplate = new();

    /// <summary>The list of each board kind (one of the two above), handed over by the scene builder.</summary>
    public PerBoardKind<List<Template>> pieceTemplates = new();
}
