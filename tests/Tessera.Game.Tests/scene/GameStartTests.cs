/*
 * Checks what a game shows and saves as it starts: on a clean store, on damaged saves and on
 * several screen shapes. The tests of saving put a FilePreferenceStore in a temporary folder,
 * start a GameFixture on it, and then open a second store on the same folder to see what reached
 * the disk. A file that cannot be read is moved aside whole, while a single bad value is kept
 * under another key; both cases end in AssertFreshAndSaved. The last theory turns screen positions
 * into world units and compares them with the camera's view.
 */
using System.Numerics;
using System.Text;
using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Game.Tests.GameScene;

public sealed class GameStartTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the random name gives every case a
    /// folder of its own and cases cannot see each other's files.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-start-" + Guid.NewGuid().ToString("N"));

    public GameStartTests()
    {
        // Some tests write the preferences file before opening a store, so the folder has to exist
        // first.
        Directory.CreateDirectory(folder);
    }

    /// <summary>
    /// Runs after the test method has returned, when its game has already been disposed. The delete
    /// is recursive because a folder with files in it would otherwise be refused.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Starting_the_classic_8x8_slot_shows_only_its_empty_board_with_the_score_and_saves_both_records()
    {
        // The square-board tutorial done: its first step would fill part of the board.
        var store = GameFixture.TutorialsDone(new FilePreferenceStore(folder), hexa: false);
        using var game = new GameFixture(store, new SlotChoice(GameMode.CLASSIC, 0), playSide: false).Start();
        game.Host.Step(3);

        // The flags stand for the 8x8, 10x10 and hexagonal boards, in that order.
        Assert.Equal([true, false, false], game.Refs.BoardPlaying.Select(b => b.ActiveSelf));
        Assert.All(game.Refs.Board8x8.GetBlocks, c => Assert.True(c.CanPlace));
        Assert.Equal(("0", "0"), (game.Refs.ScoreLabel.Text, game.Refs.BestScoreLabel.Text));
        Assert.Equal(8.9f, game.Refs.Camera.OrthographicSize, 4);
        Assert.Equal(DataGameMode.CLASSIC_8X8, game.Flow.GetCurrentDataMode!.dataGameMode);

        // A new store on the same folder sees only what was written to disk, not what the first
        // store holds in memory.
        var reread = new FilePreferenceStore(folder);
        var setting = RecordSerializer.FromJson<GameSetting>(reread.GetString(GameManager.SettingKey));
        // The tutorials were marked done with hexa: false, so the hexagonal tutorial's flag is
        // still set.
        Assert.Equal((false, false, true), (setting.muteMusic, setting.muteSound, setting.tutorialHexa));
        var data = RecordSerializer.FromJson<DataInGame>(reread.GetString(GameManager.DataKey));
        // The seven slots are saved twice, as a list and as JSON text inside jsonGameMode, and
        // both copies are counted.
        Assert.Equal(7, data.dataGameModes.Count);
        Assert.Equal(7, JsonArray.FromJson<DataMode>(data.jsonGameMode).Length);
    }

    [Fact]
    public void Starting_the_hexagonal_mode_shows_the_hexagonal_board_with_its_images_whatever_square_board_was_chosen()
    {
        // Slot 1 would choose a square board in classic mode; in hexagonal mode it must not affect
        // which board is shown.
        using var game = new GameFixture(start: new SlotChoice(GameMode.HEXA, 1), playSide: false).Start();
        game.Host.Step(3);

        Assert.Equal([false, false, true], game.Refs.BoardPlaying.Select(b => b.ActiveSelf));
        Assert.Equal((GameMode.HEXA, BoardType.Hexa, DataGameMode.HEXA),
            (game.Flow.GetGameMode, game.Flow.GetBoardType, game.Flow.CurrentDataGameMode));
        // Entry 0 of each pair is the board kind's own block, here the hexagonal one.
        Assert.Same(game.Refs.Art.HexFlat, game.Refs.SpriteManager.GetBlockShow2D[0]);
        Assert.Same(game.Refs.Art.HexRaised, game.Refs.SpriteManager.GetBlocksShow3D[0]);
        Assert.All(game.Refs.BoardHexa.GetBlocks, c => Assert.Same(game.Refs.Art.HexFlat, c.block.Sprite));
        Assert.Equal(10.9f, game.Refs.Camera.OrthographicSize, 4);
    }

    /// <summary>
    /// These are plain text, JSON cut off inside a string, and complete JSON whose value is an
    /// object. The last makes the whole file unreadable, unlike the plain number in BadRecords,
    /// which is kept as text.
    /// </summary>
    public static TheoryData<string> BadFiles => new()
    {
        "garbage",
        """{"DataInGame":"{\"dataGameModes\":[{\"dataGame""",
        """{"DataInGame":{"dataGameModes":[]}}""",
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void An_unreadable_preferences_file_is_moved_aside_and_the_game_starts_fresh(string content)
    {
        // The damaged file has to be in place before the store is opened on the folder. The log
        // capture also starts before that, so warnings given on opening are caught.
        File.WriteAllText(Path.Combine(folder, FilePreferenceStore.FileName), content);
        using var log = Log.Capture();

        // The square-board tutorial done: its first step would fill part of the board.
        var store = GameFixture.TutorialsDone(new FilePreferenceStore(folder), hexa: false);
        using var game = new GameFixture(store, new SlotChoice(GameMode.CLASSIC, 0), playSide: false).Start();

        Assert.NotEmpty(log.Warnings);
        // The moved file must hold exactly the text written above, so nothing of the player's data
        // is lost.
        Assert.Equal(content, File.ReadAllText(store.RecoveredFrom!));
        AssertFreshAndSaved(game);
    }

    /// <summary>
    /// Each pair holds the file's content and the text that should be kept. The file itself can be
    /// read here, so the kept text is the value with its JSON escapes removed; the number 12
    /// becomes "12". In the third case only the nested jsonGameMode is bad, yet the whole value is
    /// set aside.
    /// </summary>
    public static TheoryData<string, string> BadRecords => new()
    {
        { """{"DataInGame":"[1,2]"}""", "[1,2]" },
        { """{"DataInGame":"{\"dataGameModes\":7}"}""", """{"dataGameModes":7}""" },
        { """{"DataInGame":"{\"jsonGameMode\":\"oops\"}"}""", """{"jsonGameMode":"oops"}""" },
        { """{"DataInGame":12}""", "12" },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void A_saved_data_value_that_is_no_record_is_kept_under_its_own_key_and_the_game_starts_fresh(string content, string kept)
    {
        File.WriteAllText(Path.Combine(folder, FilePreferenceStore.FileName), content, new UTF8Encoding(false));
        using var log = Log.Capture();

        // The square-board tutorial done: its first step would fill part of the board.
        var store = GameFixture.TutorialsDone(new FilePreferenceStore(folder), hexa: false);
        using var game = new GameFixture(store, new SlotChoice(GameMode.CLASSIC, 0), playSide: false).Start();

        // Exactly one warning may name the key; the filter lets other warnings through.
        Assert.Single(log.Warnings, w => w.Contains("\"DataInGame\" could not be read"));
        // The old text lies under the data key plus a suffix, which leaves the data key itself
        // free for the fresh record.
        Assert.Equal(kept, new FilePreferenceStore(folder).GetString(GameManager.DataKey + GameManager.UnreadableSuffix));
        AssertFreshAndSaved(game);
    }

    /// <summary>
    /// Four screen shapes, 9:16, 3:4, square and 9:20, each with all three boards.
    /// </summary>
    public static TheoryData<int, int, BoardType> Screens => new()
    {
        { 1080, 1920, BoardType.Classic_8x8 }, { 1080, 1920, BoardType.Classic_10x10 }, { 1080, 1920, BoardType.Hexa },
        { 1536, 2048, BoardType.Classic_8x8 }, { 1536, 2048, BoardType.Classic_10x10 }, { 1536, 2048, BoardType.Hexa },
        { 1440, 1440, BoardType.Classic_8x8 }, { 1440, 1440, BoardType.Classic_10x10 }, { 1440, 1440, BoardType.Hexa },
        { 1080, 2400, BoardType.Classic_8x8 }, { 1080, 2400, BoardType.Classic_10x10 }, { 1080, 2400, BoardType.Hexa },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_board_fits_the_portrait_view_with_the_score_above_and_the_tray_below(int width, int height, BoardType boardType)
    {
        using var game = new GameFixture(width: width, height: height, playSide: false).Start();
        // The board type is set before PlayGame, which then shows that board.
        game.Flow.SetBoardType(boardType);
        game.Flow.PlayGame();
        game.Host.Step();

        var camera = game.Refs.Camera;
        float halfHeight = camera.OrthographicSize;
        // The orthographic size is half the height of the view, and the width follows from the
        // screen's shape. At size 8.9 on 1080 by 1920 the half width is 8.9 * 1080 / 1920, about
        // 5.0. Multiplying first keeps the division in floats.
        float halfWidth = halfHeight * width / height;
        var view = (Left: -halfWidth, Right: halfWidth, Bottom: -halfHeight, Top: halfHeight);

        var board = game.Refs.BoardOf(boardType);
        // The drawn size is taken along with the centre, because the outermost cells reach half a
        // block beyond their centres.
        var cells = board.GetBlocks.Select(c => (c.Transform.Position, Size: c.block.WorldSize)).ToList();
        float boardTop = cells.Max(c => c.Position.Y + c.Size.Y / 2f);
        float boardBottom = cells.Min(c => c.Position.Y - c.Size.Y / 2f);
        float boardLeft = cells.Min(c => c.Position.X - c.Size.X / 2f);
        float boardRight = cells.Max(c => c.Position.X + c.Size.X / 2f);
        Assert.InRange(boardLeft, view.Left, view.Right);
        Assert.InRange(boardRight, view.Left, view.Right);

        // Score labels: their whole line height sits between the board and the top of the view.
        Span<Vector2> corners = stackalloc Vector2[4];
        foreach (var label in new[] { game.Refs.ScoreLabel, game.Refs.BestScoreLabel })
        {
            // Each call overwrites the same four-entry buffer, so the corners must be used before
            // the next call.
            label.GetComponent<UIRect>()!.GetScreenCorners(corners);
            foreach (var corner in corners)
            {
                // Corners come in screen pixels and are turned into world units to be compared
                // with the cells.
                Assert.InRange(camera.ScreenToWorld(corner).Y, boardTop, view.Top);
            }
        }

        // The time bar, with its clock, sits between the board and the score, inside the view's width.
        game.Refs.ScoreLabel.GetComponent<UIRect>()!.GetScreenCorners(corners);
        // The height of the first corner serves as the lower edge of the score, and so as the
        // upper limit for the time bar and clock.
        float scoreBottom = camera.ScreenToWorld(corners[0]).Y;
        // The parent is measured rather than the TimeBar object itself, so that the whole bar is
        // covered.
        var bar = game.Refs.TimeBar.Transform.Parent!.SceneObject;
        // The clock icon is placed through a UiWorldPoint, so the rectangle to measure is that of
        // its target.
        var clock = game.Refs.TimeMode.iconTime!.GetComponent<UiWorldPoint>()!.target!.SceneObject;
        foreach (var part in new[] { bar, clock })
        {
            part.GetComponent<UIRect>()!.GetScreenCorners(corners);
            foreach (var corner in corners)
            {
                var world = camera.ScreenToWorld(corner);
                Assert.InRange(world.Y, boardTop, scoreBottom);
                Assert.InRange(world.X, view.Left, view.Right);
            }
        }

        // A resting piece is at most 5 blocks of half a unit: 1.25 units each side of its slot.
        foreach (var slot in game.Refs.TraySlots)
        {
            var p = slot.Position;
            // Both the upper and the lower edge are held to the full range, so a slot placed
            // wholly above or below the gap fails as well. The same reach is used in all
            // directions, whatever piece the slot holds.
            Assert.InRange(p.Y + 1.25f, view.Bottom, boardBottom);
            Assert.InRange(p.Y - 1.25f, view.Bottom, boardBottom);
            Assert.InRange(p.X - 1.25f, view.Left, view.Right);
            Assert.InRange(p.X + 1.25f, view.Left, view.Right);
        }
    }

    /// <summary>
    /// Shared ending of the damaged-save tests: the running game must have seven slots with no
    /// scores, and the disk must hold readable data and settings again.
    /// </summary>
    private static void AssertFreshAndSaved(GameFixture game)
    {
        Assert.Equal(7, game.Flow.GetDataInGame.dataGameModes.Count);
        Assert.All(game.Flow.GetDataInGame.dataGameModes, s => Assert.Equal((0, 0), (s.currentScore, s.bestScore)));
        // Reopening the folder shows that the fresh records were written, not just held in memory.
        var reread = new FilePreferenceStore(game.Store is FilePreferenceStore file ? file.DataDirectory : "");
        var data = RecordSerializer.FromJson<DataInGame>(reread.GetString(GameManager.DataKey));
        // The slots are counted after Load, so the record has to survive being loaded as well as
        // being parsed.
        data.Load();
        Assert.Equal(7, data.dataGameModes.Count);
        Assert.True(RecordSerializer.FromJson<GameSetting>(reread.GetString(GameManager.SettingKey)).tutorialHexa);
    }
}
