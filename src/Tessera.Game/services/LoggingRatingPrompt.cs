using Tessera.Platform;

namespace Tessera.Game;

/// <summary>The rating prompt where no store can be asked: the request is written to the log.</summary>
public sealed class LoggingRatingPrompt : IRatingPrompt
{
    public const string Line = "Store rating requested";

    public void RequestReview() => Log.Info(Line);
}
