namespace Tessera.Game;

/// <summary>
/// How a held piece follows the pointer: ridden above it (the default, so the finger or cursor does not hide the
/// piece) or centred under it. The host keeps the choice with its own settings.
/// </summary>
public sealed class PointerFeel
{
    public bool liftAbovePointer = true;

    /// <summary>Raised when the player changes the choice.</summary>
    public event Action<PointerFeel>? Changed;

    /// <summary>How far above the pointer a held piece rides, in world units.</summary>
    public float Lift => liftAbovePointer ? Piece.LiftAbovePointer : 0f;

    public void SetLift(bool on)
    {
        if (on == liftAbovePointer)
        {
            return;
        }

        liftAbovePointer = on;
        Changed?.Invoke(this);
    }

    /// <summary>The scene's ride height (the default when there is no game flow).</summary>
    public static float CurrentLift => GameManager.Instance?.pointerFeel.Lift ?? Piece.LiftAbovePointer;
}
