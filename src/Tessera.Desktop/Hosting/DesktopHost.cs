using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tessera.Desktop.Art;
using Tessera.Desktop.Audio;
using Tessera.Desktop.Rendering;
using Tessera.Desktop.UI;
using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Desktop.Hosting;

/// <summary>
/// The window: each frame feeds the pointer and the back key into the engine, keeps the engine's display in step
/// with the window, advances one frame, plays the frame's sounds and records the drawing by reading the scene. A
/// recording equal to the one on screen is not drawn again. Between frames the loop sleeps until the next one is
/// due (<see cref="FrameScheduler"/>): at the frame rate while anything moves, otherwise until input, a window event
/// or the game's next timed wait. Only the thread that runs <see cref="Run"/> touches raylib.
/// </summary>
public sealed class DesktopHost
{
    public const string WindowTitle = "Tessera";

    /// <summary>Longest sleep between two looks at the window's events: how late input may be seen while the loop waits.</summary>
    public const double EventPollSeconds = 0.004;

    /// <summary>How often the monitor's refresh rate is asked for (a round trip to the display server).</summary>
    private const double RefreshRateQuerySeconds = 2.0;

    private readonly DesktopOptions options;
    private readonly Task<Engine> game;
    private readonly Func<Dictionary<string, short[]>> makeSounds;
    private Task<Dictionary<string, short[]>>? clips;
    private readonly PerfReport? report;
    private readonly Task<StartSprites>? startSprites;
    private readonly string? startSpritesPath;
    private Engine engine = null!;
    private Vector2 lastPointer = new(float.NaN);
    private DebugGuiRenderer? debugGui;
    private int monitorRefreshRate;
    private int windowedWidth;
    private int windowedHeight;
    private int windowedX;
    private int windowedY;
    private double refreshRateAsked = double.NegativeInfinity;
    private volatile bool stopRequested;
    private bool closeRequested;
    private bool windowChanged;
    private bool focused;
    private bool minimized;
    private bool guiPressed;
    private bool guiReleased;
    private PointerFeel? pointerFeel;
    private ThemeChoice? themeChoice;
    private LanguageChoice? languageChoice;
    private string savedLanguage = "";
    private Fonts? shownFonts;
    private bool screenshotAsked;

    /// <param name="game">The engine on its scene, being built and loaded (and its first frame run) on another thread while the window opens.</param>
    /// <param name="makeSounds">Makes the sounds (run on another thread once the first frame is shown and an audio device opened).</param>
    /// <param name="report">Figures to gather and write at exit (--perf-report), or null.</param>
    /// <param name="startSprites">The sprites the last start's first frame drew, being rasterized on another thread, or null.</param>
    /// <param name="startSpritesPath">Where the first frame's sprites are written for the next start, or null for nowhere.</param>
    public DesktopHost(
        DesktopOptions options,
        Task<Engine> game,
        Func<Dictionary<string, short[]>> makeSounds,
        PerfReport? report = null,
        Task<StartSprites>? startSprites = null,
        string? startSpritesPath = null)
    {
        this.options = options;
        this.game = game;
        this.makeSounds = makeSounds;
        this.report = report;
        this.startSprites = startSprites;
        this.startSpritesPath = startSpritesPath;
    }

    /// <summary>What is missing to open the window (one line for the player), null when nothing; asked before it opens.</summary>
    public Task<string?>? WindowCheck { get; init; }

    /// <summary>Closed once the window has its own connection to the display (it keeps the server from resetting until then).</summary>
    public IDisposable? DisplayConnection { get; init; }

    /// <summary>Called after every frame's game work with the frame's number (from 1); for tests.</summary>
    public Action<Engine, int>? FrameHook { get; init; }

