using System.Globalization;
using PopUpFrameWork;
using ScreenFrameWork;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>The end of a game: its score and the slot's best score, with Home, Replay and Rate.</summary>
public sealed class GameOverPopup : Popup
{
    public const string PopupId = "gameOver";

    public ITextElement? scoreText;

    public ITextElement? bestScoreText;

    /// <summary>The short thank-you card that answers the Rate button.</summary>
    public SceneObject? thanks;

    /// <summary>How long the thank-you card stays, in seconds of game time.</summary>
    public float thanksSeconds = 2.5f;

    public const string ThanksKey = "over.thanks";

    /// <summary>The Rate button's answer, in the chosen language.</summary>
    public static string ThanksText => GameText.Get(ThanksKey);

    /// <summary>The best score's caption: "NEW BEST!" when this game beat the slot's best, else "BEST".</summary>
    public ITextElement? bestCaption;

    /// <summary>Shown beside the caption when this game beat the slot's best.</summary>
    public SceneObject? newBestMark;

    /// <summary>Why the game ended, when a bomb ended it ("A bomb went off"); empty otherwise.</summary>
    public ITextElement? causeText;

    public const string BombCauseKey = "over.bomb";

    /// <summary>"A bomb went off", in the chosen language.</summary>
    public static string BombCause => GameText.Get(BombCauseKey);

    /// <summary>inData holds the final score and the best score, in that order.</summary>
    public override void OnShowing(object[]? inData)
    {
        AdNetworkScript.instance?.ShowInterstitial();
        Timer.StopSchedule(this);
        thanks?.SetActive(false);

        var flow = GameManager.Instance;
        bool newBest = flow?.scoreCounter?.NewBest == true;
        if (bestCaption != null)
        {
            bestCaption.Text = GameText.Get(newBest ? "over.newBest" : "over.best");
        }

        newBestMark?.SetActive(newBest);
        if (causeText != null)
        {
            causeText.Text = flow?.EndedByBomb == true ? BombCause : "";
        }

        if (scoreText != null)
        {
            scoreText.Text = Number(inData, 0);
        }

        if (bestScoreText != null)
        {
            bestScoreText.Text = Number(inData, 1);
        }
    }

    public void OnEventHome()
    {
        Hide(false);
        ScreenManager.Instance?.Show(MenuScreen.ScreenId);
    }

    public void OnEventReplay()
    {
        Hide(false);
        GameManager.Instance?.ReplayGame();
    }

    /// <summary>Asks for a store rating and answers with a short thank-you card; the popup stays open.</summary>
    public void OnEventRate()
    {
        GameManager.Instance?.RatingPrompt.RequestReview();
        if (thanks == null)
        {
            return;
        }

        // Pressed again, the card stays its full time from the last press.
        Timer.StopSchedule(this);
        thanks.SetActive(true);
        Timer.Schedule(this, thanksSeconds, () => thanks.SetActive(false));
    }

    private static string Number(object[]? data, int index) =>
        data != null && index < data.Length && data[index] is int value ? GameText.Current.Number(value) : "0";
}
