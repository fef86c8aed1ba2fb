/*
 * Starts the game on damaged saves and checks the game and the store that come out. PlayRealSave
 * plays one save, cached in RealSave; the properties take its data and settings text, damage them
 * as bytes or characters, put them in a store and start a bare scene on it with LoadOnly, or a
 * full one with GameFixture. LoadDamaged sorts a load into unreadable, mended or untouched by the
 * warnings it logged, and AssertNextStartIsClean then loads a copy of the store that was left
 * behind. The test classes at the end only pass a method's name to OwnContext.Run, so the checks
 * themselves live in the static class.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text;
using CsCheck;
using Tessera.Game;
using Tessera.Game.Tests.Playing;
using Tessera.Platform;
using Tessera.Tests;

namespace Tessera.Game.Tests.Play;

/// <summary>
/// A real saved game, played through the pointer loop in three slots, damaged in every way <see cref="SaveMutation"/>
/// knows, at the level of the stored text and of the slots' text inside it, and of the whole prefs.json: loading never
/// throws and never takes long, ends in a game the rules allow, keeps every text it could not read, and leaves a
/// store whose next start has nothing to mend. Each property runs in a load context of its own (see
/// <see cref="OwnContext"/>), so the test classes below run side by side.
/// </summary>
public static class HostileSaves
{
    /// <summary>
    /// The full sample count. Properties that do more work per case take a fraction of it: 200
    /// cases for slots, files and colours, 50 for resuming a whole scene.
    /// </summary>
    private const long Cases = 400;
    /// <summary>
    /// Wall-clock limit for one case. It covers building the scene and running the first frame as
    /// well as reading the text.
    /// </summary>
    private static readonly TimeSpan CaseBound = TimeSpan.FromSeconds(2);
    /// <summary>
    /// Played on first use and then shared by all cases in the same load context. Strings cannot
    /// change, so no case can spoil the save for the next.
    /// </summary>
    private static readonly Lazy<(string Data, string Setting)> RealSave = new(PlayRealSave);

    /// <summary>Where the damage goes, what it is, and whether a lone surrogate character is put into the text too.</summary>
    private static Gen<(bool Inside, SaveMutation[] Structural, SaveMutation? Raw, double? Surrogate)> Damage { get; } =
        Gen.Select(Gen.Bool, SaveMutation.Structural.Array[0, 3], Gen.Null(SaveMutation.Raw, 0.75), Gen.Nullable(Gen.Double[0, 1], 0.9));

    /// <summary>
    /// The premise of the other properties: if the undamaged save already logged a warning or
    /// caused a write, a mended outcome elsewhere would not show that the damage was the cause.
    /// </summary>
    public static void The_real_save_is_a_game_in_progress_in_three_slots_that_loads_unmended(ITestOutputHelper output)
    {
        var (data, setting) = RealSave.Value;
        var (flow, _, warnings, writes) = LoadOnly(StoreWith(data, setting));

        Assert.Empty(warnings);
        Assert.Equal(0, writes);
        Assert.Empty(SavedGameRules.Problems(flow.GetDataInGame, flow.GetGameSetting));
        // A slot counts as played only with both filled cells and recorded steps, so that damage
        // to either list has something to hit. The expected modes are compared in order.
        var played = flow.GetDataInGame.dataGameModes.Where(s => s.blocksModeIndex.Count > 0 && s.dataPlacePieces.Count > 0);
        Assert.Equal([DataGameMode.CLASSIC_8X8, DataGameMode.CLASSIC_10X10, DataGameMode.HEXA], played.Select(s => s.dataGameMode));
    }

    public static void A_damaged_saved_game_loads_quickly_into_a_lawful_game_and_keeps_what_it_could_not_read(ITestOutputHelper output)
    {
        var (real, setting) = RealSave.Value;
        // Indexed by the numeric value of Outcome: 0 unreadable, 1 mended, 2 as it stood.
        var counts = new int[3];
        Damage.SampleSeeded(
            damage => counts[(int)LoadDamaged(Damaged(real, damage.Inside, damage.Structural, damage.Raw, damage.Surrogate), setting)]++,
            iter: Cases,
            fixedSeed: 2501,
            output: output,
            print: damage => $"inside {damage.Inside}, [{string.Join(", ", damage.Structural.Select(m => m.ToString()))}], raw {damage.Raw}, surrogate at {damage.Surrogate}");

        output.WriteLine($"{Cases} damaged saves: {counts[0]} kept aside as unreadable, {counts[1]} mended, {counts[2]} read as they stood");
        // Both outcomes must occur, and neither may take all 400 cases; otherwise the sample would
        // exercise only one path of the loader. The third count is only reported.
        Assert.InRange(counts[0], 1, Cases - 1);
        Assert.InRange(counts[1], 1, Cases - 1);
    }

    public static void Lists_and_numbers_out_of_bounds_in_the_slots_are_mended_into_a_lawful_game_saved_once(ITestOutputHelper output)
    {
        var (real, setting) = RealSave.Value;
        var counts = new int[3];
        // One to three mutations, applied only to the slots' inner text and with no raw damage or
        // surrogate, so the outer text stays as it was played.
        SaveMutation.Readable.Array[1, 3].SampleSeeded(
            mutations => counts[(int)LoadDamaged(Damaged(real, inside: true, mutations, null, null), setting)]++,
            iter: Cases / 2,
            fixedSeed: 2502,
            output: output,
            print: mutations => string.Join(", ", mutations.Select(m => m.ToString())));

        output.WriteLine($"{Cases / 2} slots damaged within bounds of reading: {counts[0]} unreadable, {counts[1]} mended, {counts[2]} read as they stood");
        // Cases / 4 is 100, so at least 101 of the 200 samples must be mended. A lower count would
        // mean the mutations mostly miss what the loader checks.
        Assert.True(counts[1] > Cases / 4, $"only {counts[1]} were mended");
    }

    public static void A_damaged_preferences_file_starts_quickly_into_a_lawful_game_and_keeps_the_original(ITestOutputHelper output)
    {
        var (real, setting) = RealSave.Value;
        // Built once; each case starts again from these bytes, so damage does not add up from case
        // to case.
        var original = PreferencesFile(real, setting);
        var root = Path.Combine(Path.GetTempPath(), "tessera-hostile-files-" + Guid.NewGuid().ToString("N"));
        int movedAside = 0;
        int run = 0;
        try
        {
            Gen.Select(SaveMutation.Structural.Array[0, 2], Gen.Null(SaveMutation.Raw, 0.5)).SampleSeeded(
                (structural, raw) =>
                {
                    var bytes = original;
                    // The raw mutation, when one is drawn, is applied after all the structural
                    // ones.
                    foreach (var mutation in raw == null ? structural : structural.Append(raw))
                    {
                        bytes = mutation.Apply(bytes);
                    }

                    // Each case has a numbered folder of its own, so files kept aside by one case
                    // cannot be found by another.
                    var folder = Path.Combine(root, (run++).ToString(System.Globalization.CultureInfo.InvariantCulture));
                    Directory.CreateDirectory(folder);
                    File.WriteAllBytes(Path.Combine(folder, FilePreferenceStore.FileName), bytes);

                    // Started before the store is constructed, because the store reads the file
                    // there. The time LoadOnly measures would leave that out, so it is ignored
                    // here.
                    var clock = Stopwatch.StartNew();
                    FilePreferenceStore store;
                    using (Log.Capture())
                    {
                        store = new FilePreferenceStore(folder);
                    }

                    var (flow, _, _, _) = LoadOnly(store);

                    Assert.True(clock.Elapsed < CaseBound, $"starting took {clock.Elapsed.TotalSeconds:F2} s");
                    Assert.Empty(SavedGameRules.Problems(flow.GetDataInGame, flow.GetGameSetting));
                    // Either property names the copy that was set aside. It must equal the damaged
                    // bytes this case wrote, not the undamaged original.
                    var kept = store.RecoveredFrom ?? store.DuplicatesKeptIn;
                    if (kept != null)
                    {
                        movedAside++;
                        Assert.Equal(bytes, File.ReadAllBytes(kept));
                    }

                    // Whatever was read or mended is on disk for the next start, which finds nothing to do.
                    using var log = Log.Capture();
                    // A second store on the same folder sees only what reached the disk, so
                    // anything the first start mended but held only in memory would show up here.
                    var again = new FilePreferenceStore(folder);
                    LoadOnly(again);
                    Assert.Empty(log.Warnings);
                    Assert.Null(again.RecoveredFrom ?? again.DuplicatesKeptIn);
                    Assert.False(File.Exists(Path.Combine(folder, FilePreferenceStore.FileName + ".tmp")));
                    // A passing case removes its folder at once. A failing one throws before this,
                    // and its folder goes with the root in the finally block.
                    Directory.Delete(folder, recursive: true);
                },
                iter: Cases / 2,
                fixedSeed: 2503,
                output: output,
                print: c => $"[{string.Join(", ", c.Item1.Select(m => m.ToString()))}], raw {c.Item2}");
        }
        finally
        {
            if (Directory.Exists(root))
            {
                Directory.Delete(root, recursive: true);
            }
        }

        output.WriteLine($"{Cases / 2} damaged files: {movedAside} kept aside whole");
        // Of 200 files, at least one must be kept aside and at least one must not, so both ways of
        // starting are covered.
        Assert.InRange(movedAside, 1, Cases / 2 - 1);
    }

    public static void A_damaged_saved_game_resumes_showing_the_board_and_tray_it_saved(ITestOutputHelper output)
    {
        var (real, setting) = RealSave.Value;
        // The same three slots that PlayRealSave fills, so that each resumed board has saved
        // progress unless the damage removed it.
        var slots = new[] { new SlotChoice(GameMode.CLASSIC, 0), new SlotChoice(GameMode.CLASSIC, 1), new SlotChoice(GameMode.HEXA, 0) };
        Gen.Select(Damage, Gen.Int[0, slots.Length - 1]).SampleSeeded(
            (damage, which) =>
            {
                var text = Damaged(real, damage.Inside, damage.Structural, damage.Raw, damage.Surrogate);
                using var log = Log.Capture();
                using var game = new GameFixture(StoreWith(text, setting), slots[which], playSide: false).Start();
                // Runs the scene for a moment before the board and tray are read.
                game.Host.RunFor(0.2f);

                var slot = game.Flow.GetCurrentDataMode!;
                var board = game.Refs.PlayingManager.GetCurrentBoard!;
                // A cell that refuses placement is a filled one. Both lists are sorted because the
                // slot does not have to keep its cells in index order; an index listed twice in
                // the slot would still fail, since the board shows a cell once.
                var shown = board.GetBlocks.Where(c => !c.CanPlace).Select(c => c.blockIndex).Order();
                Assert.Equal(slot.blocksModeIndex.Order(), shown);
                // Compared without sorting, because a piece's position in the tray matters.
                Assert.Equal(slot.piecesId, game.Refs.PieceManager.TrayIds());
                Assert.Empty(SavedGameRules.Problems(game.Flow.GetDataInGame, game.Flow.GetGameSetting));
            },
            iter: Cases / 8,
            fixedSeed: 2504,
            output: output);
    }

    public static void Damaged_block_colours_and_any_bar_fill_load_into_a_lawful_game_and_the_next_start_is_clean(ITestOutputHelper output)
    {
        var (real, setting) = RealSave.Value;
        // A made-up record, since the real save's colours are not used here: two filled slots
        // around an empty one, so damage can also meet an empty string.
        var colours = Encoding.UTF8.GetBytes(RecordSerializer.ToJson(new BlockColours { slots = ["0123456", "", "6543210"] }));
        int keptAside = 0;
        Gen.Select(SaveMutation.Structural.Array[0, 3], Gen.Null(SaveMutation.Raw, 0.5), Gen.Float).SampleSeeded(
            (structural, raw, fill) =>
            {
                var bytes = colours;
                foreach (var mutation in raw == null ? structural : structural.Append(raw))
                {
                    bytes = mutation.Apply(bytes);
                }

                // Puts the drawn number in place of the zero fill, so 0.25 gives "fillTimer":0.25.
                // This depends on the played settings holding a fill of exactly 0; without that
                // text nothing is replaced and the fill goes untested. The R format and the
                // invariant culture keep the number exact and its decimal point a point.
                var store = StoreWith(real, setting.Replace("\"fillTimer\":0", "\"fillTimer\":" + fill.ToString("R", System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
                // Bytes that are not valid UTF-8 become replacement characters here. The kept copy
                // is therefore compared with this decoded text, which is what the store was given,
                // and not with the bytes.
                var text = Encoding.UTF8.GetString(bytes);
                store.SetString(BlockColours.Key, text);
                var (flow, elapsed, warnings, _) = LoadOnly(store);

                Assert.True(elapsed < CaseBound, $"loading took {elapsed.TotalSeconds:F2} s");
                Assert.Empty(SavedGameRules.Problems(flow.GetDataInGame, flow.GetGameSetting));
                // Whatever number was drawn, the loaded fill must end up within this range.
                Assert.InRange(flow.GetGameSetting.fillTimer, 0f, TimeMode.FullestResumed);
                // An unreadable record must move: its exact text goes under the suffixed key and
                // the plain key disappears. If the plain key stayed, the next start would meet the
                // same unreadable text again.
                if (warnings.Any(w => w.Contains($"\"{BlockColours.Key}\" could not be read")))
                {
                    keptAside++;
                    Assert.Equal(text, store.GetString(BlockColours.Key + GameManager.UnreadableSuffix));
                    Assert.False(store.HasKey(BlockColours.Key));
                }

                AssertNextStartIsClean(store);
            },
            iter: Cases / 2,
            fixedSeed: 2505,
            output: output,
            print: c => $"[{string.Join(", ", c.Item1.Select(m => m.ToString()))}], raw {c.Item2}, fill {c.Item3:R}");

        output.WriteLine($"{Cases / 2} damaged colour records: {keptAside} kept aside");
        // At least one of the 200 records must be unreadable and at least one readable.
        Assert.InRange(keptAside, 1, Cases / 2 - 1);
    }

    /// <summary>
    /// The order matters, because the properties cast these values to indexes into their counts and
    /// print and check the counts by position.
    /// </summary>
    private enum Outcome
    {
        Unreadable,
        Mended,
        AsItStood,
    }

    /// <summary>Loads the damaged text with the checks every load must pass; what became of it.</summary>
    private static Outcome LoadDamaged(string text, string setting)
    {
        var store = StoreWith(text, setting);
        var (flow, elapsed, warnings, _) = LoadOnly(store);

        Assert.True(elapsed < CaseBound, $"loading took {elapsed.TotalSeconds:F2} s");
        Assert.Empty(SavedGameRules.Problems(flow.GetDataInGame, flow.GetGameSetting));
        var outcome = Outcome.AsItStood;
        // Tested before the mended case, so a load that logs both warnings counts as unreadable.
        if (warnings.Any(w => w.Contains("\"DataInGame\" could not be read")))
        {
            outcome = Outcome.Unreadable;
            // Matches on the start of the key, so a kept copy may have something after the suffix.
            // The cast runs only for matching keys, so other entries may hold other types.
            Assert.Contains(store.Snapshot(), e => e.Key.StartsWith(GameManager.DataKey + GameManager.UnreadableSuffix, StringComparison.Ordinal) && (string)e.Value == text);
        }
        else if (warnings.Any(w => w.Contains("was mended")))
        {
            outcome = Outcome.Mended;
            // The store must already hold the mended game when the start-up frame ends. Comparing
            // it with the live data written out again shows that memory and store agree.
            Assert.Equal(RecordSerializer.ToJson(flow.GetDataInGame), store.GetString(GameManager.DataKey));
        }
        else
        {
            // With no warning the stored text must be unchanged. This also covers the draw of no
            // damage at all, which is the real save itself.
            Assert.Equal(text, store.GetString(GameManager.DataKey));
        }

        AssertNextStartIsClean(store);
        return outcome;
    }

    /// <summary>
    /// Applies the structural mutations, then the raw one, either to the whole text or to the
    /// slots' text held under "jsonGameMode". The surrogate goes into the outer text in both cases,
    /// and only after decoding, because a lone surrogate does not survive encoding to UTF-8.
    /// </summary>
    private static string Damaged(string real, bool inside, SaveMutation[] structural, SaveMutation? raw, double? surrogate)
    {
        var mutations = raw == null ? structural : [.. structural, raw];
        var bytes = Encoding.UTF8.GetBytes(real);
        if (inside)
        {
            bytes = SaveMutation.ApplyInside(bytes, "jsonGameMode", mutations);
        }
        else
        {
            foreach (var mutation in mutations)
            {
                bytes = mutation.Apply(bytes);
            }
        }

        var text = Encoding.UTF8.GetString(bytes);
        // The fraction becomes a character index: 0.5 of 200 characters inserts at 100. Even a
        // fraction of 1 is valid, as Insert accepts the text's length and appends.
        return surrogate is { } at ? text.Insert((int)(at * text.Length), "\uD800") : text;
    }

    private static MemoryPreferenceStore StoreWith(string data, string setting)
    {
        var store = new MemoryPreferenceStore();
        store.SetString(GameManager.SettingKey, setting);
        store.SetString(GameManager.DataKey, data);
        return store;
    }

    /// <summary>
    /// Lets the real store write the file, so the mutations start from the format it reads. The
    /// integer entry gives them a value that is not a string. The folder is deleted once the bytes
    /// are in memory.
    /// </summary>
    private static byte[] PreferencesFile(string data, string setting)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tessera-real-save-" + Guid.NewGuid().ToString("N"));
        try
        {
            var store = new FilePreferenceStore(folder);
            store.SetString(GameManager.DataKey, data);
            store.SetString(GameManager.SettingKey, setting);
            store.SetInt("BACK", 2);
            store.Flush();
            return File.ReadAllBytes(store.FilePath);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A scene of the game flow alone: creating it loads the saved data and the settings.</summary>
    private static (GameManager Flow, TimeSpan Elapsed, List<string> Warnings, int Writes) LoadOnly(IPreferenceStore store)
    {
        using var log = Log.Capture();
        // Writes made while filling the store are left out by taking the difference. For any store
        // other than the in-memory one both readings are 0, so the count means nothing there and
        // callers ignore it.
        int before = (store as MemoryPreferenceStore)?.WriteCount ?? 0;
        var clock = Stopwatch.StartNew();
        var scene = new Scene("Load");
        var flow = scene.CreateObject("GameManager").AddComponent<GameManager>();
        var host = new HeadlessHost(scene, store).Start();
        // The start-up frame, as the game runs it: what the load mended is made durable at its end.
        host.Engine.Advance(0f);
        var elapsed = clock.Elapsed;
        int writes = ((store as MemoryPreferenceStore)?.WriteCount ?? 0) - before;
        // The warnings are copied to a list because the capture is disposed on return.
        return (flow, elapsed, log.Warnings.ToList(), writes);
    }

    /// <summary>
    /// Loads a copy, so the check leaves the caller's store as it was. Every value is cast to
    /// string, so the store may hold only text; an integer entry would throw here.
    /// </summary>
    private static void AssertNextStartIsClean(MemoryPreferenceStore store)
    {
        var copy = new MemoryPreferenceStore();
        foreach (var (key, value) in store.Snapshot())
        {
            copy.SetString(key, (string)value);
        }

        var (_, _, warnings, writes) = LoadOnly(copy);
        Assert.Empty(warnings);
        Assert.Equal(0, writes);
    }

    /// <summary>Plays moves through the pointer loop in three slots of one store; the saved data and settings it leaves.</summary>
    private static (string Data, string Setting) PlayRealSave()
    {
        // One store serves all three fixtures in turn. Each is disposed before the next is built,
        // so later games load and add to what earlier ones saved.
        var store = new MemoryPreferenceStore();
        foreach (var (mode, board, moves) in new[] { (GameMode.CLASSIC, 0, 14), (GameMode.CLASSIC, 1, 12), (GameMode.HEXA, 0, 10) })
        {
            using var play = new PlayFixture(mode, board, store: store);
            for (int move = 0; move < moves; move++)
            {
                // Stops this slot early when no piece could be placed, so the move counts are
                // upper limits.
                if (!PlaceSomewhere(play, move))
                {
                    break;
                }

                // One undo halfway through each game: with 14 moves, after the eighth drop, when
                // move is 7.
                if (move == moves / 2 && play.Playing.CanUndo())
                {
                    play.Playing.Undo();
                    play.Host.RunFor(0.3f);
                }
            }
        }

        return (store.GetString(GameManager.DataKey), store.GetString(GameManager.SettingKey));
    }

    /// <summary>
    /// Drags the first piece that fits somewhere onto a cell and reports whether the scene took it.
    /// False means either that nothing fitted or that the drop was refused; no second cell is tried
    /// after a refusal.
    /// </summary>
    private static bool PlaceSomewhere(PlayFixture play, int move)
    {
        var shift = BoardKinds.Of(play.Flow.GetBoardType).OriginShift;
        var cells = play.Board.GetBlocks;
        for (int t = 0; t < PieceManager.SlotCount; t++)
        {
            // The first tray slot tried moves on by one with each move, so play does not always
            // use the same slot.
            var piece = play.Tray.piecesInGame[(t + move) % PieceManager.SlotCount];
            if (piece == null || !piece.CanSeleted || !piece.SceneObject.ActiveSelf)
            {
                continue;
            }

            for (int c = 0; c < cells.Count; c++)
            {
                // Starts the search at a different cell each move, so the pieces spread out. On 64
                // cells, move 5 starts at 85 % 64 = 21, and the search still visits each cell
                // once.
                var cell = cells[(c + move * 17) % cells.Count];
                if (!piece.CanPlaceAt(cell))
                {
                    continue;
                }

                // A dragged piece floats above the pointer, so the pointer aims that much below
                // the cell, after the board's origin shift is added.
                var pointer = cell.Transform.Position + shift - new Vector3(0f, Piece.LiftAbovePointer, 0f);
                play.Host.Pointer.DownAtWorld(piece.blockObjs[0].Transform.Position);
                play.Host.Step();
                // The pointer stays at the target for nine steps in all, four here and five below,
                // before it is released.
                for (int i = 1; i <= 4; i++)
                {
                    play.Host.Pointer.MoveToWorld(pointer);
                    play.Host.Step();
                }

                play.Host.Step(5);
                play.Host.Pointer.Up();
                play.Host.Step();
                play.Host.RunFor(0.5f);
                // A placed piece is switched off in the tray; one still active was not accepted.
                return !piece.SceneObject.ActiveSelf;
            }
        }

        return false;
    }
}

/// <summary>The real save, and damaged saved games loaded and resumed.</summary>
public sealed class HostileSavePropertyTests(ITestOutputHelper output)
{
    [Fact]
    public void The_real_save_is_a_game_in_progress_in_three_slots_that_loads_unmended() => OwnContext.Run(typeof(HostileSaves), nameof(HostileSaves.The_real_save_is_a_game_in_progress_in_three_slots_that_loads_unmended), output);

    [Fact]
    public void A_damaged_saved_game_loads_quickly_into_a_lawful_game_and_keeps_what_it_could_not_read() => OwnContext.Run(typeof(HostileSaves), nameof(HostileSaves.A_damaged_saved_game_loads_quickly_into_a_lawful_game_and_keeps_what_it_could_not_read), output);

    [Fact]
    public void A_damaged_saved_game_resumes_showing_the_board_and_tray_it_saved() => OwnContext.Run(typeof(HostileSaves), nameof(HostileSaves.A_damaged_saved_game_resumes_showing_the_board_and_tray_it_saved), output);
}

/// <summary>Slots damaged within the bounds of reading.</summary>
public sealed class HostileSlotPropertyTests(ITestOutputHelper output)
{
    [Fact]
    public void Lists_and_numbers_out_of_bounds_in_the_slots_are_mended_into_a_lawful_game_saved_once() => OwnContext.Run(typeof(HostileSaves), nameof(HostileSaves.Lists_and_numbers_out_of_bounds_in_the_slots_are_mended_into_a_lawful_game_saved_once), output);
}

/// <summary>Damaged preferences files and block colour records.</summary>
public sealed class HostileFilePropertyTests(ITestOutputHelper output)
{
    /// <summary>
    /// Both facts of this class share one collection, so they run one after the other, while the
    /// other classes can run alongside.
    /// </summary>
    [Fact]
    public void A_damaged_preferences_file_starts_quickly_into_a_lawful_game_and_keeps_the_original() => OwnContext.Run(typeof(HostileSaves), nameof(HostileSaves.A_damaged_preferences_file_starts_quickly_into_a_lawful_game_and_keeps_the_original), output);

    [Fact]
    public void Damaged_block_colours_and_any_bar_fill_load_into_a_lawful_game_and_the_next_start_is_clean() => OwnContext.Run(typeof(HostileSaves), nameof(HostileSaves.Damaged_block_colours_and_any_bar_fill_load_into_a_lawful_game_and_the_next_start_is_clean), output);
}
