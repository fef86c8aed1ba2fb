using Tessera.Platform;

namespace Tessera.Game;

/// <summary>Base of the game's behaviours.</summary>
public abstract class MonoHandler : Behaviour
{
    /// <summary>Hook for developer controls; does nothing unless a behaviour adds some. Never called at run time.</summary>
    public virtual void GUIEditor()
    {
    }
}
