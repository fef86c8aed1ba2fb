/*
 * Checks which collider a 2D point query returns, through a started headless host. The theory
 * builds one box per case and compares hits and misses around its edges. The fact stacks
 * overlapping boxes at the origin and changes their state between queries, so its asserts depend
 * on the changes before them.
 */
using System.Numerics;

namespace Tessera.Platform.Tests.Physics;

public class PointQueryTests
{
    // Box: at (2, 1), turned 90° about z, scaled (2, 1), offset (0.25, 0): the world rectangle x 1.5..2.5, y 0.5..2.5.
    // Parented: a 4 × 4 box, offset (2, 2), at scale 0.5 under a parent at (1, 1) turned 180°: x −1..1, y −1..1.
    [Theory]
    [InlineData("box", 2f, 2.4f, true)]
    [InlineData("box", 2f, 2.6f, false)]
    [InlineData("box", 2.45f, 1.5f, true)]
    [InlineData("box", 2.55f, 1.5f, false)]
    [InlineData("box", 1.55f, 0.55f, true)]
    [InlineData("box", 2f, 0.45f, false)]
    [InlineData("box", 3f, 1.5f, false)]
    [InlineData("box", 2.5f, 1.5f, true)]
    [InlineData("parented", 0.5f, 0.5f, true)]
    [InlineData("parented", 0.9f, -0.8f, true)]
    [InlineData("parented", -0.5f, -0.5f, true)]
    [InlineData("parented", 1.1f, 0.5f, false)]
    [InlineData("parented", 0f, 1f, true)]
    [InlineData("parented", 0f, 1.1f, false)]
    public void Shapes_follow_position_rotation_scale_and_parents(string shape, float x, float y, bool hit)
    {
        var scene = new Scene();
        Collider2D collider;
        switch (shape)
        {
            case "box":
                var box = scene.CreateObject("box");
                box.Transform.LocalPosition = new Vector3(2f, 1f, 0f);
                box.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
                box.Transform.LocalScale = new Vector3(2f, 1f, 1f);
                // The offset is scaled and turned with the object: (0.25, 0) becomes (0.5, 0),
                // then (0, 0.5), which puts the centre at (2, 1.5).
                collider = box.AddComponent<BoxCollider2D>(c => c.Offset = new Vector2(0.25f, 0f));
                break;
            default:
                var parent = scene.CreateObject("parent");
                parent.Transform.LocalPosition = new Vector3(1f, 1f, 0f);
                parent.Transform.LocalEulerAngles = new Vector3(0f, 0f, 180f);
                var child = scene.CreateObject("child", parent);
                child.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
                collider = child.AddComponent<BoxCollider2D>(c =>
                {
                    c.Size = new Vector2(4f, 4f);
                    // Scale 0.5 makes this offset (1, 1), the parent's half turn makes it (−1,
                    // −1), and the parent's position brings the centre to (0, 0).
                    c.Offset = new Vector2(2f, 2f);
                });
                break;
        }

        var host = new HeadlessHost(scene).Start();

        // A miss must return null. Points exactly on an edge count as hits, as x = 2.5 and y = 1
        // show.
        Assert.Equal(hit ? collider : null, host.Engine.Physics2D.OverlapPoint(new Vector2(x, y)));
    }

    [Fact]
    public void Query_skips_other_layers_hidden_disabled_and_destroyed_colliders_and_prefers_the_last_created()
    {
        var scene = new Scene();
        var first = AddBox(scene, "first", layer: 0);
        var otherLayer = AddBox(scene, "other layer", layer: 1);
        var hiddenParent = scene.CreateObject("hidden parent");
        hiddenParent.SetActive(false);
        var hidden = AddBox(scene, "hidden", layer: 0, parent: hiddenParent);
        var disabled = AddBox(scene, "disabled", layer: 0);
        disabled.Enabled = false;
        var host = new HeadlessHost(scene).Start();
        var physics = host.Engine.Physics2D;

        // Mask 1 has the bit of layer 0 alone. The hidden and disabled boxes are newer but
        // skipped, which leaves the first.
        Assert.Same(first, physics.OverlapPoint(Vector2.Zero, 1));
        // Without a mask layer 1 takes part too, and its box is newer than the first.
        Assert.Same(otherLayer, physics.OverlapPoint(Vector2.Zero));
        Assert.Null(physics.OverlapPoint(Vector2.Zero, 1 << 2));

        // The box was inactive through its parent; showing the parent counts at the next query,
        // with no step between.
        hiddenParent.SetActive(true);
        Assert.Same(hidden, physics.OverlapPoint(Vector2.Zero, 1));

        disabled.Enabled = true;
        Assert.Same(disabled, physics.OverlapPoint(Vector2.Zero, 1));

        // Destruction waits for the end of the frame, like every other destruction.
        disabled.SceneObject.Destroy();
        Assert.Same(disabled, physics.OverlapPoint(Vector2.Zero, 1));
        // The step ends the frame and carries out the destruction, so the next newest box answers.
        host.Step();
        Assert.Same(hidden, physics.OverlapPoint(Vector2.Zero, 1));

        hiddenParent.SetActive(false);
        Assert.Same(first, physics.OverlapPoint(Vector2.Zero, 1));

        // A collider added after the start is found without a step and, as the newest, wins.
        var late = AddBox(scene, "added while running", layer: 0);
        Assert.Same(late, physics.OverlapPoint(Vector2.Zero, 1));
    }

    private static BoxCollider2D AddBox(Scene scene, string name, int layer, SceneObject? parent = null)
    {
        // No position is set, so the boxes share the origin, under a parent or not.
        var obj = parent == null ? scene.CreateObject(name) : scene.CreateObject(name, parent);
        obj.Layer = layer;
        return obj.AddComponent<BoxCollider2D>();
    }
}
