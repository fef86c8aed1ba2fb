using System.Numerics;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// Flies its object along a quadratic curve to a target's position in 1 / <see cref="speed"/> seconds. The control
/// point lies 1 to 3 units beyond the end's x, at 1.2 times the start's height, so the flight bows outwards.
/// </summary>
public class CurveMove : MonoHandler
{
    public float speed = 1f;
    public float elapsedTime;
    public bool isUpdate;
    public Vector3 p0;
    public Vector3 p1;
    public Vector3 p2;
    public SceneObject? target;
    public Action? triggerFinish;

    public SceneObject? GetTarget => target;

    /// <summary>Busy while flying: the frame loop keeps its frame rate.</summary>
    public override bool IsIdle => !isUpdate;

    /// <summary>Starts a flight from <paramref name="position"/> to where the target is now; a flight under way restarts.</summary>
    public void Move(SceneObject target, Vector3 position, Action? action)
    {
        isUpdate = true;
        p0 = Transform.Position;
        p2 = target.Transform.Position;
        p1 = new Vector3(p2.X + GameRandom.Range(1f, 3f), p0.Y * 1.2f, 0f);
        triggerFinish = action;
        this.target = target;
        Transform.Position = position;
        elapsedTime = 0f;
    }

    /// <summary>The point of the curve at parameter t.</summary>
    public Vector3 PointAt(float t)
    {
        float u = 1f - t;
        return u * u * p0 + 2f * t * u * p1 + t * t * p2;
    }

    protected override void OnFrame()
    {
        if (!isUpdate)
        {
            return;
        }

        elapsedTime += Time.DeltaTime * speed;
        float t = elapsedTime;
        if (t >= 1f)
        {
            Transform.Position = p2;
            isUpdate = false;
            triggerFinish?.Invoke();
            return;
        }

        Transform.Position = PointAt(t);
    }
}
