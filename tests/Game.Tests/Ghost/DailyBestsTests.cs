/*
 * Tests the store that keeps the best run for a day's line, from the first offer to the clearing
 * out of old files. Runs enter through GhostStore.Offer, which ranks them against the file already
 * there, and come back through GhostStore.Load, which logs why it refuses a file, or
 * DailyBests.Peek, which takes no log. The tests also write files by hand to imitate damage or the
 * wrong railway. All of them use a temporary folder shared with the headless host, and a fixed
 * date.
 */
using Branchline.Engine;
using Xunit;

namespace Branchline.Game.Tests.Ghost;

/// <summary>The best run of each day's line, kept in a file per day beside the settings.</summary>
public sealed class DailyBestsTests : IDisposable
{
    private static readonly DateOnly s_today = new(2026, 12, 25);

    private readonly TempFolder _folder = new();
    private readonly HeadlessHost _host;

    /// <summary>
    /// The folder field is initialised before this body runs, so its path is ready. Opening the
    /// host also creates the folder, which the tests that write files straight away rely on.
    /// </summary>
    public DailyBestsTests() => _host = Fixtures.Host(_folder.Path);

    public void Dispose()
    {
        // The host goes first, as it still works in the folder that is deleted next.
        _host.Dispose();
        _folder.Dispose();
    }

    private SettingsStore Store => _host.Settings;

    /// <summary>
    /// A different track value makes the same day's line count as a railway laid differently.
    /// </summary>
    private static GhostIdentity Line(DateOnly day, ulong track = 0xD41) => new(PlayedLine.KeyOf(day), 5, track);

    /// <summary>
    /// The number of Append calls becomes the run's Steps, its time in the ranking; what is driven
    /// does not matter here.
    /// </summary>
    private static GhostRecording Run(GhostIdentity line, int marks, int steps)
    {
        var run = new GhostRecording(line) { Marks = marks };
        for (var i = 0; i < steps; i++)
            run.Append(DriverControls.Throttle);
        return run;
    }

    /// <summary>
    /// Sorted by ordinal so that lists can be compared whole, whatever order the file system
    /// returns.
    /// </summary>
    private string[] Files() => [.. Directory.GetFiles(_folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal)!];

    private List<string> GhostLines() => [.. _host.LogLines.Select(l => l.Text).Where(t => t.StartsWith("ghost:", StringComparison.Ordinal))];

    [Fact]
    public void A_day_keeps_its_best_run_and_only_more_marks_or_the_same_marks_sooner_replace_it()
    {
        var line = Line(s_today);
        // Offer returns whether the run was kept and hands out the best it found before, which is
        // null for the first run of a day.
        Assert.True(GhostStore.Offer(Store, Run(line, 2, 900), Clock.FixedStep, null, out var before));
        Assert.Null(before);
        Assert.Equal(["ghost-daily-2026-12-25.run"], Files().Where(f => f.StartsWith("ghost-", StringComparison.Ordinal)));

        // Marks first, then time: as the levels' ghosts are ranked.
        Assert.False(GhostStore.Offer(Store, Run(line, 2, 950), Clock.FixedStep, null));
        // Less than half the time, but one mark fewer, so it loses. Further down 3 marks in 1200
        // steps win over 2 marks in 800.
        Assert.False(GhostStore.Offer(Store, Run(line, 1, 400), Clock.FixedStep, null));
        Assert.True(GhostStore.Offer(Store, Run(line, 2, 800), Clock.FixedStep, null, out before));
        Assert.Equal(900, before!.Steps);
        Assert.True(GhostStore.Offer(Store, Run(line, 3, 1200), Clock.FixedStep, null));
        Assert.Equal((3, 1200), (DailyBests.Peek(Store, s_today)!.Marks, DailyBests.Peek(Store, s_today)!.Steps));

        // Another day's best is a file of its own, and the menu reads each day's alone.
        Assert.True(GhostStore.Offer(Store, Run(Line(s_today.AddDays(1)), 1, 700), Clock.FixedStep, null));
        Assert.Equal((3, 1), (DailyBests.Peek(Store, s_today)!.Marks, DailyBests.Peek(Store, s_today.AddDays(1))!.Marks));
        Assert.Null(DailyBests.Peek(Store, s_today.AddDays(2)));
    }

