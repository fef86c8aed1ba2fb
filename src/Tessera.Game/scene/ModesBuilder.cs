using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// The mode objects, one per <see cref="GameMode"/> value, which register themselves with the play controller before
/// the first game is set up: a game whose mode no object serves cannot start.
/// </summary>
public static class ModesBuilder
{
    public static void Build(Scene scene, GameSceneRefs refs)
    {
        // At the root, so that they register even while no board is shown.
        var modes = scene.CreateObject("Modes");
        refs.ClassicMode = scene.CreateObject("ClassicMode", modes).AddComponent<EmptyMode>(m => m.gameMode = GameMode.CLASSIC);
        refs.HexaMode = scene.CreateObject("HexaMode", modes).AddComponent<EmptyMode>(m => m.gameMode = GameMode.HEXA);
        // Its bar and the point its effects fly to are the game screen's: the UI builder gives them.
        refs.TimeMode = scene.CreateObject("TimeMode", modes).AddComponent<TimeMode>(m => m.gameMode = GameMode.TIME);
        refs.BombMode = scene.CreateObject("BombMode", modes).AddComponent<BombMode>(m => m.gameMode = GameMode.BOMB);
        refs.TemplatesManager.bombItemTemplate = BombsBuilder.BombItem();
    }
}
