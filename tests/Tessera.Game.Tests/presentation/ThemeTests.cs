/*
 * Checks that a block's colour index, taken from its piece's id, survives placing, clearing,
 * undoing, falling and a relaunch, and that the current theme turns that index into the sprite
 * shown. The tests in ThemeTests that need a scene start it through PlayFixture, set or step
 * Flow.themeChoice, move pieces with the fake pointer, then compare sprites with those of
 * Refs.Art.Theme: Raised for tray pieces, Flat for board cells. ThemeFallTests needs no tray, so
 * it fills a board shown by GameFixture and runs the fall directly.
 */
using Tessera.Game;
using Tessera.Game.Tests.Playing;
using Tessera.Platform;

namespace Tessera.Game.Tests.Presentation;

public class ThemeTests
{
    // Three pieces of three colours: the single block, and the lines of two across and up.
    private static readonly int[] Tray = [PlayFixture.SquareId((0, 0)), PlayFixture.SquareId((0, 0), (1, 0)), PlayFixture.SquareId((0, 0), (0, 1))];

    public static TheoryData<string, GameMode> ThemesAndBoards()
    {
        var data = new TheoryData<string, GameMode>();
        foreach (var theme in BlockThemes.All)
        {
            data.Add(theme.Name, GameMode.CLASSIC);
            data.Add(theme.Name, GameMode.HEXA);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ThemesAndBoards))]
    public void Every_block_of_a_piece_takes_its_theme_colour_and_keeps_it_on_the_board(string name, GameMode mode)
    {
        var theme = BlockThemes.Named(name);
        bool hexagonal = mode == GameMode.HEXA;
        // Plain ids 0 to 2 are used because the ids in Tray are looked up among the square
        // templates, while this test also runs on the hexagonal board.
        using var play = new PlayFixture(mode, tray: [0, 1, 2]);
        play.Flow.themeChoice.Set(theme);
        var art = play.Refs.Art.Theme(theme);

        for (int slot = 0; slot < 3; slot++)
        {
            var piece = play.PieceIn(slot);
            int colour = BlockTheme.ColourOfPiece(piece.pieceID);
            // Sprites are compared by reference, so the art must hand out the same instance each
            // time it is asked for the same board kind and colour.
            Assert.All(piece.blockObjs, b => Assert.Same(art.Raised(hexagonal, colour), b.block.Sprite));
        }

        // The classic look is the board kind's own block, whatever the piece.
        if (theme.Palette == null)
        {
            var own = hexagonal ? play.Refs.Art.HexRaised : play.Refs.Art.SquareRaised;
            Assert.Same(own, play.PieceIn(2).blockObjs[0].block.Sprite);
        }
        else
        {
            Assert.Equal(theme.Palette[BlockTheme.ColourOfPiece(play.PieceIn(2).pieceID)], play.PieceIn(2).blockObjs[0].block.Sprite!.Color);
        }

        // The target is the entry halfway along the board's own list, which gives a cell on either
        // board kind without fixed coordinates.
        var target = play.Board.GetBlocks[play.Board.GetBlocks.Count / 2];
        // The set is built before the drop because CanPlace changes with it; a lazy query would be
        // read too late and leave no newly filled cells to find.
        var before = play.Board.GetBlocks.Where(c => !c.CanPlace).ToHashSet();
        var dropped = play.Drop(2, target.x, target.y);
        var placed = play.Board.GetBlocks.Where(c => !c.CanPlace && !before.Contains(c)).ToList();

        int pieceColour = BlockTheme.ColourOfPiece(dropped.pieceID);
        // The count comes first because Assert.All passes on an empty list, so a drop that missed
        // the board would otherwise go unnoticed.
        Assert.Equal(dropped.blockObjs.Count, placed.Count);
        Assert.All(placed, c =>
        {
            Assert.Equal(pieceColour, c.colour);
            Assert.Same(art.Flat(hexagonal, pieceColour), c.block.Sprite);
        });
        Assert.Equal(theme.GlyphAt(pieceColour), placed[0].block.Sprite!.Glyph);
    }

    [Fact]
    public void The_settings_button_steps_through_the_themes_and_repaints_the_board_and_tray_at_once()
    {
        using var play = new PlayFixture(tray: Tray);
        var popup = play.Refs.SettingPopup;
        var choice = play.Flow.themeChoice;
        play.Drop(0, 3, 3);
        var cell = play.Cell(3, 3);
        var held = play.PieceIn(1);
        var snapshot = new LayoutSnapshot();

        // Three presses must pass through both other themes and come back to the classic one. No
        // frame is run between a press and its checks, so the repaint has to happen within
        // OnEventTheme itself.
        foreach (var theme in new[] { BlockThemes.Colourful, BlockThemes.ColourBlind, BlockThemes.Classic })
        {
            popup.OnEventTheme();

            Assert.Same(theme, choice.Current);
            Assert.Equal(theme.Label, popup.themeLabel!.Text);
            var art = play.Refs.Art.Theme(theme);
            Assert.Same(art.Flat(false, BlockTheme.ColourOfPiece(Tray[0])), cell.block.Sprite);
            Assert.All(held.blockObjs, b => Assert.Same(art.Raised(false, held.Colour), b.block.Sprite));
            snapshot.Capture(play.Game.Scene);
            Assert.Equal(theme.Name, snapshot.Theme);
            Assert.Equal(BlockTheme.ColourOfPiece(Tray[0]), snapshot.Cells.Single(c => c.BlockIndex == cell.blockIndex).Colour);
        }

        Assert.Same(play.Refs.Art.SquareFlat, cell.block.Sprite);
    }

    [Fact]
    public void A_greyed_piece_stays_grey_when_the_theme_changes()
    {
        using var play = new PlayFixture(tray: Tray);
        // A cell's index is x * 8 + y, so the even indices fill columns 0, 2, 4 and 6 from end to
        // end. The piece across needs two neighbouring free columns and is greyed. The cells are
        // filled after the load because loading would clear such full lines.
        play.FillAndCheck(Enumerable.Range(0, 64).Where(i => i % 2 == 0));
        var lineAcross = play.PieceIn(1);
        Assert.False(lineAcross.CanSeleted);

        play.Flow.themeChoice.Set(BlockThemes.Colourful);

        Assert.Same(play.Refs.Art.SquareRaisedGrey, lineAcross.blockObjs[0].block.Sprite);
    }

    [Fact]
    public void A_resumed_game_shows_every_block_in_the_colour_it_was_placed_in()
    {
        using var play = new PlayFixture(tray: Tray);
        play.Flow.themeChoice.Set(BlockThemes.Colourful);
        play.Drop(0, 0, 0);
        play.Drop(1, 4, 4);
        play.Drop(2, 6, 1);
        var colours = play.Board.GetBlocks.Where(c => !c.CanPlace).ToDictionary(c => c.blockIndex, c => c.colour);
        // Three distinct colours are required, or a resume that painted every block alike could
        // still pass.
        Assert.Equal(3, colours.Values.Distinct().Count());

        using var again = play.Relaunch();
        // The theme is set again so that the sprite check below does not depend on how the
        // relaunched scene chose its theme.
        again.Flow.themeChoice.Set(BlockThemes.Colourful);

        var art = again.Refs.Art.Theme(BlockThemes.Colourful);
        var resumed = again.Board.GetBlocks.Where(c => !c.CanPlace).ToList();
        // Comparing the cell indices first shows a lost or extra block as such, before the lookup
        // by index below.
        Assert.Equal(colours.Keys.Order(), resumed.Select(c => c.blockIndex).Order());
        Assert.All(resumed, c =>
        {
            Assert.Equal(colours[c.blockIndex], c.colour);
            Assert.Same(art.Flat(false, c.colour), c.block.Sprite);
        });
    }

    /// <summary>
    /// The three cases are a missing record, valid JSON of the wrong shape, and text that is not
    /// JSON at all.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{\"slots\": 12}")]
    [InlineData("not json")]
    public void A_game_saved_without_readable_colours_resumes_with_colours_from_the_cells(string? record)
    {
        var store = new MemoryPreferenceStore();
        using (var play = new PlayFixture(tray: Tray, store: GameFixture.TutorialsDone(store)))
        {
            play.Drop(0, 2, 4);
        }

        if (record == null)
        {
            store.DeleteKey(BlockColours.Key);
        }
        else
        {
            store.SetString(BlockColours.Key, record);
        }

        using var log = Log.Capture();
        // The store already holds a game, so the fixture starts it as it stands and prepares no
        // new slot or tray.
        using var again = new PlayFixture(store: store);

        var cell = again.Cell(2, 4);
        // Cell (2, 4) has index 20. Its fallback colour must not be 0, or a colour field left at
        // its default would pass the check below.
        Assert.NotEqual(0, BlockTheme.ColourOfPiece(cell.blockIndex));
        Assert.False(cell.CanPlace);
        Assert.Equal(BlockTheme.ColourOfPiece(cell.blockIndex), cell.colour);
        // Only a record that is present but unreadable is reported under its key; a missing one
        // passes without such a line.
        Assert.Equal(record != null, log.Lines.Any(l => l.Contains(BlockColours.Key, StringComparison.Ordinal)));
    }

    [Fact]
    public void A_clearing_burst_takes_the_colour_of_the_block_it_bursts_from()
    {
        using var play = new PlayFixture(tray: Tray);
        play.Flow.themeChoice.Set(BlockThemes.ColourBlind);
        // Seven of the eight cells with x = 0 are filled, so the single dropped on (0, 0)
        // completes the line.
        play.Fill(Enumerable.Range(1, 7).Select(y => (0, y)).ToArray());
        // The colours are read before the drop, while the blocks are still on the board, and the
        // dropped single adds its own.
        var colours = Enumerable.Range(1, 7).Select(y => play.Cell(0, y).colour).Append(BlockTheme.ColourOfPiece(Tray[0])).ToHashSet();

        play.Drop(0, 0, 0);

        // Past the cells' white flash, under which the shards are unseen.
        play.Host.RunFor(0.2f);

        var bursts = play.Game.Scene.FindAll<ParticleSystem>()
            .Where(p => p.SceneObject.ActiveInHierarchy && p.SceneObject.Name.StartsWith("Destroy burst", StringComparison.Ordinal))
            .Select(p => p.StartColor)
            .ToList();
        Assert.Equal(8, bursts.Count);
        // Sets are compared because blocks may share a colour; the count above already ensures one
        // burst for each of the eight cells.
        Assert.Equal(colours.Select(c => BlockThemes.ColourBlind.Palette![c]).ToHashSet(), bursts.ToHashSet());
    }

    [Fact]
    public void Taking_back_a_clearing_shows_the_cleared_blocks_in_their_colours_again()
    {
        using var play = new PlayFixture(tray: Tray);
        play.Flow.themeChoice.Set(BlockThemes.Colourful);
        play.Fill(Enumerable.Range(1, 7).Select(y => (0, y)).ToArray());
        var before = Enumerable.Range(1, 7).ToDictionary(y => y, y => play.Cell(0, y).colour);
        play.Drop(0, 0, 0);
        play.Host.RunFor(0.5f);
        Assert.All(before.Keys, y => Assert.True(play.Cell(0, y).CanPlace));

        play.Playing.Undo();

        var art = play.Refs.Art.Theme(BlockThemes.Colourful);
        // The undo takes back the placement along with the clearing, so the single's cell is free
        // again while the seven others are filled.
        Assert.True(play.Cell(0, 0).CanPlace);
        Assert.All(before, pair =>
        {
            var cell = play.Cell(0, pair.Key);
            Assert.False(cell.CanPlace);
            Assert.Same(art.Flat(false, pair.Value), cell.block.Sprite);
        });
    }

    [Theory]
    [InlineData("classic", "classic")]
    [InlineData("colourful", "colourful")]
    [InlineData("colourblind", "colourblind")]
    [InlineData("neon", "classic")]
    [InlineData("", "classic")]
    [InlineData(null, "classic")]
    public void A_theme_is_found_by_its_saved_name_and_an_unknown_one_gives_the_classic_look(string? saved, string expected)
    {
        using var log = Log.Capture();
        Assert.Equal(expected, BlockThemes.Named(saved).Name);
        Assert.Equal(saved == "neon", log.Lines.Any(l => l.Contains("neon", StringComparison.Ordinal)));
    }
}

