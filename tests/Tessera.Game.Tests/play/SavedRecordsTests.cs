/*
 * Checks the exact JSON text of the saved game records and how they are read back. A record holds
 * its slots twice, as objects and as text nested inside a string, and a slot does the same with
 * its steps. Load rebuilds the slots from the nested text, while Save and SaveDataMode refresh it,
 * so a change to a slot counts for the next load only after a save. Further tests pin the limit of
 * four steps, what clearing a slot keeps, the settings text and the repair of damaged slot lists.
 */
using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Game.Tests.Play;

public class SavedRecordsTests
{
    /// <summary>
    /// The doubled dollar sign makes only {{n}} a hole, so the single braces of the JSON stand as
    /// they are.
    /// </summary>
    private static string FreshSlot(int n) =>
        $$"""{"dataGameMode":{{n}},"currentScore":0,"bestScore":0,"dataPlacePieces":[],"blocksModeIndex":[],"piecesId":[0,0,0],"bombDetails":[],"stepBomb":0,"jsonPlacePieces":"{\"private_ad\":[]}"}""";

    /// <summary>
    /// The same slot one string level deeper: each quote gains a backslash and each backslash
    /// already there is doubled, so \" inside jsonPlacePieces becomes \\\".
    /// </summary>
    private static string FreshSlotEscaped(int n) =>
        $$"""{\"dataGameMode\":{{n}},\"currentScore\":0,\"bestScore\":0,\"dataPlacePieces\":[],\"blocksModeIndex\":[],\"piecesId\":[0,0,0],\"bombDetails\":[],\"stepBomb\":0,\"jsonPlacePieces\":\"{\\\"private_ad\\\":[]}\"}""";

    [Fact]
    public void A_fresh_record_is_seven_slots_written_twice_with_the_exact_text()
    {
        var record = new DataInGame();
        record.Load();

        var slots = string.Join(",", Enumerable.Range(0, 7).Select(FreshSlot));
        var escaped = string.Join(",", Enumerable.Range(0, 7).Select(FreshSlotEscaped));
        Assert.Equal($$"""{"dataGameModes":[{{slots}}],"jsonGameMode":"{\"private_ad\":[{{escaped}}]}"}""", RecordSerializer.ToJson(record));
    }

    [Fact]
    public void A_slot_with_one_step_nests_the_steps_and_their_lists_as_objects_and_as_strings()
    {
        var slot = new DataMode(DataGameMode.CLASSIC_8X8) { currentScore = 2, bestScore = 5, stepBomb = 1, piecesId = [-1, 2, 0] };
        slot.blocksModeIndex.AddRange([3, 4]);
        slot.bombDetails.Add(new BombDetail { bombIndex = 3, stepBomb = 9 });
        var step = new DataPlacePiece { pieces = [4, -1, 7] };
        step.blocksHideIndex.AddRange([3, 4]);
        slot.AddDataPlacePiece(step);

        // Adding the step does not touch jsonPlacePieces; Save writes the nested copy that the
        // expected text below holds.
        slot.Save();

        const string Step =
            """{"blocksShowIndex":[],"blocksHideIndex":[3,4],"pieces":[4,-1,7],"DestroyLine":false,"dataPosition":"","dataPieces":"{\"private_ad\":[4,-1,7]}","dataPiecesShape":"","datablocksHideIndex":"{\"private_ad\":[3,4]}","datablocksShowIndex":"{\"private_ad\":[]}","dataBombsIndex":""}""";
        const string StepEscaped =
            """{\"blocksShowIndex\":[],\"blocksHideIndex\":[3,4],\"pieces\":[4,-1,7],\"DestroyLine\":false,\"dataPosition\":\"\",\"dataPieces\":\"{\\\"private_ad\\\":[4,-1,7]}\",\"dataPiecesShape\":\"\",\"datablocksHideIndex\":\"{\\\"private_ad\\\":[3,4]}\",\"datablocksShowIndex\":\"{\\\"private_ad\\\":[]}\",\"dataBombsIndex\":\"\"}""";
        Assert.Equal(
            """{"dataGameMode":0,"currentScore":2,"bestScore":5,"dataPlacePieces":[""" + Step +
            """],"blocksModeIndex":[3,4],"piecesId":[-1,2,0],"bombDetails":[{"bombIndex":3,"stepBomb":9}],"stepBomb":1,"jsonPlacePieces":"{\"private_ad\":[""" +
            StepEscaped + """]}"}""",
            RecordSerializer.ToJson(slot));
        Assert.Equal([4, -1, 7], JsonArray.IntsFromJson(step.dataPieces));
    }

    [Fact]
    public void Loading_reads_the_slots_back_from_the_nested_text_not_from_the_objects()
    {
        var record = new DataInGame();
        record.Load();
        var slot = record.FindDataMode(DataGameMode.TIME_10X10)!;
        slot.currentScore = 40;
        slot.bestScore = 40;
        slot.blocksModeIndex.Add(99);
        record.SaveDataMode(slot);
        var text = RecordSerializer.ToJson(record);

        var read = RecordSerializer.FromJson<DataInGame>(text);
        // Spoils only the object copy. Load must discard this -1 and take 40 from jsonGameMode.
        read.dataGameModes[3].currentScore = -1;
        read.Load();

        Assert.Equal(7, read.dataGameModes.Count);
        Assert.Equal(40, read.FindDataMode(DataGameMode.TIME_10X10)!.currentScore);
        Assert.Equal([99], read.dataGameModes[3].blocksModeIndex);
        // Loading and writing again must give the same text, so repeated loads and saves do not
        // alter a record.
        Assert.Equal(text, RecordSerializer.ToJson(read));
    }