    /// <summary>Runs until the window closes, the game quits or the frame count is reached; the exit code.</summary>
    public int Run()
    {
        RaylibLog.Install();

        // Opening the window is most of the start-up and waits on the display server: the glyphs are made meanwhile.
        // The language is guessed from the command line or the system; a saved choice, read with the saves, may
        // still change it (and the atlases with it) before the first frame.
        var guessed = StartLanguage.Of(options.Language, null, warn: false);
        var glyphs = Task.Run(() => Fonts.Prepare(1f, guessed.Characters));
        var icons = Task.Run(() => Array.ConvertAll(WindowIconSizes, AppIcon.Paint));
        // The window library crashes the process when it cannot make its OpenGL context: it is not asked to.
        if (WindowCheck?.GetAwaiter().GetResult() is { } missing)
        {
            Console.Error.WriteLine(missing);
            glyphs.ContinueWith(t => t.Result.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
            return 1;
        }

        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(options.WindowWidth, options.WindowHeight, WindowTitle);

        // The check's connection holds the driver's state for that display; the window no longer needs it kept.
        DisplayConnection?.Dispose();
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (is there a display?).");
            glyphs.ContinueWith(t => t.Result.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
            return 1;
        }

        // Escape is the game's back key, not a way to close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(240, 320);
        using var signals = StopOnSignals();

        Fonts? fonts = null;
        SpriteTextures? textures = null;
        DesktopAudio? audio = null;
        int exitCode = 0;
        try
        {
            float scale = DisplayScale();
            fonts = Fonts.Load(scale, glyphs.GetAwaiter().GetResult());
            shownFonts = fonts;
            textures = new SpriteTextures();
            Func<string, float, bool, Vector2> measure = fonts.Measure;
            var recording = new FrameRecording(measure);
            var shown = new FrameRecording(measure);
            var damage = new Damage();
            var probe = new BackBufferProbe();
            var sceneRenderer = new SceneRenderer(textures, fonts, recording);
            var uiRenderer = new UiRenderer(textures, fonts, recording);
            debugGui = new DebugGuiRenderer(fonts, recording);
            engine = game.GetAwaiter().GetResult();

            // The window as it was left needs the saves, read meanwhile; nothing has been drawn yet.
            RestoreWindow();
            var layoutDump = options.DumpLayoutPath is { } dumpPath ? new LayoutDump(dumpPath) : null;
            var scheduler = new FrameScheduler(engine) { AlwaysAwake = options.Frames != null };
            var clock = Stopwatch.StartNew();
            focused = Raylib.IsWindowFocused();
            double lastFrame = 0d;
            int frames = 0;
            bool redraw = true;
            List<(Sprite Sprite, int Bucket)>? firstSprites = null;

            while (true)
            {
                if (frames > 0)
                {
                    WaitForFrame(scheduler, clock);
                }
                else
                {
                    LookAtEvents();
                }

                redraw |= windowChanged;
                windowChanged = false;

                if (closeRequested || stopRequested || engine.QuitRequested)
                {
                    break;
                }

                double now = clock.Elapsed.TotalSeconds;
                scale = DisplayScale();
                fonts.EnsureScale(scale);
                var display = engine.Display;
                display.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                display.Scale = scale;
                scheduler.FrameRate = FrameRate(now);

                // A window in the background is an app in the background: pause on losing the focus, resume on regaining
                // it (called only on a change: the call builds a hook closure even when nothing changes).
                bool paused = minimized || !focused;
                if (paused != engine.IsPaused)
                {
                    engine.SetPaused(paused);
                }

                long started = Stopwatch.GetTimestamp();
                var (frameTime, idleTime) = frames == 0 ? (0f, 0f) : scheduler.Split(now - lastFrame);
                engine.Advance(frameTime, idleTime);
                FrameHook?.Invoke(engine, frames + 1);
                lastFrame = now;
                HandleWindowKeys();
                // The audio device is opened once the first frame is on screen, and the sounds are made then, only
                // if it opened (making them meanwhile would slow the window's opening); until they are loaded,
                // requests are drained and dropped.
                if (audio == null && frames > 0)
                {
                    audio = DesktopAudio.Open();
                    clips = audio.IsReady ? Task.Run(makeSounds) : null;
                }

                if (clips is { IsCompleted: true })
                {
                    audio!.Load(clips.GetAwaiter().GetResult());
                    clips = null;
                    NativeHeap.GiveBackFreeMemory();
                }

                if (audio != null)
                {
                    audio.Update(engine);
                }
                else
                {
                    engine.Audio.Drain(static _ => { });
                }

                long worked = Stopwatch.GetTimestamp();
                if (engine.QuitRequested)
                {
                    break;
                }

                // The first frame takes the sprites made ahead, if they are ready (it never waits for them).
                StartSprites? madeAhead = null;
                if (frames == 0)
                {
                    madeAhead = startSprites is { IsCompletedSuccessfully: true } ready ? ready.Result : null;
                    textures.StartNoting(madeAhead);
                }

                recording.Begin(display.Width, display.Height);
                sceneRenderer.BeginFrame(engine.Scene, display);
                uiRenderer.Record(engine.Scene, display, sceneRenderer);
                sceneRenderer.EndFrame();
                debugGui.RunAndRecord(engine, display.Width, display.Height, guiPressed, guiReleased);
                guiPressed = false;
                guiReleased = false;
                if (frames == 0)
                {
                    var drawn = textures.StopNoting();
                    if (madeAhead != null)
                    {
                        Log.Info($"First frame: {madeAhead.Taken} of {drawn.Count} sprites made ahead");
                    }

                    firstSprites = startSpritesPath == null ? null : madeAhead == null ? drawn : madeAhead.ListAfter(drawn);
                }

                frames++;
                bool last = options.Frames is int limit && frames >= limit;
                bool changed = !recording.SameAs(shown);
                bool screenshot = last && options.ScreenshotPath != null;

                // F12 takes its picture on the frame it was pressed, whether that frame had anything new to draw or not.
                bool keyShot = screenshotAsked;
                screenshotAsked = false;
                screenshot |= keyShot;
                bool draw = (changed || redraw || screenshot) && !minimized;
                bool partial = false;
                if (draw)
                {
                    // Only where the frame changed, when the back buffer still holds the last frame to draw over.
                    partial = !redraw && !screenshot && probe.KeepsFrames && damage.Find(shown, recording);
                    Raylib.BeginDrawing();
                    if (partial)
                    {
                        for (int i = 0; i < damage.Count; i++)
                        {
                            var area = damage[i];
                            Raylib.BeginScissorMode((int)area.X, (int)area.Y, (int)area.Width, (int)area.Height);
                            recording.Replay(fonts, area);
                            Raylib.EndScissorMode();
                        }
                    }
                    else
                    {
                        recording.Replay(fonts);
                    }

                    if (keyShot)
                    {
                        SaveScreenshot(NextScreenshotPath(Directory.GetCurrentDirectory()));
                    }

                    if (last && options.ScreenshotPath != null && !SaveScreenshot(options.ScreenshotPath))
                    {
                        exitCode = 1;
                    }

                    bool probing = !partial && probe.Wants;
                    if (probing)
                    {
                        probe.BeforeSwap();
                    }

                    // Drawing ends by looking at the window's events, and the library takes a picture of its own when
                    // F12 was pressed then: it is made to see the key as already down, so only the game takes one.
                    HoldScreenshotKey(true);
                    Raylib.EndDrawing();
                    if (probing)
                    {
                        probe.AfterSwap();
                    }

                    // What drawing saw must be fed in too.
                    LookAtEvents(polled: true);
                    if (!screenshotAsked)
                    {
                        HoldScreenshotKey(false);
                    }
                    recording.SwapWith(shown);
                    redraw = false;
                }

                report?.Frame(worked - started, Stopwatch.GetTimestamp() - worked, draw, partial);

                // After the swap: when the file shows a state, the window shows it too (an undrawn frame shows what the last did).
                layoutDump?.Update(engine.Scene);
                if (frames == 1)
                {
                    SetWindowIcon(icons);

                    // Start-up's garbage (the scene's building, the saves' reading) would stay resident for good in a
                    // game that hardly allocates once running: one full collection, once the first frame is shown,
                    // gives its pages back.
                    if (!last)
                    {
                        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                    }

                    // The glyphs' buffers and the first shaders' compiling are done with.
                    NativeHeap.GiveBackFreeMemory();

                    // Once the frame is on screen: the next start makes these ahead.
                    if (firstSprites != null)
                    {
                        StartSprites.Write(startSpritesPath!, firstSprites, engine.Preferences);
                        firstSprites = null;
                    }
                }
                scheduler.FrameDone(now, changed);
                report?.AfterFrame(scheduler.Pending);
                if (last)
                {
                    break;
                }
            }
        }
        finally
        {
            RememberWindow();
            // Quitting, closing the window, Ctrl+C: whatever the store still holds is made durable now.
            engine?.Preferences.Flush();
            report?.Write();
            textures?.Dispose();
            fonts?.Dispose();
            audio?.Dispose();
            Raylib.CloseWindow();
        }

        return exitCode;
    }

    /// <summary>
    /// Sleeps until the scheduler says the next frame is due, looking at the window's events every few milliseconds
    /// (input fed meanwhile can bring the frame forward; a window event, or F12 for its picture, asks for the frame at once).
    /// </summary>
    private void WaitForFrame(FrameScheduler scheduler, Stopwatch clock)
    {
        while (!closeRequested && !stopRequested)
        {
            double now = clock.Elapsed.TotalSeconds;
            double wait = scheduler.NextFrameAt(now) - now;
            if (wait <= 0d || windowChanged || screenshotAsked)
            {
                break;
            }

            // Whole milliseconds, rounded up: a sleep shorter than asked would only spin.
            Thread.Sleep((int)Math.Ceiling(Math.Min(wait, EventPollSeconds) * 1000d));
            LookAtEvents();
        }
    }

    /// <summary>
    /// Lets raylib read the window's events (unless drawing just did) and takes in what they changed: raylib keeps
    /// only the latest presses, releases and close request, so this runs after every look.
    /// </summary>
    private void LookAtEvents(bool polled = false)
    {
        if (!polled)
        {
            Raylib.PollInputEvents();
        }

        closeRequested |= Raylib.WindowShouldClose();
        FeedInput(Raylib.GetScreenHeight());

        // The keys pressed since the last look, in order (the library empties the queue at every look).
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            screenshotAsked |= key == (int)KeyboardKey.F12;
        }

        bool nowFocused = Raylib.IsWindowFocused();
        bool nowMinimized = Raylib.IsWindowMinimized();

        // A resize, a restore or a change of focus may have lost the picture on some desktops: it is drawn again.
        if (Raylib.IsWindowResized() || nowFocused != focused || nowMinimized != minimized)
        {
            windowChanged = true;
        }

        focused = nowFocused;
        minimized = nowMinimized;
    }

