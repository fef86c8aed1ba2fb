using System.Numerics;

namespace Tessera.Platform;

/// <summary>
/// Runs a scene without a window: frames are stepped on a manual clock (nothing sleeps, nothing reads the wall
/// clock), the pointer and keys are driven by code, and sounds are recorded instead of played.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameTime = 1f / 60f;

    private double hostTime;

    public HeadlessHost(Scene scene, IPreferenceStore? preferences = null, int screenWidth = 1080, int screenHeight = 1920, int seed = 1)
    {
        GameRandom.Seed(seed);
        Preferences = preferences ?? new MemoryPreferenceStore();
        Engine = new Engine(scene, Preferences, screenWidth, screenHeight) { RethrowHookFailures = true };
        Engine.Audio.KeepHistory = true;
        Pointer = new FakePointer(Engine);
        Keyboard = new FakeKeyboard(Engine);
        Pad = new FakePad(Engine);
    }

    public Engine Engine { get; }

    public Scene Scene => Engine.Scene;

    public IPreferenceStore Preferences { get; }

    public FakePointer Pointer { get; }

    public FakeKeyboard Keyboard { get; }

    public FakePad Pad { get; }

    public GameTime Time => Engine.Time;

    /// <summary>Loads the scene: every component built so far is created.</summary>
    public HeadlessHost Start()
    {
        if (!Scene.IsLoaded)
        {
            Engine.Load();
        }

        return this;
    }

    public void Step(float frameTime = DefaultFrameTime) => Advance(frameTime);

    public void Step(int frames, float frameTime = DefaultFrameTime)
    {
        for (int i = 0; i < frames; i++)
        {
            Advance(frameTime);
        }
    }

    /// <summary>
    /// Steps whole frames until at least the given seconds have passed on the host's clock (the frame times, which
    /// are game time too unless the engine's time scale holds it).
    /// </summary>
    public void RunFor(float seconds, float frameTime = DefaultFrameTime)
    {
        double end = hostTime + seconds - 1e-6;
        do
        {
            Advance(frameTime);
        }
        while (hostTime < end);
    }

    /// <summary>Steps frames until the condition holds; false if it did not within the given seconds of the host's clock.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 10f, float frameTime = DefaultFrameTime)
    {
        double end = hostTime + maxSeconds;
        while (!condition())
        {
            if (hostTime >= end)
            {
                return false;
            }

            Advance(frameTime);
        }

        return true;
    }

    public void PressBack() => Engine.Input.FeedBackKey();

    private void Advance(float frameTime)
    {
        Engine.Advance(frameTime);
        hostTime += Time.UnscaledDeltaTime;
    }

    public void Resize(int width, int height) => Engine.Display.Resize(width, height);
}

/// <summary>A pointer driven by tests, in screen pixels (lower-left origin) or through the main camera in world units.</summary>
public sealed class FakePointer
{
    private readonly Engine engine;

    internal FakePointer(Engine engine)
    {
        this.engine = engine;
    }

    public Vector2 Position { get; private set; }

    public void MoveTo(Vector2 screen)
    {
        Position = screen;
        engine.Input.FeedPointerMove(screen);
    }

    public void Down() => engine.Input.FeedPointerDown(Position);

    public void Up() => engine.Input.FeedPointerUp(Position);

    public void DownAt(Vector2 screen)
    {
        MoveTo(screen);
        Down();
    }

    public Vector2 WorldToScreen(Vector3 world)
    {
        var camera = Camera.Main ?? throw new InvalidOperationException("The scene has no main camera.");
        return camera.WorldToScreen(world);
    }

    public void MoveToWorld(Vector3 world) => MoveTo(WorldToScreen(world));

    public void DownAtWorld(Vector3 world) => DownAt(WorldToScreen(world));
}

/// <summary>A keyboard driven by tests: each press is reported as its action in the next frame.</summary>
public sealed class FakeKeyboard
{
    private readonly Engine engine;

    internal FakeKeyboard(Engine engine)
    {
        this.engine = engine;
    }

    public void Press(Key key, KeyModifiers modifiers = KeyModifiers.None) => engine.Input.FeedKey(key, modifiers);

    /// <summary>Presses the key and steps one frame, in which its action is seen.</summary>
    public void Tap(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        Press(key, modifiers);
        engine.Advance(HeadlessHost.DefaultFrameTime);
    }
}

/// <summary>A gamepad driven by tests: each button press is reported as its action in the next frame.</summary>
public sealed class FakePad
{
    private readonly Engine engine;

    internal FakePad(Engine engine)
    {
        this.engine = engine;
    }

    public void Press(PadButton button) => engine.Input.FeedPad(button);

    /// <summary>Presses the button and steps one frame, in which its action is seen.</summary>
    public void Tap(PadButton button)
    {
        Press(button);
        engine.Advance(HeadlessHost.DefaultFrameTime);
    }
}

/// <summary>
/// Runs a headless host's frames the way a window paces them, on a manual clock: a <see cref="FrameScheduler"/>
/// decides when each frame comes, the frame time is the clock's advance since the last frame, and the loop waits
/// (skips ahead on the clock) while nothing is pending. Input fed between calls arrives at the current clock time.
/// </summary>
public sealed class PacedRun
{
    private readonly HeadlessHost host;
    private readonly List<double> frameClocks = new();
    private double lastFrame;
    private bool anyFrame;

    public PacedRun(HeadlessHost host, int frameRate = 60)
    {
        this.host = host;
        Scheduler = new FrameScheduler(host.Engine, frameRate);
    }

    public FrameScheduler Scheduler { get; }

    /// <summary>Seconds on the manual clock.</summary>
    public double Now { get; private set; }

    /// <summary>The clock reading of every frame run so far.</summary>
    public IReadOnlyList<double> FrameClocks => frameClocks;

    public int Frames => frameClocks.Count;

    /// <summary>Whether a frame changed what is shown, as the window would see it; by default no frame does.</summary>
    public Func<bool> ShownChanged { get; set; } = static () => false;

    public void RunFor(double seconds) => RunUntil(Now + seconds);

    /// <summary>Runs the frames due until the clock reaches the time, then leaves the clock there.</summary>
    public void RunUntil(double until)
    {
        while (true)
        {
            double due = anyFrame ? Math.Max(Now, Scheduler.NextFrameAt(Now)) : Now;
            if (due > until)
            {
                Now = until;
                return;
            }

            Now = due;
            var (frameTime, idleTime) = anyFrame ? Scheduler.Split(Now - lastFrame) : (HeadlessHost.DefaultFrameTime, 0f);
            host.Engine.Advance(frameTime, idleTime);
            lastFrame = Now;
            anyFrame = true;
            frameClocks.Add(Now);
            Scheduler.FrameDone(Now, ShownChanged());
        }
    }

    /// <summary>How many frames ran with clock readings in [from, to).</summary>
    public int FramesBetween(double from, double to) => frameClocks.Count(t => t >= from && t < to);
}
