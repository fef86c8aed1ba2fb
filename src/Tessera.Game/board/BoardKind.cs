using System.Numerics;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>The lines of a board that clear when every cell on them is filled.</summary>
[Flags]
public enum LineDirections
{
    None = 0,

    /// <summary>Lines of equal x: a square board's rows, the hexagonal board's horizontal rows.</summary>
    Rows = 1,

    /// <summary>Lines of equal y, read through the grid (square boards).</summary>
    Columns = 2,

    /// <summary>The two diagonals through a cell, read from the cell's own lists (hexagonal board).</summary>
    Diagonals = 4,
}

/// <summary>A step from a grid position (x, y) to a neighbour.</summary>
public readonly record struct CellStep(int Dx, int Dy);

/// <summary>
/// Where the arrow keys move a keyboard-held piece on a board, as grid steps. Shift with Up or Down takes the other
/// diagonal of a board whose cells have six neighbours; square boards ignore it.
/// </summary>
public sealed record KeyboardSteps(CellStep Up, CellStep Down, CellStep Left, CellStep Right, CellStep ShiftUp, CellStep ShiftDown);

/// <summary>Builds a board's object with its cells under the given parent.</summary>
public delegate BoardContainer BoardCellsBuilder(BoardKind kind, Scene scene, Transform parent, BoardArt art, Transform blockScalePoint);

/// <summary>
/// Everything that differs from one board kind to another, in one place: the scene, the tray, the pieces, the play
/// controller, the clearing, the sprites and the camera read it here rather than branching on the board type.
/// Look one up with <see cref="BoardKinds.Of"/>.
/// </summary>
public sealed record BoardKind
{
    public required BoardType Type { get; init; }

    /// <summary>Side of the board's grid and length of a full line: 8, 10, or 9 for the hexagonal board.</summary>
    public required int Side { get; init; }

    /// <summary>Builds the board and its cells in the scene.</summary>
    public required BoardCellsBuilder BuildCells { get; init; }

    /// <summary>
    /// The grid holds positions that are not cells of the board: their cells are inactive and count as occupied
    /// for ever.
    /// </summary>
    public required bool HasOutsidePositions { get; init; }

    /// <summary>The lines that clear.</summary>
    public required LineDirections Lines { get; init; }

    /// <summary>
    /// The cells of each template's shape, by piece id, as steps of the board's lattice: along a row (y), then to
    /// the next row (x).
    /// </summary>
    public required IReadOnlyList<(int A, int B)[]> PieceCells
    {
        get => pieceCells;
        init
        {
            pieceCells = value;
            shapes = null;
        }
    }

    /// <summary>The grid position (x, y) is a cell of the board; the others are the outside positions.</summary>
    public Func<int, int, bool> IsCell { get; init; } = (_, _) => true;

    /// <summary>How far along its row, in cell spacings, each row starts after the one below it: 0 square, 0.5 hexagonal.</summary>
    public float RowSkew { get; init; }

    /// <summary>Distance between the centres of two neighbouring rows, in cell spacings.</summary>
    public float RowHeight { get; init; } = 1f;

    /// <summary>The templates' shapes as grid steps, by piece id.</summary>
    public IReadOnlyList<PieceShape> Shapes => shapes ??= PieceShape.AllOf(this);

    private IReadOnlyList<(int A, int B)[]> pieceCells = [];
    private PieceShape[]? shapes;

    /// <summary>
    /// Where a lattice step of a along a row and b to the next rows lies, in world units relative to the board:
    /// the template's blocks and the board's cells are laid out by it.
    /// </summary>
    public Vector3 LatticeOffset(float a, float b) =>
        new((a + b * RowSkew) * SceneLayout.CellSpacing, b * RowHeight * SceneLayout.CellSpacing, 0f);

    /// <summary>Centre of grid position (x, y) relative to the board's centre.</summary>
    public Vector3 CellCentre(int x, int y)
    {
        float middle = (Side - 1) / 2f;
        return LatticeOffset(y - middle, x - middle);
    }

    /// <summary>Centre of the grid position of a block index relative to the board's centre.</summary>
    public Vector3 CellCentre(int index) => CellCentre(index / Side, index % Side);

    /// <summary>
    /// The block index of the cell of the board whose centre is nearest a point given relative to the board's
    /// centre, when it lies within the distance (edges included); −1 when no cell does. Cells are a spacing apart,
    /// so within half a spacing at most one cell qualifies.
    /// </summary>
    public int CellNear(Vector2 point, float maxDistance)
    {
        float middle = (Side - 1) / 2f;
        float row = point.Y / (RowHeight * SceneLayout.CellSpacing) + middle;
        int best = -1;
        float bestDistance = maxDistance * maxDistance;
        int x0 = (int)MathF.Floor(row);
        for (int x = x0; x <= x0 + 1; x++)
        {
            float along = point.X / SceneLayout.CellSpacing - (x - middle) * RowSkew + middle;
            int y0 = (int)MathF.Floor(along);
            for (int y = y0; y <= y0 + 1; y++)
            {
                if ((uint)x >= (uint)Side || (uint)y >= (uint)Side || !IsCell(x, y))
                {
                    continue;
                }

                var centre = CellCentre(x, y);
                float dx = point.X - centre.X;
                float dy = point.Y - centre.Y;
                float distance = dx * dx + dy * dy;
                if (distance < bestDistance || (best < 0 && distance <= bestDistance))
                {
                    best = x * Side + y;
                    bestDistance = distance;
                }
            }
        }

        return best;
    }

    /// <summary>
    /// A held piece scales to this factor × the board's block scale; the board's block template is scaled by its
    /// inverse, so the held piece's blocks stand exactly one cell spacing apart.
    /// </summary>
    public required float HeldScaleFactor { get; init; }

    /// <summary>
    /// How far a cell lies from the origin of a template placed on it: the templates are built with their origin this
    /// far off the lattice, and a piece is held or dropped with its origin this far from its anchor's cell.
    /// </summary>
    public required Vector3 OriginShift { get; init; }

    /// <summary>
    /// Position of this kind's normal block in the sprite manager's flat and raised block lists; the next position
    /// holds its grey block.
    /// </summary>
    public required int BlockImageIndex { get; init; }

    /// <summary>The blocks are hexagons: the theme's hexagonal sprites are drawn (see <see cref="ThemeArt"/>).</summary>
    public required bool HexagonalBlocks { get; init; }

    /// <summary>Added to the camera's orthographic size for this board.</summary>
    public required float CameraExtraSize { get; init; }

    /// <summary>The steps from a cell to each cell that shares an edge with it: four on square boards, six on the hexagonal one.</summary>
    public required IReadOnlyList<CellStep> Neighbours { get; init; }

    /// <summary>The arrow keys' steps between neighbouring cells.</summary>
    public required KeyboardSteps KeyboardSteps { get; init; }

    /// <summary>The sound of cleared cells.</summary>
    public required string DestroySound { get; init; }

    /// <summary>Takes a burst effect for a cleared cell from the pools.</summary>
    public required Func<EffectManager, EffectObj?> TakeDestroyEffect { get; init; }

    /// <summary>The tutorial of this board is still to be played.</summary>
    public required Func<GameSetting, bool> TutorialPending { get; init; }

    /// <summary>Starts the tutorial of this board.</summary>
    public required Action<TutorialManager> StartTutorial { get; init; }
}