    private int FrameRate(double now)
    {
        if (now - refreshRateAsked >= RefreshRateQuerySeconds)
        {
            monitorRefreshRate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            refreshRateAsked = now;
        }

        return FramePacing.Choose(engine.TargetFrameRate, monitorRefreshRate);
    }

    /// <summary>A terminal's Ctrl+C or a SIGTERM ends the game as closing its window does.</summary>
    private IDisposable? StopOnSignals()
    {
        try
        {
            var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
            var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
            return new Registrations(interrupt, terminate);
        }
        catch (PlatformNotSupportedException)
        {
            return null;
        }
    }

    private void Stop(PosixSignalContext context)
    {
        context.Cancel = true;
        stopRequested = true;
    }

    private static float DisplayScale()
    {
        var dpi = Raylib.GetWindowScaleDPI();
        return dpi.X > 0f && float.IsFinite(dpi.X) ? dpi.X : 1f;
    }

    private void FeedInput(int screenHeight)
    {
        var input = engine.Input;
        var pointer = PointerMapping.ToEngine(Raylib.GetMousePosition(), screenHeight);
        if (pointer != lastPointer)
        {
            input.FeedPointerMove(pointer);
            lastPointer = pointer;
        }

        // A press on a developer GUI button is the GUI's, not the game's.
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        guiPressed |= pressed;
        guiReleased |= released;
        if (pressed && debugGui?.TakesPress(Raylib.GetMousePosition()) != true)
        {
            input.FeedPointerDown(pointer);
        }

        if (released)
        {
            input.FeedPointerUp(pointer);
        }

        FeedKeys(input);
        gamepads.Feed(input, Raylib.GetTime());
    }

