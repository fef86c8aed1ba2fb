using System.Collections;
using System.Numerics;
using Tessera.Game;
using Tessera.Platform;

namespace ScreenFrameWork;

/// <summary>
/// Common base of screens and popups: the object's UI rectangle, its opacity group (added on first use when the
/// object has none) and three attention effects built on <see cref="UIAnimation"/>.
/// </summary>
public abstract class UIHandler : MonoHandler
{
    private Routine? shakeRoutine;
    private Routine? pulseRoutine;
    private Routine? twistRoutine;
    private OpacityGroup? canvasGroup;

    public UIRect? RectT => GetComponent<UIRect>();

    public OpacityGroup CG
    {
        get
        {
            if (Component.IsNullOrDestroyed(canvasGroup))
            {
                canvasGroup = GetComponent<OpacityGroup>() ?? SceneObject.AddComponent<OpacityGroup>();
            }

            return canvasGroup!;
        }
    }

    /// <summary>Moves left and right around origX shakeAmount times, then settles back.</summary>
    public void Shake(float origX, int shakeAmount, float shakeForce, float shakeAnimDuration)
    {
        StopRoutine(shakeRoutine);
        var rect = RequireRect(nameof(Shake));
        if (rect != null)
        {
            shakeRoutine = Started(StartRoutine(ShakeSteps(rect, origX, shakeAmount, shakeForce, shakeAnimDuration)));
        }
    }

    /// <summary>Grows by pulseForce and back pulseAmount times; each pulse takes pulseAnimDuration.</summary>
    public void Pulse(Vector2 origScale, int pulseAmount, float pulseForce, float pulseAnimDuration)
    {
        StopRoutine(pulseRoutine);
        var rect = RequireRect(nameof(Pulse));
        if (rect != null)
        {
            pulseRoutine = Started(StartRoutine(PulseSteps(rect, origScale, pulseAmount, pulseForce, pulseAnimDuration)));
        }
    }

    /// <summary>Turns to −force, swings between force and −force twistAmount times, then back to 0.</summary>
    public void Twist(int twistAmount, float twistForce, float twistAnimDuration)
    {
        StopRoutine(twistRoutine);
        var rect = RequireRect(nameof(Twist));
        if (rect != null)
        {
            twistRoutine = Started(StartRoutine(TwistSteps(rect, twistAmount, twistForce, twistAnimDuration)));
        }
    }

    // A routine that finished inside StartRoutine has already cleared its field; keep it cleared.
    private static Routine? Started(Routine routine) => routine.IsRunning ? routine : null;

    private UIRect? RequireRect(string effect)
    {
        var rect = RectT;
        if (rect == null)
        {
            Log.Error($"[UIHandler] Cannot {effect} '{SceneObject.Name}': it has no UIRect.");
        }

        return rect;
    }

    private IEnumerator ShakeSteps(UIRect rect, float origX, int amount, float force, float stepDuration)
    {
        for (int i = 0; i < amount; i++)
        {
            UIAnimation.PositionX(rect, i % 2 == 0 ? origX - force : origX + force, stepDuration).Play();
            yield return Wait.Seconds(stepDuration);
        }

        UIAnimation.PositionX(rect, origX, stepDuration).Play();
        shakeRoutine = null;
    }

    private IEnumerator PulseSteps(UIRect rect, Vector2 origScale, int amount, float force, float pulseDuration)
    {
        float half = pulseDuration * 0.5f;
        for (int i = 0; i < amount; i++)
        {
            UIAnimation.ScaleX(rect, origScale.X * force, half).Play();
            UIAnimation.ScaleY(rect, origScale.Y * force, half).Play();
            yield return Wait.Seconds(half);
            UIAnimation.ScaleX(rect, origScale.X, half).Play();
            UIAnimation.ScaleY(rect, origScale.Y, half).Play();
            yield return Wait.Seconds(half);
        }

        pulseRoutine = null;
    }

    private IEnumerator TwistSteps(UIRect rect, int amount, float force, float stepDuration)
    {
        UIAnimation.RotationZ(rect, 0f, -force, stepDuration).Play();
        yield return Wait.Seconds(stepDuration);

        float last = force;
        for (int i = 0; i < amount; i++)
        {
            float from = i % 2 == 0 ? -force : force;
            last = -from;
            UIAnimation.RotationZ(rect, from, last, stepDuration).Play();
            yield return Wait.Seconds(stepDuration);
        }

        UIAnimation.RotationZ(rect, last, 0f, stepDuration).Play();
        twistRoutine = null;
    }
}
