using System.Numerics;

namespace Tessera.Platform;

/// <summary>The 3D bodies of a scene, stepped at every fixed step right after the 2D physics.</summary>
public sealed class Physics3DWorld
{
    internal Physics3DWorld()
    {
    }

    /// <summary>The same pull as the 2D bodies'.</summary>
    public static Vector3 Gravity => new(0f, -9.81f, 0f);

    internal ComponentRegistry<Rigidbody3D> BodyRegistry { get; } = new();

    internal bool AnyMoving => BodyRegistry.Any(static body => body.WillMove);

    internal void Step(float dt)
    {
        var gravity = Gravity;
        for (int i = 0; i < BodyRegistry.Count; i++)
        {
            BodyRegistry[i].Step(dt, gravity);
        }
    }
}
