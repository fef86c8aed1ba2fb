using System.Numerics;

namespace Tessera.Platform;

/// <summary>
/// Moves its object in the XY plane at every fixed step: a dynamic body falls under the world's gravity and takes
/// forces and torques; a kinematic body moves by the velocity it is given and ignores gravity, forces and torques.
/// The body reads its object's placement at each step, so the object may also be placed by hand between steps.
/// Angles are in degrees; torque acts in radians through the body's inertia, like a force through its mass.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private float mass = 1f;
    private float inertia;
    private Vector2 pendingForce;
    private float pendingTorque;

    public Vector2 Velocity { get; set; }

    /// <summary>Degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity { get; set; }

    public float GravityScale { get; set; } = 1f;

    public bool IsKinematic { get; set; }

    public float Mass
    {
        get => mass;
        set
        {
            if (value > 0f)
            {
                mass = value;
            }
            else
            {
                Log.Warning($"Rigidbody2D: mass {value} refused (it must be positive); it stays {mass}.");
            }
        }
    }

    /// <summary>
    /// Resistance to torque. Unless set, the inertia of the object's first collider for the mass at the current
    /// scale, or that of a unit square when the object has none.
    /// </summary>
    public float Inertia
    {
        get => inertia > 0f ? inertia : AutomaticInertia();
        set => inertia = value > 0f ? value : 0f;
    }

    /// <summary>The object's world position in the XY plane.</summary>
    public Vector2 Position
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (IsKinematic)
        {
            return;
        }

        if (mode == ForceMode2D.Impulse)
        {
            Velocity += force / mass;
        }
        else
        {
            pendingForce += force;
        }
    }

    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (IsKinematic)
        {
            return;
        }

        if (mode == ForceMode2D.Impulse)
        {
            AngularVelocity += torque / Inertia * MathUtil.Rad2Deg;
        }
        else
        {
            pendingTorque += torque;
        }
    }

    /// <summary>The next step will move or turn the body (a dynamic body under gravity always falls).</summary>
    internal bool WillMove =>
        Velocity != Vector2.Zero || AngularVelocity != 0f
        || (!IsKinematic && (GravityScale != 0f || pendingForce != Vector2.Zero || pendingTorque != 0f));

    /// <summary>Semi-implicit Euler: velocities first, then the placement from the new velocities.</summary>
    internal void Step(float dt, Vector2 gravity)
    {
        if (!IsKinematic)
        {
            Velocity += (gravity * GravityScale + pendingForce / mass) * dt;
            if (pendingTorque != 0f)
            {
                AngularVelocity += pendingTorque / Inertia * MathUtil.Rad2Deg * dt;
            }
        }

        pendingForce = Vector2.Zero;
        pendingTorque = 0f;

        var velocity = Velocity;
        if (velocity != Vector2.Zero)
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X + velocity.X * dt, p.Y + velocity.Y * dt, p.Z);
        }

        if (AngularVelocity != 0f)
        {
            var euler = Transform.LocalEulerAngles;
            // Kept within one turn so that a long spin does not lose float precision.
            Transform.LocalEulerAngles = euler with { Z = (euler.Z + AngularVelocity * dt) % 360f };
        }
    }

    private float AutomaticInertia()
    {
        var collider = GetComponent<Collider2D>();
        float unit = collider == null ? 0f : collider.UnitInertia(Affine2D.Of(Transform));
        return mass * (unit > 0f ? unit : 1f / 6f);
    }

    internal override void Created() => Registration.Created(this, Engine?.Physics2D.BodyRegistry);

    internal override void ActiveInHierarchyChanged(bool active) => Registration.ActiveChanged(this, Engine?.Physics2D.BodyRegistry, active);

    internal override void DestroyedByScene() => Engine?.Physics2D.BodyRegistry.Remove(this);
}
