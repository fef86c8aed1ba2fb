using Tessera.Game;
using Tessera.Platform;

namespace ScreenFrameWork;

/// <summary>
/// The navigator: one screen is current, forward navigation remembers the screens left in a back stack without
/// duplicates, and the back key closes the topmost popup, or goes back, or on the menu asks
/// whether to quit (or quits, without a question popup).
/// </summary>
public sealed class ScreenManager : SingletonComponent<ScreenManager>
{
    public const string MenuScreenId = "menu";

    public string homeScreenId = "main";
    public List<Screen> screens = new();

    /// <summary>The popup the back key opens on the menu to ask before quitting; empty to quit at once.</summary>
    public string quitPopupId = "";

    private List<string> backStack = new();
    private Screen? currentScreen;

    /// <summary>Raised with (fromScreenId, toScreenId) when one screen replaces another.</summary>
    public event Action<string, string>? OnSwitchingScreens;

    /// <summary>Raised with the screen id after every show.</summary>
    public event Action<string>? OnShowingScreen;

    /// <summary>True on the menu (the literal id, whatever the home screen is).</summary>
    public bool MainScreen => CurrentScreenId == MenuScreenId;

    public string HomeScreenId => homeScreenId;

    public string CurrentScreenId => currentScreen == null ? "" : currentScreen.Id;

    /// <summary>Ids of the screens left by forward navigation, oldest first.</summary>
    public IReadOnlyList<string> BackStack => backStack;

    public void Show(string screenId)
    {
        if (screenId != CurrentScreenId)
        {
            Show(screenId, back: false, immediate: false);
        }
    }

    /// <summary>Goes back to the given screen and drops the newest back-stack entry.</summary>
    public void Back(string scene)
    {
        if (backStack.Count == 0)
        {
            Log.Warning("[ScreenController] There is no screen on the back stack to go back to.");
            return;
        }

        if (scene == "")
        {
            return;
        }

        Show(scene, back: true, immediate: false);
        backStack.RemoveAt(backStack.Count - 1);
    }

    /// <summary>
    /// Leaves the current screen for the one it names as its way back (<see cref="Screen.backScreenId"/>), which
    /// leaves the back stack; a screen that names none goes back by the stack.
    /// </summary>
    public void GoBack()
    {
        if (currentScreen is { backScreenId.Length: > 0 } screen)
        {
            string to = screen.backScreenId;
            Show(to, back: true, immediate: false);
            backStack.Remove(to);
        }
        else if (backStack.Count > 0)
        {
            Back(backStack[^1]);
        }
    }

    /// <summary>Returns to the home screen and forgets the back stack.</summary>
    public void Home()
    {
        if (CurrentScreenId == homeScreenId)
        {
            return;
        }

        Show(homeScreenId, back: true, immediate: false);
        ClearBackStack();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        backStack = new List<string>();
        foreach (var screen in screens)
        {
            if (screen.GetComponent<OpacityGroup>() == null)
            {
                screen.SceneObject.AddComponent<OpacityGroup>();
            }

            screen.Initialize();
            screen.SceneObject.SetActive(true);
            screen.Hide(back: false, immediate: true);
        }

        Show(homeScreenId, back: false, immediate: true);
    }

    protected override void OnFrame()
    {
        if (!Input.BackPressed)
        {
            return;
        }

        // The topmost open popup takes the back key first (a popup that may not close still takes it).
        var popups = PopUpFrameWork.PopupManager.Of(Scene);
        if (popups != null && popups.CloseActivePopup())
        {
            return;
        }

        if (MainScreen)
        {
            // Asked once, when the scene has the question; otherwise the key quits.
            if (popups != null && quitPopupId.Length > 0 && popups.Has(quitPopupId))
            {
                popups.Show(quitPopupId);
                return;
            }

            Log.Info("Quit Game");
            RunningEngine.Quit();
        }
        else if (currentScreen is { backScreenId.Length: > 0 })
        {
            GoBack();
        }
        else if (backStack.Count > 0)
        {
            Back(backStack[^1]);
        }
    }

    private void Show(string screenId, bool back, bool immediate)
    {
        var screen = GetScreenById(screenId);
        if (screen == null)
        {
            Log.Error("[ScreenTransitionController] No Screen exists with the id " + screenId);
            Log.Error("[ScreenController] Could not find screen with the given screenId: " + screenId);
            return;
        }

        if (currentScreen != null)
        {
            currentScreen.Hide(back, immediate);
            if (!back && !backStack.Contains(currentScreen.Id))
            {
                backStack.Add(currentScreen.Id);
            }

            OnSwitchingScreens?.Invoke(currentScreen.Id, screenId);
        }

        screen.Show(back, immediate);
        currentScreen = screen;
        OnShowingScreen?.Invoke(screenId);
    }

    private Screen? GetScreenById(string screenId)
    {
        foreach (var screen in screens)
        {
            if (screen.Id == screenId)
            {
                return screen;
            }
        }

        return null;
    }

    private void ClearBackStack() => backStack.Clear();
}
