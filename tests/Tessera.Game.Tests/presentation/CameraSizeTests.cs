using System.Numerics;
using Tessera.Game;

namespace Tessera.Game.Tests.Presentation;

public class CameraSizeTests
{
    [Theory]
    [InlineData(1080, 1920, 0f, 1.78f, 8.9f)]
    [InlineData(1080, 1920, 2f, 1.78f, 10.9f)]
    [InlineData(1536, 2048, 0f, 1.33f, 8.0199f)]
    [InlineData(1440, 1440, 0f, 1f, 8.5f)]
    [InlineData(1440, 1440, 2f, 1f, 10.5f)]
    [InlineData(1000, 1500, 0f, 1.5f, 9.3f)]
    [InlineData(1000, 1510, 0f, 1.51f, 7.55f)]
    [InlineData(1000, 1100, 0f, 1.1f, 9.46f)]
    [InlineData(1920, 1080, 0f, 0.56f, 4.5136f)]
    public void The_size_follows_the_rounded_aspect_and_the_board(int width, int height, float extra, float aspect, float size)
    {
        float actual = CameraSize.SizeFor(width, height, 5f, extra, out float actualAspect);

        Assert.Equal(aspect, actualAspect);
        Assert.Equal(size, actual, 4);
    }

    [Fact]
    public void Aspect_rounding_is_to_even_in_double_precision()
    {
        // 1.125 is exact in binary: ties go to the even neighbour, 1.12.
        CameraSize.SizeFor(1000, 1125, 5f, 0f, out float aspect);
        Assert.Equal(1.12f, aspect);
    }

    [Theory]
    [InlineData(BoardType.Classic_8x8, 8.9f)]
    [InlineData(BoardType.Classic_10x10, 10.9f)]
    [InlineData(BoardType.Hexa, 10.9f)]
    public void Every_set_up_fits_the_camera_to_the_board_from_where_it_stood(BoardType boardType, float size)
    {
        using var game = new GameFixture().Start();
        var fit = game.Refs.CameraSize;
        var origin = fit.Transform.Position;
        fit.Transform.Position = new Vector3(3f, 3f, -10f);
        game.Flow.SetBoardType(boardType);

        game.Flow.PlayGame();

        Assert.Equal(size, game.Refs.Camera.OrthographicSize, 4);
        Assert.Equal(origin, fit.Transform.Position);
        Assert.Equal(boardType == BoardType.Classic_8x8 ? 0f : 2f, fit.sizeCameraInBoard10x10);
    }
}
