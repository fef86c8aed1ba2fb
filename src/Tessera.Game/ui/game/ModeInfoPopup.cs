using PopUpFrameWork;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// A mode's card: how the mode works in a line or two and a small picture of it, with "Got it". It opens by itself
/// the first time a time, bomb or hexagonal game is opened (after the tutorial when one runs first),
/// and again from the settings' "How to play". Closing it marks the mode's card read. A draining time bar waits
/// while the card is up.
/// </summary>
public sealed class ModeInfoPopup : Popup
{
    public const string PopupId = "modeInfo";

    /// <summary>The queue of the time and bomb trays, said on their cards.</summary>
    public const string QueueKey = "modeInfo.queue";

    public UIText? titleText;

    public UIText? bodyText;

    /// <summary>Each mode's picture, by <see cref="GameMode"/>; only the shown mode's is active.</summary>
    public List<SceneObject> pictures = new();

    private ModeCardsSeen seen = new();

    private GameMode shown;

    // The time bar held while the card is read: a player reading how time works loses none of it.
    private TimeMode? heldBar;

    public ModeCardsSeen Seen => seen;

    /// <summary>The mode whose card is shown, or was shown last.</summary>
    public GameMode ShownMode => shown;

    /// <summary>The card's title in the chosen language.</summary>
    public static string TitleOf(GameMode mode) => GameText.Get(mode switch
    {
        GameMode.TIME => "slot.time",
        GameMode.BOMB => "slot.bomb",
        GameMode.HEXA => "slot.hexa",
        _ => "slot.classic",
    });

    /// <summary>How the mode works, in the chosen language.</summary>
    public static string TextOf(GameMode mode) => mode switch
    {
        GameMode.TIME => GameText.Get("modeInfo.time") + "\n" + GameText.Get(QueueKey),
        GameMode.BOMB => GameText.Get("modeInfo.bomb") + "\n" + GameText.Get(QueueKey),
        GameMode.HEXA => GameText.Get("modeInfo.hexa"),
        _ => GameText.Get("modeInfo.classic"),
    };

    /// <summary>Opens the mode's card if it has one the player has not read yet; true when it opened.</summary>
    public static bool OfferFirstCard(Scene scene, GameMode mode)
    {
        var popup = Find(scene);
        if (popup == null || !ModeCardsSeen.HasFirstCard(mode) || popup.seen.IsSeen(mode) || popup.IsShowing)
        {
            return false;
        }

        return Open(scene, mode);
    }

    /// <summary>Opens the card of a mode, read or not.</summary>
    public static bool Open(Scene scene, GameMode mode)
    {
        var popups = PopupManager.Of(scene);
        if (popups == null)
        {
            return false;
        }

        popups.Show(PopupId, [mode]);
        return true;
    }

    public override void OnShowing(object[]? inData)
    {
        shown = inData is { Length: > 0 } && inData[0] is GameMode mode ? mode : GameMode.CLASSIC;
        if (titleText != null)
        {
            titleText.Text = TitleOf(shown);
        }

        if (bodyText != null)
        {
            bodyText.Text = TextOf(shown);
        }

        for (int i = 0; i < pictures.Count; i++)
        {
            pictures[i].SetActive(i == (int)shown);
        }

        if (Scene.FindFirst<TimeMode>() is { isUpdate: true } bar)
        {
            bar.isUpdate = false;
            heldBar = bar;
        }
    }

    public void OnEventOk() => Hide(false);

    public override void OnHiding()
    {
        if (ModeCardsSeen.HasFirstCard(shown))
        {
            seen.MarkSeen(shown, RunningEngine.Preferences);
        }

        if (heldBar != null)
        {
            heldBar.isUpdate = true;
            heldBar = null;
        }

        base.OnHiding();
    }

    /// <summary>Called by the popup registry at its creation, while the card is still hidden.</summary>
    public override void Initialize() => seen = ModeCardsSeen.Load(RunningEngine.Preferences);

    /// <summary>The scene's card, open or not.</summary>
    public static ModeInfoPopup? Find(Scene scene)
    {
        var popups = PopupManager.Of(scene);
        if (popups == null)
        {
            return null;
        }

        foreach (var info in popups.popupInfos)
        {
            if (info.popup is ModeInfoPopup card)
            {
                return card;
            }
        }

        return null;
    }
}
