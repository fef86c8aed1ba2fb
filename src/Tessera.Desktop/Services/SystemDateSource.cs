using Tessera.Platform;

namespace Tessera.Desktop.Services;

/// <summary>The player's date, from the machine's clock in its own time zone.</summary>
public sealed class SystemDateSource : IDateSource
{
    public DateOnly Today => DateOnly.FromDateTime(DateTime.Now);
}
