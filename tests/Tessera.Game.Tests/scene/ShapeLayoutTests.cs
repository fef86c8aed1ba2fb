/*
 * Checks where the game scene puts its parts in real window sizes, and where the flying score text
 * may travel. Each test starts a scene through GameFixture, steps the host so that layout and
 * animation run, then reads positions from the scene's references. World objects are measured in
 * world units and UI rects in screen pixels, so UI corners pass through the camera before the two
 * are compared. ShapeLayout is the common subject: its Landscape flag tells which arrangement is
 * active, and its praise area bounds the score text's flight.
 */
using System.Numerics;
using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Game.Tests.GameScene;

public class ShapeLayoutTests
{
    /// <summary>
    /// An axis-aligned box in world units, with Y growing upwards. As a record struct it compares
    /// by value, which the overlap search relies on to recognise an empty result.
    /// </summary>
    private readonly record struct Box(string Name, float Left, float Right, float Bottom, float Top)
    {
        /// <summary>
        /// The comparisons are strict, so boxes that only share an edge do not overlap: with Right
        /// = 2 on one and Left = 2 on the other, 2 &lt; 2 is false.
        /// </summary>
        public bool Overlaps(Box o) => Left < o.Right && o.Left < Right && Bottom < o.Top && o.Bottom < Top;
    }

    /// <summary>
    /// Crosses four window sizes with three boards, giving twelve cases. The widths run from 1.33
    /// times the height (1024x768) to 2.37 times (2560x1080), so both a narrow and a very wide
    /// landscape are covered.
    /// </summary>
    public static TheoryData<int, int, BoardType> LandscapeWindows()
    {
        var data = new TheoryData<int, int, BoardType>();
        foreach (var (width, height) in new[] { (1280, 720), (1920, 1080), (1024, 768), (2560, 1080) })
        {
            foreach (var board in new[] { BoardType.Classic_8x8, BoardType.Classic_10x10, BoardType.Hexa })
            {
                data.Add(width, height, board);
            }
        }

        return data;
    }

