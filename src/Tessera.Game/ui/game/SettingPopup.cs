using PopUpFrameWork;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// The music and sound switches, the pointer feel and the theme. Each switch applies at once and is saved at once.
/// </summary>
public sealed class SettingPopup : Popup
{
    public const string PopupId = "setting";

    public Sprite? on;

    public Sprite? off;

    public Image? musicIcon;

    public Image? soundIcon;

    public Image? liftIcon;

    /// <summary>The line under "Lift piece": where the held piece rides.</summary>
    public UIText? liftHint;

    /// <summary>The switch's colour while on, and while off (a grey: green would read as on).</summary>
    public Color onColor = Color.White;

    public Color offColor = Color.White;

    public const string LiftedHint = "above the pointer";
    public const string UnderHint = "under the pointer";

    /// <summary>The theme button's caption: the chosen theme's name.</summary>
    public UIText? themeLabel;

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

    /// <summary>Steps to the next theme; the board and the tray repaint at once.</summary>
    public void OnEventTheme()
    {
        var choice = GameManager.Instance?.themeChoice;
        if (choice == null)
        {
            return;
        }

        choice.Set(BlockThemes.After(choice.Current));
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
        bool lifted = GameManager.Instance!.pointerFeel.liftAbovePointer;
        Apply(liftIcon, !lifted);
        if (liftHint != null)
        {
            liftHint.Text = lifted ? LiftedHint : UnderHint;
        }

        if (themeLabel != null)
        {
            themeLabel.Text = GameManager.Instance.themeChoice.Current.Label;
        }
    }

    private void Apply(Image? icon, bool muted)
    {
        if (icon != null)
        {
            icon.Sprite = muted ? off : on;
            icon.Color = muted ? offColor : onColor;
        }
    }
}
