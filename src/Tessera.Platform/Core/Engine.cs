namespace Tessera.Platform;

/// <summary>
/// Runs one scene frame by frame. A host (the desktop window, or the headless host of tests) feeds the input,
/// then calls <see cref="Advance"/> with the frame time, then draws by reading the scene. Inside a frame:
/// first-frame hooks, fixed steps (0.02 s of game time each, with physics), per-frame hooks, particles and
/// animation players, routines
/// waiting on frames or time, late hooks, end-of-frame waits, the destruction of what was destroyed, and the
/// preference store's end of frame (its durable write, when one is due).
/// </summary>
public sealed class Engine
{
    /// <summary>Longest frame time taken into account; a longer hitch is game time lost, not a burst of steps.</summary>
    public const float MaxFrameTime = 0.25f;

    private const int MaxFixedStepsPerFrame = 13;
    private const double StepTolerance = 1e-6;

    private Behaviour[] frameSnapshot = new Behaviour[256];
    private double fixedAccumulator;
    private float timeScale = 1f;
    private bool inFrame;
    private Action<Scene>? pendingLoad;

    public Engine(Scene scene, IPreferenceStore preferences, int screenWidth = 1080, int screenHeight = 1920)
    {
        Scene = scene;
        Preferences = preferences;
        Time = new GameTime();
        Routines = new RoutineRunner(Time);
        Display = new Display(screenWidth, screenHeight);
        Physics2D = new Physics2DWorld(scene);
        Particles = new ParticleRunner(Physics2D);
        scene.Engine = this;
    }

    /// <summary>The engine whose scene is loaded; set by <see cref="Load"/>.</summary>
    public static Engine? Current { get; private set; }

    public Scene Scene { get; }

    public GameTime Time { get; }

    public InputState Input { get; } = new();

    public Display Display { get; }

    public RoutineRunner Routines { get; }

    public Physics2DWorld Physics2D { get; }

    public Physics3DWorld Physics3D { get; } = new();

    public ParticleRunner Particles { get; }

    public AnimationRunner Animations { get; } = new();

    /// <summary>Routes the pointer to the canvases; stepped right after the input is latched.</summary>
    public UIInput UI => field ??= new UIInput(this);

    public AudioBus Audio { get; } = new();

    public IPreferenceStore Preferences { get; }

    /// <summary>Frames per second the game asks for; the host paces its window by it. 0 = the host's choice.</summary>
    public int TargetFrameRate { get; set; }

    public bool QuitRequested { get; private set; }

    /// <summary>Rethrow a failing hook instead of logging it and going on (tests want the failure).</summary>
    public bool RethrowHookFailures { get; set; }

    public bool IsPaused { get; private set; }

    /// <summary>
    /// How fast game time runs: 1 by default, 0 holds it (no fixed steps; time waits, animations stand
    /// still) while frames, the pointer and the UI go on. <see cref="GameTime.UnscaledDeltaTime"/> is unaffected.
    /// </summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    public void Quit() => QuitRequested = true;

    /// <summary>Makes the scene the active one and creates every component built so far.</summary>
    public void Load()
    {
        Current = this;
        Scene.Active = Scene;
        Scene.MarkLoaded(this);
    }

    public void Advance(float frameTime) => Advance(frameTime, 0f);

    /// <summary>
    /// A frame after the loop waited because <see cref="IdleTime()"/> said nothing was pending: the clock first moves
    /// by <paramref name="idleTime"/> (at most <see cref="MaxFrameTime"/>; its fixed steps run in this frame, within
    /// the cap), then the frame runs as usual with <paramref name="frameTime"/> as its <see cref="GameTime.DeltaTime"/>,
    /// so whatever the frame starts (an animation after a click) moves from its first frame as at the frame rate.
    /// </summary>
    public void Advance(float frameTime, float idleTime)
    {
        if (!Scene.IsLoaded)
        {
            Load();
        }

        Current = this;
        Scene.Active = Scene;
        // A frame time that is not a number (a broken clock) counts as no time, not as a poisoned game clock.
        float unscaled = Sanitized(frameTime);
        float delta = unscaled * timeScale;
        float idle = Sanitized(idleTime) * timeScale;
        Time.BeginFrame(delta, unscaled, idle);
        inFrame = true;
        try
        {
            RunFrame(delta, idle);
        }
        finally
        {
            inFrame = false;
        }

        if (pendingLoad is { } load)
        {
            pendingLoad = null;
            LoadContent(load);
        }

        // Last: what the frame changed in the saves (a move) is on disk before the host draws it.
        Preferences.EndFrame(Time.TimeAsDouble);
    }

