using Tessera.Platform;

namespace Tessera.Game;

/// <summary>The player's settings, saved whole under "GameSetting".</summary>
[Record]
public sealed partial class GameSetting
{
    public bool muteMusic;

    public bool muteSound;

    /// <summary>The square-board tutorial is still to be played.</summary>
    public bool tutorialClassic;

    /// <summary>The hexagonal tutorial is still to be played.</summary>
    public bool tutorialHexa;

    /// <summary>The time mode's bar, 0 to 1, shared by both time slots.</summary>
    public float fillTimer;

    /// <summary>
    /// Brings a loaded bar fill within 0 to 1, a full one just below full (a full bar bursts and rearranges the board,
    /// which only a move may do); what was mended, or null.
    /// </summary>
    internal string? Mend()
    {
        float fill = Math.Clamp(fillTimer, 0f, TimeMode.FullestResumed);
        if (fill == fillTimer)
        {
            return null;
        }

        var note = fillTimer >= 1f
            ? $"time bar fill {fillTimer} brought just below full, so that it bursts at the next line and not at the start"
            : $"time bar fill {fillTimer} brought within 0 to 1";
        fillTimer = fill;
        return note;
    }
}
