/*
 * Checks the glides that move and scale scene objects, on a bare scene run by a headless host.
 * Frames are stepped by hand at a fixed length, so a position part way through a glide can be
 * predicted. The tests cover replacing a running glide, stopping one, and the frames that the
 * paced loop gives while one runs.
 */
using System.Numerics;
using Tessera.Platform;

namespace Tessera.Game.Tests.UI;

/// <summary>The world glides of the one value animation: local position and scale as whole vectors.</summary>
public class PieceGlideTests
{
    [Fact]
    public void A_new_glide_takes_over_the_running_one_from_where_it_stands_and_lands_exactly()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene);
        var obj = scene.CreateObject("moved");
        host.Start();
        var first = UIAnimation.MoveLocal(obj, new Vector3(10, 0, 0), 1f);
        first.Play();
        host.RunFor(0.5f, 0.05f);
        var at = obj.Transform.LocalPosition;
        // Half of the 1 s has passed, so the object is around 5 of 10, with room for a frame
        // either way.
        Assert.InRange(at.X, 4f, 6f);

        var second = UIAnimation.MoveLocal(obj, new Vector3(0, 4, 0), 0.2f);
        bool done = false;
        second.OnAnimationFinished = _ => done = true;
        second.Play();
        // An object carries one glide for its position: asking again returns the running one with
        // a new target, so the two cannot pull against each other.
        Assert.Same(first, second);
        host.RunFor(0.2f, 0.05f);

        Assert.True(done);
        Assert.Equal(new Vector3(0, 4, 0), obj.Transform.LocalPosition);
        // Runs past the end of the first glide's second, when a leftover would have dragged the
        // object to (10, 0, 0).
        host.RunFor(1f, 0.05f);
        Assert.Equal(new Vector3(0, 4, 0), obj.Transform.LocalPosition);
        Assert.Empty(obj.GetComponents<UIAnimation>());
    }

    [Fact]
    public void A_piece_glide_eases_out_and_stopping_it_holds_what_the_caller_sets()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene);
        var piece = scene.CreateObject("piece");
        host.Start();
        piece.Transform.LocalScale = Vector3.One;

        PieceGlide.Scale(piece, new Vector3(3f), 0.4f);
        host.RunFor(0.2f, 0.05f);
        // Half the time, three quarters of the way: 1 − (1 − 0.5)².
        Assert.Equal(2.5f, piece.Transform.LocalScale.X, 4);
        Assert.Equal(piece.Transform.LocalScale.X, piece.Transform.LocalScale.Z);

        PieceGlide.Move(piece, new Vector3(0, 5, 0), 0.4f);
        host.Step();
        // The stop has to come before the values are set, or the running glides would overwrite
        // them on the next frame.
        PieceGlide.Stop(piece);
        piece.Transform.LocalScale = Vector3.One;
        piece.Transform.LocalPosition = Vector3.Zero;
        host.RunFor(0.5f, 0.05f);

        Assert.Equal(Vector3.One, piece.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, piece.Transform.LocalPosition);
        Assert.Empty(piece.GetComponents<UIAnimation>());
    }

    [Fact]
    public void A_glide_gets_every_frame_and_the_paced_loop_waits_again_after_it()
    {
        const double period = 1d / 60d;
        var scene = new Scene();
        var host = new HeadlessHost(scene);
        var obj = scene.CreateObject("moved");
        host.Start();
        var run = new PacedRun(host);
        run.RunFor(1);
        // The loop is idle before the glide starts, so the steady frames counted below are due to
        // the glide.
        Assert.True(run.Scheduler.IsWaiting);

        double from = run.Now;
        PieceGlide.Move(obj, new Vector3(5, 0, 0), 0.5f);
        run.RunFor(1);

        var during = run.FrameClocks.Where(t => t >= from && t <= from + 0.5 + 1e-6).ToList();
        // 0.5 s at 60 frames a second is 30 gaps, so 31 frames; one more or less is allowed at the
        // edges.
        Assert.InRange(during.Count, 30, 32);
        Assert.All(during.Zip(during.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, period - 1e-9, period + 1e-9));
        Assert.Equal(new Vector3(5, 0, 0), obj.Transform.LocalPosition);
        Assert.True(run.Scheduler.IsWaiting);
    }
}