    private void RunFrame(float delta, float idle)
    {
        Input.Latch();
        UI.Step();

        Scene.RunFirstFrames(RethrowHookFailures);

        fixedAccumulator += idle + delta;
        int steps = 0;
        while (fixedAccumulator + StepTolerance >= GameTime.FixedStep && steps < MaxFixedStepsPerFrame)
        {
            fixedAccumulator -= GameTime.FixedStep;
            steps++;
            Time.FixedTime += GameTime.FixedStep;
            Time.InFixedStep = true;
            try
            {
                ForEachLive(static b => b.RunFixedStep());
                Physics2D.Step(GameTime.FixedStep);
                Physics3D.Step(GameTime.FixedStep);
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }

        if (steps == MaxFixedStepsPerFrame)
        {
            fixedAccumulator = Math.Min(fixedAccumulator, GameTime.FixedStep);
        }

        ForEachLive(static b => b.RunFrame());
        Particles.Step(delta);
        Animations.Step(delta);
        Routines.ResumeWaiting();
        ForEachLive(static b => b.RunLateFrame());

        Time.InEndOfFrame = true;
        try
        {
            Routines.ResumeEndOfFrame();
        }
        finally
        {
            Time.InEndOfFrame = false;
        }

        Scene.ApplyPendingDestroys();
    }

    /// <summary>
    /// How long the frame loop may wait before running the next frame without changing what the game does: 0 when
    /// the next frame has work (input fed since the last frame or a pointer held, first-frame hooks or destructions
    /// waiting, a playing particle system or animation, a moving body, a routine waiting for the next
    /// frame or the end of one, a behaviour that is not <see cref="Behaviour.IsIdle"/>, like one with a fixed-step
    /// hook); else the time until the earliest timed wait (a routine's, hence a scheduled task's, or a timed
    /// destruction), in seconds of frame time (game time over <see cref="TimeScale"/>); PositiveInfinity when nothing
    /// is pending at all, or only timed waits while game time is held. Read it after a frame.
    /// </summary>
    public double IdleTime() => IdleTime(out _);

    /// <param name="pending">What needs the next frame, or what the timed wait is for; <see cref="PendingWork.None"/> when nothing is pending.</param>
    public double IdleTime(out PendingWork pending)
    {
        pending = QuitRequested ? PendingWork.Quit
            : Input.HasPendingEvents || Input.PointerHeld ? PendingWork.Input
            : Particles.AnyPlaying ? PendingWork.Particles
            : Animations.AnyPlaying ? PendingWork.Animation
            : Physics2D.AnyMoving || Physics3D.AnyMoving ? PendingWork.Physics
            : AnyBusyBehaviour() ? PendingWork.Behaviour
            : PendingWork.None;
        if (pending != PendingWork.None)
        {
            return 0d;
        }

        double scene = Scene.TimeToNextWork(Time.TimeAsDouble);
        double routines = Routines.TimeToNextResume();
        double soonest = Math.Min(scene, routines);
        pending = double.IsPositiveInfinity(soonest) ? PendingWork.None : scene <= routines ? PendingWork.Scene : PendingWork.Routine;
        if (soonest <= 0d)
        {
            return 0d;
        }

        return timeScale > 0f ? soonest / timeScale : double.PositiveInfinity;
    }

    /// <summary>
    /// Loads new content into the scene: every root object not kept across loads is destroyed, then the builder
    /// runs in a build scope. Asked for during a frame, the load happens at the end of that frame.
    /// </summary>
    public void LoadScene(Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        if (inFrame)
        {
            pendingLoad = build;
            return;
        }

        LoadContent(build);
    }

    /// <summary>
    /// The immediate-mode GUI pass, run by a host after the frame (it draws what the pass asked for over
    /// everything): <see cref="Behaviour.OnDebugGui"/> of every live behaviour.
    /// </summary>
    public void RunDebugGui(DebugGui gui) => ForEachLive(static (b, g) => b.RunDebugGui(g), gui);

    private void LoadContent(Action<Scene> build)
    {
        Scene.UnloadExceptKept();
        using (Scene.BeginBuild())
        {
            build(Scene);
        }
    }

    /// <summary>The application went to the background (true) or came back (false).</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }

        IsPaused = paused;
        ForEachLive(paused ? static b => b.RunPause(true) : static b => b.RunPause(false));
        if (paused)
        {
            // An app in the background may be killed without another frame.
            Preferences.Flush();
        }
    }

    private static float Sanitized(float seconds) =>
        float.IsFinite(seconds) ? Math.Clamp(seconds, 0f, MaxFrameTime) : float.IsPositiveInfinity(seconds) ? MaxFrameTime : 0f;

    private bool AnyBusyBehaviour()
    {
        var list = Scene.Behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            var behaviour = list[i];
            if (behaviour.IsActiveAndEnabled && behaviour.FirstFrameDone && !behaviour.IdleSafely(RethrowHookFailures))
            {
                return true;
            }
        }

        return false;
    }

    private void ForEachLive(Action<Behaviour> hook) => ForEachLive(static (b, h) => h(b), hook);

    private void ForEachLive<TState>(Action<Behaviour, TState> hook, TState state)
    {
        var list = Scene.Behaviours;
        int count = list.Count;
        if (frameSnapshot.Length < count)
        {
            frameSnapshot = new Behaviour[Math.Max(count, frameSnapshot.Length * 2)];
        }

        for (int i = 0; i < count; i++)
        {
            frameSnapshot[i] = list[i];
        }

        for (int i = 0; i < count; i++)
        {
            var behaviour = frameSnapshot[i];
            frameSnapshot[i] = null!;
            if (behaviour.IsActiveAndEnabled && behaviour.FirstFrameDone)
            {
                try
                {
                    hook(behaviour, state);
                }
                catch (Exception e) when (!RethrowHookFailures)
                {
                    // One faulty behaviour must not stop the frame for everyone else.
                    Log.Error($"{behaviour.GetType().Name} on '{behaviour.SceneObject.Name}' failed: {e}");
                }
            }
        }
    }
}

/// <summary>What keeps a frame loop from waiting (see <see cref="Engine.IdleTime(out PendingWork)"/>).</summary>
public enum PendingWork
{
    None,
    Quit,
    Input,
    Particles,
    Animation,
    Physics,
    Behaviour,

    /// <summary>First-frame hooks, destructions, or (as a timed wait) a timed destruction.</summary>
    Scene,

    /// <summary>A routine waiting for the next frame or, as a timed wait, for time (scheduled tasks too).</summary>
    Routine,
}
