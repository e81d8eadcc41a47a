using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content.Tests;

/// <summary>The daily line: a level drawn from the date, driven from the main menu beside the levels' progress.</summary>
public sealed class DailyLineTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "branchline-daily-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    /// <summary>A leap day, the turn of a year, and an ordinary day.</summary>
    public static TheoryData<string> Days => ["2026-12-25", "2028-02-29", "2026-12-31", "2027-01-01"];

    private static DateOnly Day(string text) => DateOnly.ParseExact(text, "yyyy-MM-dd");

    /// <summary>Everything a day's line is drawn from, as its game scene laid it.</summary>
    private sealed record Laid(ulong Track, string Mood, int Layout, int Entry, string Route, string Badge);

    private static HeadlessHost Started(DateOnly day, string? folder = null, bool autopilot = false)
    {
        var host = Scenes.Host(folder);
        SceneCatalog.RegisterAll(host.Runtime, new SceneOptions { Autopilot = autopilot });
        DailyLine.In(host.Runtime).Start(day);
        host.Load(SceneCatalog.Game);
        return host;
    }

    private static Laid Read(HeadlessHost host)
    {
        var run = host.Scene.FindFirst<LevelRun>()!;
        // The railway is as the line leaves it once everything has started, on the first fixed step.
        host.RunFrame();
        var identity = GhostIdentity.Here(host.Scene, host.Settings, run.Segment!, run.train!, Clock.FixedStep);
        var mood = Moods.All.Single(m => m.Air == host.Scene.FindFirst<SceneEnvironment>()!.Atmosphere).Name;
        var route = string.Join(" ", host.Scene.FindFirst<BaricatePlacer>()!.Route.Select(s => s.pathCurve!.Node.Name));
        return new Laid(identity.Track, mood, host.Scene.FindFirst<LevelDesigner>()!.seed, PlayedLine.Of(host.Runtime).Entry, route, host.Scene.FindFirst<LevelBadge>()!.label!.Text);
    }

    [Theory]
    [MemberData(nameof(Days))]
    public void A_day_lays_the_same_line_on_every_load_and_the_next_day_another(string text)
    {
        var day = Day(text);
        Laid first, again, next;
        using (var host = Started(day))
        {
            first = Read(host);
            // Only the session knows it is the daily line: the levels' progress is not written.
            Assert.DoesNotContain(host.Settings.Entries, e => e.Key is ProgressKeys.CurrentLevel or ProgressKeys.Progress or ProgressKeys.ChosenEntry or ProgressKeys.Replay);
        }
        using (var host = Started(day))
            again = Read(host);
        using (var host = Started(day.AddDays(1)))
            next = Read(host);

        Assert.Equal(first, again);
        Assert.Equal(LevelBadge.DailyText, first.Badge);
        Assert.NotEqual(first.Track, next.Track);
        Assert.NotEqual(first.Mood, next.Mood);
        Assert.NotEqual(first.Layout, next.Layout);
        // A day's line has the size of a level in the middle of the journey, and none of the levels' railways.
        var line = PlayedLine.OfDay(day);
        Assert.InRange(line.Level, PlayedLine.SmallestDaily, PlayedLine.LargestDaily);
        Assert.NotEqual(LinePlan.OfLevel(line.Level), line.Plan);
    }

    [Fact]
    public void The_daily_line_leaves_the_levels_as_they_were_pays_once_a_day_and_keeps_the_day_s_best()
    {
        var today = new DateTime(2026, 12, 25, 23, 30, 0, DateTimeKind.Utc);
        using var host = Scenes.Host(_folder);
        SceneCatalog.RegisterAll(host.Runtime, new SceneOptions { Autopilot = true });
        DailyLine.In(host.Runtime).Clock = () => today;
        host.Settings.SetInt(ProgressKeys.Progress, 4);
        host.Settings.SetInt(ProgressKeys.CurrentLevel, 3);
        host.Settings.SetInt(ProgressKeys.Coins, 100);
        host.Load(SceneCatalog.MainMenu);
        var progress = host.Settings.Entries.Where(e => e.Key != ProgressKeys.Coins).ToDictionary();
        var dailyButton = Find(host, MainMenuScene.DailyName);
        Assert.Equal("2026-12-25", dailyButton.FindChild("Hint")!.Get<UiText>()!.Text);

        host.Click(dailyButton);
        Assert.Equal(GameScene.Name, host.Scene.Name);
        var hud = Drive(host);
        Assert.Equal(GameGuiManager.DailyCompleteText, hud.Outcome);
        var best = host.Scene.FindFirst<GhostRecorder>()!.Recording!;
        var figures = GhostStore.Figures(best, Clock.FixedStep);
        Assert.Equal($"{GameGuiManager.DailyCompleteText}\nToday's first best: {figures}", hud.gameoverText!.Text);
        Assert.Equal(120, host.Settings.GetInt(ProgressKeys.Coins));
        Assert.False(hud.next_lvl_button!.ActiveSelf);
        Assert.True(hud.restartbutton!.ActiveSelf);
        Assert.Equal(GameGuiManager.AgainCaption, hud.restartCaption!.Text);
        Assert.True(File.Exists(Path.Combine(_folder, "ghost-daily-2026-12-25.run")));

        // Again: the same line, its best now driving beside the train; the same run does not beat it and pays nothing more.
        host.Click(hud.restartbutton);
        hud = Drive(host);
        Assert.Equal(LevelBadge.DailyText, host.Scene.FindFirst<LevelBadge>()!.label!.Text);
        Assert.Contains(host.LogLines, l => l.Text == $"ghost: the best run of the daily line of 2026-12-25 ({figures}) drives beside the train");
        Assert.Equal(GameGuiManager.DailyPaidText, hud.Outcome);
        Assert.Equal($"{GameGuiManager.DailyPaidText}\nToday's best stands: {figures}", hud.gameoverText!.Text);
        Assert.Equal(120, host.Settings.GetInt(ProgressKeys.Coins));
        Assert.Equal(progress, host.Settings.Entries.Where(e => e.Key != ProgressKeys.Coins && e.Key != ProgressKeys.DailyPaid).ToDictionary());

        // Kept slower than it was driven, the day's best is beaten by the same drive, and the panel says so.
        var slower = new GhostRecording(best.Identity, best.StartDistance, best.StartSpeed) { Marks = best.Marks, PastBoard = best.PastBoard };
        foreach (var run in best.Runs)
        {
            for (var i = 0; i < run.Steps; i++)
                slower.Append(run.Controls);
        }
        for (var i = 0; i < 300; i++)
            slower.Append(DriverControls.Brake);
        File.WriteAllBytes(Path.Combine(_folder, "ghost-daily-2026-12-25.run"), slower.ToBytes());
        host.Click(hud.restartbutton!);
        hud = Drive(host);
        Assert.Equal($"{GameGuiManager.DailyPaidText}\nYou beat today's best! {figures}", hud.gameoverText!.Text);
        Assert.Equal(best.Steps, DailyBests.Peek(host.Settings, new DateOnly(2026, 12, 25))!.Steps);

        // Back on the menu the button shows today's best, and Play goes on with the levels where they were.
        host.Click(Find(host, GameHud.MainMenuName));
        Assert.Equal(MainMenuScene.Name, host.Scene.Name);
        Assert.Equal(MainGuiManager.DailyHint(host.Settings, DateOnly.FromDateTime(today), Clock.FixedStep), Find(host, MainMenuScene.DailyName).FindChild("Hint")!.Get<UiText>()!.Text);
        Assert.Equal($"Best {best.Marks}/3 marks, {best.Seconds(Clock.FixedStep):0.0} s", MainGuiManager.DailyHint(host.Settings, DateOnly.FromDateTime(today), Clock.FixedStep));
        host.Click(Find(host, MainMenuScene.PlayName));
        host.RunFrame();
        Assert.Equal("LEVEL 5", host.Scene.FindFirst<LevelBadge>()!.label!.Text);

        // The next day is a new line, with a reward of its own.
        today = today.AddHours(1);
        host.Load(SceneCatalog.MainMenu);
        Assert.Equal("2026-12-26", Find(host, MainMenuScene.DailyName).FindChild("Hint")!.Get<UiText>()!.Text);
        host.Click(Find(host, MainMenuScene.DailyName));
        Assert.Equal(GameGuiManager.DailyCompleteText, Drive(host).Outcome);
        Assert.Equal(140, host.Settings.GetInt(ProgressKeys.Coins));
    }

    [Theory]
    [MemberData(nameof(Days))]
    public void The_autopilot_completes_the_daily_line(string text)
    {
        using var host = Started(Day(text), autopilot: true);
        Assert.Equal(GameGuiManager.DailyCompleteText, Drive(host).Outcome);
    }

    private static Node Find(HeadlessHost host, string name) => host.Scene.Roots.SelectMany(r => r.SelfAndDescendants()).First(n => n.Name == name && n.Alive);

    /// <summary>Lets the autopilot drive the line to its outcome, in long frames of several fixed steps each.</summary>
    private static GameGuiManager Drive(HeadlessHost host)
    {
        var hud = host.Scene.FindFirst<GameGuiManager>()!;
        for (var frame = 0; frame < 60 * 100 && hud.Outcome is null; frame++)
            host.Runtime.Frame(0.1f);
        Assert.NotNull(hud.Outcome);
        return hud;
    }
}