    [Fact]
    public void A_day_file_for_another_railway_or_damaged_is_refused_in_one_line_and_stays_until_a_better_run()
    {
        var line = Line(s_today);
        var name = GhostStore.DailyFileName(s_today);
        // Has the right day and more marks than the run offered at the end, so only its track can
        // be the reason for refusing it.
        var foreign = Run(Line(s_today, track: 0xBAD), 3, 500).ToBytes();
        File.WriteAllBytes(Path.Combine(_folder.Path, name), foreign);

        Assert.Null(GhostStore.Load(Store, line, _host.Runtime.Log));
        Assert.Equal([$"ghost: {name} was driven on a railway laid differently from this one; no ghost this run"], GhostLines());
        // Refusing a file must not alter or delete it: the bytes are compared before and after.
        Assert.Equal(foreign, File.ReadAllBytes(Path.Combine(_folder.Path, name)));

        var damaged = Run(line, 3, 500).ToBytes();
        // Flips a single bit in the last byte, which is enough for the check sum to fail.
        damaged[^1] ^= 0x40;
        File.WriteAllBytes(Path.Combine(_folder.Path, name), damaged);
        Assert.Null(GhostStore.Load(Store, line, _host.Runtime.Log));
        Assert.Equal($"ghost: {name} is damaged: its check sum does not match; no ghost this run", GhostLines()[^1]);
        // Two refused loads so far, one line each.
        Assert.Equal(2, GhostLines().Count);
        Assert.Equal(damaged, File.ReadAllBytes(Path.Combine(_folder.Path, name)));

        // A file for another day under this day's name is not this day's best, on the menu either.
        File.WriteAllBytes(Path.Combine(_folder.Path, name), Run(Line(s_today.AddDays(-1)), 3, 500).ToBytes());
        // Peek has to look at the day inside the file, since the file name alone claims the right
        // one.
        Assert.Null(DailyBests.Peek(Store, s_today));
        Assert.Null(GhostStore.Load(Store, line, _host.Runtime.Log));
        Assert.Equal($"ghost: {name} is for the daily line of 2026-12-24, not the daily line of 2026-12-25; no ghost this run", GhostLines()[^1]);

        // The first run that fits takes the place of what could not be used.
        Assert.True(GhostStore.Offer(Store, Run(line, 1, 900), Clock.FixedStep, null));
        Assert.Equal(900, GhostStore.Load(Store, line, null)!.Steps);
    }

    [Fact]
    public void Day_files_more_than_a_week_old_are_removed_in_one_line_and_nothing_else_is_touched()
    {
        // Seven days back from the 25th is the 18th, which is kept; the 17th is eight days back
        // and goes. A later day, a name without a date, a level's ghost and a name with an extra
        // ending all stay.
        string[] kept =
        [
            "ghost-daily-2026-12-17.run.bak", "ghost-daily-2026-12-18.run", "ghost-daily-2026-12-25.run", "ghost-daily-2026-12-26.run",
            "ghost-daily-soon.run", "ghost-level-3.run", "ghost-level-3-shared.run",
        ];
        string[] old = ["ghost-daily-2025-12-25.run", "ghost-daily-2026-12-17.run"];
        // Three bytes are no valid run, so the files can only be judged by their names.
        foreach (var name in kept.Concat(old))
            File.WriteAllBytes(Path.Combine(_folder.Path, name), [1, 2, 3]);
        var lines = _host.LogLines.Count;
        // Taken after the writing and compared by difference, so other files the host keeps in the
        // folder do not disturb the check.
        var before = Files();

        Assert.Equal(2, DailyBests.Prune(Store, s_today, _host.Runtime.Log));

        Assert.Equal(before.Except(old), Files());
        Assert.Subset(Files().ToHashSet(), kept.ToHashSet());
        Assert.Equal(["ghost: removed the daily bests of more than 7 days ago: ghost-daily-2025-12-25.run, ghost-daily-2026-12-17.run"], _host.LogLines.Skip(lines).Select(l => l.Text));
        // With nothing left to remove, a second pass returns 0 and adds no line to the log.
        Assert.Equal(0, DailyBests.Prune(Store, s_today, _host.Runtime.Log));
        Assert.Equal(lines + 1, _host.LogLines.Count);
    }
}
