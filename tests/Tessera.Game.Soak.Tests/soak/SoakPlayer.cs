using System.Numerics;
using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Game.Soak;

/// <summary>
/// Plays whole games (time games with their bursts and falls too) with a seeded random player through the real
/// pointer loop: press on a tray piece that fits, drag it over a cell where it fits (or, now and then, somewhere it
/// does not: off the board, or a fraction of a cell off a place where some of its blocks would land on filled
/// cells), release; now and then press the take-back button, use the hammer or a sweep through its button and a
/// tap on a cell, leave for the menu and resume, or press on empty space and then move over the tray with the
/// button up. After every move it can check that the grid, the blocks the board shows and the saved occupied list
/// agree (in bomb games also the saved bombs, the bombs shown and the board), and after some drops it kills the game
/// at once and checks that a game started from the store resumes with the board, tray, score and bombs the drop led
/// to. Shared by the soak test and the benchmarks, so it builds its own scene and needs nothing from a test framework.
/// </summary>
public sealed class SoakPlayer
{
    private const float Frame = 1f / 60f;
    private const int MaxMovesPerGame = 400;

    private readonly Random random;
    private bool gameOver;

    public SoakPlayer(SlotChoice choice, int seed)
    {
        Choice = choice;
        random = new Random(seed);
        PlaySide.Current = null;
        AdNetworkScript.instance = null;

        var store = new MemoryPreferenceStore();
        store.SetString(GameManager.SettingKey, RecordSerializer.ToJson(new GameSetting()));
        store.SetInt(ModeCardsSeen.Key, ModeCardsSeen.All);
        Scene = new Scene("Soak");
        Host = new HeadlessHost(Scene, store, seed: seed);
        Refs = GameSceneBuilder.Build(Scene, choice);
        // Stocks that never run out, so the boosters are used whenever the dice say so.
        Refs.BoosterManager.testMode = true;
        Refs.PopupManager.OnShowingPopup += (id, _) => gameOver |= id == GameOverPopup.PopupId;
        Host.Start();
        Host.Step();
        Settle();
    }

    public SlotChoice Choice { get; }

    public Scene Scene { get; }

    public HeadlessHost Host { get; }

    public GameSceneRefs Refs { get; }

    public int Games { get; private set; }

    public int Moves { get; private set; }

    public int Placements { get; private set; }

    public int Frames { get; private set; }

    /// <summary>Hammer strikes and sweeps used through their buttons.</summary>
    public int BoostersUsed { get; private set; }

    /// <summary>How many times the time bar burst (its sound played).</summary>
    public int Bursts => Host.Engine.Audio.History.Count(s => s.Clip.Name == "explosion");

    /// <summary>Bomb games: the bombs the checks saw stand on the board, and those they saw gone off.</summary>
    public int BombsSeen => bombsSeen.Count;

    public int BombsGoneOff => bombsGoneOff.Count;

    private readonly HashSet<BombDetail> bombsSeen = new();
    private readonly HashSet<BombDetail> bombsGoneOff = new();

    /// <summary>Set to check the agreement of grid, board and saved list after every move; failures are collected.</summary>
    public bool Check { get; set; } = true;

    public List<string> Failures { get; } = new();

    private PlayingManager Playing => Refs.PlayingManager;

    private PieceManager Tray => Refs.PieceManager;

    /// <summary>Plays until the given number of games has ended.</summary>
    public void PlayGames(int games)
    {
        int target = Games + games;
        while (Games < target && Failures.Count == 0)
        {
            PlayOneGame();
        }
    }

    private void PlayOneGame()
    {
        gameOver = false;
        for (int move = 0; move < MaxMovesPerGame && !gameOver; move++)
        {
            PlayOneMove();
            Moves++;
            // After a game over the slot is cleared while the greyed board stays until the replay. While blocks
            // fall, the saved board waits for them to land: the check waits for a move after the fall.
            if (Check && !gameOver && !TimeModeBusy())
            {
                CheckAgreement();
                if (Failures.Count > 0)
                {
                    return;
                }
            }
        }

        Games++;
        // A finished game is replayed from its popup; one that ran out of moves is replayed the same way.
        if (gameOver && Refs.GameOverPopup.IsShowing)
        {
            Refs.GameOverPopup.OnEventReplay();
        }
        else
        {
            Refs.GameManager.ReplayGame();
        }

        gameOver = false;
        Settle();
    }

    private string lastAction = "";