    /// <summary>
    /// Turns buttons, header, cells and tray slots into world boxes, then checks them against the
    /// window, against the other groups, and the buttons against one another. The boxes depend on
    /// the camera, so they are taken only after the board is chosen, the game is started and a
    /// frame has run.
    /// </summary>
    [Theory]
    [MemberData(nameof(LandscapeWindows))]
    public void In_a_landscape_window_buttons_cells_tray_and_header_stay_inside_and_clear_of_each_other(int width, int height, BoardType boardType)
    {
        using var game = new GameFixture(width: width, height: height, playSide: false).Start();
        game.Flow.SetBoardType(boardType);
        game.Flow.PlayGame();
        // The time bar shows in a time game; it has its place in the panel all the same.
        TimeBar(game).SceneObject.SetActive(true);
        game.Host.Step();
        Assert.True(game.Refs.ShapeLayout.Landscape);

        var camera = game.Refs.Camera;
        var buttons = GameButtons(game, camera);
        var header = new[] { game.Refs.ScoreLabel, game.Refs.BestScoreLabel }
            .Select(t => UiBox(camera, t.SceneObject.GetComponent<UIRect>()!, t.SceneObject.Name))
            .Append(UiBox(camera, TimeBar(game), "time bar"))
            .ToList();
        // WorldSize is the full size of the block's picture, so half of it on each side of the
        // centre gives the cell's drawn extent.
        var cells = game.Refs.BoardOf(boardType).GetBlocks
            .Select(c => Around($"cell {c.blockIndex}", c.Transform.Position, c.block.WorldSize / 2f))
            .ToList();
        // A resting piece reaches 1.25 units from its slot's centre.
        var tray = game.Refs.TraySlots.Select((s, i) => Around($"slot {i}", s.Position, new Vector2(1.25f))).ToList();
        // The boosters, Home, the gear and the hint.
        Assert.Equal(4 + 3, buttons.Count);

        // The orthographic size is half the view's height, and the aspect ratio turns it into half
        // the width: at 1280x720 the half width is about 1.78 times the size. The multiplication
        // comes first and is in floats, so width / height is not cut to an integer.
        var view = Around("window", camera.Transform.Position, new Vector2(camera.OrthographicSize * width / height, camera.OrthographicSize));
        foreach (var box in buttons.Concat(header).Concat(cells).Concat(tray))
        {
            Assert.True(box.Left >= view.Left - 1e-3f && box.Right <= view.Right + 1e-3f && box.Bottom >= view.Bottom - 1e-3f && box.Top <= view.Top + 1e-3f,
                $"{box.Name} leaves the window: {box} in {view}");
        }

        // Only boxes of different groups are compared in this loop. Neighbouring cells may
        // therefore touch or overlap freely, and the buttons get their own pairwise check further
        // down.
        var groups = new[] { buttons.Concat(header).ToList(), cells, tray };
        for (int a = 0; a < groups.Length; a++)
        {
            for (int b = a + 1; b < groups.Length; b++)
            {
                foreach (var one in groups[a])
                {
                    // When nothing is hit, FirstOrDefault gives a default Box with a null name. A
                    // real box carries a name, so it can't equal that default even if its edges
                    // were all zero.
                    var hit = groups[b].FirstOrDefault(one.Overlaps);
                    Assert.True(hit == default, $"{one.Name} overlaps {hit.Name}");
                }
            }
        }

        // Starting j at i + 1 visits each pair once and keeps a button from being compared with
        // itself.
        for (int i = 0; i < buttons.Count; i++)
        {
            for (int j = i + 1; j < buttons.Count; j++)
            {
                Assert.False(buttons[i].Overlaps(buttons[j]), $"{buttons[i].Name} overlaps {buttons[j].Name}");
            }
        }

        // In a wide window the board takes the height (the hexagon is wider than tall).
        if (width >= 1.6f * height)
        {
            // Takes the larger of the board's height and width and asks for over 70% of the view's
            // height; with an orthographic size of 10 the board must span more than 14 units. The
            // 1024x768 window has a ratio of 1.33 and does not reach this check.
            float extent = Math.Max(cells.Max(c => c.Top) - cells.Min(c => c.Bottom), cells.Max(c => c.Right) - cells.Min(c => c.Left));
            Assert.True(extent > 0.7f * 2f * camera.OrthographicSize, $"board {extent} of {2f * camera.OrthographicSize}");
        }
    }

    /// <summary>
    /// Compares the tall window with the SceneLayout and BoostersBuilder constants themselves, so
    /// changing a constant moves the expectation along with it, while an extra shift or scale
    /// applied in portrait fails.
    /// </summary>
    [Theory]
    [InlineData(BoardType.Classic_8x8)]
    [InlineData(BoardType.Classic_10x10)]
    [InlineData(BoardType.Hexa)]
    public void A_portrait_window_keeps_the_column_with_the_tray_row_under_the_board(BoardType boardType)
    {
        using var game = new GameFixture(width: 540, height: 960, playSide: false).Start();
        game.Flow.SetBoardType(boardType);
        game.Flow.PlayGame();
        game.Host.Step();

        Assert.False(game.Refs.ShapeLayout.Landscape);
        Assert.Equal(SceneLayout.CameraPosition, game.Refs.Camera.Transform.Position);
        // The expected size is computed for 1080x1920 though the window is 540x960. Both have the
        // ratio 9:16, and the board's extra size is included, so the expectation differs by board
        // type.
        Assert.Equal(CameraSize.SizeFor(1080, 1920, SceneLayout.CameraBaseSize, BoardKinds.Of(boardType).CameraExtraSize, out _), game.Refs.Camera.OrthographicSize, 4);
        for (int i = 0; i < 3; i++)
        {
            var at = game.Refs.TraySlots[i].Position;
            // Slots 0, 1 and 2 land at minus one spacing, zero and plus one spacing, so the row is
            // centred on x = 0.
            Assert.Equal((i - 1) * SceneLayout.TraySlotSpacing, at.X, 4);
            Assert.Equal(SceneLayout.TrayCentreY, at.Y, 4);
        }

        // The button's holder stands in the column; the window's shape moves and scales the holder.
        var booster = game.Refs.BoosterManager.rectButtonsBooster[0]!.Transform.Parent!.SceneObject.GetComponent<UIRect>()!;
        Assert.Equal(new Vector2(-1.5f * BoostersBuilder.ButtonSpacing, BoostersBuilder.ButtonY), booster.AnchoredPosition);
        Assert.Equal(new Vector2(0.5f, 0f), booster.AnchorMin);
        Assert.Equal(Vector3.One, booster.Transform.LocalScale);
    }

