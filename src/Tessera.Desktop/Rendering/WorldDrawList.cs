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
/// allocates nothing once they have grown to the scene's size. The items are sorted and read here, not through
/// the framework's span sorting: that is compiled at run time for each struct it sorts.
/// </summary>
public sealed class WorldDrawList
{
    private readonly List<SpriteRenderer> sprites = new();
    private readonly List<TextLabel> labels = new();
    private readonly List<ParticleSystem> particleSystems = new();
    private WorldDrawItem[] items = new WorldDrawItem[256];
    private WorldDrawItem[] merging = new WorldDrawItem[256];
    private int count;

    /// <summary>How many items the last <see cref="Collect"/> gathered.</summary>
    public int Count => count;

    /// <summary>One of the items of the last <see cref="Collect"/>, in drawing order.</summary>
    public ref readonly WorldDrawItem this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count)
            {
                throw new ArgumentOutOfRangeException(nameof(index));
            }

            return ref items[index];
        }
    }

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
            merging = new WorldDrawItem[items.Length];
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
        Sort(items, merging, 0, count);
        Array.Clear(merging, 0, count);
        return count;
    }

    /// <summary>Forgets the items, so that nothing of the scene is held between frames.</summary>
    public void Clear()
    {
        Array.Clear(items, 0, count);
        count = 0;
    }

    /// <summary>Merge sort of <c>[from, to)</c>, short runs by insertion; <paramref name="spare"/> is as long as the items.</summary>
    private static void Sort(WorldDrawItem[] items, WorldDrawItem[] spare, int from, int to)
    {
        if (to - from <= 16)
        {
            for (int i = from + 1; i < to; i++)
            {
                var item = items[i];
                int j = i - 1;
                for (; j >= from && Compare(items[j], item) > 0; j--)
                {
                    items[j + 1] = items[j];
                }

                items[j + 1] = item;
            }

            return;
        }

        int middle = from + (to - from) / 2;
        Sort(items, spare, from, middle);
        Sort(items, spare, middle, to);
        if (Compare(items[middle - 1], items[middle]) <= 0)
        {
            return;
        }

        Array.Copy(items, from, spare, from, to - from);
        int left = from;
        int right = middle;
        int next = from;
        while (left < middle && right < to)
        {
            items[next++] = Compare(spare[right], spare[left]) < 0 ? spare[right++] : spare[left++];
        }

        while (left < middle)
        {
            items[next++] = spare[left++];
        }

        while (right < to)
        {
            items[next++] = spare[right++];
        }
    }

    /// <summary>By sorting order, then kind, then creation order.</summary>
    private static int Compare(in WorldDrawItem x, in WorldDrawItem y)
    {
        int c = x.Order.CompareTo(y.Order);
        if (c != 0)
        {
            return c;
        }

        // Compared as numbers: an enum's CompareTo would box.
        c = ((int)x.Kind).CompareTo((int)y.Kind);
        return c != 0 ? c : x.Sequence.CompareTo(y.Sequence);
    }
}
