using System.Collections;
using System.Numerics;
using Tessera.Platform;
using PColor = Tessera.Platform.Color;

namespace Tessera.Game;

/// <summary>
/// Drives one value of a UI object (a position or size coordinate, a scale or rotation component, a colour or the
/// group alpha) from a start value to an end value over a duration, with an easing style, a start delay and a loop.
/// Placed in a scene with an id, or created and retargeted through the static factories, which reuse the running
/// animation of the same type on the same object. The game's one value animation: it also glides world objects
/// (a piece's local position or scale as a whole vector, <see cref="MoveLocal(SceneObject, Vector3, float)"/>).
/// </summary>
public class UIAnimation : Behaviour
{
    /// <summary>
    /// The placeholders are filled in this order: animation type, object name, name of the absent
    /// component.
    /// </summary>
    public const string CannotPlayError = "[UIAnimation] Cannot play {0} animation on {1}: it has no {2}.";
    public const string MissingGroupError = "[UIAnimation] OpacityGroup is missing on {0}.";

    public enum Type
    {
        PositionX = 0,
        PositionY = 1,
        ScaleX = 2,
        ScaleY = 3,
        RotationZ = 4,
        Width = 5,
        Height = 6,
        Color = 7,
        Alpha = 8,

        /// <summary>The scene object's local position, as a whole vector.</summary>
        LocalPosition = 9,

        /// <summary>The scene object's local scale, as a whole vector.</summary>
        LocalScale = 10,
    }

    /// <summary>
    /// Chosen when a run reaches its duration: None ends it, Repeat plays the same range again,
    /// Reverse swaps start and end first. Only None leads to OnAnimationFinished.
    /// </summary>
    public enum LoopType
    {
        None = 0,
        Repeat = 1,
        Reverse = 2,
    }

    public enum Style
    {
        Linear = 0,
        EaseIn = 1,
        EaseOut = 2,
        Custom = 3,

        /// <summary>1 − (1 − p) squared: the pieces' glides.</summary>
        OutQuad = 4,
    }

    public string? id;
    public Type type;
    public LoopType loopType;
    public Style style;
    public float duration;
    /// <summary>
    /// Seconds to wait before a run. Loops go through Play as well, so the wait comes back before
    /// each further round.
    /// </summary>
    public float startDelay;

    /// <summary>Apply the start value at once when playing begins, instead of on the next frame.</summary>
    public bool startOnFirstFrame;

    /// <summary>Take the start value from the object's current value when playing begins.</summary>
    public bool useCurrentFrom;

    public bool playOnStart;

    /// <summary>The easing curve of <see cref="Style.Custom"/>, evaluated over [0, 1]; linear when absent.</summary>
    public AnimationCurve? animationCurve;

    /// <summary>
    /// Time spent in the current run, in the unit of duration. It returns to zero when a run
    /// begins, so a start delay is not counted.
    /// </summary>
    public float elapsedTime;

    private float fromValue;
    private float toValue;
    private PColor fromColor = PColor.White;
    private PColor toColor = PColor.White;
    private Vector3 fromVector;
    private Vector3 toVector;
    private bool isPlaying;
    /// <summary>
    /// Set by the factories, also on a scene-placed animation they reuse. While it is false the
    /// component outlives its run and can be played again.
    /// </summary>
    private bool destroyOnFinish;
    /// <summary>
    /// Set as soon as removal is requested, while the component is still on the object, so that
    /// FindOrAdd does not hand out one that is about to disappear.
    /// </summary>
    private bool isDestroyed;
    private UIRect? rectT;
    private Graphic? graphic;
    private OpacityGroup? canvasGroup;
    /// <summary>
    /// Remembers that the group exists only for this animation, so Remove takes it away too; a
    /// group that was already on the object stays.
    /// </summary>
    private bool canvasGroupAdded;

    public bool IsPlaying => isPlaying;

    /// <summary>Busy while playing (a start delay waits in a routine, which the frame loop knows of).</summary>
    public override bool IsIdle => !isPlaying;

