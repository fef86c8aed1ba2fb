using PopUpFrameWork;
using ScreenFrameWork;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>The settings action (the pad's Start): opens the settings on the menu or the game when no popup is open.</summary>
public sealed class SettingsShortcut : MonoHandler
{
    protected override void OnFrame()
    {
        if (!Input.AnyActionPressed || !Input.IsPressed(GameActions.OpenSettings))
        {
            return;
        }

        var screen = ScreenManager.Instance?.CurrentScreenId;
        var popups = PopupManager.Of(Scene);
        if (popups == null || popups.ActivePopups.Count > 0 || screen is not (MenuScreen.ScreenId or GameScreen.ScreenId))
        {
            return;
        }

        popups.Show(SettingPopup.PopupId);
    }
}