    [Fact]
    public void Only_the_saved_slot_refreshes_its_wrapper_string()
    {
        var record = new DataInGame();
        record.Load();
        var played = record.dataGameModes[0];
        var other = record.dataGameModes[1];
        played.AddDataPlacePiece(new DataPlacePiece());
        other.AddDataPlacePiece(new DataPlacePiece());

        // Both slots got a step but only the played one is passed in, so the other's string still
        // shows an empty list although its object list has one step.
        record.SaveDataMode(played);

        Assert.Contains("DestroyLine", played.jsonPlacePieces);
        Assert.Equal("""{"private_ad":[]}""", other.jsonPlacePieces);
        Assert.Equal(7, JsonArray.FromJson<DataMode>(record.jsonGameMode).Length);
    }

    [Fact]
    public void A_fifth_step_drops_the_oldest()
    {
        var slot = new DataMode();
        // Each step carries its own number in pieces, so steps 1 to 4 can be told from any other
        // four.
        var steps = Enumerable.Range(0, 5).Select(i => new DataPlacePiece { pieces = [i, i, i] }).ToList();
        foreach (var step in steps)
        {
            slot.AddDataPlacePiece(step);
        }

        Assert.Equal(steps.Skip(1), slot.dataPlacePieces);
    }

    [Fact]
    public void Clearing_a_slot_keeps_its_best_score_and_bombs_and_draws_a_fresh_tray()
    {
        // The tray is drawn at random; a fixed seed makes the run repeatable.
        GameRandom.Seed(7);
        // piecesId starts empty, so the three ids checked below can only come from ClearData.
        var slot = new DataMode(DataGameMode.BOMB_8X8) { currentScore = 30, bestScore = 50, stepBomb = 4, piecesId = [] };
        slot.blocksModeIndex.AddRange([1, 2]);
        slot.AddDataPlacePiece(new DataPlacePiece());
        slot.bombDetails.Add(new BombDetail { bombIndex = 1, stepBomb = 3 });

        slot.ClearData(5);

        Assert.Equal((0, 50, 4), (slot.currentScore, slot.bestScore, slot.stepBomb));
        Assert.Empty(slot.dataPlacePieces);
        Assert.Empty(slot.blocksModeIndex);
        Assert.Single(slot.bombDetails);
        Assert.Equal(3, slot.piecesId.Length);
        // The argument 5 acts as an exclusive upper bound for the drawn ids, hence 0 to 4.
        Assert.All(slot.piecesId, id => Assert.InRange(id, 0, 4));
    }

    [Fact]
    public void Settings_keep_their_flags_and_a_quarter_fill()
    {
        // 0.25 is exact in binary, so the text and the value read back can be compared without a
        // tolerance.
        var setting = new GameSetting { muteSound = true, tutorialHexa = true, fillTimer = 0.25f };
        var text = RecordSerializer.ToJson(setting);

        Assert.Equal("""{"muteMusic":false,"muteSound":true,"tutorialClassic":false,"tutorialHexa":true,"fillTimer":0.25}""", text);
        Assert.Equal(0.25f, RecordSerializer.FromJson<GameSetting>(text).fillTimer);
    }

    /// <summary>
    /// Each row gives the stored slot kinds and those whose data must survive. Kinds 0 to 6 are
    /// valid, and one absent from the second list must come back as a fresh slot.
    /// </summary>
    public static TheoryData<int[], int[]> SlotLists => new()
    {
        // A slot missing.
        { [0, 1, 2, 4, 5, 6], [0, 1, 2, 4, 5, 6] },
        // A slot repeated: the first copy stays.
        { [0, 1, 1, 2, 3, 4, 5, 6], [0, 1, 2, 3, 4, 5, 6] },
        // No slot at all, and values that are no slot.
        { [9, -2], [] },
        // Out of order: put back in slot order.
        { [6, 5, 4, 3, 2, 1, 0], [0, 1, 2, 3, 4, 5, 6] },
    };

    [Theory]
    [MemberData(nameof(SlotLists))]
    public void Any_slot_list_gives_one_slot_per_kind_keeping_the_valid_ones(int[] stored, int[] kept)
    {
        // The score marks the position in the stored list. With 0, 1, 1, 2 the two copies of kind
        // 1 carry 101 and 102, and IndexOf below expects 101, the first.
        var slots = stored.Select((kind, i) => new DataMode((DataGameMode)kind) { currentScore = 100 + i, bestScore = 100 + i }).ToArray();
        foreach (var slot in slots)
        {
            slot.Save();
        }

        // Only the nested text is set, since that is what Load reads.
        var record = new DataInGame { jsonGameMode = JsonArray.ToJson(slots) };

        var notes = record.Load();

        Assert.Equal(Enumerable.Range(0, 7), record.dataGameModes.Select(s => (int)s.dataGameMode));
        foreach (var slot in record.dataGameModes)
        {
            int kind = (int)slot.dataGameMode;
            int expectedScore = kept.Contains(kind) ? 100 + Array.IndexOf(stored, kind) : 0;
            Assert.Equal(expectedScore, slot.currentScore);
            if (!kept.Contains(kind))
            {
                Assert.Equal("""{"private_ad":[]}""", slot.jsonPlacePieces);
            }
        }

        // One note is expected unless the list holds exactly seven different kinds. The reversed
        // list does, so it is sorted without a note, while 9 and -2 together still give a single
        // note.
        Assert.Equal(stored.Length != 7 || stored.Distinct().Count() != 7 ? 1 : 0, notes.Count);
    }
}