    private void PlayOneMove()
    {
        // A time game's bar is now and then nearly filled, so that the next cleared line bursts it.
        var time = Refs.TimeMode;
        if (Choice.Mode == GameMode.TIME && random.Next(6) == 0 && time.Value < 0.95f)
        {
            time.UpdateProcessFill(0.95f - time.Value);
        }

        int roll = random.Next(100);
        lastAction = roll switch
        {
            < 4 => "undo",
            < 10 => "booster",
            < 12 => "home",
            < 15 => "hover",
            < 18 => "miss",
            < 24 => "sub-cell miss",
            _ => "place",
        };
        if (roll < 4)
        {
            // Disabled when there is nothing to take back: the press then changes nothing.
            PressBooster(3);
            Settle();
            return;
        }

        if (roll < 10)
        {
            UseBoardBooster();
            return;
        }

        if (roll < 12)
        {
            Refs.ScreenManager.Show(MenuScreen.ScreenId);
            Step(2);
            Refs.MenuScreen.Play(Choice);
            Settle();
            return;
        }

        if (roll < 15)
        {
            PressOnEmptySpaceThenHover();
            return;
        }

        var candidates = new List<Piece>();
        foreach (var piece in Tray.piecesInGame)
        {
            if (piece != null && piece.CanSeleted && piece.SceneObject.ActiveSelf)
            {
                candidates.Add(piece);
            }
        }

        if (candidates.Count == 0)
        {
            // No piece can be held: the game-over sequence is under way (or a refill is due).
            Step(30);
            return;
        }

        var chosen = candidates[random.Next(candidates.Count)];
        var board = Playing.GetCurrentBoard!;
        var shift = BoardKinds.Of(Refs.GameManager.GetBoardType).OriginShift;
        Vector3 origin;
        if (roll < 18)
        {
            // A miss: held over the space between the board and the tray.
            origin = board.Transform.Position + new Vector3(random.Next(-3, 4), -5.5f, 0f);
        }
        else if (roll < 24)
        {
            // A miss a fraction of a cell off a place where the piece does not fit: the blocks over free cells
            // match them, the others do not.
            var misses = FittingCells(chosen, board, fitting: false);
            if (misses.Count == 0)
            {
                Step(2);
                return;
            }

            var offset = new Vector3(NextFloat(-0.3f, 0.3f), NextFloat(-0.3f, 0.3f), 0f);
            origin = misses[random.Next(misses.Count)].Transform.Position + shift + offset;
        }
        else
        {
            var fits = FittingCells(chosen, board);
            if (fits.Count == 0)
            {
                Step(2);
                return;
            }

            origin = fits[random.Next(fits.Count)].Transform.Position + shift;
        }

        Host.Pointer.DownAtWorld(chosen.blockObjs[0].Transform.Position);
        Step(1);
        var pointer = origin - new Vector3(0f, Piece.LiftAbovePointer, 0f);
        // Slide towards the target over a few frames, as a hand would.
        var start = Camera.Main!.ScreenToWorld(Host.Engine.Input.PointerPosition);
        for (int i = 1; i <= 4; i++)
        {
            Host.Pointer.MoveToWorld(Vector3.Lerp(start with { Z = 0f }, pointer, i / 4f));
            Step(1);
        }

        Step(5);
        Host.Pointer.Up();
        Step(1);
        if (!chosen.SceneObject.ActiveSelf)
        {
            Placements++;
            if (Check && random.Next(4) == 0)
            {
                KillAndResume();
                if (Failures.Count > 0)
                {
                    return;
                }
            }
        }

        Settle();
    }

