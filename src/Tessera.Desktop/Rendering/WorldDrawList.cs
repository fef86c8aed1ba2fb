using Tessera.Platform;

namespace Tessera.Desktop.Rendering;

/// <summary>The three kinds of world item, in the order they are drawn within one sorting order.</summary>
public enum WorldDrawKind
{
    Sprite = 0,
    Particles = 1,
    Text = 2,
}

/// <summary>One thing the world pass draws: exactly one of the three references is set, as its kind says.</summary>
public readonly record struct WorldDrawItem(
    int Order, WorldDrawKind Kind, int Sequence, SpriteRenderer? Sprite, TextLabel? Label, ParticleSystem? Particles);

/// <summary>
/// What the world pass draws and in which order: every visible sprite, every non-empty world text and every particle
/// system with live particles on an active object, by ascending sorting order, then sprites before particles before
/// texts, then creation order. It only reads the scene, and keeps its buffers from frame to frame so that collecting
/// allocates nothing once they have grown to the scene's size.
/// </summary>
public sealed class WorldDrawList
{
    private readonly List<SpriteRenderer> sprites = new();
    private readonly List<TextLabel> labels = new();
    private readonly List<ParticleSystem> particleSystems = new();
    private WorldDrawItem[] items = new WorldDrawItem[256];
    private int count;

    /// <summary>The items of the last <see cref="Collect"/>, in drawing order.</summary>
    public ReadOnlySpan<WorldDrawItem> Items => items.AsSpan(0, count);

    public int Count => count;

    /// <summary>Gathers the scene's world items and sorts them into drawing order; returns how many there are.</summary>
    public int Collect(Scene scene)
    {
        Clear();
        scene.FindAll(sprites);
        scene.FindAll(labels);
        scene.FindAll(particleSystems);
        int needed = sprites.Count + labels.Count + particleSystems.Count;
        if (items.Length < needed)
        {
            items = new WorldDrawItem[Math.Max(needed, items.Length * 2)];
        }

        // The lists come in creation order; the sequence number keeps it among equal orders.
        foreach (var sprite in sprites)
        {
            if (sprite.Visible && sprite.Sprite != null)
            {
                items[count] = new WorldDrawItem(sprite.SortingOrder, WorldDrawKind.Sprite, count, sprite, null, null);
                count++;
            }
        }

        foreach (var label in labels)
        {
            if (label.Text.Length > 0)
            {
                items[count] = new WorldDrawItem(label.SortingOrder, WorldDrawKind.Text, count, null, label, null);
                count++;
            }
        }

        foreach (var system in particleSystems)
        {
            if (system.ParticleCount > 0)
            {
                items[count] = new WorldDrawItem(system.SortingOrder, WorldDrawKind.Particles, count, null, null, system);
                count++;
            }
        }

        sprites.Clear();
        labels.Clear();
        particleSystems.Clear();
        items.AsSpan(0, count).Sort(DrawOrder);
        return count;
    }

    /// <summary>Forgets the items, so that nothing of the scene is held between frames.</summary>
    public void Clear()
    {
        Array.Clear(items, 0, count);
        count = 0;
    }

    /// <summary>By sorting order, then kind, then creation order (a cached delegate: sorting allocates nothing).</summary>
    private static readonly Comparison<WorldDrawItem> DrawOrder = static (x, y) =>
    {
        int c = x.Order.CompareTo(y.Order);
        if (c != 0)
        {
            return c;
        }

        // Compared as numbers: an enum's CompareTo would box.
        c = ((int)x.Kind).CompareTo((int)y.Kind);
        return c != 0 ? c : x.Sequence.CompareTo(y.Sequence);
    };
}