    /// <summary>
    /// Sizes are measured in screen pixels here, not world units, because the limits are about what
    /// the player sees and can press.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void In_a_landscape_window_the_boosters_are_at_least_56_pixels_and_the_score_is_drawn_twice_as_large(int width, int height)
    {
        using var game = new GameFixture(GameFixture.TutorialsDone(), new SlotChoice(GameMode.TIME, 0), width: width, height: height, playSide: false).Start();
        game.Host.Step(30);
        Span<Vector2> corners = stackalloc Vector2[4];
        foreach (var rect in game.Refs.BoosterManager.rectButtonsBooster)
        {
            rect!.GetScreenCorners(corners);
            // Corners 0 and 2 are diagonal opposites, so their X difference is the width and their
            // Y difference the height.
            Assert.True(corners[2].X - corners[0].X >= 56f, $"a booster {corners[2].X - corners[0].X} px wide");
        }

        game.Refs.ScoreLabel.GetComponent<UIRect>()!.GetScreenCorners(corners);
        float scoreHeight = MathF.Abs(corners[2].Y - corners[0].Y);
        // The column layout is 1920 units tall, so a 140 unit label would be 52.5 pixels high in a
        // 720 pixel window and 78.75 in a 1080 one. The landscape score must be that height times
        // LandscapeScoreScale, to within half a pixel.
        float columnScoreHeight = 140f * height / 1920f;
        Assert.Equal(UIBuilder.LandscapeScoreScale * columnScoreHeight, scoreHeight, 0.5f);

        // Back in a tall window everything has its column size again.
        game.Host.Resize(540, 960);
        game.Host.Step(3);
        game.Refs.BoosterManager.rectButtonsBooster[0]!.GetScreenCorners(corners);
        // At 960 pixels the 1920 unit column is drawn at half size, so the button must be half of
        // ButtonSize wide. A landscape scale left on the holder after the resize would show up
        // here.
        Assert.Equal(BoostersBuilder.ButtonSize * 960f / 1920f, corners[2].X - corners[0].X, 0.5f);
    }

    /// <summary>
    /// Goes from landscape to portrait and back within one running scene. The first snapshot is the
    /// reference for the last, so any offset or scale that accumulates over a switch makes the test
    /// fail.
    /// </summary>
    [Fact]
    public void A_resize_across_the_square_switches_the_layout_and_the_resting_pieces_follow_their_slots()
    {
        using var game = new GameFixture(GameFixture.TutorialsDone(), new SlotChoice(GameMode.CLASSIC, 1), width: 1280, height: 720, playSide: false).Start();
        // Past the screens' fade, so the dump shows the game screen's buttons.
        game.Host.Step(30);
        var shape = game.Refs.ShapeLayout;
        Assert.True(shape.Landscape);
        var landscape = LayoutSnapshot.Of(game.Scene);
        // A column: one x, falling y.
        Assert.Equal(landscape.Tray[0].X, landscape.Tray[2].X, 1);
        Assert.True(landscape.Tray[0].Y < landscape.Tray[2].Y);

        game.Host.Resize(540, 960);
        game.Host.Step(3);
        Assert.False(shape.Landscape);
        var portrait = LayoutSnapshot.Of(game.Scene);
        Assert.Equal(portrait.Tray[0].Y, portrait.Tray[2].Y, 1);
        Assert.True(portrait.Tray[0].X < portrait.Tray[2].X);
        // The snapshot covers the slots; this looks at the pieces, which have to be moved along
        // when the slots are.
        AssertPiecesOnSlots(game);

        game.Host.Resize(1280, 720);
        game.Host.Step(3);
        Assert.True(shape.Landscape);
        var again = LayoutSnapshot.Of(game.Scene);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(landscape.Tray[i].X, again.Tray[i].X, 0.01f);
            Assert.Equal(landscape.Tray[i].Y, again.Tray[i].Y, 0.01f);
        }

