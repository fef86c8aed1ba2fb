using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// The palette position of every cell's block, per slot, saved under "BlockColours" beside the saved games (whose
/// occupied cells say where blocks stand, not which piece left them). One text per slot, by slot number: a digit
/// per position of the board's list of all cells. A cell the text says nothing about takes a colour from its
/// position, so a game saved before the record existed still resumes in colour.
/// </summary>
[Record]
public sealed partial class BlockColours
{
    public const string Key = "BlockColours";

    /// <summary>Room for more slots than the game has, so a record from a later version still reads.</summary>
    public const int MaxSlots = 16;

    [MaxItems(MaxSlots)]
    public List<string> slots = new();

    // The board last given a slot's colours: until then its cells hold another game's.
    private BoardContainer? givenBoard;
    private DataGameMode givenSlot;

    /// <summary>
    /// Reads the cells' colours into the slot's text, once the board holds that slot's colours; true when the text
    /// changed (and so is worth writing).
    /// </summary>
    public bool Take(DataGameMode slot, BoardContainer board)
    {
        if (!ReferenceEquals(board, givenBoard) || slot != givenSlot)
        {
            return false;
        }

        return Keep(slot, board);
    }

    /// <summary>Gives the cells the slot's colours (without painting them).</summary>
    public void Give(DataGameMode slot, BoardContainer board)
    {
        givenBoard = board;
        givenSlot = slot;
        int index = (int)slot;
        string text = index >= 0 && index < slots.Count ? slots[index] ?? "" : "";
        var all = board.GetAllBlocks;
        for (int i = 0; i < all.Count; i++)
        {
            int digit = i < text.Length ? text[i] - '0' : -1;
            all[i].colour = digit is >= 0 and < BlockTheme.Colours ? digit : BlockTheme.ColourOfPiece(i);
        }

        // The text now says what the board holds, so only a change of colour is written.
        Keep(slot, board);
    }

    private bool Keep(DataGameMode slot, BoardContainer board)
    {
        int index = (int)slot;
        if (index < 0 || index >= MaxSlots)
        {
            return false;
        }

        while (slots.Count <= index)
        {
            slots.Add("");
        }

        var all = board.GetAllBlocks;
        var digits = new char[all.Count];
        for (int i = 0; i < all.Count; i++)
        {
            digits[i] = (char)('0' + BlockTheme.ColourOfPiece(all[i].colour));
        }

        var text = new string(digits);
        if (string.Equals(text, slots[index], StringComparison.Ordinal))
        {
            return false;
        }

        slots[index] = text;
        return true;
    }

    /// <summary>
    /// The record under <see cref="Key"/>; an empty one when there is none or it cannot be read. An unreadable text is
    /// kept aside (as the saved games' are) and taken off its key, with one warning, so the next start is clean.
    /// </summary>
    public static BlockColours Load(IPreferenceStore store)
    {
        if (!store.HasKey(Key))
        {
            return new BlockColours();
        }

        const string NotText = "\0not text";
        var text = store.GetString(Key, NotText);
        if (text == NotText)
        {
            return Unreadable(store, store.GetInt(Key).ToString(System.Globalization.CultureInfo.InvariantCulture), "it holds a number, not a text");
        }

        try
        {
            return RecordSerializer.FromJson<BlockColours>(text) ?? Unreadable(store, text, "it holds no record");
        }
        catch (RecordFormatException e)
        {
            return Unreadable(store, text, e.Message);
        }
    }

    private static BlockColours Unreadable(IPreferenceStore store, string text, string reason)
    {
        var where = store.KeepAside(Key, text);
        store.DeleteKey(Key);
        Log.Warning($"Saved \"{Key}\" could not be read ({reason}); kept it {where}, and the blocks take colours from their cells.");
        return new BlockColours();
    }
}
