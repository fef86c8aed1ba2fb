namespace Tessera.Platform;

/// <summary>
/// Today's date, for what the game records with a date (a finished game). The game never reads the wall
/// clock itself: the host gives it the real date, tests a fixed one.
/// </summary>
public interface IDateSource
{
    DateOnly Today { get; }
}

/// <summary>A date that stays as set: the default of a scene without a host's date, and the one of tests.</summary>
public sealed class FixedDateSource : IDateSource
{
    public FixedDateSource(DateOnly today)
    {
        Today = today;
    }

    public DateOnly Today { get; set; }
}
