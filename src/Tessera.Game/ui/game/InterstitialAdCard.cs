using PopUpFrameWork;

namespace Tessera.Game;

/// <summary>The house's interstitial: a full-window card the player skips.</summary>
public sealed class InterstitialAdCard : Popup
{
    public const string PopupId = "interstitialAd";

    private Action? onClosed;

    /// <summary>Readies the card for its next showing.</summary>
    public void Present(Action closed) => onClosed = closed;

    public void OnEventSkip() => Hide(false);

    public override void OnHiding()
    {
        base.OnHiding();
        var closed = onClosed;
        onClosed = null;
        closed?.Invoke();
    }
}
