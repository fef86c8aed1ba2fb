using Tessera.Platform;

namespace Tessera.Game;

/// <summary>A mode with no rules of its own: it serves the classic and the hexagonal games.</summary>
public class EmptyMode : MonoHandler, IGameMode
{
    public GameMode gameMode;

    /// <summary>Objects shown only while this mode is played.</summary>
    public List<SceneObject> objsUsedInMode = new();

    public GameMode GetGameMode() => gameMode;

    public bool NextPiece() => false;

    public void Setup() => VisibleObjs(true);

    public void ActionPlacePiece()
    {
    }

    public void ActionDestroyBlock()
    {
    }

    public void Reset()
    {
    }

    public void ReturnHome() => VisibleObjs(false);

    public void VisibleObjs(bool visible)
    {
        foreach (var obj in objsUsedInMode)
        {
            obj.SetActive(visible);
        }
    }

    protected override void OnFirstFrame() => PlayingManager.Instance?.AddGameMode(this);
}
