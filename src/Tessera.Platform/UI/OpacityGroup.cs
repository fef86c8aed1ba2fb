namespace Tessera.Platform;

/// <summary>
/// Fades and gates a whole subtree: the alphas of nested groups multiply, one non-interactable group makes every
/// button below it inert, and a group that does not block pointer hits makes its subtree transparent to the pointer.
/// A group with <see cref="IgnoreParentGroups"/> starts afresh from its own values.
/// </summary>
public sealed class OpacityGroup : Component
{
    public float Alpha { get; set; } = 1f;

    public bool Interactable { get; set; } = true;

    public bool BlocksPointerHits { get; set; } = true;

    public bool IgnoreParentGroups { get; set; }

    /// <summary>The alpha the object's graphics are drawn with, computed now.</summary>
    public static float EffectiveAlpha(SceneObject obj)
    {
        float alpha = 1f;
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var group = t.SceneObject.GetComponent<OpacityGroup>();
            if (group != null)
            {
                alpha *= group.Alpha;
                if (group.IgnoreParentGroups)
                {
                    break;
                }
            }
        }

        return alpha;
    }

    /// <summary>False when a non-interactable group sits on the object or above it.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var group = t.SceneObject.GetComponent<OpacityGroup>();
            if (group != null)
            {
                if (!group.Interactable)
                {
                    return false;
                }

                if (group.IgnoreParentGroups)
                {
                    break;
                }
            }
        }

        return true;
    }
}
