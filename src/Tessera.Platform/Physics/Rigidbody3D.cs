using System.Numerics;

namespace Tessera.Platform;

/// <summary>
/// A free body in 3D, stepped at every fixed step, as far as the game's one 3D effect (a block that jumps and spins)
/// needs: it falls under the world's gravity while <see cref="UseGravity"/> is on, takes forces over a step, and
/// turns by <see cref="MoveRotation"/>. Its mass is 1; it has no shape and meets nothing. The object may be placed
/// by hand between steps.
/// </summary>
public sealed class Rigidbody3D : Component
{
    private Vector3 pendingForce;
    private Quaternion? targetRotation;

    public Vector3 Velocity { get; set; }

    public bool UseGravity { get; set; } = true;

    /// <summary>
    /// The world rotation; while a <see cref="MoveRotation"/> waits for the next step it reads the rotation asked
    /// for, so turns asked frame after frame add up even when two frames share a step. Setting it turns at once.
    /// </summary>
    public Quaternion Rotation
    {
        get => targetRotation ?? Transform.Rotation;
        set
        {
            targetRotation = null;
            Transform.Rotation = value;
        }
    }

    /// <summary>Turns the body to a world rotation by the next fixed step; a later call before that step wins.</summary>
    public void MoveRotation(Quaternion rotation) => targetRotation = Quaternion.Normalize(rotation);

    /// <summary>A force acting over the next fixed step: velocity grows by force × step.</summary>
    public void AddForce(Vector3 force) => pendingForce += force;

    /// <summary>The next step will move or turn the body.</summary>
    internal bool WillMove => Velocity != Vector3.Zero || targetRotation != null || UseGravity || pendingForce != Vector3.Zero;

    /// <summary>Semi-implicit Euler, like the 2D bodies.</summary>
    internal void Step(float dt, Vector3 gravity)
    {
        var acceleration = pendingForce;
        if (UseGravity)
        {
            acceleration += gravity;
        }

        Velocity += acceleration * dt;
        pendingForce = Vector3.Zero;
        if (Velocity != Vector3.Zero)
        {
            Transform.Position += Velocity * dt;
        }

        if (targetRotation is { } rotation)
        {
            targetRotation = null;
            Transform.Rotation = rotation;
        }
    }

    internal override void Created() => Registration.Created(this, Engine?.Physics3D.BodyRegistry);

    internal override void ActiveInHierarchyChanged(bool active) => Registration.ActiveChanged(this, Engine?.Physics3D.BodyRegistry, active);

    internal override void DestroyedByScene() => Engine?.Physics3D.BodyRegistry.Remove(this);
}
