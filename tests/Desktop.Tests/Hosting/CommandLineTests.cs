/*
 * Pins down how an argument list becomes launch settings or a refusal. The parser is called
 * directly on string arrays, and its two results are checked as a pair: an accepted line gives an
 * object and a null error, a refused one gives a null object and a message holding the reason. The
 * last test goes a step further and runs the launcher inside the test process, to compare its help
 * text with the scenes registered on a runtime. The tests share no state, so their order does not
 * matter.
 */
using Branchline.Content;
using Branchline.Desktop.Hosting;
using Branchline.Engine;

namespace Branchline.Desktop.Tests.Hosting;

public sealed class CommandLineTests
{
    [Fact]
    public void Every_option_is_read_into_its_field()
    {
        // Both spellings of a value are mixed here: --frames=90 is joined, the others are separate
        // words. The -7 must be taken as the seed's value although it begins with a dash, and 2028
        // is a leap year, so 29 February is a real date.
        var parsed = CommandLine.Parse(
            ["--scene", "3", "--data-dir", "/d", "--frames=90", "--screenshot", "shot.png", "--autopilot", "--seed", "-7", "--quality", "1", "--ads", "slow", "--level", "12", "--daily", "2028-02-29"],
            out var error);

        Assert.Null(error);
        Assert.NotNull(parsed);
        Assert.Equal(3, parsed.Scene);
        Assert.Equal("/d", parsed.DataDir);
        Assert.Equal(90, parsed.Frames);
        Assert.Equal("shot.png", parsed.Screenshot);
        Assert.True(parsed.Autopilot);
        Assert.Equal(-7, parsed.Seed);
        Assert.Equal(1, parsed.Quality);
        Assert.Equal("slow", parsed.Ads);
        Assert.Equal(12, parsed.Level);
        Assert.Equal(new DateOnly(2028, 2, 29), parsed.Daily);
        Assert.False(parsed.Headless);
        // An explicit frame count sets the limit even with --autopilot on the line.
        Assert.Equal(90, parsed.FrameLimit);
    }

    /// <summary>
    /// A null limit means that no frame count ends the run. Plain --headless falls back to the
    /// default, --frames 5 replaces that default, and --autopilot lifts it. The -psn_ row has the
    /// form of the process serial number that macOS can pass to a program it opens, so it must be
    /// accepted and not refused as an unknown option.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--headless" }, LaunchArguments.DefaultHeadlessFrames)]
    [InlineData(new[] { "--headless", "--frames", "5" }, 5)]
    [InlineData(new[] { "--headless", "--autopilot" }, null)]
    [InlineData(new[] { "--screenshot", "a.png" }, null)]
    [InlineData(new[] { "--test-scene", "colour-boxes" }, null)]
    [InlineData(new[] { "-psn_0_1183003" }, null)]
    public void A_run_ends_after_the_frames_asked_for_or_a_sensible_default(string[] args, int? limit)
    {
        var parsed = CommandLine.Parse(args, out var error);

        // Checked before the limit, so that a refused line fails with its message and not with a
        // null reference.
        Assert.Null(error);
        Assert.Equal(limit, parsed!.FrameLimit);
    }

