using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// The least of the tutorial the play controller and the game flow talk to. It holds no steps yet, so a game that
/// would start the tutorial is played as an ordinary game from its saved tray and board, and the settings go on
/// saying that the tutorial is still to be played (the player has not seen it).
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

    public void ActiveTutorialClassic() => PlayWithoutSteps();

    public void ActiveTutorialHexa() => PlayWithoutSteps();

    private static void PlayWithoutSteps()
    {
        var game = GameManager.Instance;
        if (game == null)
        {
            return;
        }

        game.TutorialMode = false;
        game.VisibleButton(true);
    }
}
