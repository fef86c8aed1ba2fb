using Tessera.Platform;

namespace Tessera.Game;

/// <summary>The statistics of every slot, saved whole under "Statistics", apart from the saved games.</summary>
[Record]
public sealed partial class StatisticsRecord
{
    /// <summary>One entry per slot at most: a text that lists more is read up to this many.</summary>
    public const int MaxSlots = 7;

    [MaxItems(MaxSlots)]
    public List<SlotStatistics> slots = new();

    /// <summary>The figures of a slot, made (empty) when the record has none yet.</summary>
    public SlotStatistics For(DataGameMode slot)
    {
        foreach (var entry in slots)
        {
            if (entry.dataGameMode == slot)
            {
                return entry;
            }
        }

        var fresh = new SlotStatistics { dataGameMode = slot };
        slots.Add(fresh);
        return fresh;
    }

    /// <summary>
    /// Mends what no play could have recorded: entries that are no slot or repeat one are dropped, counts below zero
    /// raised to zero, more games finished than played raised to the finished ones, and a history longer than kept
    /// cut to its newest entries. Returns one line per kind of mending.
    /// </summary>
    public List<string> Mend()
    {
        var notes = new List<string>();
        slots ??= new List<SlotStatistics>();
        var seen = new HashSet<DataGameMode>();
        int dropped = slots.RemoveAll(s => s == null || s.dataGameMode < 0 || (int)s.dataGameMode >= DataInGame.SlotCount || !seen.Add(s.dataGameMode));
        if (dropped > 0)
        {
            notes.Add($"{dropped} entr(ies) of no slot or of a slot listed before dropped");
        }

        foreach (var slot in slots)
        {
            slot.Mend(notes);
        }

        return notes;
    }
}
