using System.Globalization;
using Branchline.Desktop.Tests.Support;

namespace Branchline.Desktop.Tests.Game;

/// <summary>The track workshop in a real window, its buttons clicked with the pointer and its camera flown with the keys.</summary>
public sealed class WorkshopWindowTests : IClassFixture<VirtualDisplay>
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    /// <summary>Frames the program runs before it saves its screenshot and ends.</summary>
    private const int Frames = 480;

    /// <summary>The column of buttons at the top left of a 1280x720 window: their centre x, the first one's centre y and the step down.</summary>
    private const int ButtonX = 155, FirstButtonY = 64, ButtonStep = 72;

    private readonly VirtualDisplay _display;

    public WorkshopWindowTests(VirtualDisplay display) => _display = display;

    [WindowFact]
    public void The_buttons_lay_the_test_network_on_the_shaped_land_before_the_free_camera()
    {
        Assert.True(_display.Available, _display.Problem);
        var folder = ProgramRun.NewDataFolder();
        var file = Path.Combine(folder, "workshop.png");
        using var program = ProgramRun.Start(_display.Name, ["--scene", "4", "--quality", "1", "--frames", N(Frames), "--screenshot", file], folder);
        var window = WindowControl.Find(_display.Name!, "Branchline", TimeSpan.FromSeconds(60));
        Assert.NotNull(window);
        Assert.True(program.WaitForScene(4, TimeSpan.FromSeconds(60)), $"the workshop did not load\n{program.OutputSoFar()}");
        // Build the curves again, then track, stations, poles and lights.
        for (var i = 1; i < 6; i++)
        {
            window.Click(ButtonX, FirstButtonY + i * ButtonStep);
            // A person looks at what each button did before reaching for the next.
            Thread.Sleep(400);
        }
        window.HoldKey("s", 0.4);
        var run = program.WaitForExit(Timeout);
        Assert.True(File.Exists(file), run.ToString());
        var shot = Screenshot.Load(file);

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("Confirm", run.Log, StringComparison.Ordinal);
        Assert.DoesNotContain("error", run.Log, StringComparison.OrdinalIgnoreCase);
        var ground = shot.Mean(0.3f, 0.75f, 0.9f, 0.95f);
        Assert.True(ground.G > ground.R + 15 && ground.G > ground.B + 15, $"the land below is {ground}, not grass");
        var sky = shot.Mean(0.4f, 0.02f, 0.9f, 0.1f);
        Assert.True(sky.B > sky.R + 15, $"the top is {sky}, not sky");
        // Ballast, rails and station platforms are the only grey things on the land.
        var grey = shot.Count(300, 330, 1280, 720, p => Math.Abs(p.R - p.G) < 14 && Math.Abs(p.G - p.B) < 14 && p.R > 60 && p.R < 230);
        Assert.True(grey > 1500, $"no track is laid in view ({grey} grey pixels)\n{run}");
    }

    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);
}