    /// <summary>
    /// The game is killed the moment after a drop: a game started from what the store holds then must show the
    /// board, tray and score that the drop led to once its clearing has run.
    /// </summary>
    private void KillAndResume()
    {
        var store = new MemoryPreferenceStore();
        foreach (var key in new[] { GameManager.DataKey, GameManager.SettingKey })
        {
            store.SetString(key, Host.Preferences.GetString(key, ""));
        }

        store.SetInt(ModeCardsSeen.Key, ModeCardsSeen.All);

        // The bombs' countdown at the end of the clearing is saved by the clearing, not with the drop: a game killed
        // before it resumes with the counts shown before, and with the block of a bomb that the countdown sets off.
        var standing = StandingBombs();

        // The clearing runs 0.02 s after the drop; the tray's check and its game over come much later.
        Step(3);
        if (gameOver)
        {
            // A bomb that went off before the drop ended the game meanwhile: the slot is cleared.
            return;
        }

        var board = new List<int>(Shown(Playing));
        int score = Refs.GameManager.currentScore;
        var bombs = new List<(int Index, int Count)>();
        foreach (var bomb in standing)
        {
            if (!bomb.SceneObject.ActiveSelf)
            {
                continue;
            }

            bombs.Add((bomb.blockBoard!.blockIndex, bomb.step + 1));
            if (bomb.step <= 0)
            {
                board.Add(bomb.blockBoard.blockIndex);
                score -= Refs.GameManager.SCORE_DESTROY_ONE_BLOCK;
            }
        }

        board.Sort();
        var tray = Tray.TrayIds();

        var scene = new Scene("Resumed");
        var host = new HeadlessHost(scene, store, seed: random.Next());
        var refs = GameSceneBuilder.Build(scene, Choice);
        host.Start();
        // The saved board at the end of the first frame, the saved bombs 0.02 s later.
        host.Step(Frame);
        host.Step(Frame);
        host.Step(Frame);
        string where = $"{Choice.Mode}/{Choice.Board}, game {Games}, move {Moves} (killed after a drop)";
        var resumedBoard = Shown(refs.PlayingManager);
        if (!resumedBoard.SequenceEqual(board))
        {
            Failures.Add($"{where}: resumed board [{string.Join(",", resumedBoard)}], played [{string.Join(",", board)}]");
        }

        var resumedTray = refs.PieceManager.TrayIds();
        if (!resumedTray.SequenceEqual(tray))
        {
            Failures.Add($"{where}: resumed tray [{string.Join(",", resumedTray)}], played [{string.Join(",", tray)}]");
        }

        if (refs.GameManager.currentScore != score)
        {
            Failures.Add($"{where}: resumed score {refs.GameManager.currentScore}, played {score}");
        }

        var resumedBombs = new List<(int Index, int Count)>();
        foreach (var bomb in refs.BombMode.bombItems)
        {
            if (bomb.IsStanding)
            {
                resumedBombs.Add((bomb.blockBoard!.blockIndex, bomb.step));
            }
        }

        if (!resumedBombs.SequenceEqual(bombs))
        {
            Failures.Add($"{where}: resumed bombs [{string.Join(",", resumedBombs)}], played [{string.Join(",", bombs)}]");
        }

        // Back to the game that goes on.
        Scene.Active = Scene;
    }

    private static int[] Shown(PlayingManager playing)
    {
        var shown = new List<int>();
        foreach (var cell in playing.GetCurrentBoard!.GetBlocks)
        {
            if (!cell.CanPlace)
            {
                shown.Add(cell.blockIndex);
            }
        }

        return shown.ToArray();
    }

    /// <summary>A press on empty space or a board cell picks nothing up; a mouse then moving over the tray with its button up must not either.</summary>
    private void PressOnEmptySpaceThenHover()
    {
        var board = Playing.GetCurrentBoard!;
        Vector3 press;
        if (random.Next(2) == 0)
        {
            press = board.GetBlocks[random.Next(board.GetBlocks.Count)].Transform.Position;
        }
        else
        {
            // Beside the board, above the tray.
            press = board.Transform.Position + new Vector3(NextFloat(-1f, 1f) * 6.5f, NextFloat(-2.5f, 2.5f), 0f);
            var hit = Host.Engine.Physics2D.OverlapPoint(new Vector2(press.X, press.Y), PlayingManager.PointerLayerMask);
            if (hit != null && hit.SceneObject.Tag == PlayingManager.PieceTag)
            {
                return;
            }
        }

        Host.Pointer.DownAtWorld(press);
        Step(1);
        Host.Pointer.Up();
        Step(1);
        foreach (var piece in Tray.piecesInGame)
        {
            if (piece == null || !piece.SceneObject.ActiveSelf)
            {
                continue;
            }

            Host.Pointer.MoveToWorld(piece.blockObjs[0].Transform.Position);
            Step(2);
            if (Check && Playing.selectedPiece != null)
            {
                Failures.Add($"{Choice.Mode}/{Choice.Board}, game {Games}, move {Moves} (hover): a piece was picked up with the button up");
                return;
            }
        }

        Host.Pointer.MoveToWorld(press);
        Step(1);
    }