        // Compares ids and whole-pixel positions as sequences, so a missing button or a changed
        // order fails as well as a shifted one.
        Assert.Equal(landscape.Buttons.Select(b => (b.Id, MathF.Round(b.X), MathF.Round(b.Y))), again.Buttons.Select(b => (b.Id, MathF.Round(b.X), MathF.Round(b.Y))));
        AssertPiecesOnSlots(game);
    }

    /// <summary>
    /// Writes the header's rects as text for each board in turn and compares the texts, so a
    /// failure shows which element differs.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_header_stands_still_when_the_board_changes(int width, int height)
    {
        using var game = new GameFixture(width: width, height: height, playSide: false).Start();
        var places = new List<string>();
        // The first board comes again at the end, so a shift left behind by the larger boards is
        // caught too.
        foreach (var board in new[] { BoardType.Classic_8x8, BoardType.Classic_10x10, BoardType.Hexa, BoardType.Classic_8x8 })
        {
            game.Flow.SetBoardType(board);
            game.Flow.PlayGame();
            game.Host.Step();
            var rects = game.Refs.GameScreen.SceneObject.GetComponentsInChildren<LayoutId>().Where(l => l.Id is "home" or "settings").Select(l => l.SceneObject)
                .Concat([game.Refs.ScoreLabel.SceneObject, game.Refs.BestScoreLabel.SceneObject, TimeBar(game).SceneObject]);
            var text = new System.Text.StringBuilder();
            foreach (var obj in rects)
            {
                var r = obj.GetComponent<UIRect>()!.Rect;
                var scale = game.Refs.ScreenCanvas.ScaleFactor;
                // Scaling by the canvas factor makes rects comparable even if that factor changes
                // between boards. One decimal hides float noise.
                text.Append($"{obj.Name} {r.x * scale:F1},{r.y * scale:F1} {r.width * scale:F1}x{r.height * scale:F1}; ");
            }

            places.Add(text.ToString());
        }

        // Without this, texts that lacked the home button would still equal each other and the
        // test would pass.
        Assert.Contains("home", places[0]);
        Assert.All(places, p => Assert.Equal(places[0], p));
    }

    /// <summary>
    /// Pairs piece i with slot i and compares the full 3D positions. An empty slot fails, so call
    /// it only while the tray is full and no piece is being dragged.
    /// </summary>
    private static void AssertPiecesOnSlots(GameFixture game)
    {
        var pieces = game.Refs.PieceManager.GetPiecesInGame;
        for (int i = 0; i < pieces.Length; i++)
        {
            Assert.NotNull(pieces[i]);
            Assert.True(Vector3.Distance(game.Refs.TraySlots[i].Position, pieces[i]!.Transform.Position) < 1e-3f, $"piece {i} left its slot");
        }
    }

    /// <summary>
    /// The rect of interest belongs to the parent of the referenced time bar object, so showing or
    /// measuring the bar goes through that parent.
    /// </summary>
    private static UIRect TimeBar(GameFixture game) => game.Refs.TimeBar.Transform.Parent!.SceneObject.GetComponent<UIRect>()!;

    /// <summary>
    /// A LayoutId counts as a button only when a Button sits on the same object. The boxes are
    /// named by id, which is what failure messages print.
    /// </summary>
    private static List<Box> GameButtons(GameFixture game, Camera camera) =>
        game.Refs.GameScreen.SceneObject.GetComponentsInChildren<LayoutId>()
            .Where(l => l.GetComponent<Button>() != null)
            .Select(l => UiBox(camera, l.SceneObject.GetComponent<UIRect>()!, l.Id))
            .ToList();

    /// <summary>
    /// Takes half extents, not full sizes: a centre at x = 3 with a half width of 1.25 gives 1.75
    /// to 4.25.
    /// </summary>
    private static Box Around(string name, Vector3 centre, Vector2 half) =>
        new(name, centre.X - half.X, centre.X + half.X, centre.Y - half.Y, centre.Y + half.Y);

    /// <summary>The world box around a UI rect and everything drawn on it.</summary>
    private static Box UiBox(Camera camera, UIRect rect, string name)
    {
        // The limits start inverted, so the first corner replaces both and no origin point leaks
        // into the box.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        Span<Vector2> corners = stackalloc Vector2[4];
        foreach (var part in rect.SceneObject.GetComponentsInChildren<UIRect>())
        {
            part.GetScreenCorners(corners);
            foreach (var corner in corners)
            {
                // The conversion uses the camera's present position and size, so a box is valid
                // only until the camera next changes.
                var world = camera.ScreenToWorld(corner);
                min = Vector2.Min(min, new Vector2(world.X, world.Y));
                max = Vector2.Max(max, new Vector2(world.X, world.Y));
            }
        }

        return new Box(name, min.X, max.X, min.Y, max.Y);
    }
}

