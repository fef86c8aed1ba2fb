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
    // The aspect is height ÷ width in single precision, and only that quotient is rounded (in double precision) to
    // two decimals; in these windows the single-precision quotient rounds the other way from the double one.
    // 1105 / 1000 is just above 1.105 in single precision: 1.11, the tablet rule, not 1.10 and the square one.
    [InlineData(1000, 1105, 0f, 1.11f, 6.4491f)]
    [InlineData(1000, 1105, 2f, 1.11f, 8.4491f)]
    // 1136 / 640 and 568 / 320 are just below 1.775: 1.77, not 1.78.
    [InlineData(640, 1136, 0f, 1.77f, 8.85f)]
    [InlineData(640, 1136, 2f, 1.77f, 10.85f)]
    [InlineData(320, 568, 0f, 1.77f, 8.85f)]
    // 424 / 320 is just above 1.325: 1.33, not 1.32 (tablet rule either way).
    [InlineData(320, 424, 0f, 1.33f, 8.0199f)]
    // 376 / 320 is just below 1.175: 1.17, not 1.18.
    [InlineData(320, 376, 0f, 1.17f, 6.8679f)]
    // 1002 / 400 is just above 2.505: 2.51, not 2.50.
    [InlineData(400, 1002, 0f, 2.51f, 12.55f)]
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
