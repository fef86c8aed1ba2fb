using Tessera.Game;
using Tessera.Platform;

namespace ScreenFrameWork;

/// <summary>
/// One full-screen page. Shown and hidden by <see cref="ScreenManager"/> with a fade or a horizontal swipe; a
/// hidden screen stays active with alpha 0 and no interaction.
/// </summary>
public class Screen : UIHandler
{
    public string id = "";

    /// <summary>
    /// Where the back key leads from this screen, whatever the back stack holds (a screen opened from the menu
    /// goes back to the menu even when the stack still remembers a game); "" to follow the back stack.
    /// </summary>
    public string backScreenId = "";
    public TransitionInfo showTransition = new();
    public TransitionInfo hideTransition = new();

    public string Id => id;

    /// <summary>Called once by the navigator at start-up.</summary>
    public virtual void Initialize()
    {
    }

    public virtual void Show(bool back, bool immediate) => Transition(showTransition, back, immediate, show: true);

    public virtual void Hide(bool back, bool immediate) => Transition(hideTransition, back, immediate, show: false);

    private void Transition(TransitionInfo transition, bool back, bool immediate, bool show)
    {
        if (transition.animate)
        {
            SetVisibility(true);
            if (!show)
            {
                // A screen on its way out still fades, but no longer takes the pointer from the one coming in.
                CG.Interactable = false;
                CG.BlocksPointerHits = false;
            }

            float duration = immediate ? 0f : transition.animationDuration;
            if (transition.animationType == TransitionInfo.Type.Swipe)
            {
                Swipe(transition, back, show, duration);
            }
            else
            {
                Fade(transition, show, duration);
            }

            if (immediate && !show)
            {
                SetVisibility(false);
            }
        }
        else
        {
            SetVisibility(show);
        }

        transition.onTransition.Invoke();
    }

    private void Fade(TransitionInfo transition, bool show, float duration)
    {
        var animation = UIAnimation.Alpha(SceneObject, show ? 0f : 1f, show ? 1f : 0f, duration);
        Finish(animation, transition, show);
    }

    private void Swipe(TransitionInfo transition, bool back, bool show, float duration)
    {
        var rect = RectT;
        if (rect == null)
        {
            Log.Error($"[ScreenController] Screen {id} has no UIRect to swipe.");
            SetVisibility(show);
            return;
        }

        float width = rect.Rect.width;
        float from = show ? (back ? -width : width) : 0f;
        float to = show ? 0f : (back ? width : -width);
        Finish(UIAnimation.PositionX(rect, from, to, duration), transition, show);
    }

    private void Finish(UIAnimation animation, TransitionInfo transition, bool show)
    {
        animation.style = transition.animationStyle;
        animation.animationCurve = transition.animationCurve;
        animation.startOnFirstFrame = true;
        animation.OnAnimationFinished = show ? null : _ => SetVisibility(false);
        animation.Play();
    }

    /// <summary>Visible: opaque, interactable and hit by the pointer; invisible: none of them.</summary>
    private void SetVisibility(bool visible)
    {
        var group = CG;
        group.Alpha = visible ? 1f : 0f;
        group.Interactable = visible;
        group.BlocksPointerHits = visible;
    }

    /// <summary>An editor event without arguments, invoked on every transition.</summary>
    public class OnTransitionEvent : UIEvent
    {
    }

    /// <summary>How a screen shows or hides.</summary>
    public sealed class TransitionInfo
    {
        public bool animate;
        public Type animationType;
        public float animationDuration;
        public UIAnimation.Style animationStyle;

        /// <summary>Used when the style is custom.</summary>
        public AnimationCurve? animationCurve;

        public OnTransitionEvent onTransition = new();

        public enum Type
        {
            Fade = 0,
            Swipe = 1,
        }
    }
}
