/*
 * Drives LayoutDump without a window: a HeadlessHost runs the game scene frame by frame, and
 * Update turns the scene's present state into JSON on disk. Most tests take a first dump, change
 * one thing, call Update again and then read the file back or check whether it was written.
 * Expected positions come from LayoutSnapshot.Of on the same scene, with no frame in between, so
 * they can be compared exactly. The returned flag and the Writes counter show that an unchanged
 * scene causes no write.
 */
using System.Text.Json;
using Tessera.Desktop.Hosting;
using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Desktop.Tests;

/// <summary>The --dump-layout file, written from a headless game: its fields, and a write only when something changed.</summary>
public sealed class LayoutDumpTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-dump-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The folder is not created up front and some tests never need it, so its absence must be
    /// tolerated: Directory.Delete would throw.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>An 8x8 game of the mode, with the tutorials done (and the mode cards read) unless asked to play the first one.</summary>
    private static HeadlessHost StartGame(int width = 540, int height = 960, LaunchMode mode = LaunchMode.Classic, bool tutorial = false)
    {
        var scene = new GameSceneFactory().CreateScene(new DesktopOptions { DataDirectory = "/tmp", Mode = mode, Board = 8 });
        var store = new MemoryPreferenceStore();
        if (!tutorial)
        {
            // These records must be in the store before the host starts, because they are what
            // marks the tutorials as done and the mode cards as read. With tutorial set, the store
            // stays empty and the game begins as for a new player.
            store.SetString(GameManager.SettingKey, RecordSerializer.ToJson(new GameSetting()));
            store.SetInt(ModeCardsSeen.Key, SavedGames.AllModeCards);
        }

        var host = new HeadlessHost(scene, store, width, height).Start();

        // Past the game screen's entrance and the buttons' fades.
        host.RunFor(3f);
        return host;
    }

    [Fact]
    public void The_file_holds_the_window_the_scale_the_screen_the_popups_the_cells_the_tray_and_the_buttons()
    {
        var host = StartGame();
        // Neither the folder nor "made" exists yet, so the first Update has to create the
        // directories on its way to the file.
        string path = Path.Combine(folder, "made", "layout.json");
        var dump = new LayoutDump(path);

        Assert.True(dump.Update(host.Scene));

        using var json = JsonDocument.Parse(File.ReadAllText(path));
        var root = json.RootElement;
        // Names are compared in order and in full, so a field added to, removed from or moved
        // within the dump must be changed here too.
        Assert.Equal(
            ["window", "pixelsPerUnit", "screen", "theme", "language", "overflow", "popups", "focus", "cells", "tray", "buttons", "texts", "chart", "timeBar", "bombs", "tutorial", "hint", "newBest"],
            root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(540, root.GetProperty("window").GetProperty("width").GetInt32());
        Assert.Equal(960, root.GetProperty("window").GetProperty("height").GetInt32());
        // The window's height sets the scale: 960 / 17.8 is about 53.933 pixels per unit, compared
        // to three decimals.
        Assert.Equal(960 / (2 * 8.9), root.GetProperty("pixelsPerUnit").GetDouble(), 3);
        Assert.Equal(JsonValueKind.String, root.GetProperty("screen").ValueKind);
        Assert.Equal("classic", root.GetProperty("theme").GetString());
        Assert.Equal("en", root.GetProperty("language").GetString());
        Assert.Equal(JsonValueKind.Array, root.GetProperty("overflow").ValueKind);
        Assert.Equal(JsonValueKind.Array, root.GetProperty("popups").ValueKind);
        Assert.Equal(JsonValueKind.Null, root.GetProperty("tutorial").ValueKind);
        Assert.Equal(JsonValueKind.Null, root.GetProperty("hint").ValueKind);
        Assert.False(root.GetProperty("newBest").GetBoolean());
        var buttons = root.GetProperty("buttons").EnumerateArray().ToList();
        // Assert.All passes on an empty list, so without this line a dump with no buttons would
        // satisfy the check of their fields.
        Assert.NotEmpty(buttons);
        Assert.All(buttons, b => Assert.Equal(["id", "x", "y", "width", "height", "interactable", "label"], b.EnumerateObject().Select(p => p.Name)));

        var cells = root.GetProperty("cells").EnumerateArray().ToList();
        Assert.Equal(64, cells.Count);
        Assert.Equal(["blockIndex", "x", "y", "filled", "colour"], cells[9].EnumerateObject().Select(p => p.Name));
        // No frame runs between the dump and this snapshot, so the coordinates must match to the
        // last bit, without a tolerance.
        var snapshot = LayoutSnapshot.Of(host.Scene);
        Assert.Equal(snapshot.Cells[9].X, cells[9].GetProperty("x").GetSingle());
        Assert.Equal(snapshot.Cells[9].Y, cells[9].GetProperty("y").GetSingle());

        var tray = root.GetProperty("tray").EnumerateArray().ToList();
        Assert.Equal(["slot", "pieceId", "x", "y"], tray[0].EnumerateObject().Select(p => p.Name));
        // The tray must list its pieces in the order of TrayIds, since the two sequences are
        // compared element by element.
        Assert.Equal(PieceManager.Instance!.TrayIds(), tray.Select(s => s.GetProperty("pieceId").GetInt32()));
        Assert.Equal(snapshot.Tray[1].Y, tray[1].GetProperty("y").GetSingle());

        // A classic game shows no time bar.
        Assert.Equal(JsonValueKind.Null, root.GetProperty("timeBar").ValueKind);
    }

    [Fact]
    public void The_statistics_screen_writes_its_figures_as_texts_and_its_chart_and_an_empty_history_no_chart()
    {
        var scene = new GameSceneFactory().CreateScene(new DesktopOptions { DataDirectory = "/tmp" });
        var store = new MemoryPreferenceStore();
        store.SetString(GameManager.SettingKey, RecordSerializer.ToJson(new GameSetting()));
        // Only the classic 8x8 slot gets games. The two results, 12 and 30, are the source of the
        // chart figures checked below, and the other slots stay empty for the second half of the
        // test.
        var figures = new SlotStatistics { dataGameMode = DataGameMode.CLASSIC_8X8 };
        figures.RecordGame(12, finished: true, new DateOnly(2026, 1, 2));
        figures.RecordGame(30, finished: true, new DateOnly(2026, 1, 2));
        store.SetString(StatisticsManager.StatisticsKey, RecordSerializer.ToJson(new StatisticsRecord { slots = [figures] }));
        var host = new HeadlessHost(scene, store, 540, 960).Start();
        host.Step();
        ScreenFrameWork.ScreenManager.Instance!.Show(StatisticsScreen.ScreenId);
        host.RunFor(1f);
        string path = Path.Combine(folder, "stats.json");
        var dump = new LayoutDump(path);
        dump.Update(host.Scene);

        using (var json = JsonDocument.Parse(File.ReadAllText(path)))
        {
            var root = json.RootElement;
            Assert.Equal("stats", root.GetProperty("screen").GetString());
            var texts = root.GetProperty("texts").EnumerateArray().ToList();
            Assert.All(texts, t => Assert.Equal(["id", "text", "x", "y"], t.EnumerateObject().Select(p => p.Name)));
            Assert.Equal("2", texts.Single(t => t.GetProperty("id").GetString() == "stats.played").GetProperty("text").GetString());
            var chart = root.GetProperty("chart");
            Assert.Equal(["x", "y", "width", "height", "bars", "bestBar", "median"], chart.EnumerateObject().Select(p => p.Name));
            // Two games give two bars; the best, 30, is the second, so its zero-based index is 1;
            // the median is (12 + 30) / 2 = 21.
            Assert.Equal((2, 1, 21d), (chart.GetProperty("bars").GetInt32(), chart.GetProperty("bestBar").GetInt32(), chart.GetProperty("median").GetDouble()));
            Assert.InRange(chart.GetProperty("x").GetDouble(), 0, 540);
        }

        // The 10x10 slot has no games: its screen says so and draws no chart.
        scene.FindFirst<MenuScreen>()!.OnEventSelectBoard(1);
        // The statistics screen is already open when the board selection changes, so it is
        // refreshed by hand to take up the new slot.
        scene.FindFirst<StatisticsScreen>()!.Refresh();
        host.Step();
        // Losing the chart has to count as a change; otherwise the file would go on showing the
        // 8x8 figures.
        Assert.True(dump.Update(host.Scene));
        using (var json = JsonDocument.Parse(File.ReadAllText(path)))
        {
            Assert.Equal(JsonValueKind.Null, json.RootElement.GetProperty("chart").ValueKind);
            Assert.Contains(json.RootElement.GetProperty("texts").EnumerateArray(), t => t.GetProperty("id").GetString() == "stats.empty");
        }
    }

    [Fact]
    public void A_shown_hint_is_written_with_its_slot_and_cells_and_its_end_rewrites_the_file()
    {
        var host = StartGame();
        var hints = host.Scene.FindFirst<PlacementHints>()!;
        string path = Path.Combine(folder, "layout.json");
        var dump = new LayoutDump(path);
        // This first dump is the baseline: without it the next Update would return true for any
        // scene, hint or not.
        dump.Update(host.Scene);

        Assert.True(hints.ShowHint());
        Assert.True(dump.Update(host.Scene));
        using (var json = JsonDocument.Parse(File.ReadAllText(path)))
        {
            var hint = json.RootElement.GetProperty("hint");
            Assert.Equal(["slot", "cells"], hint.EnumerateObject().Select(p => p.Name));
            // The expected slot and cells are read from the hint while it is showing, so the test
            // holds whichever piece and place the game suggests.
            Assert.Equal(hints.Shown!.Slot, hint.GetProperty("slot").GetInt32());
            Assert.Equal(hints.Shown.Cells, hint.GetProperty("cells").EnumerateArray().Select(c => c.GetInt32()));
            Assert.Contains(json.RootElement.GetProperty("buttons").EnumerateArray(), b => b.GetProperty("id").GetString() == "hint");
        }

        hints.Hide();
        // The end of a hint must cause a write by itself, and the field stays in the file as null
        // rather than being dropped.
        Assert.True(dump.Update(host.Scene));
        using var after = JsonDocument.Parse(File.ReadAllText(path));
        Assert.Equal(JsonValueKind.Null, after.RootElement.GetProperty("hint").ValueKind);
    }

    [Fact]
    public void A_time_game_writes_its_bar_to_the_hundredth_and_a_draining_bar_rewrites_the_file_only_when_that_changes()
    {
        var host = StartGame(mode: LaunchMode.Time);
        var time = host.Scene.FindFirst<TimeMode>()!;
        // 0.504 lies above a rounding border, so the first dump shows 0.5 and the fall to 0.49
        // comes within a few seconds.
        time.UpdateProcessFill(0.504f);
        string path = Path.Combine(folder, "layout.json");
        var dump = new LayoutDump(path);
        Assert.True(dump.Update(host.Scene));
        Assert.Equal(0.5f, Bar(path));

        // 0.002 of the bar per second: it passes 0.495 after 4.5 s and then shows 0.49; nothing else changes.
        var values = new List<float>();
        // Six seconds at 60 frames each take the bar from 0.504 to about 0.492. That crosses 0.495
        // once but stays well clear of 0.485, where 0.48 would begin.
        for (int frame = 0; frame < 6 * 60; frame++)
        {
            host.Step();
            if (dump.Update(host.Scene))
            {
                values.Add(Bar(path));
            }
        }

        Assert.Equal([0.49f], values);
        // The first dump and the single change of the rounded value make two writes, although the
        // bar itself moved throughout the loop.
        Assert.Equal(2, dump.Writes);
    }

    [Fact]
    public void A_tutorial_step_is_written_with_its_number_its_target_cells_and_where_its_hand_points()
    {
        var host = StartGame(tutorial: true);
        string path = Path.Combine(folder, "layout.json");
        var dump = new LayoutDump(path);
        dump.Update(host.Scene);

        using var json = JsonDocument.Parse(File.ReadAllText(path));
        var root = json.RootElement;
        // The tutorial popup has to be the only one open; a mode card on top of it would fail
        // here.
        Assert.Equal(["fadetutorial"], root.GetProperty("popups").EnumerateArray().Select(p => p.GetString()));
        var tutorial = root.GetProperty("tutorial");
        Assert.Equal(["step", "cells", "hand"], tutorial.EnumerateObject().Select(p => p.Name));
        Assert.Equal(1, tutorial.GetProperty("step").GetInt32());
        var snapshot = LayoutSnapshot.Of(host.Scene);
        Assert.Equal(snapshot.TutorialTargets, tutorial.GetProperty("cells").EnumerateArray().Select(c => c.GetInt32()));
        // The comparison above would also pass with two empty lists, so the number of targets is
        // pinned as well.
        Assert.Equal(3, snapshot.TutorialTargets.Count);
        Assert.Equal(snapshot.TutorialHand.X, tutorial.GetProperty("hand").GetProperty("x").GetSingle());
        Assert.Equal(snapshot.TutorialHand.Y, tutorial.GetProperty("hand").GetProperty("y").GetSingle());
    }

    [Fact]
    public void Buttons_are_written_with_their_id_box_interactable_flag_and_label()
    {
        // The snapshot is filled by hand and goes straight to WriteJson, so the numbers and labels
        // are chosen by the test and no scene or file is involved.
        var snapshot = new LayoutSnapshot();
        snapshot.Buttons.Add(new LayoutSnapshot.ButtonBox("mode.hexa", 100.5f, 200f, 300f, 80.2f, false));
        snapshot.Buttons.Add(new LayoutSnapshot.ButtonBox("booster.row", 10f, 20f, 60f, 60f, true, "AD + 2"));
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        // Utf8JsonWriter holds back output until it is flushed; leaving this block disposes it,
        // and only then is the buffer complete enough to parse.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            LayoutDump.WriteJson(snapshot, writer);
        }

        using var json = JsonDocument.Parse(buffer.WrittenMemory);
        var buttons = json.RootElement.GetProperty("buttons").EnumerateArray().ToList();
        // The raw text pins the number format too: 200 has no decimals, and 80.2 does not show the
        // digits that widening a float to double would add. The button was given no label, which
        // is written as null.
        Assert.Equal("""{"id":"mode.hexa","x":100.5,"y":200,"width":300,"height":80.2,"interactable":false,"label":null}""", buttons[0].GetRawText());
        Assert.Equal(["id", "x", "y", "width", "height", "interactable", "label"], buttons[1].EnumerateObject().Select(p => p.Name));
        // The writer's default encoder escapes a plus sign, so this label is compared after
        // decoding and not as raw text.
        Assert.Equal("AD + 2", buttons[1].GetProperty("label").GetString());
    }

    [Fact]
    public void The_file_is_rewritten_only_when_the_board_the_tray_or_the_window_changes()
    {
        var host = StartGame();
        string path = Path.Combine(folder, "layout.json");
        var dump = new LayoutDump(path);
        dump.Update(host.Scene);

        // Nothing changes over many frames: nothing is written (a deleted file stays deleted).
        File.Delete(path);
        // Frames go on running while the scene looks the same. Since the file was just deleted,
        // even one needless write would bring it back and be noticed.
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            Assert.False(dump.Update(host.Scene));
        }

        Assert.False(File.Exists(path));

        PlayingManager.Instance!.GetCurrentBoard!.VisibleBlock(5, true);
        Assert.True(dump.Update(host.Scene));
        // The second call with no frame between shows that Update remembers what it last wrote, so
        // a change is reported only once.
        Assert.False(dump.Update(host.Scene));
        Assert.True(Filled(path, 5));

        // An emptied slot keeps its place in the tray array and is written with pieceId -1, so the
        // other slots do not move up.
        PieceManager.Instance!.piecesInGame[0] = null;
        Assert.True(dump.Update(host.Scene));
        using (var json = JsonDocument.Parse(File.ReadAllText(path)))
        {
            Assert.Equal(-1, json.RootElement.GetProperty("tray")[0].GetProperty("pieceId").GetInt32());
        }

        host.Resize(600, 960);
        // One frame runs after the resize, before the dump is compared with the earlier one.
        host.Step();
        Assert.True(dump.Update(host.Scene));
        Assert.False(dump.Update(host.Scene));
        // Four writes: the first dump, the filled cell, the emptied slot and the new window size.
        // The calls that returned false add nothing.
        Assert.Equal(4, dump.Writes);
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void A_dump_that_cannot_be_written_is_reported_once_and_the_game_goes_on()
    {
        var host = StartGame();
        // An ordinary file stands where the dump's directory would have to be, so neither the
        // directory nor the file can be created, whatever rights the user has.
        string blocker = Path.Combine(folder, "file");
        Directory.CreateDirectory(folder);
        File.WriteAllText(blocker, "");
        var dump = new LayoutDump(Path.Combine(blocker, "layout.json"));
        using var log = Log.Capture();

        // True here means that the state changed and a write was tried, not that it succeeded:
        // both calls return it although no file can appear.
        Assert.True(dump.Update(host.Scene));
        PlayingManager.Instance!.GetCurrentBoard!.VisibleBlock(5, true);
        Assert.True(dump.Update(host.Scene));

        // The cell filled in between forces a second failing attempt, so a single error shows that
        // repeated failures are not logged again.
        Assert.Single(log.Errors);
        Assert.Contains("layout dump", log.Errors.Single());
    }

    /// <summary>
    /// Reads the file anew on each call, so it returns what was last written. GetSingle throws on
    /// null, so a dump without a time bar fails the test.
    /// </summary>
    private static float Bar(string path)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(path));
        return json.RootElement.GetProperty("timeBar").GetSingle();
    }

    private static bool Filled(string path, int blockIndex)
    {
        // The cell is looked up by its blockIndex and not by its place in the array; Single throws
        // if the index is missing or occurs twice.
        using var json = JsonDocument.Parse(File.ReadAllText(path));
        return json.RootElement.GetProperty("cells").EnumerateArray()
            .Single(c => c.GetProperty("blockIndex").GetInt32() == blockIndex)
            .GetProperty("filled").GetBoolean();
    }
}