public class ThemeFallTests
{
    [Fact]
    public void Falling_blocks_take_their_colours_down_with_them()
    {
        using var game = new GameFixture().Start();
        game.Flow.themeChoice.Set(BlockThemes.Colourful);
        var board = game.ShowBoard(BoardType.Classic_8x8);
        var art = game.Refs.Art.Theme(BlockThemes.Colourful);
        int[] rows = [2, 5, 7];
        for (int i = 0; i < rows.Length; i++)
        {
            // Rows 2, 5 and 7 of column 3 get colours 4, 5 and 6.
            board.allBlocksInBoard[rows[i] * 8 + 3].colour = 4 + i;
            game.Fill(board, rows[i], 3);
        }

        board.StartRoutine(board.BlocksFall());
        Assert.True(game.Host.RunUntil(() => game.Side.FallsCleared == 1, 2f));

        for (int row = 0; row < rows.Length; row++)
        {
            // The blocks land in rows 0, 1 and 2 in their old order. Index 19 (row 2) held colour
            // 4 before the fall and must hold 6 after it, so a colour that stayed with its cell
            // would fail here.
            var cell = board.allBlocksInBoard[row * 8 + 3];
            Assert.Equal(4 + row, cell.colour);
            Assert.Same(art.Flat(false, 4 + row), cell.block.Sprite);
        }
    }
}