    /// <summary>
    /// Several rows sit just past a border: 0 frames, quality 4, level 51. The date 2027-02-29 has
    /// the right shape but does not exist, as 2027 is no leap year. The seed 99999999999 is whole
    /// but overflows 32 bits, so it gets the message about the range. In the --screenshot --frames
    /// 3 row the next option must not be swallowed as the file name.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option --bogus")]
    [InlineData(new[] { "stray" }, "unexpected argument 'stray'")]
    [InlineData(new[] { "--scene" }, "--scene needs a number")]
    [InlineData(new[] { "--scene", "x" }, "--scene must be a whole number")]
    [InlineData(new[] { "--frames", "0" }, "--frames must be a whole number of at least 1")]
    [InlineData(new[] { "--quality", "4" }, "--quality must be a whole number from 0 to 3")]
    [InlineData(new[] { "--level", "51" }, "--level must be a whole number from 1 to 50")]
    [InlineData(new[] { "--daily", "2027-02-29" }, "--daily must be followed by a date as YYYY-MM-DD, not '2027-02-29'")]
    [InlineData(new[] { "--daily", "25.12.2026" }, "--daily must be followed by a date as YYYY-MM-DD, not '25.12.2026'")]
    [InlineData(new[] { "--daily" }, "--daily needs a date as YYYY-MM-DD")]
    [InlineData(new[] { "--ads", "loud" }, "--ads must be one of house, off, fail, slow, not 'loud'")]
    [InlineData(new[] { "--ads" }, "--ads needs one of house, off, fail, slow")]
    [InlineData(new[] { "--seed", "1.5" }, "--seed must be a whole number")]
    [InlineData(new[] { "--seed", "abc" }, "--seed must be a whole number, not 'abc'")]
    [InlineData(new[] { "--seed", "99999999999" }, "--seed must be a whole number from -2147483648 to 2147483647")]
    [InlineData(new[] { "--data-dir=" }, "--data-dir needs a folder")]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir needs a folder")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a folder")]
    [InlineData(new[] { "--screenshot", "--frames", "3" }, "--screenshot needs a file name")]
    [InlineData(new[] { "--headless=yes" }, "--headless takes no value")]
    [InlineData(new[] { "--frames", "2", "--frames", "3" }, "--frames is given more than once")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "cannot be combined with --headless")]
    [InlineData(new[] { "--headless", "--bench" }, "cannot be combined with --headless")]
    [InlineData(new[] { "--scene", "1", "--test-scene", "ui" }, "cannot both be given")]
    [InlineData(new[] { "--bench", "--scene", "3" }, "--bench builds its own scenes")]
    [InlineData(new[] { "--bench-load", "--headless" }, "cannot be combined with --headless")]
    [InlineData(new[] { "--edge-bench", "pictures", "--bench" }, "--edge-bench draws one frame of the game scene itself")]
    [InlineData(new[] { "--export-ghost", "3" }, "--export-ghost needs a file name after the number (--export-ghost LEVEL FILE)")]
    [InlineData(new[] { "--export-ghost", "3", "--driver", "Ada" }, "--export-ghost needs a file name after the number")]
    [InlineData(new[] { "--export-ghost", "51", "a.ghost" }, "--export-ghost must be followed by a whole number from 1 to 50, not '51'")]
    [InlineData(new[] { "--export-ghost", "2", "a.ghost", "--import-ghost", "b.ghost" }, "cannot both be given")]
    [InlineData(new[] { "--driver", "Ada" }, "give --export-ghost LEVEL FILE as well")]
    [InlineData(new[] { "--export-ghost", "2", "a.ghost", "--driver", "<!>" }, "--driver needs a name of letters or digits, not '<!>'")]
    public void A_bad_command_line_is_refused_with_the_reason(string[] args, string reason)
    {
        var parsed = CommandLine.Parse(args, out var error);

        Assert.Null(parsed);
        // A row may quote just a part of the message, so wording outside that part can change
        // freely.
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_ghost_options_read_a_level_and_a_file_a_file_and_a_name()
    {
        // --export-ghost takes two words, a number and a file, and reading must then go on at
        // --driver. The space belongs to the file name because it is inside one argument.
        var export = CommandLine.Parse(["--export-ghost", "7", "my run.ghost", "--driver", "Ada"], out var error);
        Assert.Null(error);
        Assert.Equal((7, "my run.ghost"), export!.ExportGhost);
        Assert.Equal("Ada", export.Driver);

        var import = CommandLine.Parse(["--import-ghost=their run.ghost"], out error);
        Assert.Null(error);
        Assert.Equal("their run.ghost", import!.ImportGhost);
    }

    [Fact]
    public void Help_wins_over_options_that_would_conflict()
    {
        // The first three words are refused as a conflict when given alone. Help comes last here,
        // so the conflict may not be reported before the whole line is read.
        var parsed = CommandLine.Parse(["--headless", "--screenshot", "a.png", "--help"], out var error);

        Assert.Null(error);
        Assert.True(parsed!.Help);
    }

    [Fact]
    public void The_usage_offers_exactly_the_scenes_the_catalogue_registers()
    {
        using var runtime = new Runtime(new RuntimeOptions { EchoLog = false });
        SceneCatalog.RegisterAll(runtime);
        var registered = string.Join(", ", runtime.RegisteredScenes.Select(s => $"{s.BuildIndex} {s.Name}"));
        var output = new StringWriter();

        Assert.Equal(Launcher.Success, Launcher.Run(["--help"], output, TextWriter.Null));
        // The closing bracket and line end are part of the match, so a scene too many at the end
        // of the usage fails as surely as one missing, renamed or out of order.
        Assert.Contains($"--scene N          start in scene N ({registered})\n", output.ToString(), StringComparison.Ordinal);
    }
}
