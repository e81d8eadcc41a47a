using System.Globalization;
using System.Numerics;
using Branchline.Desktop.Rendering;
using Branchline.Desktop.TestScenes;
using Branchline.Engine;

namespace Branchline.Desktop.Ui;

/// <summary>
/// The cost of text on the window: 200 lines drawn with nothing changing, with some and
/// with all of them changing every frame, and without the text cache, against a frame
/// with no text at all. Run with <c>--test-scene ui-text-bench</c>; it logs a table and quits.
/// </summary>
public static class UiTextBench
{
    public const string Name = "ui-text-bench";
    public const int Lines = 200;

    [DesktopTestScene(Name)]
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.CreateNode("Camera").Add<Camera>().Background = Engine.Color.FromHex(0x1B2430);
        var canvas = scene.CreateNode("Canvas").Add<Canvas>();
        var driver = scene.CreateNode("Bench").Add<UiTextBenchDriver>();
        driver.Canvas = canvas;
        const int columns = 4;
        const int rows = Lines / columns;
        for (var i = 0; i < Lines; i++)
        {
            var node = canvas.Node.CreateChild("Line " + i.ToString(CultureInfo.InvariantCulture));
            node.Add<UiBox>().Place(UiAnchor.TopLeft, new Vector2(10 + i / rows * 318, 4 + i % rows * 14.2f), new Vector2(310, 14));
            var text = node.Add<UiText>();
            text.FontSize = 12;
            text.Alignment = TextAlignment.Left;
            text.Text = Variant(i, 0);
            driver.Texts.Add(text);
            driver.Variants.Add([Variant(i, 0), Variant(i, 1)]);
        }
    }

    private static string Variant(int line, int which) =>
        string.Create(CultureInfo.InvariantCulture, $"Line {line,3}: speed {40 + which * 7 + line % 13} km/h, coins {1200 + which * 35 + line}");
}

/// <summary>Steps through the bench's phases, measuring each, then logs the table and quits.</summary>
public sealed class UiTextBenchDriver : Component
{
    private const int WarmUp = 20;
    private const int Samples = 240;

    private static readonly (string Name, bool Shown, bool Cached, int Changing)[] s_phases =
    [
        ("no text", false, true, 0),
        ("cached, none changing", true, true, 0),
        ("cached, 1 changing a frame", true, true, 1),
        ("cached, 20 changing a frame", true, true, 20),
        ("cached, all changing a frame", true, true, UiTextBench.Lines),
        ("uncached", true, false, 0),
    ];

    private readonly List<double> _draw = [];
    private readonly List<double> _allocated = [];
    private readonly List<double> _frame = [];
    private readonly List<string> _report = [];
    private int _phase = -1;
    private int _step;
    private long _tick;

    public Canvas? Canvas { get; set; }

    public List<UiText> Texts { get; set; } = [];

    public List<string[]> Variants { get; set; } = [];

    protected override void OnStart()
    {
        // Measure the work, not the wait for the display.
        Runtime.TargetFrameRate = 0;
        NextPhase();
    }

    protected override void OnFrame()
    {
        var renderer = WindowUi;
        if (renderer is null)
        {
            Log.Error("ui-text-bench: this program draws no UI; nothing to measure");
            Runtime.Quit();
            return;
        }
        var phase = s_phases[_phase];
        _tick++;
        for (var i = 0; i < phase.Changing; i++)
        {
            // A different run of lines each frame, each one switching to its other wording.
            var line = (int)((_tick * phase.Changing + i) % Texts.Count);
            var text = Texts[line];
            var variants = Variants[line];
            text.Text = string.Equals(text.Text, variants[0], StringComparison.Ordinal) ? variants[1] : variants[0];
        }
        if (_step >= WarmUp)
        {
            // Both figures describe the frame before this one, which ran in the same phase.
            _draw.Add(renderer.Stats.Milliseconds);
            _allocated.Add(renderer.Stats.AllocatedBytes);
            _frame.Add(Clock.UnscaledDelta * 1000.0);
        }
        if (++_step < WarmUp + Samples)
            return;
        _report.Add(string.Create(CultureInfo.InvariantCulture,
            $"ui-text-bench: {phase.Name,-30} UI draw median {Percentile(_draw, 0.5),6:0.00} ms  p99 {Percentile(_draw, 0.99),6:0.00} ms   frame median {Percentile(_frame, 0.5),6:0.00} ms  p99 {Percentile(_frame, 0.99),6:0.00} ms   {Percentile(_allocated, 0.5),7:0} B allocated"));
        if (_phase + 1 < s_phases.Length)
        {
            NextPhase();
            return;
        }
        Log.Info($"ui-text-bench: {UiTextBench.Lines} lines at {Runtime.Graphics.ScreenSize.X:0}x{Runtime.Graphics.ScreenSize.Y:0}, {(renderer.HasTrueTypeFont ? "TrueType font" : "built-in font")}");
        foreach (var line in _report)
            Log.Info(line);
        Runtime.Quit();
    }

    private void NextPhase()
    {
        _phase++;
        _step = 0;
        _draw.Clear();
        _allocated.Clear();
        _frame.Clear();
        var phase = s_phases[_phase];
        Canvas?.Node.SetActive(phase.Shown);
        if (WindowUi is { } renderer)
            renderer.CacheText = phase.Cached;
    }

    /// <summary>What draws the UI of the window this runtime draws into; null headless or where the UI could not start.</summary>
    private UiRenderer? WindowUi => (Runtime.Renderer as SceneRenderer)?.Ui;

    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0)
            return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
