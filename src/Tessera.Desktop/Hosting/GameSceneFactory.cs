using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Desktop.Hosting;

/// <summary>
/// Builds the game's scene. --mode and --board start straight into their slot, through the same calls the menu
/// makes; without them the game starts in the classic 8x8 slot (until the menu chooses).
/// </summary>
public sealed class GameSceneFactory : IGameSceneFactory
{
    public Scene CreateScene(DesktopOptions options)
    {
        var scene = new Scene("Game");
        GameSceneBuilder.Build(scene, StartSlot(options));

        // Until the screens' navigation is in the scene, the back key (Escape) quits.
        scene.CreateObject("QuitOnBack").AddComponent<QuitOnBack>();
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