    private readonly GamepadInput gamepads = new();

    // Raylib's key codes for the game's keys, in Key order (None first).
    private static readonly KeyboardKey[] KeyCodes =
    [
        KeyboardKey.Null, KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Enter,
        KeyboardKey.KpEnter, KeyboardKey.Space, KeyboardKey.Escape, KeyboardKey.Tab, KeyboardKey.One, KeyboardKey.Two,
        KeyboardKey.Three, KeyboardKey.F11, KeyboardKey.H,
    ];

    /// <summary>Feeds every bound key pressed since the last look at the events; arrows and Tab repeat while held.</summary>
    private static void FeedKeys(InputState input)
    {
        var modifiers = KeyModifiers.None;
        if (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift))
        {
            modifiers |= KeyModifiers.Shift;
        }

        if (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))
        {
            modifiers |= KeyModifiers.Alt;
        }

        if (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl))
        {
            modifiers |= KeyModifiers.Control;
        }

        for (int i = 1; i < KeyCodes.Length; i++)
        {
            var code = KeyCodes[i];
            var key = (Key)i;
            bool repeats = key is Key.Up or Key.Down or Key.Left or Key.Right or Key.Tab;
            if (Raylib.IsKeyPressed(code) || (repeats && Raylib.IsKeyPressedRepeat(code)))
            {
                input.FeedKey(key, modifiers);
            }
        }
    }

    private static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Opens the window as it was left (unless the command line gave a size), fullscreen included.</summary>
    private void RestoreWindow()
    {
        var saved = DesktopSettings.Load(engine.Preferences);
        ApplyPointerFeel(saved);
        if (saved is { SizeUsable: true } && !options.WindowSizeGiven)
        {
            Raylib.SetWindowSize(saved.width, saved.height);
            if (saved.hasPosition && DesktopSettings.IsOnAMonitor(saved.x, saved.y, Monitors()))
            {
                Raylib.SetWindowPosition(saved.x, saved.y);
            }
        }

        KeepWindowedGeometry();
        if (saved is { fullscreen: true })
        {
            Raylib.ToggleBorderlessWindowed();
        }
    }

    /// <summary>F11 and Alt+Enter (the engine's fullscreen action) switch between the window and the full screen.</summary>
    private void HandleWindowKeys()
    {
        if (!engine.Input.IsPressed(InputAction.ToggleFullscreen))
        {
            return;
        }

        // The windowed size and place are what is remembered, not the screen's.
        if (!IsFullscreen)
        {
            KeepWindowedGeometry();
        }

        Raylib.ToggleBorderlessWindowed();
        windowChanged = true;
        Log.Info(IsFullscreen ? "Fullscreen on" : "Fullscreen off");
    }

    private void KeepWindowedGeometry()
    {
        windowedWidth = Raylib.GetScreenWidth();
        windowedHeight = Raylib.GetScreenHeight();
        var position = Raylib.GetWindowPosition();
        windowedX = (int)position.X;
        windowedY = (int)position.Y;
    }

    /// <summary>
    /// The atlases made for the letters of the language the game started in (<see cref="StartLanguage.Apply"/> set
    /// it before the first frame), and a save whenever the player changes it.
    /// </summary>
    private void ApplyLanguage(IHostedGame? game, DesktopSettings? saved)
    {
        savedLanguage = saved?.language ?? "";
        languageChoice = game?.LanguageChoice;
        if (languageChoice == null)
        {
            return;
        }

        shownFonts?.SetLetters(languageChoice.Current.Characters);
        languageChoice.Changed += choice =>
        {
            shownFonts?.SetLetters(choice.Current.Characters);
            windowChanged = true;
            SaveSettings();
        };
    }

    /// <summary>The game's mouse feel and theme as saved, and a save whenever the player changes either.</summary>
    private void ApplyPointerFeel(DesktopSettings? saved)
    {
        var game = engine.Scene.FindFirst<IHostedGame>();
        ApplyLanguage(game, saved);
        pointerFeel = game?.PointerFeel;
        themeChoice = game?.ThemeChoice;
        if (themeChoice != null)
        {
            themeChoice.Set(BlockThemes.Named(saved?.theme));
            themeChoice.Changed += _ => SaveSettings();
        }

        if (pointerFeel == null)
        {
            return;
        }

        pointerFeel.liftAbovePointer = saved?.liftPiece ?? true;
        pointerFeel.Changed += _ => SaveSettings();
    }

    /// <summary>Writes the window's record at the end of a run (scripted runs of a set frame count leave it alone).</summary>
    private void RememberWindow()
    {
        if (options.Frames != null || engine == null)
        {
            return;
        }

        SaveSettings();
    }

    private void SaveSettings()
    {
        if (!Raylib.IsWindowReady())
        {
            return;
        }

        bool fullscreen = IsFullscreen;
        if (!fullscreen)
        {
            KeepWindowedGeometry();
        }

        new DesktopSettings
        {
            width = windowedWidth,
            height = windowedHeight,
            x = windowedX,
            y = windowedY,
            hasPosition = true,
            fullscreen = fullscreen,
            liftPiece = pointerFeel?.liftAbovePointer ?? true,
            theme = themeChoice?.Current.Name ?? BlockThemes.Classic.Name,
            language = languageChoice is { Chosen: true } choice ? choice.Current.Code : savedLanguage,
        }.Save(engine.Preferences);
    }

    private static (int X, int Y, int Width, int Height)[] Monitors()
    {
        int count = Raylib.GetMonitorCount();
        var monitors = new (int, int, int, int)[count];
        for (int i = 0; i < count; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors[i] = ((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }

        return monitors;
    }

    /// <summary>The sizes of the window's icon: the desktop picks the one it needs.</summary>
    private static readonly int[] WindowIconSizes = [16, 32, 48, 64, 128];

    /// <summary>The game's icon on the window, from the art painted meanwhile (the library copies the pixels).</summary>
    private static unsafe void SetWindowIcon(Task<RgbaImage[]> icons)
    {
        RgbaImage[] painted;
        try
        {
            painted = icons.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Warning($"The window's icon could not be painted: {e.Message}");
            return;
        }

        var handles = new GCHandle[painted.Length];
        var images = new Raylib_cs.Image[painted.Length];
        try
        {
            for (int i = 0; i < painted.Length; i++)
            {
                handles[i] = GCHandle.Alloc(painted[i].Pixels, GCHandleType.Pinned);
                images[i] = new Raylib_cs.Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = painted[i].Width,
                    Height = painted[i].Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }

            fixed (Raylib_cs.Image* first = images)
            {
                Raylib.SetWindowIcons(first, images.Length);
            }
        }
        finally
        {
            foreach (var handle in handles)
            {
                if (handle.IsAllocated)
                {
                    handle.Free();
                }
            }
        }
    }

    /// <summary>
    /// Makes the library see F12 as held (or lets it go again): it takes a picture of its own, in the folder it started
    /// in, when it sees the key go down while drawing ends. The game's look at the events still hears the press.
    /// </summary>
    private static void HoldScreenshotKey(bool down)
    {
        var held = new AutomationEvent { Type = down ? 2u : 1u };
        unsafe
        {
            held.Params[0] = (int)KeyboardKey.F12;
        }

        Raylib.PlayAutomationEvent(held);
    }

    /// <summary>The first screenshotNNN.png not yet in the folder.</summary>
    internal static string NextScreenshotPath(string folder)
    {
        for (int n = 0; ; n++)
        {
            string path = Path.Combine(folder, $"screenshot{n:000}.png");
            if (!File.Exists(path))
            {
                return path;
            }
        }
    }

    /// <summary>Saves what was drawn so far this frame as a PNG (before the buffers swap).</summary>
    private static bool SaveScreenshot(string path)
    {
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The screenshot folder for '{path}' could not be made: {e.Message}");
            return false;
        }

        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool saved = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (!saved)
        {
            Log.Error($"The screenshot '{path}' could not be written.");
        }

        return saved;
    }

    private sealed class Registrations(params IDisposable[] registrations) : IDisposable
    {
        public void Dispose()
        {
            foreach (var registration in registrations)
            {
                registration.Dispose();
            }
        }
    }
}
