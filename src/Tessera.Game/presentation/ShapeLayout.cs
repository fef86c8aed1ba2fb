using System.Numerics;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// Where the game screen's parts stand in a window wider than tall: a side panel on the left (Home, the hint, the
/// gear, the best score, the score, the time bar and the boosters), the board in the middle taking the window's
/// height and the tray's slots stacked in a column on its right. Taller windows keep the column layout of
/// <see cref="SceneLayout"/>.
/// </summary>
public readonly record struct LandscapeFit(float Size, Vector3 CameraPosition, float PanelCentre, float TrayX, float UnitsPerWorld)
{
    /// <summary>Width of the side panel, in canvas units.</summary>
    public const float PanelWidth = 760f;

    /// <summary>Canvas height of a landscape window: the reference column's height fits it exactly.</summary>
    public const float CanvasHeight = 1920f;

    /// <summary>Space between the board and its neighbours, and between the parts and the window's edges.</summary>
    public const float Margin = 0.35f;

    /// <summary>Width of the tray's column: a five-block piece in a slot is 2.5 units long.</summary>
    public const float TrayColumnWidth = 2.9f;

    /// <summary>Vertical distance between the slots of the tray's column.</summary>
    public const float SlotSpacing = 2.8f;

    /// <summary>Half the tray column's height: two spacings and half a long piece.</summary>
    public const float TrayColumnHalf = SlotSpacing + 1.25f;

    public static bool IsLandscape(int width, int height) => width > height;

    /// <summary>Half the largest extent of a board (the 8x8 board: 4 cells, the larger ones 5), with its frame.</summary>
    public static float BoardHalf(float cameraExtraSize) => 4.5f + cameraExtraSize / 2f;

    /// <summary>
    /// The camera and the panel for a window of the given pixels: the board (and the tray's column) take the height,
    /// unless the panel, board and tray need more width than the window has, then the view grows until they fit.
    /// </summary>
    public static LandscapeFit For(int width, int height, float cameraExtraSize)
    {
        float b = BoardHalf(cameraExtraSize);
        float aspect = (float)width / Math.Max(1, height);
        float byHeight = Math.Max(b + Margin, TrayColumnHalf + Margin);
        // Panel width in world units is PanelWidth * 2 * size / CanvasHeight; the rest is fixed.
        float fixedWidth = 2f * b + 3f * Margin + TrayColumnWidth;
        float room = 2f * aspect - 2f * PanelWidth / CanvasHeight;
        float byWidth = room > 0.01f ? fixedWidth / room : byHeight * 10f;
        float size = Math.Max(byHeight, byWidth);
        float unitsPerWorld = CanvasHeight / (2f * size);
        float panel = PanelWidth / unitsPerWorld;
        var board = SceneLayout.BoardCentre;
        float left = board.X - b - Margin;
        float trayX = board.X + b + Margin + TrayColumnWidth / 2f;
        float right = trayX + TrayColumnWidth / 2f + Margin;
        // The panel hugs the window's left edge, whatever the board, so the header never moves on a change of board;
        // the board and the tray are centred in the rest of the window.
        float cameraX = (left + right) / 2f - panel / 2f;
        var camera = new Vector3(cameraX, board.Y, SceneLayout.CameraPosition.Z);
        float panelCentre = -CanvasHeight * aspect / 2f + PanelWidth / 2f;
        return new LandscapeFit(size, camera, panelCentre, trayX, unitsPerWorld);
    }
}

/// <summary>
/// Moves the tray and the game screen's HUD between the column layout and the landscape layout whenever the camera
/// fits itself (at a game's set-up and when the window changes), so the pieces resting in the slots follow.
/// </summary>
public sealed class ShapeLayout : MonoHandler
{
    public Transform tray = null!;
    public List<Transform> slots = new();
    public Transform? nextPoint;

    public Camera? camera;

    /// <summary>The header's parts (score, best score, time bar): the praise flies below the lowest one shown.</summary>
    public List<UIRect> header = new();

    private readonly List<Entry> entries = new();

    public bool Landscape { get; private set; }

    /// <summary>The last landscape fit, for the parts placed by it.</summary>
    public LandscapeFit Fit { get; private set; }

