using System.Collections;

namespace Tessera.Platform;

/// <summary>
/// A component with hooks called by the frame loop. Hooks run only while the behaviour is enabled and its scene
/// object is active in the hierarchy; deactivating the object or destroying it stops every routine it owns.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    private bool created;
    private bool liveEnabled;
    private bool idleFailed;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            RefreshLiveEnabled();
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => liveEnabled;

    internal bool HasCreated => created;

    /// <summary>The game clock of the running scene.</summary>
    protected GameTime Time => RunningEngine.Time;

    /// <summary>The pointer and keys of the running scene.</summary>
    protected InputState Input => RunningEngine.Input;

    protected Engine RunningEngine => Engine ?? throw new InvalidOperationException($"'{SceneObject.Name}' is not in a running scene.");

    internal bool FirstFrameDone { get; set; }

    /// <summary>
    /// False while the behaviour's own hooks change something as game time passes (a countdown in
    /// <see cref="OnFixedStep"/>, an animation stepped in <see cref="OnFrame"/>): the frame loop then keeps running
    /// frames instead of waiting for input. By default a behaviour with an <see cref="OnFixedStep"/> hook is busy
    /// and any other is idle; override it to say when the hook has nothing to do (a bar that is not draining, an
    /// animation that is not playing).
    /// </summary>
    public virtual bool IsIdle => !HasFixedStepHook;

    /// <summary><see cref="IsIdle"/>; one that fails is logged once and counts as busy from then on.</summary>
    internal bool IdleSafely(bool rethrow)
    {
        if (idleFailed)
        {
            return false;
        }

        try
        {
            return IsIdle;
        }
        catch (Exception e) when (!rethrow)
        {
            idleFailed = true;
            Log.Error($"{GetType().Name} on '{SceneObject.Name}' failed to say whether it is idle: {e}");
            return false;
        }
    }

    /// <summary>
    /// True when the behaviour's type overrides <see cref="OnFixedStep"/>: a type that does says so by overriding this
    /// too (a test checks every behaviour type), so it is known with the build rather than looked up at run time.
    /// </summary>
    protected virtual bool HasFixedStepHook => false;

    /// <summary>At creation: once, the first time the object is active in a live scene.</summary>
    protected virtual void OnCreate()
    {
    }

    protected virtual void OnEnabled()
    {
    }

    protected virtual void OnDisabled()
    {
    }

    /// <summary>Once, before the behaviour's first per-frame hook.</summary>
    protected virtual void OnFirstFrame()
    {
    }

    /// <summary>Every frame.</summary>
    protected virtual void OnFrame()
    {
    }

    /// <summary>Every fixed step of game time.</summary>
    protected virtual void OnFixedStep()
    {
    }

    /// <summary>Every frame after the per-frame hooks of every behaviour.</summary>
    protected virtual void OnLateFrame()
    {
    }

    protected virtual void OnDestroyed()
    {
    }

    /// <summary>The application was paused (true) or resumed (false).</summary>
    protected virtual void OnPause(bool paused)
    {
    }

    /// <summary>A collider of this object started to overlap another (reported once per contact).</summary>
    protected virtual void OnTriggerContact(Collider2D other)
    {
    }

    /// <summary>The immediate-mode GUI pass, after the frame, where a host runs one: labels and buttons.</summary>
    protected virtual void OnDebugGui(DebugGui gui)
    {
    }

    internal void RunFirstFrame() => OnFirstFrame();

    internal void RunFrame() => OnFrame();

    internal void RunFixedStep() => OnFixedStep();

    internal void RunLateFrame() => OnLateFrame();

    internal void RunPause(bool paused) => OnPause(paused);

    internal void RunTriggerContact(Collider2D other) => OnTriggerContact(other);

    internal void RunDebugGui(DebugGui gui) => OnDebugGui(gui);

    /// <summary>Starts a stepped routine owned by this behaviour; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        var engine = Engine;
        if (engine == null || !SceneObject.ActiveInHierarchy || IsDestroyed)
        {
            Log.Warning($"Routine not started: '{SceneObject.Name}' is not active in a running scene.");
            return Routine.Cancelled(this);
        }

        return engine.Routines.Start(this, steps);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this)
        {
            routine.Cancel();
        }
    }

    public void StopAllRoutines() => Engine?.Routines.CancelAll(this);

    /// <summary>Runs an action after a delay of game time, as a routine of this behaviour.</summary>
    public Routine Invoke(Action action, float delaySeconds) => StartRoutine(Routines.Delayed(delaySeconds, action));

    internal override void Created()
    {
        if (created)
        {
            return;
        }

        created = true;
        OnCreate();
        RefreshLiveEnabled();
    }

    internal override void ActiveInHierarchyChanged(bool active)
    {
        if (!active)
        {
            // Leaving the hierarchy cancels the routines and pending waits of the behaviour.
            StopAllRoutines();
        }

        if (!created)
        {
            if (active && Scene.IsLoaded && !Scene.IsBuilding)
            {
                Created();
            }

            return;
        }

        RefreshLiveEnabled();
    }

    internal override void DestroyedByScene()
    {
        StopAllRoutines();
        if (liveEnabled)
        {
            liveEnabled = false;
            OnDisabled();
        }

        if (created)
        {
            OnDestroyed();
        }
    }

    private void RefreshLiveEnabled()
    {
        if (!created)
        {
            return;
        }

        bool live = enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;
        if (live == liveEnabled)
        {
            return;
        }

        liveEnabled = live;
        if (live)
        {
            if (!FirstFrameDone)
            {
                Scene.QueueFirstFrame(this);
            }

            OnEnabled();
        }
        else
        {
            OnDisabled();
        }
    }
}
