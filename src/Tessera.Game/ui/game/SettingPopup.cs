using PopUpFrameWork;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// The music and sound switches, the pointer feel, the theme and the language. Each switch applies at once and is saved at once.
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

    /// <summary>The line under "Lift piece" while lifted, and while not, in the chosen language.</summary>
    public static string LiftedHint => GameText.Get("settings.liftHint");

    public static string UnderHint => GameText.Get("settings.underHint");

    /// <summary>The theme button's caption: the chosen theme's name.</summary>
    public UIText? themeLabel;

    /// <summary>The language button's caption: the chosen language's own name.</summary>
    public UIText? languageLabel;

    public string rateURL = "https://tessera.invalid/rate";

    public void OnEventMusic()
    {
        var game = GameManager.Instance;
        if (game == null)
        {
            return;
        }

        // The flag means muted, so it is true when music is off. It must flip before ShowIcons and
        // SaveSetting, which both work from the changed setting.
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
        // The argument tells the two switches apart: true here for sound, false for music.
        SoundManager.Instance?.MuteSource(true);
    }

    public void OnEventClose() => Hide(false);

    /// <summary>Closes the settings and opens the card of the mode chosen now.</summary>
    public void OnEventHowToPlay()
    {
        var mode = GameManager.Instance?.GetGameMode ?? GameMode.CLASSIC;
        Hide(false);
        ModeInfoPopup.Open(Scene, mode);
    }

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

    /// <summary>Steps to the next language; every text of the scene takes it at once.</summary>
    public void OnEventLanguage()
    {
        var game = GameManager.Instance;
        if (game == null)
        {
            return;
        }

        var all = Languages.All;
        int at = Array.IndexOf(all, game.languageChoice.Current);
        game.languageChoice.Set(all[(at + 1) % all.Length]);
        game.ShowScoreTexts();
        ShowIcons();
    }

    /// <summary>
    /// Draws the stored state once before any press; later redraws come from the handlers.
    /// </summary>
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
            themeLabel.Text = GameText.Get("theme." + GameManager.Instance.themeChoice.Current.Name);
        }

        if (languageLabel != null)
        {
            languageLabel.Text = GameManager.Instance.languageChoice.Current.Name;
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
