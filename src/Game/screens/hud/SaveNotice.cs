using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// Tells the player, in a short bar on screen, what became of their progress when it is not
/// as it should be: not being saved (the settings store says why), or a settings file that
/// had to be set aside at the start. Where <see cref="tellsOfCrash"/> is set it also says that
/// the last run crashed and where its report is. The bar is hidden while all is well.
/// </summary>
public class SaveNotice : Component
{
    /// <summary>What is shown and hidden: the bar and its backing.</summary>
    public Node? panel;

    /// <summary>The text of the bar.</summary>
    public UiText? label;

    /// <summary>The bar's box, sized to the lines it shows.</summary>
    public UiBox? box;

    /// <summary>The bar's height with one line of text, and what each further line adds.</summary>
    public float oneLineHeight = 46f;

    public float lineHeight = 24f;

    /// <summary>Whether this scene's bar tells of the last run's crash report (the main menu's does).</summary>
    public bool tellsOfCrash;

    private string? _shownNotice;
    private string? _shownCrash;

    /// <summary>How many characters the bar's lines hold; longer notices are broken between words.</summary>
    public int lineLength = 58;

    /// <summary>The line about the last run's crash.</summary>
    public static string CrashLine(string report) => $"The last run stopped with an error. Its report is saved as {report}";

    /// <summary><paramref name="text"/> broken between words into lines of at most <paramref name="length"/> characters; a longer word (a path) gets a line of its own.</summary>
    public static string Wrap(string text, int length)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (line.Length > 0 && line.Length + 1 + word.Length > length)
                {
                    lines.Add(line);
                    line = word;
                }
                else
                    line = line.Length == 0 ? word : $"{line} {word}";
            }
            lines.Add(line);
        }
        return string.Join('\n', lines);
    }

    protected override void OnFrame()
    {
        var notice = Settings.Notice;
        var crash = tellsOfCrash ? Runtime.PreviousCrashReport : null;
        var any = notice is not null || crash is not null;
        if (label is { Alive: true } && (!ReferenceEquals(notice, _shownNotice) || !ReferenceEquals(crash, _shownCrash)))
        {
            _shownNotice = notice;
            _shownCrash = crash;
            label.Text = Wrap((notice, crash) switch
            {
                ({ } n, { } c) => $"{n}\n{CrashLine(c)}",
                ({ } n, null) => n,
                (null, { } c) => CrashLine(c),
                _ => "",
            }, lineLength);
            if (box is { Alive: true })
                box.Size = box.Size with { Y = oneLineHeight + lineHeight * label.Text.Count('\n') };
        }
        if (panel is { Alive: true } && panel.ActiveSelf != any)
            panel.SetActive(any);
    }
}