    /// <summary>
    /// A HUD rectangle with its place in the landscape panel: an offset from the panel's centre (x) and from the
    /// window's middle (y), and its size there.
    /// </summary>
    /// <param name="landscapeScale">The rectangle's scale there (its texts and icons grow with it); 1 in the column layout.</param>
    public void Add(UIRect rect, Vector2 landscapeOffset, Vector2? landscapeSize = null, float landscapeScale = 1f)
    {
        entries.Add(new Entry(rect, rect.AnchorMin, rect.AnchorMax, rect.AnchoredPosition, rect.SizeDelta, landscapeOffset, landscapeSize ?? rect.SizeDelta, landscapeScale));
    }

    public void ApplyPortrait()
    {
        Landscape = false;
        tray.LocalPosition = new Vector3(0f, SceneLayout.TrayCentreY, 0f);
        for (int i = 0; i < slots.Count; i++)
        {
            slots[i].LocalPosition = new Vector3((i - 1) * SceneLayout.TraySlotSpacing, 0f, 0f);
        }

        if (nextPoint != null)
        {
            nextPoint.LocalPosition = new Vector3(2.4f * SceneLayout.TraySlotSpacing, 0f, 0f);
        }

        foreach (var e in entries)
        {
            e.Rect.AnchorMin = e.AnchorMin;
            e.Rect.AnchorMax = e.AnchorMax;
            e.Rect.AnchoredPosition = e.Position;
            e.Rect.SizeDelta = e.Size;
            if (e.LandscapeScale != 1f)
            {
                e.Rect.Transform.LocalScale = Vector3.One;
            }
        }
    }

    public void ApplyLandscape(LandscapeFit fit)
    {
        Landscape = true;
        Fit = fit;
        tray.LocalPosition = new Vector3(fit.TrayX, SceneLayout.BoardCentre.Y, 0f);
        for (int i = 0; i < slots.Count; i++)
        {
            slots[i].LocalPosition = new Vector3(0f, (1 - i) * LandscapeFit.SlotSpacing, 0f);
        }

        if (nextPoint != null)
        {
            nextPoint.LocalPosition = new Vector3(0f, -2.4f * LandscapeFit.SlotSpacing, 0f);
        }

        var middle = new Vector2(0.5f, 0.5f);
        foreach (var e in entries)
        {
            e.Rect.AnchorMin = middle;
            e.Rect.AnchorMax = middle;
            e.Rect.AnchoredPosition = new Vector2(fit.PanelCentre + e.Offset.X, e.Offset.Y);
            e.Rect.SizeDelta = e.LandscapeSize;
            if (e.LandscapeScale != 1f)
            {
                e.Rect.Transform.LocalScale = new Vector3(e.LandscapeScale, e.LandscapeScale, 1f);
            }
        }
    }

    /// <summary>
    /// The world area a flying praise may use: the camera's view, less the header above it (in the column layout) or
    /// the side panel on its left (in the landscape layout).
    /// </summary>
    public bool TryGetPraiseArea(out Vector2 min, out Vector2 max)
    {
        min = max = Vector2.Zero;
        if (camera == null)
        {
            return false;
        }

        var display = RunningEngine.Display;
        var centre = camera.Transform.Position;
        float halfHeight = camera.OrthographicSize;
        float halfWidth = halfHeight * display.Width / Math.Max(1, display.Height);
        min = new Vector2(centre.X - halfWidth, centre.Y - halfHeight);
        max = new Vector2(centre.X + halfWidth, centre.Y + halfHeight);
        if (Landscape)
        {
            min.X = Math.Max(min.X, centre.X + (Fit.PanelCentre + LandscapeFit.PanelWidth / 2f) / Fit.UnitsPerWorld);
            return true;
        }

        Span<Vector2> corners = stackalloc Vector2[4];
        foreach (var rect in header)
        {
            if (!rect.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            rect.GetScreenCorners(corners);
            foreach (var corner in corners)
            {
                max.Y = Math.Min(max.Y, camera.ScreenToWorld(corner).Y);
            }
        }

        return true;
    }

    // A class, not a struct: a list of structs would be compiled at run time at start.
    private sealed record Entry(UIRect Rect, Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Position, Vector2 Size, Vector2 Offset, Vector2 LandscapeSize, float LandscapeScale);
}