/// <summary>
/// Follows the score text frame by frame after launching it directly, without playing a move. The
/// launch cell is chosen by setting LastPiece, which lets the tests start from the board's corners
/// and edges, where the flight has the least room.
/// </summary>
public class PraiseFlightTests
{
    [Theory]
    [InlineData(540, 960, 0)]
    [InlineData(540, 960, 99)]
    [InlineData(540, 960, 90)]
    [InlineData(1280, 720, 90)]
    [InlineData(1280, 720, 9)]
    [InlineData(1920, 1080, 0)]
    public void The_praise_rises_inside_the_window_below_the_header_and_clear_of_the_side_panel(int width, int height, int cellIndex)
    {
        using var game = new GameFixture(GameFixture.TutorialsDone(), new SlotChoice(GameMode.CLASSIC, 1), width: width, height: height, playSide: false).Start();
        game.Host.Step(30);
        var playing = game.Refs.PlayingManager;
        var cell = game.Refs.Board10x10.GetBlocks.First(c => c.blockIndex == cellIndex);
        playing.LastPiece = cell.Transform;
        Assert.True(game.Refs.ShapeLayout.TryGetPraiseArea(out var min, out var max));

        var camera = game.Refs.Camera;
        var view = (Bottom: camera.Transform.Position.Y - camera.OrthographicSize, Top: camera.Transform.Position.Y + camera.OrthographicSize);
        Span<Vector2> corners = stackalloc Vector2[4];
        game.Refs.ScoreLabel.SceneObject.GetComponent<UIRect>()!.GetScreenCorners(corners);
        // The span is copied to an array because LINQ can't run over a span; the copy also stays
        // valid when the buffer is filled again.
        var score = corners.ToArray().Select(c => camera.ScreenToWorld(c)).ToArray();
        Assert.True(max.Y <= view.Top + 1e-3f);
        // In landscape the score sits in a side panel, so the area must begin to its right; in
        // portrait the score is above the board, so the area must end below it.
        if (width > height)
        {
            // Right of the side panel and its score.
            Assert.True(min.X >= score.Max(c => c.X), $"area from {min.X}, score to {score.Max(c => c.X)}");
        }
        else
        {
            Assert.True(max.Y <= score.Min(c => c.Y) + 1e-3f, $"area to {max.Y}, score from {score.Min(c => c.Y)}");
        }

        playing.LaunchScoreText(120);
        var praise = game.Scene.FindAll<Rigidbody2D>().First(b => b.SceneObject.Name.StartsWith("Score text", StringComparison.Ordinal));
        var image = praise.SceneObject.GetComponentInChildren<SpriteRenderer>()!;
        float startTop = image.Transform.Position.Y + image.WorldSize.Y / 2f;
        float highest = float.MinValue;
        for (int frame = 0; frame < 40; frame++)
        {
            game.Host.Step();
            var at = image.Transform.Position;
            var half = image.WorldSize / 2f;
            highest = Math.Max(highest, at.Y + half.Y);
            // Once the picture's top edge has dropped below the area the flight is over for this
            // test, and the limits no longer apply. The peak is recorded before this exit.
            if (at.Y + half.Y < min.Y)
            {
                break;
            }

            Assert.True(at.X - half.X >= min.X - 0.05f && at.X + half.X <= max.X + 0.05f, $"frame {frame}: praise at x {at.X} out of {min.X}..{max.X}");
            Assert.True(at.Y + half.Y <= max.Y + 0.05f, $"frame {frame}: praise top {at.Y + half.Y} above {max.Y}");
        }

        // It did fly: over three units up from where it started.
        Assert.True(highest > startTop + 3f, $"rose from {startTop} to {highest}");
    }

