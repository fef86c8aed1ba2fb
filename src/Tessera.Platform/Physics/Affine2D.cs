using System.Numerics;

namespace Tessera.Platform;

/// <summary>
/// The part of an object's world matrix that maps its local XY plane onto the world XY plane: origin plus the two
/// scaled, turned local axes. For an object turned about z only this is position, z rotation and lossy scale;
/// for any other turn it is the projection of the object onto the XY plane, which is what the camera shows.
/// </summary>
internal readonly struct Affine2D
{
    public readonly Vector2 Origin;
    public readonly Vector2 AxisX;
    public readonly Vector2 AxisY;

    public Affine2D(Vector2 origin, Vector2 axisX, Vector2 axisY)
    {
        Origin = origin;
        AxisX = axisX;
        AxisY = axisY;
    }

    public static Affine2D Of(Transform transform)
    {
        var m = transform.WorldMatrix;
        return new Affine2D(new Vector2(m.M41, m.M42), new Vector2(m.M11, m.M12), new Vector2(m.M21, m.M22));
    }

    public float Determinant => AxisX.X * AxisY.Y - AxisY.X * AxisX.Y;

    public Vector2 Apply(Vector2 local) => Origin + AxisX * local.X + AxisY * local.Y;

    /// <summary>The local point of a world point; false when the map squashes the plane flat.</summary>
    public bool TryInverse(Vector2 world, out Vector2 local)
    {
        float det = Determinant;
        if (MathF.Abs(det) < 1e-12f)
        {
            local = default;
            return false;
        }

        var d = world - Origin;
        local = new Vector2((d.X * AxisY.Y - d.Y * AxisY.X) / det, (d.Y * AxisX.X - d.X * AxisX.Y) / det);
        return true;
    }
}
