/*
 * Checks the hosting and rendering arithmetic on plain numbers, without opening a window.
 */
using System.Numerics;
using Tessera.Desktop.Hosting;
using Tessera.Desktop.Rendering;

namespace Tessera.Desktop.Tests;

[SharesNoProcessState]
public class HostingTests
{
    /// <summary>
    /// A request of zero or less counts as 60, and a monitor rate of 0 sets no cap: (0, 50) gives
    /// 50, (30, 60) stays 30.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 60)]
    [InlineData(-1, 0, 60)]
    [InlineData(60, 0, 60)]
    [InlineData(30, 60, 30)]
    [InlineData(0, 144, 60)]
    [InlineData(120, 60, 60)]
    [InlineData(0, 50, 50)]
    public void The_frame_rate_is_the_games_or_60_capped_by_a_known_monitor_rate(int requested, int monitor, int expected)
    {
        Assert.Equal(expected, FramePacing.Choose(requested, monitor));
    }

    [Fact]
    public void Window_points_turn_into_engine_pixels_from_the_lower_left()
    {
        // Only y flips, against the height: 960 - 10 = 950.
        Assert.Equal(new Vector2(10f, 950f), PointerMapping.ToEngine(new Vector2(10f, 10f), 960));
        Assert.Equal(new Vector2(540f, 0f), PointerMapping.ToEngine(new Vector2(540f, 960f), 960));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(-90f)]
    [InlineData(179f)]
    public void The_z_rotation_is_read_back_from_the_world_rotation(float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);

        // The sign must survive: -90 may not come back as 270.
        Assert.Equal(degrees, SceneRenderer.ZDegrees(q), 3);
    }
}
