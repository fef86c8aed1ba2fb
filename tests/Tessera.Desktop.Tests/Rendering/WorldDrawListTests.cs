/*
 * Checks which parts of a scene WorldDrawList.Collect gathers and in what order. The Add helpers
 * each put one component on a new named object, a test collects the scene, and Names turns the
 * list back into object names, so an expected draw order reads as an array of strings. A particle
 * system enters the list only once it plays, so the ordering test starts a HeadlessHost, plays the
 * systems and steps a frame before it collects.
 */
using Tessera.Desktop.Rendering;
using Tessera.Platform;

namespace Tessera.Desktop.Tests.Rendering;

public class WorldDrawListTests
{
    private static readonly Sprite Block = new("block", SpriteShape.Block, Color.White);

    /// <summary>
    /// Without a sprite argument the renderer gets Block, because a renderer that has no sprite is
    /// left out of the list.
    /// </summary>
    private static SpriteRenderer AddSprite(Scene scene, string name, int order, Sprite? sprite = null) =>
        scene.CreateObject(name).AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = sprite ?? Block;
            r.SortingOrder = order;
        });

    private static TextLabel AddLabel(Scene scene, string name, int order, string text = "12") =>
        scene.CreateObject(name).AddComponent<TextLabel>(l =>
        {
            l.Text = text;
            l.SortingOrder = order;
        });

    private static ParticleSystem AddParticles(Scene scene, string name, int order, int burst) =>
        scene.CreateObject(name).AddComponent<ParticleSystem>(p =>
        {
            p.SortingOrder = order;
            p.BurstCount = burst;
            p.Lifetime = 1f;
        });

    /// <summary>
    /// Kind decides which of the item's three references is read. The last arm takes anything else
    /// for a label, so an item of another kind would fail here on a null.
    /// </summary>
    private static string[] Names(WorldDrawList list)
    {
        var names = new List<string>();
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            Component component = item.Kind switch
            {
                WorldDrawKind.Sprite => item.Sprite!,
                WorldDrawKind.Particles => item.Particles!,
                _ => item.Label!,
            };
            names.Add(component.SceneObject.Name);
        }

        return names.ToArray();
    }

    [Fact]
    public void Items_go_by_sorting_order_then_sprites_particles_texts_then_creation_order()
    {
        // Objects are created out of order on purpose: text0 comes before sprite0a yet must be
        // drawn after it, and only the two sprites of order 0 are told apart by creation order.
        var scene = new Scene();
        var host = new HeadlessHost(scene);
        AddLabel(scene, "text5", 5);
        AddSprite(scene, "sprite5", 5);
        var burst = AddParticles(scene, "particles0", 0, burst: 3);
        AddLabel(scene, "text0", 0);
        AddSprite(scene, "sprite0a", 0);
        AddSprite(scene, "spriteMinus1", -1);
        AddSprite(scene, "sprite0b", 0);
        var underneath = AddParticles(scene, "particlesMinus1", -1, burst: 2);
        host.Start();
        burst.Play();
        underneath.Play();
        host.Step();

        var list = new WorldDrawList();
        int count = list.Collect(scene);

        Assert.Equal(count, list.Count);
        Assert.Equal(
            new[] { "spriteMinus1", "particlesMinus1", "sprite0a", "sprite0b", "particles0", "text0", "sprite5", "text5" },
            Names(list));
        // The names alone would not show a wrong Order value, so each item's Order is compared
        // with its component's SortingOrder.
        Assert.All(Enumerable.Range(0, list.Count).Select(i => list[i]), item => Assert.Equal(item.Order, item.Kind switch
        {
            WorldDrawKind.Sprite => item.Sprite!.SortingOrder,
            WorldDrawKind.Particles => item.Particles!.SortingOrder,
            _ => item.Label!.SortingOrder,
        }));
    }

    [Fact]
    public void Hidden_empty_and_inactive_things_are_left_out()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene);
        AddSprite(scene, "shown", 0);
        AddSprite(scene, "hidden", 0).Visible = false;
        scene.CreateObject("no image").AddComponent<SpriteRenderer>();
        AddLabel(scene, "empty text", 0, text: "");
        // Play is never called, so the burst of 3 must not bring the system into the list.
        AddParticles(scene, "not playing", 0, burst: 3);
        AddSprite(scene, "inactive", 0).SceneObject.SetActive(false);
        host.Start();
        host.Step();

        var list = new WorldDrawList();
        list.Collect(scene);

        Assert.Equal(new[] { "shown" }, Names(list));
    }

    [Fact]
    public void A_scene_larger_than_the_buffer_is_sorted_whole_and_collecting_again_starts_afresh()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene);
        for (int i = 0; i < 300; i++)
        {
            // Orders 99 down to 0, three sprites each, created in reverse order.
            AddSprite(scene, $"s{i}", 99 - i / 3);
        }

        host.Start();
        var list = new WorldDrawList();

        // Collecting twice without Clear shows that the second pass replaces the first: appending
        // would give 600 items.
        list.Collect(scene);
        list.Collect(scene);

        Assert.Equal(300, list.Count);
        // Order 0 first (s297, s298, s299), each order's three in creation order, up to order 99 (s0, s1, s2).
        var expected = Enumerable.Range(0, 300).Select(k => $"s{3 * (99 - k / 3) + k % 3}");
        // For example, k = 4 gives 3 * (99 - 1) + 1 = 295, the second of the three sprites with
        // order 1.
        Assert.Equal(expected, Names(list));

        // Index 0 held an item until now, so the exception shows that the indexer respects Count
        // after a clear.
        list.Clear();
        Assert.Equal(0, list.Count);
        Assert.Throws<ArgumentOutOfRangeException>(() => list[0]);
    }
}
