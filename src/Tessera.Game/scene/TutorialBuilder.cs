using Tessera.Platform;

namespace Tessera.Game;

/// <summary>The tutorial manager.</summary>
public static class TutorialBuilder
{
    public static void Build(Scene scene, GameSceneRefs refs)
    {
        refs.TutorialManager = scene.CreateObject("TutorialManager").AddComponent<TutorialManager>();
    }
}
