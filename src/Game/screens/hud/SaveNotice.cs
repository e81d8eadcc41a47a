using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// Tells the player, in a short bar on screen, what became of their progress when it is not
/// as it should be: not being saved (the settings store says why), or a settings file that
/// had to be set aside at the start, and for a few seconds what became of something the player
/// asked for (where an export was written). Where <see cref="tellsOfCrash"/> is set it also says that
/// the last run crashed and where its report is. The bar is hidden while there is nothing to say.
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
    private string? _told;
    private string? _shownTold;
    private double _toldUntil;

    /// <summary>How long a passing word (<see cref="Tell"/>) stays, in seconds of real time.</summary>
    public float tellSeconds = 8f;

    /// <summary>The passing word shown now, or null.</summary>
    public string? Told => _told;

    /// <summary>Says <paramref name="text"/> on the bar for a few seconds: what became of something the player asked for.</summary>
    public void Tell(string text)
    {
        _told = text;
        _toldUntil = Clock.UnscaledTime + tellSeconds;
    }

    /// <summary>How many characters the bar's lines hold; longer notices are broken between words.</summary>
    public int lineLength = 58;

    /// <summary>The line about the last run's crash.</summary>
    public static string CrashLine(string report) => $"The last run stopped with an error. Its report is saved as {report}";

    /// <summary>
    /// <paramref name="text"/> broken between words into lines of at most <paramref name="length"/>
    /// characters; a longer word (a path) is broken after its folder separators, and a part of it
    /// that is longer still gets a line of its own.
    /// </summary>
    public static string Wrap(string text, int length)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (word.Length > length)
                {
                    if (line.Length > 0)
                        lines.Add(line);
                    var rest = word;
                    while (rest.Length > length && BreakAt(rest, length) is var at and > 0)
                    {
                        lines.Add(rest[..at]);
                        rest = rest[at..];
                    }
                    line = rest;
                }
                else if (line.Length > 0 && line.Length + 1 + word.Length > length)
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

    /// <summary>Where to break <paramref name="word"/>: after the last separator within <paramref name="length"/>, else after the first; 0 when it has none to break at.</summary>
    private static int BreakAt(string word, int length)
    {
        var within = word.AsSpan(0, length).LastIndexOfAny('/', '\\');
        if (within > 0)
            return within + 1;
        var next = word.AsSpan(1, word.Length - 2).IndexOfAny('/', '\\');
        return next >= 0 ? next + 2 : 0;
    }

    protected override void OnFrame()
    {
        var notice = Settings.Notice;
        var crash = tellsOfCrash ? Runtime.PreviousCrashReport : null;
        if (_told is not null && Clock.UnscaledTime >= _toldUntil)
            _told = null;
        var any = notice is not null || crash is not null || _told is not null;
        if (label is { Alive: true } && (!ReferenceEquals(notice, _shownNotice) || !ReferenceEquals(crash, _shownCrash) || !ReferenceEquals(_told, _shownTold)))
        {
            _shownNotice = notice;
            _shownCrash = crash;
            _shownTold = _told;
            var lines = (notice, crash) switch
            {
                ({ } n, { } c) => $"{n}\n{CrashLine(c)}",
                ({ } n, null) => n,
                (null, { } c) => CrashLine(c),
                _ => null,
            };
            label.Text = Wrap(lines is null ? _told ?? "" : _told is null ? lines : $"{lines}\n{_told}", lineLength);
            if (box is { Alive: true })
                box.Size = box.Size with { Y = oneLineHeight + lineHeight * label.Text.Count('\n') };
        }
        if (panel is { Alive: true } && panel.ActiveSelf != any)
            panel.SetActive(any);
    }
}
