using System.Numerics;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// Where the game screen's parts stand in the world (camera centred on the origin, base size
/// <see cref="CameraBaseSize"/>). Every board is centred on <see cref="BoardCentre"/>; the score sits above the
/// 10x10 board's top edge and the tray below its bottom edge, so one layout serves all three boards: the camera
/// grows for the larger boards. The tightest screen is a 4:3 tablet on the 8x8 board (8.02 units above and below
/// the centre): the best-score row and the tray's lower edge both stay inside it.
/// </summary>
public static class SceneLayout
{
    /// <summary>On screens taller than 1.5 the 8x8 board sees 2 × 5 = 10 units across, the 10x10 board 12.25 on 16:9.</summary>
    public const float CameraBaseSize = 5f;

    public static readonly Vector3 CameraPosition = new(0f, 0f, -10f);

    public static readonly Color Background = Color.FromRgb(0x1B2340);

    /// <summary>Centre of every board.</summary>
    public static readonly Vector3 BoardCentre = new(0f, 0.75f, 0f);

    /// <summary>Neighbouring cell centres are this far apart on every board.</summary>
    public const float CellSpacing = 1f;

    public static readonly Vector3 ScorePosition = new(0f, 6.55f, 0f);

    public static readonly Vector3 BestScorePosition = new(0f, 7.5f, 0f);

    /// <summary>Centre of the tray row, below the 10x10 board's bottom edge (−4.25).</summary>
    public const float TrayCentreY = -6.05f;

    /// <summary>Horizontal distance between the tray's slots.</summary>
    public const float TraySlotSpacing = 3.2f;

    /// <summary>World scale of a tray slot: a piece standing in one (local scale 32) shows blocks of half a unit.</summary>
    public const float TraySlotScale = 1f / 64f;
}
