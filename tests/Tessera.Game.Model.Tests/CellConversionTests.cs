/*
 * Checks BoardKind.CellNear, which turns a point into a cell index or -1, on the two square boards
 * and the hexagonal one. The expected answers come from Nearest, a plain search over every
 * position, or from fixed geometry where the result can be worked out by hand. Both distances the
 * game uses, Piece.PreviewDistance and Piece.CanPlaceDistance, are tried. An index is x * side +
 * y, where x is the row and y the place within it.
 */
using System.Numerics;
using Tessera.Tests;

namespace Tessera.Game.Tests.Model;

/// <summary>A point of the world to the board's cell and back, as drops and the scene's layout use it.</summary>
public class CellConversionTests
{
    public static TheoryData<BoardType> Boards => new() { BoardType.Classic_8x8, BoardType.Classic_10x10, BoardType.Hexa };

    // Directions in which a point leaves a cell's centre: along the row, across it, and between the two.
    public static TheoryData<BoardType, float, float> Directions => new()
    {
        { BoardType.Classic_8x8, 1f, 0f },
        { BoardType.Classic_8x8, 0f, -1f },
        { BoardType.Classic_8x8, 1f, 1f },
        { BoardType.Classic_10x10, 0.6f, 0.8f },
        { BoardType.Classic_10x10, -1f, 1f },
        { BoardType.Hexa, 1f, 0f },
        { BoardType.Hexa, 0f, 1f },
        { BoardType.Hexa, -0.6f, -0.8f },
    };

    /// <summary>
    /// Steps just short of and just past each distance from a central cell, where neighbours lie
    /// all around.
    /// </summary>
    [Theory]
    [MemberData(nameof(Directions))]
    public void A_point_just_inside_either_distance_lands_on_the_nearest_cell_and_just_outside_on_none(BoardType type, float dx, float dy)
    {
        var kind = BoardKinds.Of(type);
        // Side 8 gives cell (4, 4), side 10 gives (5, 5) and the hexagonal side 9 gives (4, 4).
        int x = kind.Side / 2;
        int y = kind.Side / 2;
        var centre = kind.CellCentre(x, y);
        // Unit length makes the offset a true distance on diagonals too: (1, 1) becomes about
        // (0.707, 0.707).
        var direction = Vector2.Normalize(new Vector2(dx, dy));
        foreach (float distance in new[] { Piece.PreviewDistance, Piece.CanPlaceDistance })
        {
            // A small margin on both sides avoids asking about the exact limit, where rounding
            // would decide.
            foreach (float off in new[] { distance - 1e-3f, distance + 1e-3f })
            {
                var point = new Vector2(centre.X, centre.Y) + direction * off;
                // With the wider distance, a point that has left this cell may already be within
                // reach of a neighbour, so the search gives the answer and not a fixed -1.
                Assert.Equal(Nearest(kind, point, distance), kind.CellNear(point, distance));
            }
        }

        // The preview's distance is less than half a cell: just inside, the cell itself; just outside, none.
        var inside = new Vector2(centre.X, centre.Y) + direction * (Piece.PreviewDistance - 1e-3f);
        Assert.Equal(x * kind.Side + y, kind.CellNear(inside, Piece.PreviewDistance));
        var outside = new Vector2(centre.X, centre.Y) + direction * (Piece.PreviewDistance + 1e-3f);
        Assert.Equal(-1, kind.CellNear(outside, Piece.PreviewDistance));
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void Any_point_lands_where_a_distance_test_over_every_cell_lands_it(BoardType type)
    {
        var kind = BoardKinds.Of(type);
        // The seed is part of the failure message, along with the variable that replays it.
        int seed = RandomSeed.Pick(24);
        var random = new Random(seed);
        for (int i = 0; i < 4000; i++)
        {
            // Coordinates run from -7 to 7, so points fall both on cells and beyond the edges.
            var point = new Vector2(random.NextSingle() * 14f - 7f, random.NextSingle() * 14f - 7f);
            foreach (float distance in new[] { Piece.PreviewDistance, Piece.CanPlaceDistance })
            {
                int expected = Nearest(kind, point, distance);
                int actual = kind.CellNear(point, distance);
                Assert.True(expected == actual, $"seed {seed} ({RandomSeed.Variable}={seed} replays it), point {point}, distance {distance}: {actual}, not {expected}");
            }
        }
    }

    // The oracle: the nearest of the board's cells whose centre lies within the distance.
    private static int Nearest(BoardKind kind, Vector2 point, float distance)
    {
        // Stays -1 when no centre is within reach, the same answer CellNear gives.
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < kind.Side * kind.Side; i++)
        {
            // Positions outside the hexagon have a centre as well, so they must be skipped before
            // measuring.
            if (!kind.IsCell(i / kind.Side, i % kind.Side))
            {
                continue;
            }

            var c = kind.CellCentre(i);
            float d = Vector2.Distance(point, new Vector2(c.X, c.Y));
            // The limit itself still counts; of two equally near cells the lower index wins,
            // because the comparison is strict.
            if (d <= distance && d < bestDistance)
            {
                best = i;
                bestDistance = d;
            }
        }

        return best;
    }

    [Fact]
    public void Hexagonal_rows_are_shifted_by_half_a_cell_so_the_square_lattice_point_lies_between_two_cells()
    {
        var kind = BoardKinds.Of(BoardType.Hexa);
        var below = kind.CellCentre(4, 4);
        var above = kind.CellCentre(5, 4);
        Assert.Equal(0.5f, above.X - below.X, 5);
        // Half a cell sideways and √3/2 up puts neighbouring centres exactly 1 apart: 0.25 + 0.75
        // = 1.
        Assert.Equal(MathF.Sqrt(3f) / 2f, above.Y - below.Y, 5);

        // Straight above (4, 4) by one row: half a cell from (5, 3) and from (5, 4).
        var straightUp = new Vector2(below.X, above.Y);
        Assert.Equal(-1, kind.CellNear(straightUp, Piece.PreviewDistance));
        int near = kind.CellNear(straightUp, Piece.CanPlaceDistance);
        // Both centres are 0.5 away, so rounding decides between 48 and 49 and either is accepted.
        Assert.True(near == 5 * 9 + 3 || near == 5 * 9 + 4, $"got {near}");

        // Outside the hexagon nothing is a cell, however near its position.
        var corner = kind.CellCentre(0, 0);
        Assert.Equal(-1, kind.CellNear(new Vector2(corner.X, corner.Y), Piece.CanPlaceDistance));
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void Points_off_the_board_land_on_no_cell(BoardType type)
    {
        var kind = BoardKinds.Of(type);
        var first = kind.CellCentre(0, kind.Side - 1);
        // One unit beyond the end of row 0 the nearest centre is a full unit away, more than the
        // placing distance reaches.
        Assert.Equal(-1, kind.CellNear(new Vector2(first.X + 1f, first.Y), Piece.CanPlaceDistance));
        Assert.Equal(-1, kind.CellNear(new Vector2(-100f, 100f), Piece.CanPlaceDistance));
    }
}
