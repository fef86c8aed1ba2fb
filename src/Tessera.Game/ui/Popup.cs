using ScreenFrameWork;
using Tessera.Game;
using Tessera.Platform;

namespace PopUpFrameWork;

/// <summary>
/// A dialog over the current screen: shows its object with a fade or a zoom, hands the caller's data to the
/// concrete popup, hides with a fade and reports the closing to the callback of the current opening.
/// </summary>
public class Popup : UIHandler
{
    public bool canAndroidBackClosePopup;
    public float animDuration;
    public AnimType animType;

    /// <summary>The scale curve of the zoom, over [0, 1]; one that rises past 1 before settling gives an overshoot.</summary>
    public AnimationCurve? animCurve;

    /// <summary>The child panel that the zoom scales.</summary>
    public UIRect? animContainer;

    private bool isShowing;
    private PopupClosed? callback;

    public enum AnimType
    {
        Fade = 0,
        Zoom = 1,
    }

    public delegate void PopupClosed(bool cancelled, object[]? outData);

    public bool CanAndroidBackClosePopup => canAndroidBackClosePopup;

    public bool IsShowing => isShowing;

    public virtual void Initialize()
    {
    }

    /// <summary>Called when the popup opens, with the caller's data, before its first frame.</summary>
    public virtual void OnShowing(object[]? inData)
    {
    }

    public virtual void OnShowing(Action? actionCallBack)
    {
    }

    /// <summary>Called when the popup starts closing; the base leaves the manager's list of open popups.</summary>
    public virtual void OnHiding() => PopupManager.Of(Scene)?.OnPopupHiding(this);

    public void Show() => Show(null, null, null);

    public void Show(object[]? inData, PopupClosed? callback, Action? actionCallBack)
    {
        this.callback = callback;
        if (isShowing)
        {
            return;
        }

        isShowing = true;
        SceneObject.SetActive(true);
        CG.Interactable = true;
        CG.BlocksPointerHits = true;
        if (animType == AnimType.Zoom)
        {
            StartZoomIn();
        }
        else
        {
            var fade = UIAnimation.Alpha(SceneObject, 0f, 1f, animDuration);
            fade.startOnFirstFrame = true;
            fade.OnAnimationFinished = null;
            fade.Play();
        }

        OnShowing(inData);
        OnShowing(actionCallBack);
    }

    public void Hide(bool cancelled) => Hide(cancelled, null);

    public void Hide(bool cancelled, object[]? outData)
    {
        if (!isShowing)
        {
            return;
        }

        isShowing = false;
        callback?.Invoke(cancelled, outData);

        // A closing popup fades out without taking the pointer any more.
        CG.Interactable = false;
        CG.BlocksPointerHits = false;
        var fade = UIAnimation.Alpha(SceneObject, 1f, 0f, animDuration);
        fade.style = UIAnimation.Style.EaseOut;
        fade.startOnFirstFrame = true;
        fade.OnAnimationFinished += obj => obj.SetActive(false);
        fade.Play();

        OnHiding();
    }

    public void HideWithAction(string action) => Hide(false, new object[] { action });

    private void StartZoomIn()
    {
        var fade = UIAnimation.Alpha(SceneObject, 0f, 1f, animDuration);
        fade.style = UIAnimation.Style.EaseOut;
        fade.startOnFirstFrame = true;
        fade.OnAnimationFinished = null;
        fade.Play();

        if (animContainer == null)
        {
            Log.Error($"[PopupController] Popup {SceneObject.Name} has no animContainer to zoom.");
            return;
        }

        var scaleX = UIAnimation.ScaleX(animContainer, 0f, 1f, animDuration);
        var scaleY = UIAnimation.ScaleY(animContainer, 0f, 1f, animDuration);
        foreach (var scale in new[] { scaleX, scaleY })
        {
            scale.style = UIAnimation.Style.Custom;
            scale.animationCurve = animCurve;
            scale.startOnFirstFrame = true;
            scale.Play();
        }
    }
}
