/*
 * Checks when trigger contacts are reported, to whom and in what order. AddCell places boxes
 * without a body and AddSweeper makes a moving kinematic one; both attach a ContactRecorder, whose
 * log the tests read after stepping the host. Layout and step counts are chosen together, so
 * changing a size, speed or position can change which pairs meet.
 */
using System.Numerics;

namespace Tessera.Platform.Tests.Physics;

public class TriggerContactTests
{
    private const float Step = GameTime.FixedStep;

    [Fact]
    public void A_contact_is_reported_once_when_it_starts_and_again_after_a_separation()
    {
        var scene = new Scene();
        var (cell, cellLog) = AddCell(scene, "cell", new Vector2(0f, 0f));
        var (sweeper, sweeperLog, body) = AddSweeper(scene, new Vector2(-2f, 0f), new Vector2(10f, 0f));
        var host = new HeadlessHost(scene).Start();

        // 0.2 units a step: the sweeper overlaps the cell for several steps on its way to x = 2.
        host.Step(20, Step);
        // The half sizes 0.25 and 0.45 add up to 0.7, so the boxes overlap from x = −0.6 to 0.6,
        // seven steps in a row, yet one contact is logged on either side.
        Assert.Equal(new Collider2D[] { cell }, sweeperLog.Contacts);
        Assert.Equal(new Collider2D[] { sweeper }, cellLog.Contacts);

        // The sweeper had left the cell at x = 2, so the way back to x = −2 is a fresh overlap and
        // adds a second contact.
        body.Velocity = new Vector2(-10f, 0f);
        host.Step(20, Step);
        Assert.Equal(2, sweeperLog.Contacts.Count);
        Assert.Equal(2, cellLog.Contacts.Count);

        // Hidden and shown again on top of the cell (a pooled effect being reused): a new contact.
        body.Velocity = Vector2.Zero;
        sweeper.Transform.Position = Vector3.Zero;
        host.Step(Step);
        Assert.Equal(3, sweeperLog.Contacts.Count);
        sweeper.SceneObject.SetActive(false);
        // This step runs while the sweeper is hidden and ends the pair; without moving, it then
        // starts a new one when shown.
        host.Step(Step);
        sweeper.SceneObject.SetActive(true);
        host.Step(Step);
        Assert.Equal(4, sweeperLog.Contacts.Count);
    }

