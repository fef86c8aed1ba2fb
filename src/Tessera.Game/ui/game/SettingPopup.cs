using PopUpFrameWork;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>The music and sound switches. Each toggle applies at once to its audio source and saves the settings.</summary>
public sealed class SettingPopup : Popup
{
    public const string PopupId = "setting";

    public Sprite? on;

    public Sprite? off;

    public Image? musicIcon;

    public Image? soundIcon;

    public Image? liftIcon;

    public string rateURL = "https://tessera.invalid/rate";

    public void OnEventMusic()
    {
        var game = GameManager.Instance;
        if (game == null)
        {
            return;
        }

        game.GetGameSetting.muteMusic = !game.GetGameSetting.muteMusic;
        ShowIcons();
        game.SaveSetting();
        SoundManager.Instance?.MuteSource(false);
    }

    public void OnEventSound()
    {
        var game = GameManager.Instance;
        if (game == null)
        {
            return;
        }

        game.GetGameSetting.muteSound = !game.GetGameSetting.muteSound;
        ShowIcons();
        game.SaveSetting();
        SoundManager.Instance?.MuteSource(true);
    }

    public void OnEventClose() => Hide(false);

    public void OnEventLift()
    {
        var feel = GameManager.Instance?.pointerFeel;
        if (feel == null)
        {
            return;
        }

        feel.SetLift(!feel.liftAbovePointer);
        ShowIcons();
    }

    protected override void OnFirstFrame() => ShowIcons();

    private void ShowIcons()
    {
        var setting = GameManager.Instance?.GetGameSetting;
        if (setting == null)
        {
            return;
        }

        Apply(musicIcon, setting.muteMusic);
        Apply(soundIcon, setting.muteSound);
        Apply(liftIcon, !GameManager.Instance!.pointerFeel.liftAbovePointer);
    }

    private void Apply(Image? icon, bool muted)
    {
        if (icon != null)
        {
            icon.Sprite = muted ? off : on;
        }
    }
}
