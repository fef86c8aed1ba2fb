/*
 * Checks how AnimationPlayer samples clips over time. The clips are callbacks that record the
 * normalised time they are given, so tests see exactly which poses were applied as the host steps
 * in frames of 0.05 seconds. NewPlayer registers the clips before the host starts.
 */
using System.Numerics;

namespace Tessera.Platform.Tests.Rendering;

public class AnimationPlayerTests
{
    private const float Frame = 0.05f;

    [Fact]
    public void A_clip_is_posed_at_its_start_at_once_and_runs_to_its_end()
    {
        var samples = new List<float>();
        var (host, player) = NewPlayer(new AnimationClip("pop", 0.2f, (obj, t) =>
        {
            samples.Add(t);
            obj.Transform.LocalScale = Vector3.One * (1f + t);
        }));
        int finished = 0;
        player.Finished = _ => finished++;

        player.Play();
        Assert.Equal(new[] { 0f }, samples);
        Assert.True(player.IsPlaying);

        // The clip lasts four frames; the two extra ones show that neither a further sample nor a
        // second Finished call follows the end.
        host.Step(6, Frame);
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f, 1f }, samples.Select(s => MathF.Round(s, 4)));
        Assert.False(player.IsPlaying);
        Assert.Equal(1, finished);
        Assert.Equal(2f, player.Transform.LocalScale.X);
        Assert.Equal(1f, player.NormalizedTime);
    }

    [Fact]
    public void A_looping_clip_wraps_until_hidden_or_stopped_and_an_unknown_name_is_logged()
    {
        // No clip time is negative, so this start value cannot be mistaken for a sample.
        float last = -1f;
        var (host, player) = NewPlayer(
            new AnimationClip("idle", 1f, (_, _) => { }),
            new AnimationClip("spin", 0.2f, (_, t) => last = t, looping: true));

        player.Play("spin");
        host.Step(5, Frame);
        Assert.True(player.IsPlaying);
        // Five frames make 0.25 seconds, which wraps to 0.05 of a 0.2 second clip, or 0.25.
        Assert.Equal(0.25f, last, 3);

        player.SceneObject.SetActive(false);
        Assert.False(player.IsPlaying);
        player.SceneObject.SetActive(true);
        player.Play("spin");
        player.Stop();
        host.Step(3, Frame);
        // Play posed the clip at 0, and the frames after Stop leave that sample as the last.
        Assert.Equal(0f, last);

        using var log = Log.Capture();
        player.Play("missing");
        Assert.Contains(log.Warnings, w => w.Contains("no clip 'missing'"));
        // A failed lookup leaves the previous clip as the current one.
        Assert.Same(player.Clips[1], player.Current);
    }

    private static (HeadlessHost Host, AnimationPlayer Player) NewPlayer(params AnimationClip[] clips)
    {
        var scene = new Scene();
        var player = scene.CreateObject("animated").AddComponent<AnimationPlayer>(p => p.Clips.AddRange(clips));
        return (new HeadlessHost(scene).Start(), player);
    }
}
