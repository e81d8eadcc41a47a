namespace Branchline.Desktop.Hosting;

/// <summary>How the program was asked to run, as read from its command line.</summary>
public sealed record LaunchArguments
{
    /// <summary>Frames a headless run lasts when no <c>--frames</c> is given: one minute of game time.</summary>
    public const int DefaultHeadlessFrames = 3600;

    /// <summary>Frames rendered before a screenshot when no <c>--frames</c> is given: enough for the static scenery to be merged.</summary>
    public const int DefaultScreenshotFrames = 12;

    public int? Scene { get; init; }

    public string? TestScene { get; init; }

    public string? DataDir { get; init; }

    public bool Headless { get; init; }

    /// <summary>The share of the render scale, in percent, every frame is drawn at over dynamic resolution (for the window tests).</summary>
    public int? RenderShare { get; init; }

    public int? Frames { get; init; }

    public string? Screenshot { get; init; }

    public bool Autopilot { get; init; }

    public bool Bench { get; init; }

    /// <summary>The bench loads the game scene at each quality and stops once its loading page is down, without the drive.</summary>
    public bool BenchLoadOnly { get; init; }

    /// <summary>The folder the edge filters' bench saves its pictures in; set, that bench is the run.</summary>
    public string? EdgeBench { get; init; }

    public int? Seed { get; init; }

    public int? Quality { get; init; }

    /// <summary>The level the game scene plays this run, 1 up.</summary>
    public int? Level { get; init; }

    /// <summary>The day whose daily line the game scene plays this run, over <see cref="Level"/>.</summary>
    public DateOnly? Daily { get; init; }

    /// <summary>The ads mode's name for this run, over the stored setting.</summary>
    public string? Ads { get; init; }

    /// <summary>The level whose best run to write as a ghost to share, and the file to write it to.</summary>
    public (int Level, string File)? ExportGhost { get; init; }

    /// <summary>A ghost file shared by another player, to keep beside the best run of its level.</summary>
    public string? ImportGhost { get; init; }

    /// <summary>The driver's name an exported ghost carries, as given.</summary>
    public string? Driver { get; init; }

    public bool Help { get; init; }

    public bool Version { get; init; }

    /// <summary>Where to write the game's icon, for a desktop launcher.</summary>
    public string? Icon { get; init; }

    /// <summary>The size of the PNG icon written by <see cref="Icon"/>; the usual size when null.</summary>
    public int? IconSize { get; init; }

    /// <summary>
    /// The frame count after which the run ends, or null to run until the player quits, or
    /// for a headless drive of the autopilot until the drive's outcome, or for a screenshot
    /// until the first frame in which the scene is ready (at least <see cref="DefaultScreenshotFrames"/>).
    /// </summary>
    public int? FrameLimit => Frames ?? (Headless ? (Autopilot ? null : DefaultHeadlessFrames) : null);
}
