using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Desktop.Hosting;

/// <summary>
/// The game's scene, started straight into the slot the command line asks for (classic 8 by 8 by default) until
/// the menu chooses it. The back key quits.
/// </summary>
public sealed class GameSceneFactory : IGameSceneFactory
{
    public Scene CreateScene(DesktopOptions options)
    {
        var scene = new Scene("Game");
        GameSceneBuilder.Build(scene, StartSlot(options));
        using (scene.BeginBuild())
        {
            scene.CreateObject("QuitOnBack").AddComponent<QuitOnBack>();
        }

        return scene;
    }

    public static SlotChoice StartSlot(DesktopOptions options)
    {
        var mode = options.Mode switch
        {
            LaunchMode.Time => GameMode.TIME,
            LaunchMode.Bomb => GameMode.BOMB,
            LaunchMode.Hexa => GameMode.HEXA,
            _ => GameMode.CLASSIC,
        };
        return new SlotChoice(mode, options.Board == GameManager.BOARD_10X10 ? 1 : 0);
    }

    /// <summary>The back key quits, as it does on the game's menu.</summary>
    private sealed class QuitOnBack : Behaviour
    {
        protected override void OnFrame()
        {
            if (Input.BackPressed)
            {
                RunningEngine.Quit();
            }
        }
    }
}
