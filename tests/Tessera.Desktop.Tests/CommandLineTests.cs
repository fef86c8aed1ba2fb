/*
 * Checks how a command line turns into options, a request for help or the version, or an error
 * message. The tests go through the Parse helper, which splits a line into arguments and hands
 * CommandLine.Parse a made-up environment, home and current folder, so expected paths do not
 * depend on the machine. A result carries Options only when the line is accepted as a run; the
 * tests for the version request and for malformed lines expect null there.
 */
using Tessera.Desktop;

namespace Tessera.Desktop.Tests;

[SharesNoProcessState]
public class CommandLineTests
{
    /// <summary>
    /// Home and the current folder differ on purpose in these paths: the default data folder must
    /// start with the first and relative arguments with the second, so mixing them up fails a test.
    /// </summary>
    private const string Home = "/home/player";
    private const string Cwd = "/work/here";

    /// <summary>
    /// An empty line is mapped to no arguments, because "".Split(' ') would give one empty
    /// argument. The split is at each single space with no quoting, so a trailing space adds an
    /// empty argument: "--perf-report= " becomes "--perf-report=" and "". A name absent from env,
    /// or a null env, reads as null, like an unset variable.
    /// </summary>
    private static CommandLineResult Parse(string line, Dictionary<string, string>? env = null) =>
        CommandLine.Parse(
            line.Length == 0 ? [] : line.Split(' '),
            name => env != null && env.TryGetValue(name, out var v) ? v : null,
            Home,
            Cwd);

    [Fact]
    public void No_arguments_give_the_defaults()
    {
        var options = Parse("").Options!;

        Assert.Equal(540, options.WindowWidth);
        Assert.Equal(960, options.WindowHeight);
        // The flag tells whether --window was present, not whether the size differs from the
        // default: asking for 540x960 outright gives the same size but sets it.
        Assert.False(options.WindowSizeGiven);
        Assert.True(Parse("--window 540x960").Options!.WindowSizeGiven);
        Assert.Equal("/home/player/.local/share/tessera", options.DataDirectory);
        Assert.Null(options.Frames);
        Assert.Null(options.ScreenshotPath);
        Assert.Null(options.Seed);
        Assert.Null(options.Mode);
        Assert.Null(options.Board);
        Assert.Null(options.DumpLayoutPath);
        Assert.Null(options.PerfReportPath);
        Assert.False(options.Verbose);
        Assert.Equal(AdsMode.House, options.Ads);
        Assert.False(options.DevOverlay);
    }

    [Fact]
    public void Every_option_is_read_and_relative_paths_start_at_the_current_folder()
    {
        // The seed's "-7" starts with one dash and is still taken as a value, whereas in "--frames
        // --seed 3" the word with two dashes is not, and --frames is reported as lacking one. A
        // board size is accepted with bomb here, while the same option with hexa is an error.
        var options = Parse("--data-dir saves --window 720x1280 --frames 30 --screenshot out/shot.png --seed -7 --mode bomb --board 10 --dump-layout run/layout.json --perf-report run/perf.json --verbose").Options!;

        Assert.Equal("/work/here/saves", options.DataDirectory);
        Assert.Equal((720, 1280), (options.WindowWidth, options.WindowHeight));
        Assert.Equal(30, options.Frames);
        Assert.Equal("/work/here/out/shot.png", options.ScreenshotPath);
        Assert.Equal(-7, options.Seed);
        Assert.Equal(LaunchMode.Bomb, options.Mode);
        Assert.Equal(10, options.Board);
        Assert.Equal("/work/here/run/layout.json", options.DumpLayoutPath);
        Assert.Equal("/work/here/run/perf.json", options.PerfReportPath);
        Assert.True(options.Verbose);
    }

    [Theory]
    [InlineData("--dump-layout=/tmp/l.json", "/tmp/l.json")]
    [InlineData("--dump-layout layout.json --frames 5", "/work/here/layout.json")]
    public void The_layout_dump_needs_no_other_option(string line, string expected)
    {
        var options = Parse(line).Options!;

        // An absolute path is kept as given, and a relative one is joined to Cwd: layout.json
        // becomes /work/here/layout.json.
        Assert.Equal(expected, options.DumpLayoutPath);
        Assert.False(options.Verbose);
    }

    [Theory]
    [InlineData("--ads house", AdsMode.House, false)]
    [InlineData("--ads=INSTANT --dev-overlay", AdsMode.Instant, true)]
    [InlineData("--dev-overlay --ads off", AdsMode.Off, true)]
    public void The_ads_stand_in_and_the_developer_overlay_are_chosen_on_the_command_line(string line, AdsMode ads, bool overlay)
    {
        // The mode name is matched whatever its case (INSTANT), and the overlay flag works before
        // or after --ads. Leaving the flag out gives false, as the first row shows.
        var options = Parse(line).Options!;

        Assert.Equal((ads, overlay), (options.Ads, options.DevOverlay));
    }

    [Theory]
    [InlineData("--frames=12 --mode=HEXA", 12, LaunchMode.Hexa)]
    [InlineData("--mode time --frames 1", 1, LaunchMode.Time)]
    public void Values_may_follow_an_equals_sign_and_modes_ignore_case(string line, int frames, LaunchMode mode)
    {
        var options = Parse(line).Options!;

        Assert.Equal(frames, options.Frames);
        Assert.Equal(mode, options.Mode);
    }

