using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Tessera.Game;
using Tessera.Tests;

namespace Tessera.Desktop.Tests;

/// <summary>
/// The real game, in its window, killed with SIGKILL at random moments (while starting, in the middle of a drag, a
/// moment after a drop, once a drop has landed, at rest) and launched again on the same data folder, again and
/// again. After each kill the saved game must be whole and be the game as it was at the last drop the window showed,
/// or as the drop in flight left it (never half of a move: board, tray and score agree); each launch must show what
/// was saved and leave no temp file behind. A short run is part of the tests; set TESSERA_KILL_RUNS to a number of
/// kills (200, say) for a long one.
/// </summary>
public sealed class KillEndToEndTests : IDisposable
{
    private const int ShortRun = 5;
    private const int Side = GameManager.BOARD_8X8;
    private const int DragSteps = 8;
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan KillTimeout = TimeSpan.FromSeconds(20);

    private static readonly string DoneSettings = JsonSerializer.Serialize(new Dictionary<string, string>
    {
        [GameManager.SettingKey] = """{"muteMusic":true,"muteSound":true,"tutorialClassic":false,"tutorialHexa":false,"fillTimer":0}""",
    });

    private readonly ITestOutputHelper output;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-kill-" + Guid.NewGuid().ToString("N"));

    public KillEndToEndTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(folder);
    }

    private enum Moment
    {
        Starting,
        Dragging,
        JustAfterDrop,
        AfterLanding,
        AtRest,
    }

    private static readonly Moment[] Order = [Moment.AfterLanding, Moment.JustAfterDrop, Moment.Dragging, Moment.Starting, Moment.AtRest];

    private string DataFolder => Path.Combine(folder, "data");

    private string PrefsPath => Path.Combine(DataFolder, "prefs.json");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void Killed_at_any_moment_the_game_resumes_the_last_move_whole()
    {
        if (ExecutableRunner.FindOnPath("xdotool") == null)
        {
            Assert.Skip("xdotool is not installed (apt-get install xdotool): nothing can move the mouse.");
        }

        int kills = int.TryParse(Environment.GetEnvironmentVariable("TESSERA_KILL_RUNS"), out var runs) && runs > 0 ? runs : ShortRun;
        int seed = RandomSeed.Pick(2025);
        RandomSeed.Run(seed, output, () => KillAndResume(kills, seed));
    }

    private void KillAndResume(int kills, int seed)
    {
        var random = new Random(seed);
        output.WriteLine($"{kills} kills");
        Directory.CreateDirectory(DataFolder);
        File.WriteAllText(PrefsPath, DoneSettings);

        var tally = new Tally();
        var clock = Stopwatch.StartNew();
        for (int cycle = 0; cycle < kills; cycle++)
        {
            // Every few kills, and whenever the board fills up, a fresh game keeps the run from ending in a game over.
            if (cycle % 8 == 7 || (File.Exists(PrefsPath) && Saved(PrefsPath) is { Board.Count: > 30 }))
            {
                File.WriteAllText(PrefsPath, DoneSettings);
            }

            // The short run meets each moment once; a long one draws them.
            var moment = cycle < Order.Length ? Order[cycle] : (Moment)random.Next(Order.Length);
            RunOneLife(cycle, moment, random, tally);
        }

        output.WriteLine(
            $"{kills} kills in {clock.Elapsed.TotalSeconds:F0} s: {tally.Drops} drops landed, {tally.InFlight} killed just after a drop " +
            $"({tally.InFlightSaved} of those drops already saved), {tally.TempLeft} temp files left by a kill (all removed by the next start), " +
            $"{tally.HalfSaved} half-saved, {tally.Lost} lost moves");
        Assert.Equal(0, tally.HalfSaved);
        Assert.Equal(0, tally.Lost);
    }

    /// <summary>One launch: checks what it resumes, plays a few drops and is killed at the chosen moment.</summary>
    private void RunOneLife(int cycle, Moment moment, Random random, Tally tally)
    {
        var run = Path.Combine(folder, "run" + cycle.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(run);
        var before = File.Exists(PrefsPath) ? Saved(PrefsPath) : null;
        using var game = GameWindow.Start(run, ["--data-dir", DataFolder, "--seed", (cycle + 1).ToString(CultureInfo.InvariantCulture), "--mode", "classic", "--board", "8"]);
        string where = $"launch {cycle} ({moment})";

        if (moment == Moment.Starting)
        {
            Thread.Sleep(random.Next(1500));
            game.KillGame(KillTimeout);
            CheckAfterKill(where, [before], pending: null, tally);
            return;
        }

        var start = game.WaitForDump(Ready, StartTimeout, "the game screen with the 8x8 board and a tray");
        Assert.False(File.Exists(PrefsPath + ".tmp"), $"{where}: a temp file is left after the start");
        Assert.Empty(Directory.GetFiles(DataFolder, "prefs.json.corrupt-*"));
        var confirmed = Saved(PrefsPath);
        if (before != null)
        {
            Assert.True(SameGame(before, confirmed), $"{where}: the start saved {confirmed}, the kill left {before}");
        }

        AssertShows(start, confirmed, where);
        var states = new List<State?> { confirmed };
        var shown = start;
        int drops = random.Next(1, 4);
        for (int drop = 0; drop < drops; drop++)
        {
            var plan = Plan(shown, confirmed, random);
            if (plan == null)
            {
                break;
            }

            bool last = drop == drops - 1;
            bool released = Drag(game, shown, plan.Value, release: !(last && moment == Moment.Dragging));
            if (!released)
            {
                Thread.Sleep(random.Next(200));
                break;
            }

            var pending = (From: confirmed, plan.Value.Slot, plan.Value.Blocks);
            if (last && moment == Moment.JustAfterDrop)
            {
                Thread.Sleep(random.Next(40));
                game.KillGame(KillTimeout);
                CheckAfterKill(where, states, pending, tally);
                return;
            }

            // Landed: the move is saved at the drop; then the window settles on what the file holds.
            var next = WaitForSaved(s => !SameGame(s, confirmed), $"{where}: drop {drop} saved");
            Assert.True(Follows(pending, next), $"{where}: drop {drop} saved {next} after {confirmed}");
            shown = game.WaitForDump(d => Filled(d).SetEquals(next.Board) && Tray(d).SequenceEqual(next.Tray), StepTimeout, $"{where}: the window showing {next}");
            confirmed = next;
            states.Add(confirmed);
            tally.Drops++;
        }

        // The moment of the kill is what is random here; nothing waits on the clock for the game.
        Thread.Sleep(moment == Moment.AfterLanding ? random.Next(60) : random.Next(300));
        game.KillGame(KillTimeout);
        CheckAfterKill(where, states, pending: null, tally);
    }

    /// <summary>
    /// The file a kill leaves must read whole, and be the last state the window showed, or the drop in flight's
    /// state; an earlier one is a lost move, anything else a half-saved one.
    /// </summary>
    private void CheckAfterKill(string where, List<State?> states, (State From, int Slot, int Blocks)? pending, Tally tally)
    {
        if (File.Exists(PrefsPath + ".tmp"))
        {
            tally.TempLeft++;
        }

        var last = states[^1];
        if (!File.Exists(PrefsPath))
        {
            Assert.True(last == null, $"{where}: the saved game is gone");
            return;
        }

        var saved = Saved(PrefsPath);
        if (pending is { } drop)
        {
            tally.InFlight++;
            if (Follows(drop, saved))
            {
                tally.InFlightSaved++;
                return;
            }
        }

        if (last == null || SameGame(saved, last))
        {
            return;
        }

        int earlier = states.FindLastIndex(s => s != null && SameGame(s, saved));
        if (earlier >= 0)
        {
            tally.Lost += states.Count - 1 - earlier;
            output.WriteLine($"{where}: lost {states.Count - 1 - earlier} move(s): saved {saved}, last shown {last}");
        }
        else
        {
            tally.HalfSaved++;
            output.WriteLine($"{where}: half-saved: {saved}, last shown {last}, in flight {pending?.From}");
        }
    }

    /// <summary>A drop of <c>Blocks</c> blocks from tray slot <c>Slot</c> leads from one state to the other.</summary>
    private static bool Follows((State From, int Slot, int Blocks) drop, State next)
    {
        var (from, slot, blocks) = drop;
        var placed = next.Board.Except(from.Board).Count();
        int cleared = from.Board.Count + blocks - next.Board.Count;
        bool trayFollows = next.Tray[slot] == -1
            ? next.Tray.Where((_, i) => i != slot).SequenceEqual(from.Tray.Where((_, i) => i != slot))
            : from.Tray.Count(id => id == -1) == 2 && next.Tray.All(id => id >= 0);
        // A move is saved with its clearing: a saved board never holds a full line.
        return placed <= blocks && cleared >= 0 && next.Score == from.Score + blocks + cleared && trayFollows && Lines(next.Board) == 0;
    }

    private State WaitForSaved(Func<State, bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var saved = Saved(PrefsPath);
            if (condition(saved))
            {
                return saved;
            }

            Assert.True(clock.Elapsed < StepTimeout, $"{what}: the file still holds {saved}");
            Thread.Sleep(GameWindow.PollInterval);
        }
    }

    private static bool SameGame(State a, State b) => a.Board.SetEquals(b.Board) && a.Tray.SequenceEqual(b.Tray) && a.Score == b.Score;

    private static int Lines(HashSet<int> board) =>
        Enumerable.Range(0, Side).Count(x => Enumerable.Range(0, Side).All(y => board.Contains(x * Side + y)))
        + Enumerable.Range(0, Side).Count(y => Enumerable.Range(0, Side).All(x => board.Contains(x * Side + y)));

    private static void AssertShows(JsonElement dump, State state, string where)
    {
        Assert.True(Filled(dump).SetEquals(state.Board), $"{where}: the window shows [{string.Join(",", Filled(dump).Order())}], the file {state}");
        Assert.True(Tray(dump).SequenceEqual(state.Tray), $"{where}: the window's tray [{string.Join(",", Tray(dump))}], the file {state}");
    }

    /// <summary>A tray piece and a cell for its anchor block where it fits, preferring places that complete lines.</summary>
    private static (int Slot, int Id, int Blocks, int Cell, HashSet<int> Preview)? Plan(JsonElement dump, State state, Random random)
    {
        var tray = Tray(dump);
        var options = new List<(int Slot, int Id, int Blocks, int Cell, int Lines, HashSet<int> Preview)>();
        for (int slot = 0; slot < tray.Length; slot++)
        {
            if (tray[slot] < 0)
            {
                continue;
            }

            var shape = PieceShapes.Square[tray[slot]];
            var anchor = Anchor(shape);
            for (int cell = 0; cell < Side * Side; cell++)
            {
                var covered = Covered(shape, anchor, cell);
                if (covered != null && !covered.Any(state.Board.Contains))
                {
                    var preview = state.Board.Union(covered).ToHashSet();
                    options.Add((slot, tray[slot], shape.Length, cell, Lines(preview), preview));
                }
            }
        }

        if (options.Count == 0)
        {
            return null;
        }

        int best = options.Max(o => o.Lines);
        var chosen = best > 0 ? options.Where(o => o.Lines == best).ToList() : options;
        var pick = chosen[random.Next(chosen.Count)];
        return (pick.Slot, pick.Id, pick.Blocks, pick.Cell, pick.Preview);
    }

    /// <summary>Holds the slot's piece with its anchor over the cell; true when it previewed there and was let go.</summary>
    private static bool Drag(GameWindow game, JsonElement dump, (int Slot, int Id, int Blocks, int Cell, HashSet<int> Preview) plan, bool release)
    {
        var slot = dump.GetProperty("tray").EnumerateArray().Single(s => s.GetProperty("slot").GetInt32() == plan.Slot);
        var target = dump.GetProperty("cells").EnumerateArray().Single(c => c.GetProperty("blockIndex").GetInt32() == plan.Cell);
        double fromX = slot.GetProperty("x").GetDouble();
        double fromY = slot.GetProperty("y").GetDouble();
        double toX = target.GetProperty("x").GetDouble();
        double toY = target.GetProperty("y").GetDouble() + 3 * dump.GetProperty("pixelsPerUnit").GetDouble();
        int filled = Filled(dump).Count;

        game.MoveTo(fromX, fromY);
        game.Xdotool("mousedown", "1");
        for (int step = 1; step <= DragSteps; step++)
        {
            Thread.Sleep(GameWindow.PollInterval);
            game.MoveTo(fromX + (toX - fromX) * step / DragSteps, fromY + (toY - fromY) * step / DragSteps);
        }

        // On its way the piece may preview somewhere else it fits: only the planned cells will do.
        bool previewed = game.TryWaitForDump(d => Filled(d).SetEquals(plan.Preview), StepTimeout, out _, out _);
        if (!release)
        {
            return false;
        }

        if (!previewed)
        {
            // Let go off the board: the piece slides back and nothing is saved.
            game.MoveTo(fromX, fromY);
            game.Xdotool("mouseup", "1");
            game.WaitForDump(d => Filled(d).Count == filled, StepTimeout, "the missed piece's preview gone");
            return false;
        }

        game.Xdotool("mouseup", "1");
        return true;
    }

    private static bool Ready(JsonElement dump) =>
        dump.GetProperty("screen").GetString() == "game"
        && dump.GetProperty("popups").GetArrayLength() == 0
        && !dump.GetProperty("buttons").EnumerateArray().Any(b => b.GetProperty("id").GetString() == "play")
        && dump.GetProperty("cells").GetArrayLength() == Side * Side
        && Tray(dump).Any(id => id >= 0);

    private static (int Col, int Row) Anchor((int Col, int Row)[] shape)
    {
        double col = shape.Average(c => c.Col);
        double row = shape.Average(c => c.Row);
        return shape.OrderBy(c => Math.Pow(c.Col - col, 2) + Math.Pow(c.Row - row, 2)).ThenBy(c => c.Col).ThenBy(c => c.Row).First();
    }

    /// <summary>The cells the shape covers with its anchor on the cell, or null when it sticks out of the board.</summary>
    private static List<int>? Covered((int Col, int Row)[] shape, (int Col, int Row) anchor, int cell)
    {
        var covered = new List<int>();
        foreach (var (col, row) in shape)
        {
            int x = cell / Side + row - anchor.Row;
            int y = cell % Side + col - anchor.Col;
            if (x is < 0 or >= Side || y is < 0 or >= Side)
            {
                return null;
            }

            covered.Add(x * Side + y);
        }

        return covered;
    }

    private static HashSet<int> Filled(JsonElement dump) =>
        dump.GetProperty("cells").EnumerateArray().Where(c => c.GetProperty("filled").GetBoolean()).Select(c => c.GetProperty("blockIndex").GetInt32()).ToHashSet();

    private static int[] Tray(JsonElement dump) =>
        dump.GetProperty("tray").EnumerateArray().OrderBy(s => s.GetProperty("slot").GetInt32()).Select(s => s.GetProperty("pieceId").GetInt32()).ToArray();

    /// <summary>The classic 8x8 slot as the file holds it; the file must be whole JSON with readable records.</summary>
    private static State Saved(string path)
    {
        using var prefs = JsonDocument.Parse(File.ReadAllText(path));
        Assert.False(prefs.RootElement.EnumerateObject().Any(p => p.Name.Contains(".unreadable", StringComparison.Ordinal)), "a record was found unreadable");
        if (!prefs.RootElement.TryGetProperty(GameManager.DataKey, out var text))
        {
            return new State([], [0, 0, 0], 0);
        }

        using var data = JsonDocument.Parse(text.GetString()!);
        using var slots = JsonDocument.Parse(data.RootElement.GetProperty("jsonGameMode").GetString()!);
        var slot = slots.RootElement.GetProperty("private_ad")[0];
        return new State(
            slot.GetProperty("blocksModeIndex").EnumerateArray().Select(e => e.GetInt32()).ToHashSet(),
            slot.GetProperty("piecesId").EnumerateArray().Select(e => e.GetInt32()).ToArray(),
            slot.GetProperty("currentScore").GetInt32());
    }

    private sealed record State(HashSet<int> Board, int[] Tray, int Score)
    {
        public override string ToString() => $"board [{string.Join(",", Board.Order())}], tray [{string.Join(",", Tray)}], score {Score}";
    }

    private sealed class Tally
    {
        public int Drops;
        public int InFlight;
        public int InFlightSaved;
        public int TempLeft;
        public int HalfSaved;
        public int Lost;
    }
}
