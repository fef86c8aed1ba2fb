using System.Numerics;
using Tessera.Game;
using Tessera.Game.Tests.Playing;

namespace Tessera.Game.Tests.Board;

public class BoardKindTests
{
    [Fact]
    public void Every_board_type_has_its_own_descriptor_and_an_unknown_value_is_the_8x8_board()
    {
        var types = Enum.GetValues<BoardType>();
        Assert.Equal(types.Length, BoardKinds.All.Count);
        Assert.All(types, t => Assert.Equal(t, BoardKinds.Of(t).Type));
        Assert.Equal(BoardType.Classic_8x8, BoardKinds.Of((BoardType)7).Type);
        Assert.Equal(BoardType.Classic_8x8, BoardKinds.Of((BoardType)(-1)).Type);
    }

    [Fact]
    public void The_held_scale_factor_of_the_descriptor_is_the_one_the_piece_and_the_board_use()
    {
        // An unusual factor: if the piece or the scene kept a copy of their own, the held blocks would not stand one cell apart.
        using var kind = BoardKinds.Substitute(BoardKinds.Of(BoardType.Classic_8x8) with { HeldScaleFactor = 0.9f });
        using var play = new PlayFixture();
        var piece = play.PieceIn(0);

        play.Press(0);
        play.Host.RunFor(0.12f);

        Assert.Equal(0.9f * play.Board.GetBlockScale, piece.Transform.LocalScale.X, 3);
        Assert.Equal(1f, piece.Transform.LossyScale.X, 4);
    }

    [Fact]
    public void The_origin_shift_of_the_descriptor_is_the_one_the_templates_and_the_can_place_check_use()
    {
        int line3 = PlayFixture.HexaId((0, 0), (1, 0), (2, 0));
        // Off the lattice by less than the lattice's 0.6, so only the template's own layout tells a second copy apart.
        using var kind = BoardKinds.Substitute(BoardKinds.Of(BoardType.Hexa) with { OriginShift = new Vector3(0.3f, 0.1f, 0f) });
        using var play = new PlayFixture(GameMode.HEXA, tray: new[] { line3, line3, line3 });
        var piece = play.PieceIn(0);

        play.Tray.StartRoutine(piece.CheckPieceCanPlaceBoard());

        Assert.True(piece.CanSeleted);

        // A copy of the template at scale 1 with its origin on a cell, shifted, has every block on a cell's centre.
        var copy = play.Tray.piecesContainer[line3].Instantiate<Piece>(play.Host.Scene);
        var cells = play.Board.GetBlocks;
        copy.Transform.Position = play.Cell(4, 4).Transform.Position + BoardKinds.Current.OriginShift;
        Assert.All(copy.blockObjs, block =>
        {
            var nearest = cells.Min(c => Vector3.Distance(c.Transform.Position, block.Transform.Position));
            Assert.True(nearest < 1e-4f, $"a template block is {nearest} from the nearest cell");
        });
    }
}
