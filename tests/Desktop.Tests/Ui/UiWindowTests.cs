/*
 * Runs the program as a separate process and judges it by the lines it logs with the prefix
 * "ui-test: ", by its exit code and by screenshots it saves. The interactive tests call Start,
 * then FindWindow, and only then send input, so that the scene is ready and laid out before the
 * first event. The parsing helpers turn logged lines into event names or control rectangles, and
 * the colour checks compare averaged areas of a picture with expected values. All tests share the
 * virtual display of the class fixture.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Branchline.Desktop.Tests.Support;
using Branchline.Desktop.TestScenes;

namespace Branchline.Desktop.Tests.Ui;

/// <summary>The UI test scene in a real window on a virtual display, driven by a real pointer and keyboard.</summary>
public sealed partial class UiWindowTests : IClassFixture<VirtualDisplay>
{
    /// <summary>
    /// The limit for a single wait, not for a whole test.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);

    private readonly VirtualDisplay _display;

    public UiWindowTests(VirtualDisplay display) => _display = display;

    [WindowFact]
    public void A_pointer_click_a_drag_and_a_key_reach_their_bindings()
    {
        using var run = Start();
        var window = FindWindow(run);

        var a = SceneTargets.Where(UiTestScene.Name, "A");
        var b = SceneTargets.Where(UiTestScene.Name, "B");
        var slider = SceneTargets.RectIn(UiTestScene.Name, "Slider");
        // Each input waits for its logged answer before the next is sent, which keeps the order of
        // the lines fixed for the checks at the end.
        window.Click(a.X, a.Y);
        Assert.True(run.WaitForOutput("ui-test: clicked A", Wait), "the click on A did not arrive");
        window.Click(b.X, b.Y);
        Assert.True(run.WaitForOutput("ui-test: clicked B", Wait), "the click on B did not arrive");
        // From the slider's left end to past its right end: the value runs up to the maximum.
        window.Drag((int)slider.X + 5, (int)slider.Center.Y, (int)slider.Right + 110, (int)slider.Center.Y);
        Assert.True(run.WaitForOutput("ui-test: slider 10", Wait), "the drag did not move the slider to its end");
        window.Key("k");
        Assert.True(run.WaitForOutput("ui-test: key K", Wait), "the key K did not arrive");
        // An empty part of the window takes the pointer without a word.
        window.Click(640, 600);

        // This run was started without a frame limit, so it lasts until the window is asked to
        // close; only then is the log complete.
        window.RequestClose();
        var result = run.WaitForExit(Wait);
        Assert.Equal(0, result.ExitCode);
        var lines = TestLines(result.Log);
        // For B only the click is expected here, so a press or release line for B would break this
        // sequence.
        Assert.Equal(["pressed A", "released A", "clicked A", "clicked B"], lines.Take(4));
        // This compares whole lines, so "slider 10" cannot satisfy it: the drag must also have
        // reported 0, near its start at the left end.
        Assert.Contains("slider 0", lines);
        // With the key as the last line, the later click on the empty area is shown to have logged
        // nothing.
        Assert.Equal("key K", lines.Last());
        Assert.Single(lines, l => l == "clicked A");
    }

    [WindowFact]
    public void Resizing_the_window_keeps_every_control_inside_it_and_the_corners_in_their_corners()
    {
        var shot = Path.Combine(ProgramRun.NewDataFolder(), "resized.png");
        // The program ends by itself after 900 frames, so all the resizes have to be finished
        // within them.
        using var run = Start("--frames", "900", "--screenshot", shot);
        var window = FindWindow(run);
        (int W, int H)[] sizes = [(1600, 900), (800, 600), (2560, 720), (1000, 600)];

        foreach (var (w, h) in sizes)
        {
            // Waiting for the layout of one size before asking for the next makes sure each size
            // is really laid out and logged.
            window.Resize(w, h);
            Assert.True(run.WaitForOutput($"ui-test: layout {w}x{h}", Wait), $"no layout was logged for {w}x{h}");
        }
        var result = run.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.Equal(0, result.ExitCode);

        foreach (var (w, h) in sizes)
        {
            var rects = Layout(result.Output, w, h);
            // The tighter direction decides the scale: 1600x900 gives 1.25, 2560x720 gives min(2,
            // 1) = 1, and 1000x600 gives min(0.78, 0.83) = 0.78.
            var scale = float.Min(w / 1280f, h / 720f);
            var margin = UiTestScene.Margin * scale;
            // Half a pixel of slack on each side allows for rounding in the layout.
            foreach (var (name, r) in rects)
                Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.X + r.W <= w + 0.5f && r.Y + r.H <= h + 0.5f, $"{name} {r} leaves the {w}x{h} window");
            AssertNear(margin, rects["A"].X, $"A left at {w}x{h}");
            AssertNear(margin, rects["A"].Y, $"A top at {w}x{h}");
            AssertNear(w - margin, rects["B"].X + rects["B"].W, $"B right at {w}x{h}");
            AssertNear(h - margin, rects["C"].Y + rects["C"].H, $"C bottom at {w}x{h}");
            AssertNear(w / 2f, rects["S"].X + rects["S"].W / 2, $"slider centre at {w}x{h}");
        }

        // What was drawn at the last size: each corner button's colour in its corner.
        var image = Screenshot.Load(shot);
        // The picture must have the last entry of sizes; changing that entry means changing the
        // numbers here and below too.
        Assert.Equal((1000, 600), (image.Width, image.Height));
        var last = Layout(result.Output, 1000, 600);
        AssertColour(image, last["A"], 0xD64545, "A, top left");
        AssertColour(image, last["B"], 0x3D7DD8, "B, top right");
        AssertColour(image, last["C"], 0x3FAE5A, "C, bottom right");
        AssertColour(image, last["K"], 0xE0B23A, "K, bottom left");
    }

    [WindowFact]
    public void Without_a_usable_font_the_texts_fall_back_to_the_built_in_one()
    {
        var folder = ProgramRun.NewDataFolder();
        var shot = Path.Combine(folder, "fallback.png");
        // The variable names a file that was never created in the new data folder, which forces
        // the fallback.
        var (exit, log) = RunWithEnvironment(
            ["--test-scene", UiTestScene.Name, "--data-dir", folder, "--frames", "30", "--screenshot", shot],
            ("BRANCHLINE_FONT", Path.Combine(folder, "missing.ttf")));

        Assert.Equal(0, exit);
        Assert.Contains("does not exist; texts use the built-in bitmap font", log, StringComparison.Ordinal);
        // The label of A is still drawn: white pixels in the middle of the red button.
        var image = Screenshot.Load(shot);
        var white = 0;
        // These are fixed pixel positions, so they depend on the window's starting size and on
        // where the scene puts A.
        for (var y = 70; y < 100; y++)
        {
            for (var x = 140; x < 180; x++)
            {
                var (r, g, b) = image.Pixel(x, y);
                // The button's own red, 0xD64545, is (214, 69, 69) and fails all three limits, so
                // only label pixels count.
                if (r > 220 && g > 220 && b > 220)
                    white++;
            }
        }
        Assert.True(white > 20, $"only {white} white pixels where the label A should be");
    }

    [WindowFact]
    public void A_scroll_draws_what_it_holds_only_inside_its_viewport()
    {
        Assert.True(_display.Available, _display.Problem);
        var folder = ProgramRun.NewDataFolder();
        var shot = Path.Combine(folder, "scroll.png");
        // Started directly because the Start helper opens the other scene and waits for its ready
        // line.
        using var run = ProgramRun.Start(_display.Name, ["--test-scene", ScrollClipScene.Name, "--frames", "30", "--screenshot", shot], folder);
        var result = run.WaitForExit(Wait);
        Assert.True(result.ExitCode == 0, result.ToString());

        // The window has the reference screen's shape, so reference pixels are fractions of the picture.
        var image = Screenshot.Load(shot);
        // Takes a rectangle in 1280x720 reference pixels and compares its average colour with rgb,
        // allowing each channel to differ by less than 24 of 255.
        void Expect(float x0, float y0, float x1, float y1, uint rgb, string what)
        {
            var (r, g, b) = image.Mean(x0 / 1280f, y0 / 720f, x1 / 1280f, y1 / 720f);
            var (er, eg, eb) = ((rgb >> 16) & 0xFF, (rgb >> 8) & 0xFF, rgb & 0xFF);
            Assert.True(float.Abs(r - er) < 24 && float.Abs(g - eg) < 24 && float.Abs(b - eb) < 24, $"{what}: expected #{rgb:X6}, found ({r:0}, {g:0}, {b:0})");
        }
        var view = ScrollClipScene.View;
        // The sampled areas stay 10 pixels away from edges, so blended border pixels do not shift
        // the average.
        Expect(view.X + 10, view.Y + 10, view.Right - 10, view.Y + 190, 0xD64545, "the red block inside the viewport");
        Expect(view.X + 10, view.Y + 210, view.Right - 10, view.Bottom - 10, 0x3FAE5A, "the green block's part inside the viewport");
        // Here the colour is that of an area with no block drawn. Green leaking out would be
        // plain: 0x3FAE5A has 174 in its green channel against 48 in 0x22303C.
        Expect(view.X + 10, view.Bottom + 10, view.Right - 10, view.Bottom + 190, 0x22303C, "the green block's part below the viewport");
        Expect(view.Right + 110, view.Y + 10, view.Right + 390, view.Y + 190, 0x22303C, "the blue block beside the viewport");
    }

    // ---- helpers -----------------------------------------------------------------

    private ProgramRun Start(params string[] extra)
    {
        // Without a display the test fails here with the fixture's own explanation.
        Assert.True(_display.Available, _display.Problem);
        var run = ProgramRun.Start(_display.Name, ["--test-scene", UiTestScene.Name, .. extra]);
        Assert.True(run.WaitForOutput("ui-test: ready", Wait), "the UI test scene did not start");
        return run;
    }

    /// <summary>
    /// Call it after Start. The layout text is matched without a size, so any first layout will do.
    /// </summary>
    private WindowControl FindWindow(ProgramRun run)
    {
        var window = WindowControl.Find(_display.Name!, "Branchline", Wait);
        Assert.NotNull(window);
        // The first layout line means a frame has run with the window's real size.
        Assert.True(run.WaitForOutput("ui-test: layout", Wait));
        return window;
    }

    /// <summary>
    /// Keeps only the scene's event lines, in order and without their prefix: a line ending in
    /// "ui-test: clicked A" becomes "clicked A". Layout and ready lines are dropped so that they
    /// cannot disturb the sequence checks.
    /// </summary>
    private static List<string> TestLines(string log) =>
        log.Split('\n')
            // Past the time each line starts with.
            .Select(l => l.Contains("ui-test: ", StringComparison.Ordinal) ? l[l.IndexOf("ui-test: ", StringComparison.Ordinal)..].Trim() : "")
            .Where(l => l.StartsWith("ui-test: ", StringComparison.Ordinal) && !l.StartsWith("ui-test: layout", StringComparison.Ordinal) && l != "ui-test: ready")
            .Select(l => l["ui-test: ".Length..])
            .ToList();

    private static Dictionary<string, (float X, float Y, float W, float H)> Layout(string output, int w, int h)
    {
        // The same size can be logged more than once, and the last line holds the final positions.
        // Last throws if the size was never logged, so wait for that line first.
        var line = output.Split('\n').Last(l => l.Contains($"ui-test: layout {w}x{h}", StringComparison.Ordinal));
        var rects = new Dictionary<string, (float, float, float, float)>();
        foreach (Match m in RectPattern().Matches(line))
        {
            float F(int g) => float.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
            rects[m.Groups[1].Value] = (F(2), F(3), F(4), F(5));
        }
        // Guards the lookups by name in the callers: a control missing from the line, or a new
        // one, fails here.
        Assert.Equal(["A", "B", "C", "K", "S"], rects.Keys.Order());
        return rects;
    }

    private static void AssertNear(float expected, float actual, string what) =>
        Assert.True(float.Abs(expected - actual) < 1f, $"{what}: expected {expected}, got {actual}");

    /// <summary>The button's colour along its left part, clear of the label in its middle.</summary>
    private static void AssertColour(Screenshot image, (float X, float Y, float W, float H) r, uint rgb, string what)
    {
        // Mean takes fractions of the picture, hence the divisions. For a button at x 100 and 200
        // wide, the sample runs from x 116 to 150.
        var (mr, mg, mb) = image.Mean(
            (r.X + r.W * 0.08f) / image.Width, (r.Y + r.H * 0.3f) / image.Height,
            (r.X + r.W * 0.25f) / image.Width, (r.Y + r.H * 0.7f) / image.Height);
        var (er, eg, eb) = ((rgb >> 16) & 0xFF, (rgb >> 8) & 0xFF, rgb & 0xFF);
        Assert.True(float.Abs(mr - er) < 24 && float.Abs(mg - eg) < 24 && float.Abs(mb - eb) < 24,
            $"{what}: expected #{rgb:X6}, found ({mr:0}, {mg:0}, {mb:0})");
    }

    /// <summary>Runs the program to its end with extra environment variables, which the shared runner does not take.</summary>
    private (int Exit, string Log) RunWithEnvironment(string[] args, params (string Name, string Value)[] environment)
    {
        Assert.True(_display.Available, _display.Problem);
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The program's path goes first, because dotnet takes it as the application to run and
        // passes the rest on to it.
        start.ArgumentList.Add(ProgramRun.ProgramPath);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = _display.Name;
        foreach (var (name, value) in environment)
            start.Environment[name] = value;
        using var process = Process.Start(start)!;
        // Both streams are read while the program runs; otherwise it could block on a full pipe
        // and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            // Fail throws, so the exit code below is read only after a normal end.
            Assert.Fail("the program did not finish");
        }
        // Result waits for each stream to close, and the error text follows all of the standard
        // output rather than being interleaved by time.
        return (process.ExitCode, output.Result + errors.Result);
    }

    /// <summary>
    /// Matches one control, such as " A=20,20,160,60": a single capital letter after a space, then
    /// x, y, width and height in groups 2 to 5.
    /// </summary>
    [GeneratedRegex(@" ([A-Z])=(-?[\d.]+),(-?[\d.]+),(-?[\d.]+),(-?[\d.]+)")]
    private static partial Regex RectPattern();
}
