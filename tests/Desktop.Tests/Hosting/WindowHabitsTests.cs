/*
 * Runs the program with a real window on a virtual display and drives it from outside through
 * WindowControl: resizing, moving, pressing keys and asking it to close. The display is a class
 * fixture, shared by the tests, which xUnit runs one after another within a class. Each test
 * checks first that the display is available, then judges the program by its output, exit code and
 * the files it leaves.
 */
using Branchline.Desktop.Tests.Support;
using Branchline.Desktop.TestScenes;

namespace Branchline.Desktop.Tests.Hosting;

/// <summary>What a desktop program is expected to do with its window: remember it, take pictures of it, wait for its scene.</summary>
public sealed class WindowHabitsTests : IClassFixture<VirtualDisplay>
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    private readonly VirtualDisplay _display;

    public WindowHabitsTests(VirtualDisplay display) => _display = display;

    [WindowFact]
    public void The_window_opens_where_and_at_the_size_it_was_left_at()
    {
        Assert.True(_display.Available, _display.Problem);
        var folder = ProgramRun.NewDataFolder();
        using (var first = ProgramRun.Start(_display.Name, ["--test-scene", UiTestScene.Name], folder))
        {
            var window = Find(first);
            window.Resize(1000, 600);
            // The layout line shows that the program has taken in the new size; closing earlier
            // could store the old one.
            Assert.True(first.WaitForOutput("ui-test: layout 1000x600", Wait), "the resize did not arrive");
            window.Move(90, 70);
            // No line of output is awaited for a move, so a short pause gives it time to arrive
            // before the window closes.
            Thread.Sleep(300);
            window.RequestClose();
            Assert.Equal(0, first.WaitForExit(Wait).ExitCode);
        }

        // Same folder as the first run, which must have ended by now, since the place and size are
        // read back from what it stored.
        using var second = ProgramRun.Start(_display.Name, ["--test-scene", UiTestScene.Name], folder);
        var again = Find(second);
        Assert.Equal((1000, 600), again.Size());
        Assert.Equal((90, 70), again.Position());
        again.RequestClose();
        Assert.Equal(0, second.WaitForExit(Wait).ExitCode);
    }

    [WindowFact]
    public void PrintScreen_saves_a_picture_of_the_window_in_the_pictures_folder()
    {
        Assert.True(_display.Available, _display.Problem);
        var pictures = Path.Combine(ProgramRun.NewDataFolder(), "Pictures");
        // The variable leads the pictures to a folder of the test's own, which does not exist yet,
        // so the program has to create it.
        using var run = ProgramRun.Start(_display.Name, ["--test-scene", UiTestScene.Name], environment: new Dictionary<string, string> { ["XDG_PICTURES_DIR"] = pictures });
        var window = Find(run);

        window.Key("Print");
        Assert.True(run.WaitForOutput("screenshot: saved", Wait), "no picture was saved");
        window.RequestClose();
        var result = run.WaitForExit(Wait);

        Assert.Equal(0, result.ExitCode);
        var file = Assert.Single(Directory.GetFiles(pictures, "Branchline *.png"));
        var picture = Screenshot.Load(file);
        // The window was not resized and its data folder holds no stored size, so the picture has
        // the size the window starts with.
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColours() > 8, "the picture is blank");
    }

    [WindowFact]
    public void A_screenshot_without_a_frame_count_waits_for_the_loading_covers_to_go()
    {
        Assert.True(_display.Available, _display.Problem);
        var folder = ProgramRun.NewDataFolder();
        var file = Path.Combine(folder, "ready.png");
        // Without "--frames" the program itself must decide when the scene is ready, take the
        // picture and end.
        var run = ProgramRun.Run(_display.Name, ["--scene", "3", "--quality", "1", "--screenshot", file], TimeSpan.FromSeconds(120), folder);

        Assert.True(run.ExitCode == 0, run.ToString());
        var shot = Screenshot.Load(file);
        // The covers are one dark colour edge to edge; the ready scene has sky at the top.
        var sky = shot.Mean(0.3f, 0.02f, 0.7f, 0.12f);
        // A dark cover fails the first condition and a bright grey the second: with red at 190,
        // blue must be above 205.
        Assert.True(sky.B > 150 && sky.B > sky.R + 15, $"the top is {sky}, not sky: the frame was taken under a loading cover");
    }

    /// <summary>
    /// Waits for the window and then for its first layout, so that input sent next meets a scene
    /// that is ready. The line awaited comes from the UI test scene, so a run of another scene
    /// would time out here.
    /// </summary>
    private WindowControl Find(ProgramRun run)
    {
        var window = WindowControl.Find(_display.Name!, "Branchline", Wait);
        Assert.NotNull(window);
        Assert.True(run.WaitForOutput("ui-test: layout", Wait), "the scene did not lay itself out");
        return window;
    }
}