    /// <summary>Invoked with the scene object once, when a non-looping run ends.</summary>
    public Action<SceneObject>? OnAnimationFinished { get; set; }

    /// <summary>
    /// The overloads without a start value only set a flag here; the start is read when Play runs,
    /// so the movement continues from wherever the object stands at that moment.
    /// </summary>
    public static UIAnimation PositionX(UIRect rect, float to, float duration) => ConfigureTo(FindOrAdd(rect.SceneObject, Type.PositionX), to, duration);

    public static UIAnimation PositionX(UIRect rect, float from, float to, float duration) => ConfigureFromTo(FindOrAdd(rect.SceneObject, Type.PositionX), from, to, duration);

    public static UIAnimation PositionY(UIRect rect, float to, float duration) => ConfigureTo(FindOrAdd(rect.SceneObject, Type.PositionY), to, duration);

    public static UIAnimation PositionY(UIRect rect, float from, float to, float duration) => ConfigureFromTo(FindOrAdd(rect.SceneObject, Type.PositionY), from, to, duration);

    public static UIAnimation ScaleX(UIRect rect, float to, float duration) => ConfigureTo(FindOrAdd(rect.SceneObject, Type.ScaleX), to, duration);

    public static UIAnimation ScaleX(UIRect rect, float from, float to, float duration) => ConfigureFromTo(FindOrAdd(rect.SceneObject, Type.ScaleX), from, to, duration);

    public static UIAnimation ScaleY(UIRect rect, float to, float duration) => ConfigureTo(FindOrAdd(rect.SceneObject, Type.ScaleY), to, duration);

    public static UIAnimation ScaleY(UIRect rect, float from, float to, float duration) => ConfigureFromTo(FindOrAdd(rect.SceneObject, Type.ScaleY), from, to, duration);

    public static UIAnimation RotationZ(UIRect rect, float to, float duration) => ConfigureTo(FindOrAdd(rect.SceneObject, Type.RotationZ), to, duration);

    public static UIAnimation RotationZ(UIRect rect, float from, float to, float duration) => ConfigureFromTo(FindOrAdd(rect.SceneObject, Type.RotationZ), from, to, duration);

    public static UIAnimation Width(UIRect rect, float to, float duration) => ConfigureTo(FindOrAdd(rect.SceneObject, Type.Width), to, duration);

    public static UIAnimation Width(UIRect rect, float from, float to, float duration) => ConfigureFromTo(FindOrAdd(rect.SceneObject, Type.Width), from, to, duration);

    public static UIAnimation Height(UIRect rect, float to, float duration) => ConfigureTo(FindOrAdd(rect.SceneObject, Type.Height), to, duration);

    public static UIAnimation Height(UIRect rect, float from, float to, float duration) => ConfigureFromTo(FindOrAdd(rect.SceneObject, Type.Height), from, to, duration);

    public static UIAnimation Alpha(SceneObject obj, float to, float duration) => ConfigureTo(FindOrAdd(obj, Type.Alpha), to, duration);

    public static UIAnimation Alpha(SceneObject obj, float from, float to, float duration) => ConfigureFromTo(FindOrAdd(obj, Type.Alpha), from, to, duration);

    /// <summary>Moves the object's local position to <paramref name="to"/> from where it is; not started (call <see cref="Play"/>).</summary>
    public static UIAnimation MoveLocal(SceneObject obj, Vector3 to, float duration) => ConfigureTo(FindOrAdd(obj, Type.LocalPosition), to, duration);

    /// <summary>Scales the object to <paramref name="to"/> from its current local scale; not started (call <see cref="Play"/>).</summary>
    public static UIAnimation ScaleLocal(SceneObject obj, Vector3 to, float duration) => ConfigureTo(FindOrAdd(obj, Type.LocalScale), to, duration);

