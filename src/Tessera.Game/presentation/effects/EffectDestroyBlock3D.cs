/*
 * Arms a block with Acitve, pushes it once on the next frame that finds a body, then turns it
 * every frame until disabling clears the flags and the body's motion for another activation.
 */
using System.Numerics;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>A block that, once activated, jumps sideways under physics and spins until it is disabled.</summary>
public class EffectDestroyBlock3D : MonoHandler
{
    public bool jump;
    public bool isUpdate;
    public Rigidbody3D? rigidbody;
    public Vector3 jumpForce;

    /// <summary>Spin in degrees per second about x, y and z.</summary>
    public Vector3 m_EulerAngleVelocity;

    private Rigidbody3D? Body => rigidbody ??= GetComponent<Rigidbody3D>();

    public override bool IsIdle => !isUpdate;

    public void Acitve()
    {
        jump = true;
        isUpdate = true;
    }

    protected override void OnFrame()
    {
        var body = Body;
        // Without a body the jump stays pending, since its flag is cleared only after the push.
        if (!isUpdate || body == null)
        {
            return;
        }

        if (jump)
        {
            // Only x is redrawn for each jump; y and z keep their configured values.
            jumpForce.X = GameRandom.Range(-100, 100);
            body.AddForce(jumpForce);
            body.UseGravity = true;
            jump = false;
        }

        // Scaled by frame time: 90 degrees per second over 0.02 s turns 1.8 degrees.
        var turn = MathUtil.EulerToQuaternion(m_EulerAngleVelocity * Time.DeltaTime);
        body.MoveRotation(Quaternion.Concatenate(body.Rotation, turn));
    }

    protected override void OnDisabled()
    {
        jump = false;
        isUpdate = false;
        var body = Body;
        if (body == null)
        {
            return;
        }

        // Position is not reset here.
        body.UseGravity = false;
        body.Velocity = Vector3.Zero;
        body.Rotation = Quaternion.Identity;
    }
}
