using System.Globalization;
using Branchline.Desktop.Tests.Support;

namespace Branchline.Desktop.Tests.Game;

/// <summary>The game scene in a real window, driven with a real keyboard and pointer.</summary>
[Collection(WindowCollection.Name)]
public sealed class GameWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    /// <summary>Frames the program runs before it saves its screenshot and ends: about ten seconds.</summary>
    private const int Frames = 600;

    private readonly VirtualDisplay _display;

    public GameWindowTests(VirtualDisplay display) => _display = display;

    [WindowFact]
    public void The_throttle_key_sets_the_train_going_on_its_track_under_the_hud()
    {
        var (shot, run) = Drive(window => window.HoldKey("w", 1));

        Assert.Equal(0, run.ExitCode);
        Assert.DoesNotContain("error", run.Log, StringComparison.OrdinalIgnoreCase);
        Assert.True(GaugeLit(shot) > 400, $"the speed gauge shows no speed ({GaugeLit(shot)} lit pixels)\n{run}");
        var sky = shot.Mean(0.3f, 0.02f, 0.7f, 0.12f);
        Assert.True(sky.B > 150 && sky.B > sky.R + 15, $"the top is {sky}, not sky");
        var brake = shot.Mean(0.04f, 0.8f, 0.17f, 0.9f);
        Assert.True(brake.R > 1.8f * brake.G, $"the brake button is {brake}, not red");
        var throttle = shot.Mean(0.83f, 0.8f, 0.96f, 0.9f);
        Assert.True(throttle.G > 1.3f * throttle.R, $"the throttle button is {throttle}, not green");
        Assert.True(RedLivery(shot) > 2000, $"the red train is not in view ({RedLivery(shot)} pixels)");
    }

    [WindowFact]
    public void Holding_the_throttle_button_with_the_pointer_sets_the_train_going()
    {
        var (shot, run) = Drive(window => window.HoldPointer(1139, 619, 1));

        Assert.Equal(0, run.ExitCode);
        Assert.True(GaugeLit(shot) > 400, $"the speed gauge shows no speed after the pointer held the throttle\n{run}");
    }

    /// <summary>Starts the game scene, lets <paramref name="drive"/> work the window once the level is up, and returns the last frame.</summary>
    private (Screenshot Shot, RunResult Run) Drive(Action<WindowControl> drive)
    {
        Assert.True(_display.Available, _display.Problem);
        var folder = ProgramRun.NewDataFolder();
        var file = Path.Combine(folder, "game.png");
        using var program = ProgramRun.Start(_display.Name, ["--scene", "3", "--quality", "1", "--frames", N(Frames), "--screenshot", file], folder);
        var window = WindowControl.Find(_display.Name!, "Branchline", TimeSpan.FromSeconds(60));
        Assert.NotNull(window);
        // The loading cover takes the pointer for the level's first three seconds.
        Thread.Sleep(4500);
        drive(window);
        var run = program.WaitForExit(Timeout);
        Assert.True(File.Exists(file), run.ToString());
        return (Screenshot.Load(file), run);
    }

    /// <summary>Pixels of the gauge's amber ring in the speed dial at the top left.</summary>
    private static int GaugeLit(Screenshot shot) => Count(shot, 20, 20, 210, 210, p => p.R > 200 && p.G > 140 && p.G < 215 && p.B < 110);

    /// <summary>Pixels of the train's red livery.</summary>
    private static int RedLivery(Screenshot shot) => Count(shot, 200, 200, 1080, 720, p => p.R > 120 && p.R > 2.2f * p.G && p.R > 2.2f * p.B);

    private static int Count(Screenshot shot, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> match)
    {
        var n = 0;
        for (var y = y0; y < Math.Min(y1, shot.Height); y++)
        {
            for (var x = x0; x < Math.Min(x1, shot.Width); x++)
            {
                if (match(shot.Pixel(x, y)))
                    n++;
            }
        }
        return n;
    }

    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);
}
