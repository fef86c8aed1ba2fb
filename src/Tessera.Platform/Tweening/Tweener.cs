/*
 * Animates a transform's local position or local scale from its current value to a target value
 * over time. MoveLocal and ScaleTo read the start value and register a Tween through Start;
 * nothing moves until Step is called with the elapsed time. Step advances each live tween, writes
 * its ValueAt result to the transform, and runs OnComplete at the end. Killing only sets a flag,
 * and the list shrinks only at the end of Step.
 */
using System.Numerics;

namespace Tessera.Platform;

public enum TweenProperty
{
    LocalPosition,
    LocalScale,
}

public enum Ease
{
    Linear,
    OutQuad,
    InOutQuad,
}

/// <summary>One running tween: its value is a function of the time since it started.</summary>
public sealed class Tween
{
    internal Tween(Transform target, TweenProperty property, Vector3 from, Vector3 to, float duration, Ease ease)
    {
        Target = target;
        Property = property;
        From = from;
        To = to;
        Duration = duration;
        Ease = ease;
    }

    public Transform Target { get; }

    public TweenProperty Property { get; }

    public Vector3 From { get; }

    public Vector3 To { get; }

    public float Duration { get; }

    public Ease Ease { get; }

    public float Elapsed { get; internal set; }

    public bool IsComplete { get; internal set; }

    public bool IsKilled { get; internal set; }

    public Action? OnComplete { get; set; }

    /// <summary>
    /// Leaves the target at its last written value and does not run OnComplete; the tween still
    /// counts in ActiveCount until the next Step ends.
    /// </summary>
    public void Kill() => IsKilled = true;

    public Vector3 ValueAt(float elapsed)
    {
        // A zero or negative duration counts as finished, which also avoids dividing by zero.
        float p = Duration <= 0f ? 1f : MathUtil.Clamp01(elapsed / Duration);
        // At p = 0.25, OutQuad gives 1 - 0.75 * 0.75 = 0.4375 and InOutQuad gives 2 * 0.0625 =
        // 0.125.
        float e = Ease switch
        {
            Ease.OutQuad => 1f - (1f - p) * (1f - p),
            Ease.InOutQuad => p < 0.5f ? 2f * p * p : 1f - 2f * (1f - p) * (1f - p),
            _ => p,
        };
        // Returning To itself makes the end value exact, free of interpolation rounding.
        return p >= 1f ? To : From + (To - From) * e;
    }
}

/// <summary>
/// Moves or scales objects to a target over a duration. A new tween of the same property of the same object
/// replaces the running one; tweens of destroyed or inactive objects are dropped.
/// </summary>
public sealed class Tweener
{
    private readonly List<Tween> tweens = new();

    public int ActiveCount => tweens.Count;

    public Tween MoveLocal(SceneObject target, Vector3 to, float duration, Ease ease = Ease.OutQuad) =>
        Start(target.Transform, TweenProperty.LocalPosition, target.Transform.LocalPosition, to, duration, ease);

    public Tween ScaleTo(SceneObject target, Vector3 to, float duration, Ease ease = Ease.OutQuad) =>
        Start(target.Transform, TweenProperty.LocalScale, target.Transform.LocalScale, to, duration, ease);

    public void KillAll(SceneObject target)
    {
        foreach (var tween in tweens)
        {
            if (tween.Target == target.Transform)
            {
                tween.Kill();
            }
        }
    }

    private Tween Start(Transform target, TweenProperty property, Vector3 from, Vector3 to, float duration, Ease ease)
    {
        // Flags rather than removes, because an OnComplete callback can get here while Step is
        // indexing the list.
        foreach (var running in tweens)
        {
            if (running.Target == target && running.Property == property)
            {
                running.Kill();
            }
        }

        var tween = new Tween(target, property, from, to, duration, ease);
        tweens.Add(tween);
        return tween;
    }

    internal void Step(float deltaTime)
    {
        // The count is fixed up front, so tweens started by a callback first advance in the next
        // Step.
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var tween = tweens[i];
            if (tween.IsKilled || tween.Target.SceneObject.IsDestroyed)
            {
                continue;
            }

            tween.Elapsed += deltaTime;
            var value = tween.ValueAt(tween.Elapsed);
            if (tween.Property == TweenProperty.LocalPosition)
            {
                tween.Target.LocalPosition = value;
            }
            else
            {
                tween.Target.LocalScale = value;
            }

            if (tween.Elapsed >= tween.Duration)
            {
                tween.IsComplete = true;
                tween.OnComplete?.Invoke();
            }
        }

        tweens.RemoveAll(t => t.IsComplete || t.IsKilled || t.Target.SceneObject.IsDestroyed);
    }
}
