using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// Which modes' cards the player has already read, kept as one integer under <see cref="Key"/>: bit n for
/// <see cref="GameMode"/> n. Bits of modes this version does not know are kept as they were. A stored value that is
/// no number is kept aside (under "ModeInfoSeen.unreadable") and every card counts as unread, so nothing is lost
/// and the worst a bad value costs is a card shown again.
/// </summary>
public sealed class ModeCardsSeen
{
    public const string Key = "ModeInfoSeen";

    /// <summary>The flags of every card that opens by itself, all read.</summary>
    public const int All = (1 << (int)GameMode.TIME) | (1 << (int)GameMode.BOMB) | (1 << (int)GameMode.HEXA);

    private int bits;

    public int Bits => bits;

    /// <summary>The modes that open with a card the first time; classic has its tutorial instead.</summary>
    public static bool HasFirstCard(GameMode mode) => mode is GameMode.TIME or GameMode.BOMB or GameMode.HEXA;

    public bool IsSeen(GameMode mode) => (bits & Bit(mode)) != 0;

    /// <summary>Marks the mode's card read and stores the flags; false when it was read already (nothing written).</summary>
    public bool MarkSeen(GameMode mode, IPreferenceStore store)
    {
        if (IsSeen(mode))
        {
            return false;
        }

        bits |= Bit(mode);
        store.SetInt(Key, bits);
        return true;
    }

    /// <summary>The flags under <see cref="Key"/>: none when absent; an unreadable value is kept aside with a warning.</summary>
    public static ModeCardsSeen Load(IPreferenceStore store)
    {
        var seen = new ModeCardsSeen();
        if (!store.HasKey(Key))
        {
            return seen;
        }

        // A number is read as it stands; only a text (which GetInt cannot read) is unreadable.
        const int Absent = int.MinValue;
        int value = store.GetInt(Key, Absent);
        if (value != Absent || IsMinValue(store))
        {
            seen.bits = value;
            return seen;
        }

        var text = store.GetString(Key, "");
        var where = store.KeepAside(Key, text);
        store.DeleteKey(Key);
        Log.Warning($"Saved \"{Key}\" could not be read (it holds a text, not a number); kept it {where} and every mode's card shows again.");
        return seen;
    }

    // int.MinValue itself is a stored number (every bit of it a flag), not the sentinel.
    private static bool IsMinValue(IPreferenceStore store) => store.GetInt(Key, 0) == int.MinValue;

    private static int Bit(GameMode mode) => (int)mode is >= 0 and < 31 ? 1 << (int)mode : 0;
}
