namespace Tessera.Platform;

/// <summary>How soon a change to a preference store must be on disk.</summary>
public enum SaveTiming
{
    /// <summary>Durable by the end of the frame it was made in: a move, a choice of the player.</summary>
    EndOfFrame,

    /// <summary>
    /// May wait up to <see cref="WriteSchedule.DeferredSeconds"/> of game time, carried by the next durable write:
    /// a value that changes at every step (a draining bar), of which a kill may lose that much.
    /// </summary>
    Deferred,
}

/// <summary>
/// When a store's pending changes become one durable write, on the game clock: at the end of the frame of an
/// <see cref="SaveTiming.EndOfFrame"/> change; for deferred changes alone, at the end of the first frame
/// <see cref="DeferredSeconds"/> after the last durable write (so never more than two writes in any second while
/// only they come, and none of them waits longer than that).
/// </summary>
public sealed class WriteSchedule
{
    /// <summary>
    /// The longest a deferred change waits, in seconds of game time; also the shortest gap between writes of deferred
    /// changes. A little over half a second: writes exactly half a second apart put three into some second of the
    /// wall clock whenever a frame ends a few milliseconds late.
    /// </summary>
    public const double DeferredSeconds = 0.55;

    // The game clock adds frame times as doubles: 30 frames of 1/60 s may come a hair short of 0.5 s.
    private const double Tolerance = 1e-6;

    private double lastWrite = double.NegativeInfinity;

    // The keys whose latest change is deferred and not durable yet.
    private readonly HashSet<string> deferredKeys = new(StringComparer.Ordinal);

    /// <summary>Some change is not durable yet.</summary>
    public bool Pending { get; private set; }

    /// <summary>A pending change must be durable by the end of this frame.</summary>
    public bool Urgent { get; private set; }

    public void Changed(SaveTiming timing)
    {
        Pending = true;
        Urgent |= timing == SaveTiming.EndOfFrame;
    }

    /// <summary>The key changed as <paramref name="timing"/> says.</summary>
    public void Changed(string key, SaveTiming timing)
    {
        Changed(timing);
        if (timing == SaveTiming.Deferred)
        {
            deferredKeys.Add(key);
        }
    }

    /// <summary>
    /// Whether setting the key to the value it holds, to be durable as <paramref name="timing"/> says, still asks for a
    /// write: only when it must now be durable sooner than the key's own deferred change was to be. Another key's
    /// deferred change does not make it one (the clearing after a move saves the game unchanged while the bar drains).
    /// </summary>
    public bool Hurries(string key, SaveTiming timing) => timing == SaveTiming.EndOfFrame && deferredKeys.Contains(key);

    /// <summary>Whether the end of a frame at this game time writes.</summary>
    public bool IsDue(double gameTime) =>
        Urgent || (Pending && (gameTime - lastWrite + Tolerance >= DeferredSeconds || gameTime < lastWrite));

    /// <summary>A durable write was made (or tried) at this game time: everything pending went with it.</summary>
    public void Written(double gameTime)
    {
        Pending = false;
        Urgent = false;
        deferredKeys.Clear();
        lastWrite = gameTime;
    }
}

/// <summary>Calls the maker of a deferred value (see <see cref="IPreferenceStore.SetDeferred"/>), never throwing at the store's caller.</summary>
internal static class DeferredValue
{
    public static string? Make(string key, Func<string?> make)
    {
        try
        {
            return make();
        }
        catch (Exception e)
        {
            Log.Error($"The deferred value of \"{key}\" could not be made; the key keeps its last value: {e}");
            return null;
        }
    }
}
