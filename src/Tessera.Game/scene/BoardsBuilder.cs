using System.Numerics;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// Builds the game screen's world content (<see cref="GameSceneRefs.PlayField"/>): the three boards and their cells.
/// <para>Square boards: cell (x, y) is row x and column y, at (y − (side − 1) / 2, x − (side − 1) / 2) from the
/// board's centre, so row 0 is the bottom row and a column's blocks fall towards it.</para>
/// <para>Hexagonal board (9 by 9 grid): cell (x, y) has axial coordinates r = x − 4, q = y − 4 and stands at
/// (q + r / 2, r × √3 / 2), pointy-top hexagons one unit apart. It is a cell of the board when
/// |q + r| ≤ 4, that is 4 ≤ x + y ≤ 12 (61 cells). Lines of equal x are the hexagon's horizontal rows; its two
/// diagonals are the lines of equal y and of equal x + y. The 20 other grid positions hold inactive cells.</para>
/// </summary>
public static class BoardsBuilder
{
    public const int HexaRadius = 4;

    /// <summary>Draw order of the empty-cell image, the block and the highlight.</summary>
    public const int EmptyOrder = 3;
    public const int BlockOrder = 10;
    public const int HighlightOrder = 11;

    public static readonly float HexRowHeight = MathF.Sqrt(3f) / 2f;

    /// <summary>The area of a cell that taps and sweepers meet: the cells' areas tile the board without gaps.</summary>
    public static readonly Vector2 SquareHitArea = new(SceneLayout.CellSpacing, SceneLayout.CellSpacing);

    public static readonly Vector2 HexHitArea = new(SceneLayout.CellSpacing, HexRowHeight * SceneLayout.CellSpacing);

    public static void Build(Scene scene, GameSceneRefs refs, BoardArt art)
    {
        var blockScalePoint = scene.CreateObject("BlockScalePoint");
        blockScalePoint.Transform.LocalScale = new Vector3(SceneLayout.TraySlotScale);

        refs.PlayField = scene.CreateObject("PlayField");
        var parent = refs.PlayField.Transform;
        refs.BoardPlaying.Clear();
        foreach (var kind in BoardKinds.All)
        {
            var board = kind.BuildCells(kind, scene, parent, art, blockScalePoint.Transform);
            refs.SetBoard(kind.Type, board);
            refs.BoardPlaying.Add(board.SceneObject);
        }
    }

    /// <summary>A square board of side × side cells, hidden until it is played.</summary>
    public static BoardContainer BuildSquare(BoardKind kind, Scene scene, Transform parent, BoardArt art, Transform blockScalePoint)
    {
        int side = kind.Side;
        var board = NewBoard(scene, parent, $"Board{side}x{side}", side, art.SquareFlat, blockScalePoint);
        for (int x = 0; x < side; x++)
        {
            for (int y = 0; y < side; y++)
            {
                var cell = NewCell(scene, board, x, y, side, kind.CellCentre(x, y), SquareHitArea, art.SquareEmpty, art.SquareFlat, art.SquareHighlight);
                board.allBlocksInBoard.Add(cell);
                board.blocks.Add(cell);
            }
        }

        return board;
    }

    /// <summary>The hexagonal board: 61 playable cells in a 9 by 9 grid, with both diagonals of every cell.</summary>
    public static BoardContainer BuildHexa(BoardKind kind, Scene scene, Transform parent, BoardArt art, Transform blockScalePoint)
    {
        int side = kind.Side;
        var board = NewBoard(scene, parent, "BoardHexa", side, art.HexFlat, blockScalePoint);
        for (int x = 0; x < side; x++)
        {
            for (int y = 0; y < side; y++)
            {
                var cell = NewCell(scene, board, x, y, side, kind.CellCentre(x, y), HexHitArea, art.HexEmpty, art.HexFlat, art.HexHighlight);
                board.allBlocksInBoard.Add(cell);
                if (kind.IsCell(x, y))
                {
                    board.blocks.Add(cell);
                }
                else
                {
                    cell.SceneObject.SetActive(false);
                }
            }
        }

        // The diagonals are the model grid's, so the scene's lines and the rules' lines are the same cells.
        var grid = new BoardGrid(kind);
        foreach (var cell in board.blocks)
        {
            foreach (int index in grid.DiagonalOfEqualY(cell.blockIndex))
            {
                cell.blocksBoardCross1.Add(board.allBlocksInBoard[index]);
            }

            foreach (int index in grid.DiagonalOfEqualSum(cell.blockIndex))
            {
                cell.blocksBoardCross2.Add(board.allBlocksInBoard[index]);
            }
        }

        return board;
    }

    /// <summary>The grid position (x, y) lies inside the hexagon.</summary>
    public static bool IsHexaCell(int x, int y)
    {
        int q = y - HexaRadius;
        int r = x - HexaRadius;
        return x is >= 0 and < 9 && y is >= 0 and < 9 && Math.Abs(q + r) <= HexaRadius;
    }

    private static BoardContainer NewBoard(Scene scene, Transform parent, string name, int side, Sprite templateImage, Transform blockScalePoint)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = SceneLayout.BoardCentre;
        obj.SetActive(false);

        var template = scene.CreateObject("BlockTemplate", obj);
        template.AddComponent<SpriteRenderer>(r => r.Sprite = templateImage);
        template.SetActive(false);

        var shake = obj.AddComponent<BoardShake>();
        return obj.AddComponent<BoardContainer>(board =>
        {
            board.width = side;
            board.placeBlockPoint = blockScalePoint;
            board.blockTemplate = template;
            board.blockScale = 1f / SceneLayout.TraySlotScale;
            board.shake = shake;
        });
    }

    private static BlockBoard NewCell(
        Scene scene, BoardContainer board, int x, int y, int side, Vector3 position, Vector2 hitArea, Sprite empty, Sprite block, Sprite highlight)
    {
        var obj = scene.CreateObject($"Cell {x},{y}", board.SceneObject);
        obj.Tag = "Block";
        obj.Transform.LocalPosition = position;
        obj.AddComponent<BoxCollider2D>(c => c.Size = hitArea);
        obj.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = empty;
            r.SortingOrder = EmptyOrder;
        });

        var blockObj = scene.CreateObject("Block", obj);
        var blockImage = blockObj.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = block;
            r.SortingOrder = BlockOrder;
        });
        blockObj.SetActive(false);

        var highlightObj = scene.CreateObject("HighLight", obj);
        var highlightImage = highlightObj.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = highlight;
            r.SortingOrder = HighlightOrder;
        });
        highlightObj.SetActive(false);

        return obj.AddComponent<BlockBoard>(cell =>
        {
            cell.block = blockImage;
            cell.blockHightLight = highlightImage;
            cell.x = x;
            cell.y = y;
            cell.blockIndex = x * side + y;
        });
    }
}