    private float NextFloat(float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>
    /// The hammer on a filled cell, or a row or column sweep through any cell, through its button and a tap; once its
    /// step is saved, the cells it was aimed at must be empty.
    /// </summary>
    private void UseBoardBooster()
    {
        var board = Playing.GetCurrentBoard!;
        int booster = random.Next(3);
        var cells = booster == 0 ? board.BlocksHasChild() : board.GetBlocks;
        if (cells.Count == 0)
        {
            return;
        }

        // A bomb that went off disables the game screen's buttons until the game ends.
        if (Refs.BoosterManager.rectButtonsBooster[booster]?.GetComponent<Button>() is { Interactable: false })
        {
            Settle();
            return;
        }

        var target = cells[random.Next(cells.Count)];
        PressBooster(booster);
        var armed = Refs.BoosterManager.GetBoosterType;
        if (armed != (BoosterManager.BoosterType)(booster + 1))
        {
            Failures.Add($"{Where("booster")}: button {booster} armed {armed}");
            return;
        }

        Host.Pointer.DownAtWorld(target.Transform.Position);
        Step(1);
        Host.Pointer.Up();
        Step(1);
        BoostersUsed++;
        // The sweep's step is saved 0.8 s after it starts.
        Step(60);
        Settle();
        if (!Check || gameOver)
        {
            return;
        }

        // A sweep crosses every cell whose centre lies on its path (on the hexagonal board it may take more).
        var at = target.Transform.Position;
        foreach (var cell in board.GetBlocks)
        {
            var p = cell.Transform.Position;
            bool aimed = booster switch
            {
                0 => cell == target,
                1 => MathF.Abs(p.Y - at.Y) < 0.4f,
                _ => MathF.Abs(p.X - at.X) < 0.4f,
            };
            if (aimed && !cell.CanPlace)
            {
                Failures.Add($"{Where("booster")}: booster {booster} aimed at cell {target.blockIndex} left cell {cell.blockIndex} filled");
            }
        }
    }

    /// <summary>Presses and releases on the centre of a booster button (0 hammer, 1 row, 2 column, 3 take-back).</summary>
    private void PressBooster(int booster)
    {
        var rect = Refs.BoosterManager.rectButtonsBooster[booster]!;
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetScreenCorners(corners);
        Host.Pointer.DownAt((corners[0] + corners[2]) / 2f);
        Step(1);
        Host.Pointer.Up();
        Step(1);
    }

    private string Where(string action) => $"{Choice.Mode}/{Choice.Board}, game {Games}, move {Moves} ({action})";

    /// <summary>The cells on which the piece, its origin there, fits (or, with fitting false, does not).</summary>
    private static List<BlockBoard> FittingCells(Piece piece, BoardContainer board, bool fitting = true)
    {
        var fits = new List<BlockBoard>();
        foreach (var cell in board.GetBlocks)
        {
            if (piece.CanPlaceAt(cell) == fitting)
            {
                fits.Add(cell);
            }
        }

        return fits;
    }

    /// <summary>
    /// Runs the clearing, the tray's check and, when due, the game-over sequence to their end; in a time game
    /// mostly also the line effects' flights and a fall with its clear.
    /// </summary>
    private void Settle()
    {
        Step(27);
        // Now and then the next move comes while the line effects fly or the blocks fall.
        bool waitForTime = random.Next(4) != 0;
        for (int i = 0; i < 300 && waitForTime && TimeModeBusy(); i++)
        {
            Step(1);
        }

        if (waitForTime && TimeModeBusy())
        {
            Failures.Add($"{Choice.Mode}/{Choice.Board}, game {Games}, move {Moves}: the time effects or the fall never ended");
        }
        bool stuck = true;
        foreach (var piece in Tray.piecesInGame)
        {
            if (piece != null && piece.CanSeleted)
            {
                stuck = false;
            }
        }

        if (stuck)
        {
            for (int i = 0; i < 300 && !gameOver; i++)
            {
                Step(1);
            }
        }
    }

    private bool TimeModeBusy()
    {
        if (Playing.GetCurrentBoard is { IsFalling: true })
        {
            return true;
        }

        foreach (var effect in Refs.EffectManager.effectsTime)
        {
            if (effect.SceneObject.ActiveSelf)
            {
                return true;
            }
        }

        return false;
    }

    private void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Step(Frame);
            Frames++;
        }
    }

    private List<BombItem> StandingBombs()
    {
        var standing = new List<BombItem>();
        foreach (var bomb in Refs.BombMode.bombItems)
        {
            if (bomb.IsStanding)
            {
                standing.Add(bomb);
            }
        }

        return standing;
    }

    /// <summary>
    /// The saved bombs and the bombs on the board correspond one to one and in order, each with its record, cell and
    /// count; a standing bomb is on a filled cell that links to it and shows its count; no cell links another bomb.
    /// </summary>
    private void CheckBombs(DataMode slot, string where)
    {
        var inUse = new List<BombItem>();
        foreach (var bomb in Refs.BombMode.bombItems)
        {
            if (bomb.SceneObject.ActiveSelf)
            {
                inUse.Add(bomb);
            }
        }

        int pooled = 0;
        foreach (var bomb in Refs.EffectManager.bombItems)
        {
            pooled += bomb.SceneObject.ActiveSelf ? 1 : 0;
        }

        if (pooled != inUse.Count)
        {
            Failures.Add($"{where}: {pooled} bombs of the pool are in use, the mode lists {inUse.Count}");
        }

        var saved = slot.bombDetails;
        if (saved.Count != inUse.Count)
        {
            Failures.Add($"{where}: {saved.Count} saved bombs, {inUse.Count} on the board");
            return;
        }

        for (int i = 0; i < saved.Count; i++)
        {
            var bomb = inUse[i];
            var record = saved[i];
            var cell = bomb.blockBoard!;
            bombsSeen.Add(record);
            if (!ReferenceEquals(record, bomb.bombDetail) || record.bombIndex != cell.blockIndex || record.stepBomb != bomb.step)
            {
                Failures.Add($"{where}: saved bomb {i} ({record.bombIndex}, {record.stepBomb}) is not the bomb shown ({cell.blockIndex}, {bomb.step})");
            }

            if (bomb.Transform.Position != cell.Transform.Position)
            {
                Failures.Add($"{where}: the bomb of cell {cell.blockIndex} stands elsewhere");
            }

            if (bomb.IsStanding)
            {
                if (cell.CanPlace || !ReferenceEquals(cell.BombItem, bomb) || !bomb.bugStandObj.ActiveSelf || bomb.stepText!.Text != bomb.step.ToString())
                {
                    Failures.Add($"{where}: the bomb at {bomb.step} on cell {cell.blockIndex} (filled {!cell.CanPlace}) is not shown on it");
                }
            }
            else
            {
                bombsGoneOff.Add(record);
                if (ReferenceEquals(cell.BombItem, bomb) || bomb.bugStandObj.ActiveSelf)
                {
                    Failures.Add($"{where}: the bomb that went off on cell {cell.blockIndex} still stands");
                }
            }
        }

        foreach (var cell in Playing.GetCurrentBoard!.GetBlocks)
        {
            if (cell.BombItem is BombItem linked && (!linked.IsStanding || !inUse.Contains(linked)))
            {
                Failures.Add($"{where}: cell {cell.blockIndex} links a bomb that does not stand on the board");
            }
        }
    }

    private void CheckAgreement()
    {
        var slot = Refs.GameManager.GetCurrentDataMode!;
        var grid = Playing.gridInGame;
        var saved = new HashSet<int>(slot.blocksModeIndex);
        string where = $"{Choice.Mode}/{Choice.Board}, game {Games}, move {Moves} ({lastAction})";
        if (saved.Count != slot.blocksModeIndex.Count)
        {
            Failures.Add($"{where}: the saved occupied list holds an index twice");
        }

        foreach (var cell in Playing.GetCurrentBoard!.GetAllBlocks)
        {
            bool inGrid = grid[cell.x, cell.y] != null;
            if (!cell.SceneObject.ActiveSelf)
            {
                if (!inGrid)
                {
                    Failures.Add($"{where}: outside position {cell.blockIndex} is free in the grid");
                }

                continue;
            }

            bool shown = !cell.CanPlace;
            if (shown != inGrid || shown != saved.Contains(cell.blockIndex))
            {
                Failures.Add($"{where}: cell {cell.blockIndex} shown {shown}, in grid {inGrid}, saved {saved.Contains(cell.blockIndex)}");
            }
        }

        if (Choice.Mode == GameMode.BOMB)
        {
            CheckBombs(slot, where);
        }

        // The tray's pieces, the last placed piece and the one being placed, each with its clone.
        if (Tray.pieces.Count > 2 * (PieceManager.SlotCount + 2))
        {
            Failures.Add($"{where}: the tray keeps {Tray.pieces.Count} pieces");
        }
    }
}
