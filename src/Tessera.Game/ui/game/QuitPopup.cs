using PopUpFrameWork;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// The back key on the menu asks before the game closes: Yes quits, No (or the back key again) stays. Closing the
/// window, a signal and a run of a fixed number of frames quit without asking.
/// </summary>
public sealed class QuitPopup : Popup
{
    public const string PopupId = "quit";

    public const string QuestionKey = "quit.title";

    /// <summary>The question, in the chosen language.</summary>
    public static string Question => GameText.Get(QuestionKey);

    public void OnEventYes()
    {
        Hide(false);
        Log.Info("Quit Game");
        RunningEngine.Quit();
    }

    public void OnEventNo() => Hide(false);
}
