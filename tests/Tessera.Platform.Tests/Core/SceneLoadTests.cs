/*
 * Checks what a scene load destroys, keeps and creates, and when it takes effect. Probes write to
 * one shared journal, which is cleared after the first frame so that only the hooks caused by the
 * load and the next frame are compared. One test loads between frames, where the change is
 * immediate, and the other from inside a frame hook.
 */
using Tessera.Platform;

namespace Tessera.Platform.Tests.Core;

public class SceneLoadTests
{
    [Fact]
    public void A_load_destroys_every_root_not_kept_and_builds_the_new_content_while_kept_objects_live_on()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene);
        var journal = new List<string>();
        var kept = scene.CreateObject("kept").AddComponent<Probe>(p => { p.Journal = journal; p.Label = "kept"; });
        var parent = scene.CreateObject("parent");
        var keptChild = scene.CreateObject("kept child", parent).AddComponent<Probe>(p => { p.Journal = journal; p.Label = "child"; });
        var gone = scene.CreateObject("gone").AddComponent<Probe>(p => { p.Journal = journal; p.Label = "gone"; });
        host.Start();
        kept.SceneObject.KeepAcrossLoads();
        // This one is a child of an object that is not kept, so it has to leave its parent to
        // survive; the load is expected to make it a root.
        keptChild.SceneObject.KeepAcrossLoads();
        host.Step();
        journal.Clear();

        Probe? fresh = null;
        host.Engine.LoadScene(s => fresh = s.CreateObject("fresh").AddComponent<Probe>(p => { p.Journal = journal; p.Label = "fresh"; }));

        Assert.True(gone.IsDestroyed);
        Assert.True(parent.IsDestroyed);
        Assert.True(kept.IsAlive);
        Assert.True(keptChild.IsAlive);
        Assert.Null(keptChild.Transform.Parent);
        Assert.Equal(["kept", "kept child", "fresh"], scene.Roots.Select(r => r.Name));
        // The old content is torn down before the new is created, and the kept probes get no hook
        // at all from the load.
        Assert.Equal(["gone.disable", "gone.destroyed", "fresh.create", "fresh.enable"], journal);

        journal.Clear();
        host.Step();
        // The new probe gets its first-frame hook before any probe gets its frame hook. Late and
        // fixed entries are left out as they are not what is compared here.
        Assert.Equal(["fresh.first", "kept.frame", "child.frame", "fresh.frame"], journal.Where(j => !j.EndsWith(".late") && !j.EndsWith(".fixed")));
        Assert.NotNull(fresh);
    }

    [Fact]
    public void A_load_asked_for_inside_a_frame_happens_when_that_frame_ends()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene);
        var journal = new List<string>();
        var loader = scene.CreateObject("loader").AddComponent<Probe>(p => { p.Journal = journal; p.Label = "loader"; });
        var later = scene.CreateObject("later").AddComponent<Probe>(p => { p.Journal = journal; p.Label = "later"; });
        host.Start();
        host.Step();
        journal.Clear();

        loader.OnFrameAction = p =>
        {
            // Cleared first so that the action asks for one load only.
            p.OnFrameAction = null;
            host.Engine.LoadScene(s => s.CreateObject("next"));
        };
        host.Step();

        // Everyone had the whole frame; the load came after it.
        Assert.Contains("later.late", journal);
        Assert.True(loader.IsDestroyed);
        Assert.Equal(["next"], scene.Roots.Select(r => r.Name));
    }
}
