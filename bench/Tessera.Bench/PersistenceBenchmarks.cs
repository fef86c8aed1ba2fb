/*
 * Times turning a save to text, reading it back and writing it to disk as separate benchmarks over
 * one made-up save. Setup builds the graph and two texts that differ in one score, and the
 * benchmarks share these with the store until Cleanup deletes its folder. BenchSaveRecord.Build
 * fills the records from the inside out, because each level's JSON string repeats parts that must
 * already be complete. StoreWriteBenchmarks builds its save from the same method, so a change of
 * shape moves both sets of figures.
 */
using BenchmarkDotNet.Attributes;
using Tessera.Platform;

namespace Tessera.Bench;

/// <summary>
/// The cost of one save: serializing a saved-game graph of about 20 KB that holds its own parts again as JSON
/// strings, reading it back, and one atomic, flushed write of that text to the preference file.
/// </summary>
[MemoryDiagnoser]
public class PersistenceBenchmarks
{
    private BenchSaveRecord record = null!;
    private string text = "";
    /// <summary>
    /// The text after the first slot's score has gone up by one, so it differs from the other text.
    /// </summary>
    private string otherText = "";
    private string folder = "";
    private FilePreferenceStore store = null!;
    /// <summary>
    /// Turned over before use, so the first write takes text and the second otherText.
    /// </summary>
    private bool flip;

    [GlobalSetup]
    public void Setup()
    {
        record = BenchSaveRecord.Build();
        text = RecordSerializer.ToJson(record);
        // Changes the record itself, so Serialize works on the state behind otherText while
        // Deserialize reads the earlier text.
        record.slots[0].score++;
        otherText = RecordSerializer.ToJson(record);
        // A new name for each setup keeps runs apart and lets Cleanup delete the folder whole.
        folder = Path.Combine(Path.GetTempPath(), "tessera-bench-" + Guid.NewGuid().ToString("N"));
        store = new FilePreferenceStore(folder);
        Console.WriteLine($"// saved text: {text.Length} characters");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark]
    public string Serialize() => RecordSerializer.ToJson(record);

    [Benchmark]
    public BenchSaveRecord Deserialize() => RecordSerializer.FromJson<BenchSaveRecord>(text);

    /// <summary>Alternates two texts, since setting an unchanged value writes nothing; the flush is the durable write.</summary>
    [Benchmark]
    public void AtomicSetString()
    {
        flip = !flip;
        store.SetString("DataInGame", flip ? text : otherText);
        store.Flush();
    }
}

[Record]

public partial class BenchSaveRecord
{
    public List<BenchSlot> slots = new();
    public string jsonSlots = "";

    public static BenchSaveRecord Build()
    {
        // The fixed seed repeats the same draws, so adding or moving a Next call changes the
        // values that follow it.
        var random = new Random(7);
        var save = new BenchSaveRecord();
        for (var s = 0; s < 7; s++)
        {
            var slot = new BenchSlot { mode = s, score = random.Next(5000), best = random.Next(5000, 20000) };
            for (var c = 0; c < 16; c++)
            {
                slot.cells.Add(random.Next(100));
            }

            slot.tray = [random.Next(30), -1, random.Next(30)];
            for (var b = 0; b < 2; b++)
            {
                slot.bombs.Add(new BenchBomb { cell = random.Next(100), steps = random.Next(10) });
            }

            for (var m = 0; m < 3; m++)
            {
                var step = new BenchStep { destroyLine = m % 2 == 0, tray = [random.Next(30), random.Next(30), -1] };
                for (var c = 0; c < 2; c++)
                {
                    step.shown.Add(random.Next(100));
                    step.hidden.Add(random.Next(100));
                }

                // These strings must be set before the slot's steps are serialized below, since
                // that text includes them.
                step.jsonTray = RecordSerializer.ToJson(new BenchIntWrapper { private_ad = step.tray });
                step.jsonHidden = RecordSerializer.ToJson(new BenchIntWrapper { private_ad = step.hidden.ToArray() });
                step.jsonShown = RecordSerializer.ToJson(new BenchIntWrapper { private_ad = step.shown.ToArray() });
                slot.steps.Add(step);
            }

            // The steps already carry JSON strings, so their quotes are escaped once more here,
            // and again in jsonSlots.
            slot.jsonSteps = RecordSerializer.ToJson(new BenchStepWrapper { private_ad = slot.steps.ToArray() });
            save.slots.Add(slot);
        }

        // A snapshot: the score that Setup raises later changes in slots but not in this string.
        save.jsonSlots = RecordSerializer.ToJson(new BenchSlotWrapper { private_ad = save.slots.ToArray() });
        return save;
    }
}

[Record]

public partial class BenchSlot
{
    public int mode;
    public int score;
    public int best;
    public List<BenchStep> steps = new();
    public List<int> cells = new();
    public int[] tray = new int[3];
    public List<BenchBomb> bombs = new();
    public string jsonSteps = "";
}

[Record]

public partial class BenchStep
{
    public List<int> shown = new();
    public List<int> hidden = new();
    public int[] tray = new int[3];
    public bool destroyLine;
    public string jsonTray = "";
    public string jsonHidden = "";
    public string jsonShown = "";
}

[Record]

public partial class BenchBomb
{
    public int cell;
    public int steps;
}

[Record]

public partial class BenchIntWrapper
{
    /// <summary>
    /// Gives a bare array a record around it, which is the form handed to RecordSerializer.
    /// </summary>
    public int[] private_ad = [];
}

[Record]

public partial class BenchStepWrapper
{
    public BenchStep[] private_ad = [];
}

[Record]

public partial class BenchSlotWrapper
{
    public BenchSlot[] private_ad = [];
}
