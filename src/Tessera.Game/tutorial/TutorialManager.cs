using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// The least of the tutorial the play controller and the game flow talk to. It holds no steps yet, so starting
/// a tutorial finishes it at once: the flag is cleared and saved, a random tray is laid out and play goes on.
/// </summary>
public partial class TutorialManager : SingletonComponent<TutorialManager>
{
    /// <summary>The pointing hand; absent until the tutorial's scene parts exist.</summary>
    public SceneObject? handObject;

    /// <summary>The current step has ended and the next has not begun.</summary>
    public bool NextTutorial { get; set; } = true;

    /// <summary>The step in progress; none while the tutorial holds no steps.</summary>
    public TutorialBoardData? CurrentTutorialBoardData => null;

    public void Setup()
    {
    }

    public void Clicked(bool click)
    {
        _ = click;
    }

    public void EndStep() => NextTutorial = true;

    public void ActiveTutorialClassic() => Finish(hexa: false);

    public void ActiveTutorialHexa() => Finish(hexa: true);

    private static void Finish(bool hexa)
    {
        var game = GameManager.Instance;
        if (game == null)
        {
            return;
        }

        if (hexa)
        {
            game.GetGameSetting.tutorialHexa = false;
        }
        else
        {
            game.GetGameSetting.tutorialClassic = false;
        }

        game.SaveSetting();
        var tray = PieceManager.Instance;
        tray?.VisiblePiecesInGame(false);
        tray?.CreateNewPieces(true, null);
        game.TutorialMode = false;
        game.VisibleButton(true);
    }
}
