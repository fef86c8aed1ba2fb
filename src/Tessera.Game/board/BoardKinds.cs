using System.Numerics;

namespace Tessera.Game;

/// <summary>The board kinds of the game, one per <see cref="BoardType"/>. A new board shape is one more entry here.</summary>
public static class BoardKinds
{
    private static readonly BoardKind Classic8x8 = Square(
        BoardType.Classic_8x8, GameManager.BOARD_8X8, cameraExtra: 0f);

    private static readonly BoardKind Classic10x10 = Square(
        BoardType.Classic_10x10, GameManager.BOARD_10X10, cameraExtra: 2f);

    private static readonly BoardKind Hexa = new()
    {
        Type = BoardType.Hexa,
        Side = GameManager.BOARD_HEXA,
        BuildCells = BoardsBuilder.BuildHexa,
        HasOutsidePositions = true,
        IsCell = BoardsBuilder.IsHexaCell,
        RowSkew = 0.5f,
        RowHeight = BoardsBuilder.HexRowHeight,
        Lines = LineDirections.Rows | LineDirections.Diagonals,
        PieceCells = PieceShapes.Hexa,
        HeldScaleFactor = 0.82f,
        OriginShift = new Vector3(0.5f, 0.2f, 0f),
        BlockImageIndex = 2,
        HexagonalBlocks = true,
        CameraExtraSize = 2f,
        Neighbours = [new(0, -1), new(0, 1), new(1, 0), new(-1, 0), new(1, -1), new(-1, 1)],

        // Grid x is the hexagon's row (up), y runs along the row: Up and Down follow one diagonal (up-right,
        // down-left), Shift with them the other (up-left, down-right).
        KeyboardSteps = new KeyboardSteps(
            Up: new CellStep(1, 0), Down: new CellStep(-1, 0), Left: new CellStep(0, -1), Right: new CellStep(0, 1),
            ShiftUp: new CellStep(1, -1), ShiftDown: new CellStep(-1, 1)),
        DestroySound = SoundManager.DestroyHexa,
        TakeDestroyEffect = e => e.RegisterEffectDestroyBlockHexa(),
        TutorialPending = s => s.tutorialHexa,
        StartTutorial = t => t.ActiveTutorialHexa(),
    };

    // By BoardType number; tests may stand another descriptor in for one of them.
    private static readonly BoardKind[] Registry = [Classic8x8, Classic10x10, Hexa];

    /// <summary>Every board kind, in <see cref="BoardType"/> order.</summary>
    public static IReadOnlyList<BoardKind> All => Registry;

    /// <summary>The descriptor of a board type; a value that names no board is taken as the 8 by 8 board.</summary>
    public static BoardKind Of(BoardType type) =>
        (uint)type < (uint)Registry.Length ? Registry[(int)type] : Registry[(int)BoardType.Classic_8x8];

    /// <summary>The kind of the game flow's board type; the 8 by 8 board when there is no game flow.</summary>
    public static BoardKind Current => Of(GameManager.Instance?.GetBoardType ?? BoardType.Classic_8x8);

    /// <summary>Stands a descriptor in for the one of its type until the result is disposed.</summary>
    internal static IDisposable Substitute(BoardKind kind)
    {
        int index = (int)kind.Type;
        var previous = Registry[index];
        Registry[index] = kind;
        return new Restore(index, previous);
    }

    private static BoardKind Square(
        BoardType type, int side, float cameraExtra)
    {
        return new BoardKind
        {
            Type = type,
            Side = side,
            BuildCells = BoardsBuilder.BuildSquare,
            HasOutsidePositions = false,
            Lines = LineDirections.Rows | LineDirections.Columns,
            PieceCells = PieceShapes.Square,
            HeldScaleFactor = 0.98f,
            OriginShift = Vector3.Zero,
            BlockImageIndex = 0,
            HexagonalBlocks = false,
            CameraExtraSize = cameraExtra,
            Neighbours = [new(0, -1), new(0, 1), new(1, 0), new(-1, 0)],

            // Grid x is the row (up), y the column.
            KeyboardSteps = new KeyboardSteps(
                Up: new CellStep(1, 0), Down: new CellStep(-1, 0), Left: new CellStep(0, -1), Right: new CellStep(0, 1),
                ShiftUp: new CellStep(1, 0), ShiftDown: new CellStep(-1, 0)),
            DestroySound = SoundManager.DestroySquare,
            TakeDestroyEffect = e => e.RegisterEffectDestroyBlock(),
            TutorialPending = s => s.tutorialClassic,
            StartTutorial = t => t.ActiveTutorialClassic(),
        };
    }

    private sealed class Restore(int index, BoardKind previous) : IDisposable
    {
        public void Dispose() => Registry[index] = previous;
    }
}
