namespace Tessera.Game;

/// <summary>
/// Hands each manager the other parts of the scene it works with, once they are all built (the creation hooks run
/// after the build, so every part has them from its first hook).
/// </summary>
internal static class PartsBuilder
{
    public static void Build(GameSceneRefs refs)
    {
        refs.PlayingManager.flow = refs.GameManager;
        refs.PlayingManager.tray = refs.PieceManager;
        refs.PlayingManager.sound = refs.SoundManager;
        refs.PlayingManager.boosters = refs.BoosterManager;
        refs.PlayingManager.tutorial = refs.TutorialManager;
        refs.BoosterManager.effects = refs.EffectManager;
        refs.BoosterManager.flow = refs.GameManager;
        refs.BoosterManager.tray = refs.PieceManager;
        refs.BoosterManager.playing = refs.PlayingManager;
        refs.PlacementHints.boosters = refs.BoosterManager;
        refs.PlacementHints.flow = refs.GameManager;
        refs.PlacementHints.tray = refs.PieceManager;
        refs.PlacementHints.playing = refs.PlayingManager;
        refs.TutorialManager.boosters = refs.BoosterManager;
        refs.TutorialManager.flow = refs.GameManager;
        refs.TutorialManager.tray = refs.PieceManager;
        refs.TutorialManager.playing = refs.PlayingManager;
        refs.BombMode.effects = refs.EffectManager;
        refs.BombMode.flow = refs.GameManager;
        refs.BombMode.playing = refs.PlayingManager;
        refs.TimeMode.effects = refs.EffectManager;
        refs.TimeMode.flow = refs.GameManager;
        refs.TimeMode.playing = refs.PlayingManager;
        refs.TimeMode.sound = refs.SoundManager;
        refs.PieceManager.flow = refs.GameManager;
        refs.PieceManager.playing = refs.PlayingManager;
        refs.PieceManager.sound = refs.SoundManager;
        refs.PieceManager.templates = refs.TemplatesManager;
        refs.StatisticsManager.flow = refs.GameManager;
    }
}