    /// <summary>
    /// Colours have their own pair of fields instead of the float range, so these two overloads
    /// fill them directly rather than through ConfigureTo or ConfigureFromTo.
    /// </summary>
    public static UIAnimation Color(Graphic graphic, PColor to, float duration)
    {
        var animation = FindOrAdd(graphic.SceneObject, Type.Color);
        animation.useCurrentFrom = true;
        animation.duration = duration;
        animation.toColor = to;
        animation.destroyOnFinish = true;
        return animation;
    }

    public static UIAnimation Color(Graphic graphic, PColor from, PColor to, float duration)
    {
        var animation = FindOrAdd(graphic.SceneObject, Type.Color);
        animation.useCurrentFrom = false;
        animation.duration = duration;
        animation.fromColor = from;
        animation.toColor = to;
        animation.destroyOnFinish = true;
        return animation;
    }

    /// <summary>
    /// Several animations may share an id, for example a ScaleX and a ScaleY that belong together,
    /// and all matches on this object start. Ids are compared by exact, case-sensitive text.
    /// </summary>
    public static void PlayAllById(SceneObject obj, string animationId)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UIAnimation animation && animation.IsAlive && string.Equals(animation.id, animationId, StringComparison.Ordinal))
            {
                animation.Play();
            }
        }
    }

    public static void StopAllById(SceneObject obj, string animationId)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UIAnimation animation && animation.IsAlive && string.Equals(animation.id, animationId, StringComparison.Ordinal))
            {
                // Only the running state is cleared: the value stays where it is, and an animation
                // still waiting out its start delay will begin regardless.
                animation.isPlaying = false;
            }
        }
    }

    /// <summary>The first animation of the type on the object itself, also one already marked for removal.</summary>
    public static UIAnimation? GetAnimation(SceneObject obj, Type animationType)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UIAnimation animation && animation.IsAlive && animation.type == animationType)
            {
                return animation;
            }
        }

        return null;
    }

    public static List<UIAnimation> GetAnimationsById(SceneObject obj, string animationId)
    {
        // No match gives an empty list, not null.
        var found = new List<UIAnimation>();
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UIAnimation animation && animation.IsAlive && string.Equals(animation.id, animationId, StringComparison.Ordinal))
            {
                found.Add(animation);
            }
        }

        return found;
    }

    public static void DestroyAllAnimations(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UIAnimation animation && animation.IsAlive)
            {
                // Removal here does not call OnAnimationFinished. The index loop can go on because
                // the scene takes components off the object only at the end of the frame.
                animation.Remove();
            }
        }
    }

    /// <summary>Starts or restarts the animation, after the start delay if there is one.</summary>
    public void Play()
    {
        // This has to come first: reading the current value and applying the start both use the
        // component references it stores.
        if (!FindTarget())
        {
            return;
        }

        // Must precede the write below, which would otherwise put the start value of an earlier
        // run on the object.
        if (useCurrentFrom)
        {
            ReadCurrentValue();
        }

        // Without this the object keeps its old look until the next frame, or for the whole start
        // delay. A popup fading in from 0 would show at its former alpha for that time.
        if (startOnFirstFrame)
        {
            Apply(0f);
        }

        if (startDelay > 0f)
        {
            StartRoutine(StartAfterDelay());
        }
        else
        {
            elapsedTime = 0f;
            isPlaying = true;
        }
    }

    /// <summary>Sets the start and end values of an animation placed in a scene (every type but colour).</summary>
    public void SetRange(float from, float to)
    {
        // The start given here lasts only while useCurrentFrom is off; otherwise the next Play
        // replaces it with the object's current value.
        fromValue = from;
        toValue = to;
    }

    /// <summary>Sets the start and end colours of a colour animation placed in a scene.</summary>
    public void SetColorRange(PColor from, PColor to)
    {
        fromColor = from;
        toColor = to;
    }

    /// <summary>Stops where it is; a pending start delay still starts it.</summary>
    public void Stop() => isPlaying = false;

    protected override void OnFirstFrame()
    {
        if (playOnStart)
        {
            Play();
        }
    }

    protected override void OnFrame()
    {
        if (!isPlaying)
        {
            return;
        }

        elapsedTime += Time.DeltaTime;
        if (!Apply(elapsedTime) || elapsedTime < duration)
        {
            return;
        }

        isPlaying = false;
        switch (loopType)
        {
            case LoopType.Repeat:
                Play();
                break;
            case LoopType.Reverse:
                useCurrentFrom = false;
                Utilities.SwapValue(ref fromValue, ref toValue);
                Utilities.SwapValue(ref fromColor, ref toColor);
                Utilities.SwapValue(ref fromVector, ref toVector);
                Play();
                break;
            default:
                if (destroyOnFinish)
                {
                    Remove();
                }

                OnAnimationFinished?.Invoke(SceneObject);
                break;
        }
    }

    /// <summary>
    /// A reused component keeps whatever the factories do not write, such as style, loop, delay and
    /// OnAnimationFinished. Callers therefore set these explicitly, to null where an earlier
    /// callback must not fire.
    /// </summary>
    private static UIAnimation FindOrAdd(SceneObject obj, Type animationType)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UIAnimation animation && animation.IsAlive && !animation.isDestroyed && animation.type == animationType)
            {
                return animation;
            }
        }

        return obj.AddComponent<UIAnimation>(a => a.type = animationType);
    }

    private static UIAnimation ConfigureTo(UIAnimation animation, float to, float duration)
    {
        // Play will fill fromValue, so no start is stored here.
        animation.useCurrentFrom = true;
        animation.duration = duration;
        animation.toValue = to;
        animation.destroyOnFinish = true;
        return animation;
    }

    private static UIAnimation ConfigureTo(UIAnimation animation, Vector3 to, float duration)
    {
        animation.useCurrentFrom = true;
        animation.duration = duration;
        animation.toVector = to;
        animation.destroyOnFinish = true;
        return animation;
    }

    private static UIAnimation ConfigureFromTo(UIAnimation animation, float from, float to, float duration)
    {
        animation.useCurrentFrom = false;
        animation.duration = duration;
        animation.fromValue = from;
        animation.toValue = to;
        animation.destroyOnFinish = true;
        return animation;
    }

    private IEnumerator StartAfterDelay()
    {
        // The run state is set only after the wait, so OnFrame writes nothing during the delay.
        yield return Wait.Seconds(startDelay);
        elapsedTime = 0f;
        isPlaying = true;
    }

    /// <summary>
    /// Refreshes the cached component that the type needs and returns false, with a log entry, if
    /// it is absent. Scale and rotation work on the Transform and need no lookup; alpha creates its
    /// group when there is none.
    /// </summary>
    private bool FindTarget()
    {
        string? missing = null;
        switch (type)
        {
            case Type.PositionX:
            case Type.PositionY:
            case Type.Width:
            case Type.Height:
                rectT = GetComponent<UIRect>();
                missing = rectT == null ? nameof(UIRect) : null;
                break;
            case Type.Color:
                graphic = GetComponent<Graphic>();
                missing = graphic == null ? nameof(Graphic) : null;
                break;
            case Type.Alpha:
                canvasGroup = GetComponent<OpacityGroup>();
                if (canvasGroup == null)
                {
                    // A group created only for fading should not start taking pointer hits, so
                    // blocking is switched off.
                    canvasGroup = SceneObject.AddComponent<OpacityGroup>(g => g.BlocksPointerHits = false);
                    canvasGroupAdded = true;
                }

                break;
        }

        if (missing != null)
        {
            Log.Error(string.Format(CannotPlayError, type, SceneObject.Name, missing));
            return false;
        }

        return true;
    }

    private void ReadCurrentValue()
    {
        switch (type)
        {
            case Type.PositionX:
                fromValue = rectT!.AnchoredPosition.X;
                break;
            case Type.PositionY:
                fromValue = rectT!.AnchoredPosition.Y;
                break;
            case Type.ScaleX:
                fromValue = Transform.LocalScale.X;
                break;
            case Type.ScaleY:
                fromValue = Transform.LocalScale.Y;
                break;
            case Type.RotationZ:
                fromValue = Transform.LocalEulerAngles.Z;
                break;
            case Type.Width:
                fromValue = rectT!.SizeDelta.X;
                break;
            case Type.Height:
                fromValue = rectT!.SizeDelta.Y;
                break;
            case Type.Color:
                fromColor = graphic!.Color;
                break;
            case Type.Alpha:
                fromValue = canvasGroup!.Alpha;
                break;
            case Type.LocalPosition:
                fromVector = Transform.LocalPosition;
                break;
            case Type.LocalScale:
                fromVector = Transform.LocalScale;
                break;
        }
    }

    /// <summary>Writes the value at time τ; false when the target is gone and nothing could be written.</summary>
    private bool Apply(float time)
    {
        float progress = Easing.Progress(time, duration);
        float eased = style switch
        {
            Style.EaseIn => Easing.CubicIn(progress),
            Style.EaseOut => Easing.CubicOut(progress),
            Style.OutQuad => Easing.QuadOut(progress),
            Style.Custom => animationCurve?.Evaluate(progress) ?? progress,
            _ => progress,
        };

        if (type is Type.LocalPosition or Type.LocalScale)
        {
            // A glide ends exactly on its target, so a piece at rest stands where it would without one.
            var vector = progress >= 1f ? toVector : fromVector + (toVector - fromVector) * eased;
            if (type == Type.LocalPosition)
            {
                Transform.LocalPosition = vector;
            }
            else
            {
                Transform.LocalScale = vector;
            }

            return true;
        }

        if (type == Type.Color)
        {
            if (Component.IsNullOrDestroyed(graphic))
            {
                return false;
            }

            float c = Math.Clamp(eased, 0f, 1f);
            graphic!.Color = new PColor(
                fromColor.r + (toColor.r - fromColor.r) * c,
                fromColor.g + (toColor.g - fromColor.g) * c,
                fromColor.b + (toColor.b - fromColor.b) * c,
                fromColor.a + (toColor.a - fromColor.a) * c);
            return true;
        }

        float value = fromValue + (toValue - fromValue) * eased;
        switch (type)
        {
            case Type.PositionX or Type.PositionY or Type.Width or Type.Height when Component.IsNullOrDestroyed(rectT):
                return false;
            case Type.PositionX:
                rectT!.AnchoredPosition = rectT.AnchoredPosition with { X = value };
                break;
            case Type.PositionY:
                rectT!.AnchoredPosition = rectT.AnchoredPosition with { Y = value };
                break;
            case Type.Width:
                rectT!.SizeDelta = rectT.SizeDelta with { X = value };
                break;
            case Type.Height:
                rectT!.SizeDelta = rectT.SizeDelta with { Y = value };
                break;
            case Type.ScaleX:
                Transform.LocalScale = Transform.LocalScale with { X = value };
                break;
            case Type.ScaleY:
                Transform.LocalScale = Transform.LocalScale with { Y = value };
                break;
            case Type.RotationZ:
                Transform.LocalEulerAngles = Transform.LocalEulerAngles with { Z = value };
                break;
            case Type.Alpha:
                if (Component.IsNullOrDestroyed(canvasGroup))
                {
                    Log.Error(string.Format(MissingGroupError, SceneObject.Name));
                    return false;
                }

                canvasGroup!.Alpha = value;
                break;
        }

        return true;
    }

    /// <summary>Marks the animation as removed at once; the scene takes it (and a group it added) away at the end of the frame.</summary>
    private void Remove()
    {
        // The flag takes effect at once, whereas the component itself stays listed until the scene
        // removes it.
        isDestroyed = true;
        Scene.Destroy(this);
        if (canvasGroupAdded && canvasGroup != null)
        {
            Scene.Destroy(canvasGroup);
        }
    }
}
