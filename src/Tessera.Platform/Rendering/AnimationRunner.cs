namespace Tessera.Platform;

/// <summary>Steps every animation player of the scene's active objects once per frame.</summary>
public sealed class AnimationRunner
{
    internal AnimationRunner()
    {
    }

    internal ComponentRegistry<AnimationPlayer> Registry { get; } = new();

    internal bool AnyPlaying => Registry.Any(static player => player.IsPlaying);

    internal void Step(float dt)
    {
        // Samplers are game code: they may show, hide or create players while the pass runs.
        var players = Registry.Snapshot();
        int count = players.Length;
        try
        {
            foreach (var player in players)
            {
                if (player.IsPlaying && !player.IsDestroyed && player.SceneObject.ActiveInHierarchy)
                {
                    player.Step(dt);
                }
            }
        }
        finally
        {
            Registry.ClearSnapshot(count);
        }
    }
}
