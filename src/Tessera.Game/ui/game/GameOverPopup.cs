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

    /// <summary>inData holds the final score and the best score, in that order.</summary>
    public override void OnShowing(object[]? inData)
    {
        AdNetworkScript.instance?.ShowInterstitial();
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

    /// <summary>Asks for a store rating; the popup stays open.</summary>
    public void OnEventRate() => GameManager.Instance?.RatingPrompt.RequestReview();

    private static string Number(object[]? data, int index) =>
        data != null && index < data.Length && data[index] is int value ? GameText.Current.Number(value) : "0";
}
