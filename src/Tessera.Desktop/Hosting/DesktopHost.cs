using System.Numerics;
using Raylib_cs;
using Tessera.Desktop.Audio;
using Tessera.Desktop.Rendering;
using Tessera.Desktop.UI;
using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Desktop.Hosting;

/// <summary>
/// The window: each pass feeds the pointer and the back key into the engine, keeps the engine's display in step
/// with the window, advances one frame by the frame time, plays the frame's sounds and draws by reading the
/// scene. Only the thread that runs <see cref="Run"/> touches raylib.
/// </summary>
public sealed class DesktopHost
{
    public const string WindowTitle = "Tessera";

    private readonly DesktopOptions options;
    private readonly Engine engine;
    private readonly Task<Dictionary<string, short[]>> clips;
    private Vector2 lastPointer = new(float.NaN);
    private DebugGuiRenderer? debugGui;
    private int appliedFrameRate;
    private int monitorRefreshRate;
    private int windowedWidth;
    private int windowedHeight;
    private int windowedX;
    private int windowedY;

    /// <param name="clips">The sounds, being made on another thread while the window opens.</param>
    private PointerFeel? pointerFeel;

    public DesktopHost(DesktopOptions options, Engine engine, Task<Dictionary<string, short[]>> clips)
    {
        this.options = options;
        this.engine = engine;
        this.clips = clips;
    }

    /// <summary>Runs until the window closes, the game quits or the frame count is reached; the exit code.</summary>
    public int Run()
    {
        RaylibLog.Install();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(options.WindowWidth, options.WindowHeight, WindowTitle);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (is there a display?).");
            return 1;
        }

        // Escape is the game's back key, not a way to close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(240, 320);
        RestoreWindow();

        float scale = DisplayScale();
        Fonts? fonts = null;
        SpriteTextures? textures = null;
        DesktopAudio? audio = null;
        int exitCode = 0;
        try
        {
            fonts = Fonts.Load(scale);
            textures = new SpriteTextures();
            var sceneRenderer = new SceneRenderer(textures, fonts);
            var uiRenderer = new UiRenderer(textures, fonts);
            debugGui = new DebugGuiRenderer(fonts);
            audio = DesktopAudio.Start(clips.GetAwaiter().GetResult());
            var layoutDump = options.DumpLayoutPath is { } dumpPath ? new LayoutDump(dumpPath) : null;

            int frames = 0;
            while (!Raylib.WindowShouldClose() && !engine.QuitRequested)
            {
                scale = DisplayScale();
                fonts.EnsureScale(scale);
                var display = engine.Display;
                display.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                display.Scale = scale;
                FeedInput(display.Height);
                PaceFrames(frames);
                // A window in the background is an app in the background: pause on losing the focus, resume on regaining it.
                bool paused = Raylib.IsWindowMinimized() || !Raylib.IsWindowFocused();
                if (paused != engine.IsPaused)
                {
                    engine.SetPaused(paused);
                }

                engine.Advance(Raylib.GetFrameTime());
                HandleWindowKeys();
                audio.Update(engine);
                if (engine.QuitRequested)
                {
                    break;
                }

                Raylib.BeginDrawing();
                sceneRenderer.BeginFrame(engine.Scene, display);
                uiRenderer.Draw(engine.Scene, display, sceneRenderer);
                sceneRenderer.EndFrame();
                debugGui.RunAndDraw(engine, display.Width, display.Height);
                frames++;
                bool last = options.Frames is int limit && frames >= limit;
                if (last && options.ScreenshotPath != null && !SaveScreenshot(options.ScreenshotPath))
                {
                    exitCode = 1;
                }

                Raylib.EndDrawing();

                // After the swap: when the file shows a state, the window shows it too.
                layoutDump?.Update(engine.Scene);
                if (last)
                {
                    break;
                }
            }
        }
        finally
        {
            RememberWindow();
            textures?.Dispose();
            fonts?.Dispose();
            audio?.Dispose();
            Raylib.CloseWindow();
        }

        return exitCode;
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
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && debugGui?.TakesPress(Raylib.GetMousePosition()) != true)
        {
            input.FeedPointerDown(pointer);
        }

        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            input.FeedPointerUp(pointer);
        }

        FeedKeys(input);
    }

    // Raylib's key codes for the game's keys, in Key order (None first).
    private static readonly KeyboardKey[] KeyCodes =
    [
        KeyboardKey.Null, KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Enter,
        KeyboardKey.KpEnter, KeyboardKey.Space, KeyboardKey.Escape, KeyboardKey.Tab, KeyboardKey.One, KeyboardKey.Two,
        KeyboardKey.Three, KeyboardKey.F11,
    ];

    /// <summary>Feeds every bound key pressed since the last pass; arrows and Tab repeat while held.</summary>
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
        if (saved != null && !options.WindowSizeGiven)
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

    /// <summary>The game's mouse feel as saved, and a save whenever the player changes it.</summary>
    private void ApplyPointerFeel(DesktopSettings? saved)
    {
        pointerFeel = engine.Scene.FindFirst<GameManager>()?.pointerFeel;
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
        if (options.Frames != null)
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

    private void PaceFrames(int frame)
    {
        // Asking for the monitor's rate costs a round trip to the display server: every couple of seconds will do.
        if (frame % 120 == 0)
        {
            monitorRefreshRate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        }

        int rate = FramePacing.Choose(engine.TargetFrameRate, monitorRefreshRate);
        if (rate != appliedFrameRate)
        {
            Raylib.SetTargetFPS(rate);
            appliedFrameRate = rate;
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
}