    [Fact]
    public void Hidden_disabled_destroyed_masked_solid_and_same_body_colliders_make_no_contact()
    {
        var scene = new Scene();
        var (_, hiddenLog) = AddCell(scene, "hidden", new Vector2(0f, 0f));
        hiddenLog.SceneObject.SetActive(false);
        var (disabled, disabledLog) = AddCell(scene, "disabled", new Vector2(1f, 0f));
        disabled.Enabled = false;
        var (_, destroyedLog) = AddCell(scene, "destroyed", new Vector2(2f, 0f));
        var (_, maskedLog) = AddCell(scene, "masked", new Vector2(3f, 0f));
        // The sweeper stays on layer 0; the pair 0 and 3 is switched off below, after the host has
        // started.
        maskedLog.SceneObject.Layer = 3;
        var (live, liveLog) = AddCell(scene, "live", new Vector2(4f, 0f));
        var (sweeper, sweeperLog, _) = AddSweeper(scene, new Vector2(-2f, 0f), new Vector2(10f, 0f));
        // A second trigger of the sweeper's own body overlaps the first one all the way; contacts are per pair of
        // colliders, so it meets the live cell on its own.
        var blade = sweeper.SceneObject.AddComponent<BoxCollider2D>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector2(0.4f, 0.4f);
        });

        // A solid body over a solid cell, then over a trigger cell.
        var (_, solidCellLog) = AddCell(scene, "solid cell", new Vector2(0f, 5f));
        // This second row lies 5 units above the first, too far for the two sweepers to touch each
        // other's cells.
        var (triggerCell, triggerCellLog) = AddCell(scene, "trigger cell", new Vector2(2f, 5f));
        triggerCell.IsTrigger = true;
        var (solidSweeper, solidLog, _) = AddSweeper(scene, new Vector2(-2f, 5f), new Vector2(10f, 0f));
        // AddSweeper makes its box a trigger, so this turns it solid before the host starts.
        solidSweeper.IsTrigger = false;

        var host = new HeadlessHost(scene).Start();
        host.Engine.Physics2D.SetLayerCollision(0, 3, false);
        // Destroyed at the end of the first frame, long before the sweeper gets near x = 2.
        destroyedLog.SceneObject.Destroy();
        host.Step(40, Step);

        // Forty steps carry the sweeper from x = −2 to 6, past every cell. Its object holds two
        // colliders, and each meets the live cell once, hence two entries. Neither reports the
        // other, since they share a body.
        Assert.Equal(new Collider2D[] { live, live }, sweeperLog.Contacts);
        // Both colliders first overlap the cell in the same step, at x = 3.4, and the one added
        // first is reported first.
        Assert.Equal(new Collider2D[] { sweeper, blade }, liveLog.Contacts);
        Assert.Empty(hiddenLog.Contacts);
        Assert.Empty(disabledLog.Contacts);
        Assert.Empty(destroyedLog.Contacts);
        Assert.Empty(maskedLog.Contacts);
        Assert.Empty(solidCellLog.Contacts);
        // One trigger in the pair is enough: the solid sweeper passes the solid cell silently, but
        // it and the trigger cell are both told.
        Assert.Equal(new Collider2D[] { triggerCell }, solidLog.Contacts);
        Assert.Single(triggerCellLog.Contacts);
    }

    [Fact]
    public void A_collider_below_its_body_tells_both_objects_and_a_cell_hidden_by_an_earlier_contact_is_skipped()
    {
        var scene = new Scene();
        var sweeperRoot = scene.CreateObject("sweeper");
        sweeperRoot.Transform.LocalPosition = new Vector3(0f, 0f, 0f);
        var rootLog = sweeperRoot.AddComponent<ContactRecorder>();
        // The body sits on the root while the collider is on the child, so a contact has two
        // objects to reach on this side.
        var body = sweeperRoot.AddComponent<Rigidbody2D>(b => b.IsKinematic = true);
        var blade = scene.CreateObject("blade", sweeperRoot);
        var bladeLog = blade.AddComponent<ContactRecorder>();
        blade.AddComponent<BoxCollider2D>(c => c.IsTrigger = true);

        // Two cells under the blade at once; the first one reported hides the second.
        var (first, firstLog) = AddCell(scene, "first", new Vector2(0.2f, 0f));
        var (_, secondLog) = AddCell(scene, "second", new Vector2(-0.2f, 0f));
        // The callback runs inside the first cell's report, while the second pair of the same step
        // is still to come. It relies on the first cell being created, and so reported, before the
        // second.
        firstLog.OnContact = _ => secondLog.SceneObject.SetActive(false);

        var host = new HeadlessHost(scene).Start();
        host.Step(Step);

        Assert.Equal(new Collider2D[] { first }, bladeLog.Contacts);
        Assert.Equal(new Collider2D[] { first }, rootLog.Contacts);
        // The second cell overlapped the blade when the step began, so its empty log shows that
        // activity is checked again before a report.
        Assert.Empty(secondLog.Contacts);
        Assert.Same(body, blade.GetComponent<Collider2D>()!.AttachedBody);
    }

    private static (BoxCollider2D Collider, ContactRecorder Log) AddCell(Scene scene, string name, Vector2 at)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.LocalPosition = new Vector3(at, 0f);
        var log = obj.AddComponent<ContactRecorder>();
        // The box keeps the default of not being a trigger, so a contact here needs a trigger on
        // the other side.
        return (obj.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(0.9f, 0.9f)), log);
    }

    private static (BoxCollider2D Collider, ContactRecorder Log, Rigidbody2D Body) AddSweeper(Scene scene, Vector2 at, Vector2 velocity)
    {
        var obj = scene.CreateObject("sweeper");
        obj.Transform.LocalPosition = new Vector3(at, 0f);
        var log = obj.AddComponent<ContactRecorder>();
        var collider = obj.AddComponent<BoxCollider2D>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector2(0.5f, 0.5f);
        });
        var body = obj.AddComponent<Rigidbody2D>(b =>
        {
            // A kinematic body keeps the given velocity through the overlaps, so positions can be
            // worked out: 10 units a second is 0.2 a step.
            b.IsKinematic = true;
            b.Velocity = velocity;
        });
        return (collider, log, body);
    }
}
