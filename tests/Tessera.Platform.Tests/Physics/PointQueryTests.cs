/*
 * Checks which collider OverlapPoint returns for a point in the world. The theory builds one shape
 * per row and compares hit with miss, the second test stacks boxes on the origin and changes which
 * of them may answer, and the third supplies a point set that is not convex. Scenes are filled
 * first and then given to a started HeadlessHost, whose physics is queried directly; just the
 * deferred destruction needs a frame to run.
 */
using System.Numerics;

namespace Tessera.Platform.Tests.Physics;

public class PointQueryTests
{
    // Box: at (2, 1), turned 90° about z, scaled (2, 1), offset (0.25, 0): the world rectangle x 1.5..2.5, y 0.5..2.5.
    // Polygon: triangle (0,0) (4,0) (0,4) at scale 0.5 under a parent at (1, 1) turned 180°: corners (1,1) (-1,1) (1,-1).
    // Circle: radius 0.5, offset (0, 1), on an object scaled (1, 3): centre (0, 3), radius 1.5.
    [Theory]
    [InlineData("box", 2f, 2.4f, true)]
    [InlineData("box", 2f, 2.6f, false)]
    [InlineData("box", 2.45f, 1.5f, true)]
    [InlineData("box", 2.55f, 1.5f, false)]
    [InlineData("box", 1.55f, 0.55f, true)]
    [InlineData("box", 2f, 0.45f, false)]
    [InlineData("box", 3f, 1.5f, false)]
    [InlineData("box", 2.5f, 1.5f, true)]
    [InlineData("polygon", 0.5f, 0.5f, true)]
    [InlineData("polygon", 0.9f, -0.8f, true)]
    [InlineData("polygon", -0.5f, -0.5f, false)]
    [InlineData("polygon", 1.1f, 0.5f, false)]
    [InlineData("polygon", 0f, 1f, true)]
    [InlineData("circle", 0f, 4.4f, true)]
    [InlineData("circle", 1.4f, 3f, true)]
    [InlineData("circle", 0f, 4.6f, false)]
    [InlineData("circle", 0f, 1.4f, false)]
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
                // The offset follows the object's own scale and turn: (0.25, 0) becomes (0.5, 0),
                // then (0, 0.5), which puts the centre at (2, 1.5).
                collider = box.AddComponent<BoxCollider2D>(c => c.Offset = new Vector2(0.25f, 0f));
                break;
            case "polygon":
                var parent = scene.CreateObject("parent");
                parent.Transform.LocalPosition = new Vector3(1f, 1f, 0f);
                parent.Transform.LocalEulerAngles = new Vector3(0f, 0f, 180f);
                var triangle = scene.CreateObject("triangle", parent);
                triangle.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
                // The points pass through the child's scale and then the parent's turn and
                // position: (0, 4) becomes (0, 2), then (0, -2), then (1, -1).
                collider = triangle.AddComponent<PolygonCollider2D>(c => c.Points = new[] { Vector2.Zero, new Vector2(4f, 0f), new Vector2(0f, 4f) });
                break;
            default:
                var round = scene.CreateObject("circle");
                round.Transform.LocalScale = new Vector3(1f, 3f, 1f);
                // The radius is left at its default and grows by the larger scale, 3, on both
                // axes. That is why (1.4, 3) is a hit although x is scaled by 1.
                collider = round.AddComponent<CircleCollider2D>(c => c.Offset = new Vector2(0f, 1f));
                break;
        }

        var host = new HeadlessHost(scene).Start();

        // A miss is expected as null. Points exactly on an edge count as hits, such as (2.5, 1.5)
        // on the box and (0, 1) on the triangle.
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
        // This box is hidden through its parent alone, so the query has to respect the state of
        // the ancestors too.
        var hidden = AddBox(scene, "hidden", layer: 0, parent: hiddenParent);
        var disabled = AddBox(scene, "disabled", layer: 0);
        disabled.Enabled = false;
        var host = new HeadlessHost(scene).Start();
        var physics = host.Engine.Physics2D;

        // The second argument is a bit mask of layers: 1 selects layer 0 and leaves out the later
        // box on layer 1. Without a mask, that later box wins.
        Assert.Same(first, physics.OverlapPoint(Vector2.Zero, 1));
        Assert.Same(otherLayer, physics.OverlapPoint(Vector2.Zero));
        // Bit 2 selects layer 2, where the scene has no box, so the result is null.
        Assert.Null(physics.OverlapPoint(Vector2.Zero, 1 << 2));

        hiddenParent.SetActive(true);
        // Shown again, this box beats the first one because it was created later. No frame has
        // run, so the change counts at once.
        Assert.Same(hidden, physics.OverlapPoint(Vector2.Zero, 1));

        disabled.Enabled = true;
        Assert.Same(disabled, physics.OverlapPoint(Vector2.Zero, 1));

        // Destruction waits for the end of the frame, like every other destruction.
        disabled.SceneObject.Destroy();
        // The destroyed box still answers in the same frame; after the step the next youngest
        // candidate takes over.
        Assert.Same(disabled, physics.OverlapPoint(Vector2.Zero, 1));
        host.Step();
        Assert.Same(hidden, physics.OverlapPoint(Vector2.Zero, 1));

        hiddenParent.SetActive(false);
        Assert.Same(first, physics.OverlapPoint(Vector2.Zero, 1));

        var late = AddBox(scene, "added while running", layer: 0);
        // A collider added after the host has started can be found without a step.
        Assert.Same(late, physics.OverlapPoint(Vector2.Zero, 1));
    }

    [Fact]
    public void A_concave_point_set_is_refused_with_a_warning_and_never_hit()
    {
        var scene = new Scene();
        // Capture starts before the collider exists, so a warning raised while adding it or while
        // starting the host is recorded.
        using var log = Log.Capture();
        var arrow = scene.CreateObject("arrow").AddComponent<PolygonCollider2D>(c =>
            c.Points = new[] { new Vector2(0f, 0f), new Vector2(2f, 1f), new Vector2(0f, 2f), new Vector2(1f, 1f) });
        var host = new HeadlessHost(scene).Start();

        Assert.False(arrow.IsConvex);
        Assert.Contains(log.Warnings, w => w.Contains("not a convex polygon"));
        // The point lies inside the arrow, between the dent at (1, 1) and the tip at (2, 1), so
        // null shows a refused shape and not a near miss.
        Assert.Null(host.Engine.Physics2D.OverlapPoint(new Vector2(1.5f, 1f)));
    }

    /// <summary>
    /// Boxes keep their default size and sit at the origin, so they overlap there and only layer,
    /// state and creation order decide the answer.
    /// </summary>
    private static BoxCollider2D AddBox(Scene scene, string name, int layer, SceneObject? parent = null)
    {
        var obj = parent == null ? scene.CreateObject(name) : scene.CreateObject(name, parent);
        obj.Layer = layer;
        return obj.AddComponent<BoxCollider2D>();
    }
}