    /// <summary>
    /// Tracks the points label until the text is hidden, so the fall is covered as well as the
    /// rise.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0)]
    [InlineData(540, 960, 99)]
    [InlineData(1280, 720, 90)]
    [InlineData(1920, 1080, 9)]
    [InlineData(1080, 2400, 95)]
    public void The_praise_and_its_points_never_fall_into_the_tray_or_over_a_booster(int width, int height, int cellIndex)
    {
        using var game = new GameFixture(GameFixture.TutorialsDone(), new SlotChoice(GameMode.CLASSIC, 1), width: width, height: height, playSide: false).Start();
        game.Host.Step(30);
        var playing = game.Refs.PlayingManager;
        playing.LastPiece = game.Refs.Board10x10.GetBlocks.First(c => c.blockIndex == cellIndex).Transform;
        var camera = game.Refs.Camera;
        Span<Vector2> corners = stackalloc Vector2[4];
        var boosters = new List<(Vector2 Min, Vector2 Max)>();
        foreach (var rect in game.Refs.BoosterManager.rectButtonsBooster)
        {
            rect!.GetScreenCorners(corners);
            var world = corners.ToArray().Select(c => camera.ScreenToWorld(c)).ToArray();
            // Taking the minimum and maximum per axis makes the bounds independent of the order in
            // which the corners arrive.
            boosters.Add((new Vector2(world.Min(c => c.X), world.Min(c => c.Y)), new Vector2(world.Max(c => c.X), world.Max(c => c.Y))));
        }

        // The tray's pieces stand up to a block (half size) round their slots' centres.
        float trayTop = game.Refs.TraySlots.Max(t => t.Position.Y) + 1.3f;
        bool portrait = height > width;

        playing.LaunchScoreText(12);
        var body = game.Scene.FindAll<Rigidbody2D>().First(b => b.SceneObject.Name.StartsWith("Score text", StringComparison.Ordinal));
        var points = body.SceneObject.GetComponentInChildren<TextLabel>()!;
        int frame = 0;
        // Ends when the text is hidden or after 120 frames; the assertion after the loop tells the
        // two apart.
        for (; frame < 120 && body.SceneObject.ActiveSelf; frame++)
        {
            game.Host.Step();
            var at = points.Transform.Position;
            if (portrait)
            {
                // Applies in portrait only, where the tray is a row under the board. In landscape
                // it is a column at the side, and a height limit would say nothing about hitting
                // it.
                Assert.True(at.Y - 0.4f >= trayTop, $"frame {frame}: points at {at.Y} in the tray (from {trayTop} down)");
            }

            foreach (var (min, max) in boosters)
            {
                // Treats the points as a box 1 unit wide and 0.8 high round the label's centre,
                // with the same strict overlap rule as Box.
                bool over = at.X + 0.5f > min.X && at.X - 0.5f < max.X && at.Y + 0.4f > min.Y && at.Y - 0.4f < max.Y;
                Assert.False(over, $"frame {frame}: points at {at} over a booster {min}..{max}");
            }
        }

        Assert.False(body.SceneObject.ActiveSelf, "the score text was still shown after two seconds");
    }
}
