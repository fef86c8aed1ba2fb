using System.Numerics;
using Tessera.Desktop.Services;
using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Desktop.Hosting;

/// <summary>
/// Builds the game's scene, which opens on the menu. --mode and --board preselect the menu's choice and start that
/// game at once, as pressing Play would. --ads chooses what stands in for the advertising service.
/// </summary>
public sealed class GameSceneFactory : IGameSceneFactory
{
    public Scene CreateScene(DesktopOptions options)
    {
        var scene = new Scene("Game");
        var (services, ads) = DesktopServices.For(options);
        var refs = GameSceneBuilder.Build(scene, LaunchChoice(options), services);
        refs.MenuScreen.launchCalendar = options.Calendar;
        if (ads != null)
        {
            ads.Stage = refs.AdStage;
        }

        ShowVersion(scene, refs.MenuScreen.SceneObject);
        return scene;
    }

    /// <summary>The game's version, small at the bottom of the menu (layout id "menu.version").</summary>
    private static void ShowVersion(Scene scene, SceneObject menu)
    {
        var column = menu.Transform.Children.Select(t => t.SceneObject).FirstOrDefault(o => o.Name == "Column") ?? menu;
        var label = UiKit.Label(scene, "Version", column, new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(700f, 60f),
            $"v{AppVersion.Current}", 36f, UiKit.MutedText);
        label.SceneObject.AddComponent<LayoutId>(l =>
        {
            l.Id = "menu.version";
            l.Label = label;
        });
    }

    /// <summary>The game to start at once, or none when neither --mode nor --board was given.</summary>
    public static SlotChoice? LaunchChoice(DesktopOptions options)
    {
        if (options.Mode == null && options.Board == null)
        {
            return null;
        }

        var mode = options.Mode switch
        {
            LaunchMode.Time => GameMode.TIME,
            LaunchMode.Bomb => GameMode.BOMB,
            LaunchMode.Hexa => GameMode.HEXA,
            _ => GameMode.CLASSIC,
        };
        return SlotChoice.OfSide(mode, options.Board);
    }
}
