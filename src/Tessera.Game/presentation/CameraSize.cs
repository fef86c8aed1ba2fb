using System.Numerics;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>Fits the orthographic camera to the screen's ratio and to the board being played, at every game set-up.</summary>
public sealed class CameraSize : MonoHandler
{
    public Camera cameraObj = null!;

    /// <summary>The base size; on screens taller than 1.5 it fixes the visible width (2 × sizeCamera on the 8x8 board).</summary>
    public float sizeCamera = 1f;

    /// <summary>Screen height ÷ width, to two decimals.</summary>
    public float aspect = 1f;

    public Vector3 originPosition;

    /// <summary>The extra size of the larger boards: 2 for the 10x10 and hexagonal boards, 0 for the 8x8.</summary>
    public float sizeCameraInBoard10x10;

    public void SetupPlayGame()
    {
        sizeCameraInBoard10x10 = BoardKinds.Current.CameraExtraSize;
        Transform.Position = originPosition;
        Initialize();
    }

    /// <summary>
    /// A window wider than this reference screen (pixels) never shows less than the reference screen would: the UI
    /// keeps the reference column whole in any window, and the board, score and tray then line up with it. Empty
    /// for the plain fit.
    /// </summary>
    public (int Width, int Height)? referenceScreen;

    /// <summary>The tray and HUD that follow the window's shape; without it the camera keeps the column layout.</summary>
    public ShapeLayout? shapeLayout;

    public void Initialize()
    {
        var display = RunningEngine.Display;
        if (shapeLayout != null && LandscapeFit.IsLandscape(display.Width, display.Height))
        {
            var fit = LandscapeFit.For(display.Width, display.Height, sizeCameraInBoard10x10);
            aspect = (float)Math.Round((double)((float)display.Height / display.Width), 2, MidpointRounding.ToEven);
            cameraObj.OrthographicSize = fit.Size;
            Transform.Position = fit.CameraPosition;
            shapeLayout.ApplyLandscape(fit);
            fittedDisplay = display.Version;
            return;
        }

        if (shapeLayout != null)
        {
            if (shapeLayout.Landscape)
            {
                Transform.Position = originPosition;
            }

            shapeLayout.ApplyPortrait();
        }

        float size = SizeFor(display.Width, display.Height, sizeCamera, sizeCameraInBoard10x10, out aspect);
        if (referenceScreen is { } reference && (long)display.Height * reference.Width < (long)reference.Height * display.Width)
        {
            size = Math.Max(size, SizeFor(reference.Width, reference.Height, sizeCamera, sizeCameraInBoard10x10, out _));
        }

        cameraObj.OrthographicSize = size;
        fittedDisplay = display.Version;
    }

    private int fittedDisplay = -1;

    /// <summary>A resized window is fitted again, with the board of the last set-up.</summary>
    protected override void OnFrame()
    {
        if (fittedDisplay >= 0 && RunningEngine.Display.Version != fittedDisplay)
        {
            Initialize();
        }
    }

    /// <summary>The orthographic size for a screen in pixels, a base size and a board's extra size.</summary>
    public static float SizeFor(int screenWidth, int screenHeight, float baseSize, float boardExtra, out float aspect)
    {
        // The ratio is a single-precision quotient; only the rounding is done in double precision. Dividing in
        // double instead rounds some windows the other way (1000 x 1105: 1.10 rather than 1.11).
        float ratio = (float)screenHeight / screenWidth;
        aspect = (float)Math.Round((double)ratio, 2, MidpointRounding.ToEven);
        float s = baseSize;
        if (aspect > 1.1f && aspect <= 1.5f)
        {
            s = s + aspect + 0.5f - 0.8f;
        }
        else if (aspect <= 1.1f)
        {
            s = s + aspect + 0.5f + 2f;
        }

        return boardExtra + s * aspect;
    }

    protected override void OnFirstFrame()
    {
        originPosition = Transform.Position;
        var flow = GameManager.Instance;
        if (flow != null)
        {
            flow.SetupPlayGame += SetupPlayGame;
        }
    }
}
