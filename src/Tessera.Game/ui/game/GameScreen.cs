using ScreenFrameWork;

namespace Tessera.Game;

/// <summary>The screen of a game. Whatever hides it (Home, the back key, the start-up) announces the return to the menu.</summary>
public sealed class GameScreen : Screen
{
    public const string ScreenId = "game";

    public override void Hide(bool back, bool immediate)
    {
        GameManager.Instance?.GoHome();
        base.Hide(back, immediate);
    }
}
