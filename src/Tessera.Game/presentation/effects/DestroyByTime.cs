namespace Tessera.Game;

/// <summary>
/// Ends an effect after a set time: hides its object (so a pool can hand it out again) or destroys it. Hiding
/// counts fixed steps, which run only while the object is active, so a pooled object hides itself
/// <see cref="destroyTime"/> seconds of active time after each hand-out.
/// </summary>
public class DestroyByTime : MonoHandler
{
    public bool hideObject;
    public float destroyTime = 3f;
    public float elapsedTime;

    public void SetTime(float time) => destroyTime = time;

    /// <summary>Its fixed steps count only when it hides its object (a timed destroy is the engine's own wait).</summary>
    public override bool IsIdle => !hideObject;

    protected override void OnFirstFrame()
    {
        if (!hideObject)
        {
            // The engine's timed destroy: unlike a routine of this behaviour, deactivation does not cancel it.
            SceneObject.Destroy(destroyTime);
        }
    }

    protected override bool HasFixedStepHook => true;

    protected override void OnFixedStep()
    {
        if (!hideObject)
        {
            return;
        }

        elapsedTime += Time.DeltaTime;
        if (elapsedTime >= destroyTime)
        {
            elapsedTime = 0f;
            SceneObject.SetActive(false);
        }
    }
}
