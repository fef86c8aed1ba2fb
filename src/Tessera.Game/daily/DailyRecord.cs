using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// The daily challenge, saved whole under "Daily", apart from the saved games: the game under way with its day and
/// its place in that day's stream of pieces, and every finished day.
/// </summary>
[Record]
public sealed partial class DailyRecord
{
    /// <summary>Days kept: about ten years of daily play.</summary>
    public const int MaxDays = 3660;

    /// <summary>The day of the game under way, as yyyy-MM-dd; "" before the first.</summary>
    public string gameDate = "";

    /// <summary>The game under way is a replay of a day already counted.</summary>
    public bool practice;

    /// <summary>Pieces drawn from the day's stream so far, the tray's included.</summary>
    public int piecesDrawn;

    /// <summary>The lines the game under way has cleared.</summary>
    public int lines;

    /// <summary>The lines of each of its placements that cleared any, in order.</summary>
    [MaxItems(DailyDay.MaxClears)]
    public List<int> clears = new();

    /// <summary>The game under way: a classic game on the 8 by 8 board.</summary>
    public DataMode game = new(DataGameMode.CLASSIC_8X8);

    /// <summary>The finished days, oldest first, each once.</summary>
    [MaxItems(MaxDays)]
    public List<DailyDay> days = new();
}
