namespace Tessera.Game;

/// <summary>A control that can be made unusable without being hidden (the game screen's buttons).</summary>
public interface IInteractable
{
    bool Interactable { get; set; }
}
