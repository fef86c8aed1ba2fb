using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// The saved data, written whole under "DataInGame": the seven slots as objects, and the same slots again as
/// the text of their array wrapper (<see cref="jsonGameMode"/>), which is what loading reads back.
/// </summary>
[Record]
public sealed partial class DataInGame
{
    // As numbers: Enum.GetValues<T> over an enum is compiled at run time (at start) on the JIT, and an array of the
    // enum made from its type cannot be made in the native build.
    public static readonly int SlotCount = Enum.GetValuesAsUnderlyingType(typeof(DataGameMode)).Length;

    /// <summary>The slots, in <see cref="DataGameMode"/> order.</summary>
    [MaxItems(JsonArray.MaxItems)]
    public List<DataMode> dataGameModes = new();

    /// <summary>The text of the slots' array wrapper as of the last save.</summary>
    public string jsonGameMode = "";

    /// <summary>Refreshes the wrapper strings of every slot, then of the slot list.</summary>
    public void Save()
    {
        foreach (var slot in dataGameModes)
        {
            slot.Save();
        }

        jsonGameMode = JsonArray.ToJson(dataGameModes.ToArray());
    }

    /// <summary>Refreshes the wrapper strings of one slot, then of the slot list.</summary>
    public void SaveDataMode(DataMode dataMode)
    {
        dataMode.Save();
        jsonGameMode = JsonArray.ToJson(dataGameModes.ToArray());
    }

    /// <summary>
    /// Rebuilds the slots: seven fresh ones on a first start (empty <see cref="jsonGameMode"/>), otherwise the
    /// slots held in <see cref="jsonGameMode"/>. A slot list that lacks a slot, repeats one or holds one that is
    /// no slot at all still gives one slot per <see cref="DataGameMode"/> value: the first valid copy of each is
    /// kept and the missing ones start fresh. Each slot is then mended into one the game could have saved
    /// (<see cref="DataMode.Mend"/>), and <see cref="jsonGameMode"/> is rewritten from the slots.
    /// </summary>
    /// <returns>What was mended, one line per kind; empty for data as the game saves it.</returns>
    /// <exception cref="RecordFormatException"><see cref="jsonGameMode"/> is not a list of slots.</exception>
    public List<string> Load()
    {
        var notes = new List<string>();
        if (string.IsNullOrEmpty(jsonGameMode))
        {
            dataGameModes = new List<DataMode>(SlotCount);
            for (int i = 0; i < SlotCount; i++)
            {
                dataGameModes.Add(new DataMode((DataGameMode)i) { bestScore = 0 });
            }

            Save();
            return notes;
        }

        var parsed = JsonArray.FromJson<DataMode>(jsonGameMode, out int skipped);
        if (skipped > 0)
        {
            notes.Add($"{skipped} list entr(ies) past what a board or a slot can hold skipped");
        }

        dataGameModes = Mend(parsed, notes);
        foreach (var slot in dataGameModes)
        {
            slot.Mend(SlotBoard.Of(slot.dataGameMode), notes);
        }

        jsonGameMode = JsonArray.ToJson(dataGameModes.ToArray());
        return notes;
    }

    /// <summary>The first slot of the given kind, or null when there is none.</summary>
    public DataMode? FindDataMode(DataGameMode dataGameMode)
    {
        foreach (var slot in dataGameModes)
        {
            if (slot.dataGameMode == dataGameMode)
            {
                return slot;
            }
        }

        return null;
    }

    private static List<DataMode> Mend(DataMode?[] parsed, List<string> notes)
    {
        var bySlot = new DataMode?[SlotCount];
        int rejected = 0;
        foreach (var slot in parsed)
        {
            int value = slot == null ? -1 : (int)slot.dataGameMode;
            if (value < 0 || value >= SlotCount || bySlot[value] != null)
            {
                rejected++;
                continue;
            }

            bySlot[value] = slot;
        }

        var missing = new List<DataGameMode>();
        var slots = new List<DataMode>(SlotCount);
        for (int i = 0; i < SlotCount; i++)
        {
            var slot = bySlot[i];
            if (slot == null)
            {
                slot = new DataMode((DataGameMode)i);
                slot.Save();
                missing.Add((DataGameMode)i);
            }

            slots.Add(slot);
        }

        if (missing.Count > 0 || rejected > 0)
        {
            notes.Add(
                $"saved data held {parsed.Length} slots ({rejected} repeated or unknown); " +
                $"started fresh slots for: {(missing.Count == 0 ? "none" : string.Join(", ", missing))}");
        }

        return slots;
    }
}
