namespace Tessera.Game;

/// <summary>The player's settings, saved whole under "GameSetting".</summary>
public sealed class GameSetting
{
    public bool muteMusic;

    public bool muteSound;

    /// <summary>The square-board tutorial is still to be played.</summary>
    public bool tutorialClassic;

    /// <summary>The hexagonal tutorial is still to be played.</summary>
    public bool tutorialHexa;

    /// <summary>The time mode's bar, 0 to 1, shared by both time slots.</summary>
    public float fillTimer;
}
