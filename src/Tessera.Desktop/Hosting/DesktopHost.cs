using System.Numerics;
using Raylib_cs;
using Tessera.Desktop.Audio;
using Tessera.Desktop.Rendering;
using Tessera.Desktop.UI;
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

    /// <param name="clips">The sounds, being made on another thread while the window opens.</param>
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

        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            input.FeedBackKey();
        }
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
