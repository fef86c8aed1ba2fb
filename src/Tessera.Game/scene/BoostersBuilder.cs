using Tessera.Platform;

namespace Tessera.Game;

/// <summary>The booster manager; it subscribes to the game's set-up after the tray and the play controller.</summary>
public static class BoostersBuilder
{
    public static void Build(Scene scene, GameSceneRefs refs)
    {
        refs.BoosterManager = scene.CreateObject("BoosterManager").AddComponent<BoosterManager>();
    }
}