    [Theory]
    [InlineData("--version")]
    [InlineData("--frames 3 --version")]
    public void Version_is_a_request_not_an_error(string line)
    {
        // The second row puts a valid option first: the request still wins, and no Options come
        // back for the --frames 3 beside it. Code using the result therefore has to look at
        // VersionRequested before it touches Options.
        var result = Parse(line);

        Assert.True(result.VersionRequested);
        Assert.False(result.IsError);
        Assert.Null(result.Options);
    }

    [Fact]
    public void Render_icon_takes_a_folder_relative_to_the_current_one()
    {
        var options = Parse("--render-icon icons").Options!;

        // The expected folder works out as /work/here/icons; without the option the property is
        // null, which tells an ordinary run from one that renders the icon.
        Assert.Equal(Path.GetFullPath("icons", Cwd), options.RenderIconDirectory);
        Assert.Null(Parse("--frames 2").Options!.RenderIconDirectory);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--frames 3 --help")]
    public void Help_is_a_request_not_an_error(string line)
    {
        var result = Parse(line);

        Assert.True(result.HelpRequested);
        Assert.False(result.IsError);
    }

    /// <summary>
    /// The rows pin which complaint a line gets. 99999999999 is above int.MaxValue (2147483647), so
    /// it must be refused as a bad number instead of overflowing. "-540x960" is accepted as the
    /// value of --window and then refused for its form. "--help=yes" is an error, not a request for
    /// help. The last kind of failure is between options: --board with hexa, or --screenshot
    /// without --frames.
    /// </summary>
    [Theory]
    [InlineData("--fullscreen", "Unknown argument '--fullscreen'")]
    [InlineData("shot.png", "Unknown argument 'shot.png'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--perf-report", "--perf-report needs a value")]
    [InlineData("--perf-report= ", "--perf-report needs a file path")]
    [InlineData("--frames --seed 3", "--frames needs a value")]
    [InlineData("--frames 0", "--frames expects")]
    [InlineData("--frames ten", "--frames expects")]
    [InlineData("--frames 99999999999", "--frames expects")]
    [InlineData("--window 540", "--window expects")]
    [InlineData("--window 540x", "--window expects")]
    [InlineData("--window x960", "--window expects")]
    [InlineData("--window -540x960", "--window expects")]
    [InlineData("--window 10x960", "--window expects")]
    [InlineData("--window 540x960x2", "--window expects")]
    [InlineData("--seed 1.5", "--seed expects")]
    [InlineData("--mode arcade", "--mode expects")]
    [InlineData("--board 9", "--board expects")]
    [InlineData("--mode hexa --board 8", "--board applies")]
    [InlineData("--screenshot shot.png", "--screenshot needs --frames")]
    [InlineData("--help=yes", "--help takes no value")]
    [InlineData("--verbose=yes", "--verbose takes no value")]
    [InlineData("--dump-layout", "--dump-layout needs a value")]
    [InlineData("--dump-layout --verbose", "--dump-layout needs a value")]
    [InlineData("--dump-layout= ", "--dump-layout needs a file path")]
    [InlineData("--ads", "--ads needs a value")]
    [InlineData("--ads none", "--ads expects house, instant or off, not 'none'")]
    [InlineData("--dev-overlay=1", "--dev-overlay takes no value")]
    [InlineData("--version=2", "--version takes no value")]
    [InlineData("--render-icon", "--render-icon needs a value")]
    [InlineData("--render-icon= ", "--render-icon needs a folder")]
    public void Malformed_arguments_are_errors_with_a_clear_message(string line, string expected)
    {
        var result = Parse(line);

        Assert.True(result.IsError);
        Assert.Null(result.Options);
        // Just a fragment is compared, so the rest of a message can be reworded while the option's
        // name and the kind of complaint stay fixed.
        Assert.Contains(expected, result.Error);
    }

    /// <summary>
    /// An empty or relative XDG_DATA_HOME is ignored and the default below Home is used, the same
    /// result as with the variable unset. "tessera" is appended to an accepted path.
    /// </summary>
    [Theory]
    [InlineData("/data/xdg", "/data/xdg/tessera")]
    [InlineData("", "/home/player/.local/share/tessera")]
    [InlineData("relative/dir", "/home/player/.local/share/tessera")]
    public void The_data_folder_follows_XDG_DATA_HOME_when_it_is_an_absolute_path(string xdg, string expected)
    {
        var env = new Dictionary<string, string> { ["XDG_DATA_HOME"] = xdg };

        Assert.Equal(expected, Parse("", env).Options!.DataDirectory);
    }

    [Fact]
    public void The_data_dir_option_wins_over_the_environment()
    {
        var env = new Dictionary<string, string> { ["XDG_DATA_HOME"] = "/data/xdg" };

        // The option's path is used as it stands, without the "tessera" folder that is appended to
        // the environment's path.
        Assert.Equal("/tmp/mine", Parse("--data-dir /tmp/mine", env).Options!.DataDirectory);
    }
}
