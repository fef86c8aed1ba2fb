using System.Numerics;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// The sweeping object of the row and column boosters: a kinematic trigger body that flies at constant speed along
/// its own right axis (<see cref="horizontal"/>) or up axis and destroys, one by one, the filled cells it touches.
/// 0.8 s after it starts, the cells it destroyed are saved as one undo step and the tray is checked again.
/// </summary>
public class BoosterMoveDestroy : MonoHandler
{
    /// <summary>Seconds from the start to the saved step; the sweep must have crossed the board by then.</summary>
    public const float StepSaveDelay = 0.8f;

    /// <summary>World units per second.</summary>
    public float speed = 1f;

    public bool horizontal;

    public Rigidbody2D? rig2D;

    public bool isUpdate;

    public void Setup() => rig2D = GetComponent<Rigidbody2D>();

    /// <summary>Starts a sweep from a world position.</summary>
    public void Move(Vector3 position)
    {
        Transform.Position = position;
        isUpdate = true;
        // Set now too: a fresh clone would otherwise stand still for the first step.
        ApplyVelocity();
        Timer.Schedule(this, StepSaveDelay, SaveStep);
    }

    protected override void OnEnabled() => isUpdate = false;

    protected override void OnFrame()
    {
        if (isUpdate)
        {
            ApplyVelocity();
        }
    }

    protected override void OnTriggerContact(Collider2D other)
    {
        var cell = other.GetComponent<BlockBoard>();
        if (cell != null && BoosterManager.HoldsBlock(cell))
        {
            PlayingManager.Instance?.DestroyOneBlock(cell);
        }
    }

    public override void GUIEditor() => Move(Transform.Position);

    private void ApplyVelocity()
    {
        if (rig2D == null)
        {
            return;
        }

        var axis = Vector3.Transform(horizontal ? Vector3.UnitX : Vector3.UnitY, Transform.Rotation);
        rig2D.Velocity = new Vector2(axis.X, axis.Y) * speed;
    }

    private void SaveStep()
    {
        PlayingManager.Instance?.SaveNewStepWhenUseBooster();
        BoosterManager.Instance?.VisibleButtonUndo();
        var tray = PieceManager.Instance;
        if (tray != null)
        {
            StartRoutine(tray.CheckPieceCanPlaceBoard());
        }
    }
}
