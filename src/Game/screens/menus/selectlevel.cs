using System.Globalization;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// The level grid: fifty entries cloned from <see cref="leveloption"/> at scene start,
/// numbered from 0, open up to the progress count and locked past it.
/// </summary>
public class selectlevel : Component
{
    public const int EntryCount = PlayedLevel.Count;

    /// <summary>Entries whose number is a multiple of this carry a star.</summary>
    public const int StarEvery = 9;

    public const string SelName = "Sel";
    public const string StarName = "star";

    /// <summary>The lock mark of an entry, shown while the entry is locked.</summary>
    public const string LockName = "lock";

    /// <summary>The row of an entry's stop marks, one child per mark, shown once the level is completed.</summary>
    public const string MarksName = "marks";

    public static readonly Color LockedColour = new(0f, 0f, 0f, 1f);
    public static readonly Color OpenColour = new(1f, 235f / 255f, 4f / 255f, 1f);

    /// <summary>The template of one entry: a tile first, a "Sel" button whose first child carries the label, and a "star".</summary>
    public Node? leveloption;

    /// <summary>The viewport the grid scrolls in, if any: it shows the level last played (or the next new one) on entry.</summary>
    public UiScroll? view;

    /// <summary>The progress count as this screen read it last, in the runtime running now; it lasts across scene loads.</summary>
    public static int val
    {
        get => Runtime.Current is { } runtime ? ReadProgress(runtime) : ProgressSlot.Unread;
        set => ReadProgress(Runtime.RequireCurrent()) = value;
    }

    /// <summary>The progress count as <paramref name="runtime"/>'s screen read it last, as <see cref="val"/>.</summary>
    public static ref int ReadProgress(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return ref runtime.Services.GetOrAdd(static () => new ProgressSlot(), ServiceLifetime.Session).progress;
    }

    public Node[] Trainparts = [];

    public Color[] mycolor = [];

    public Material[] datmat = [];

    protected override void OnStart()
    {
        var stored = Settings.GetInt(ProgressKeys.Progress, 0);
        Log.Info(stored.ToString(CultureInfo.InvariantCulture));
        ReadProgress(Runtime) = stored;
        // The level cards open by "MaxLevel": it opens what the grid opens.
        PlayedLevel.AgreeMaxLevel(Settings);
        if (leveloption is not null)
            BuildGrid(leveloption);
        LockPass();
        ShowLastPlayed();
        skinselector(Settings.GetInt(ProgressKeys.Livery, 0));
        Settings.SetInt(ProgressKeys.Replay, 0);
    }

    private void BuildGrid(Node template)
    {
        for (var i = 0; i < EntryCount; i++)
        {
            var entry = Scene.Clone(template, Node, keepWorldPose: true);
            if (entry.Children.Count > 0 && entry.Children[0].Get<UiImage>() is { } tile)
                tile.Color = TileColour(i);
            if (entry.FindChild(SelName) is { Children.Count: > 0 } sel && sel.Children[0].Get<UiText>() is { } label)
                label.Text = "level" + (i + 1).ToString(CultureInfo.InvariantCulture);
            entry.FindChild(StarName)?.SetActive(i % StarEvery == 0);
            entry.LocalScale = template.LocalScale;
            entry.Name = i.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void LockPass()
    {
        foreach (var child in Node.Children)
        {
            if (!int.TryParse(child.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var a))
            {
                Log.Info($"Level grid: '{child.Name}' is not a level number; left as it is");
                continue;
            }
            var locked = a > ReadProgress(Runtime);
            var sel = child.FindChild(SelName);
            if (sel is not null)
            {
                if (sel.Get<UiButton>() is { } button)
                    button.Interactable = !locked;
                if (sel.Get<UiImage>() is { } image)
                    image.Color = locked ? LockedColour : OpenColour;
                sel.Name = child.Name;
            }
            // Black alone would not say "locked" to everyone: the mark does.
            child.FindChild(LockName)?.SetActive(locked);
            ShowMarks(child, a);
        }
    }

    /// <summary>
    /// Brings the level last played into view, or the highest open one when that is locked,
    /// and makes it the selected control, so the keys' focus starts there too.
    /// </summary>
    private void ShowLastPlayed()
    {
        var level = PlayedLevel.Of(Settings);
        if (!PlayedLevel.IsOpen(Settings, level))
            level = PlayedLevel.HighestOpen(Settings);
        var entry = PlayedLevel.Entry(level).ToString(CultureInfo.InvariantCulture);
        // After the lock pass the "Sel" button bears its entry's number.
        if (Node.FindChild(entry)?.FindChild(entry) is not { } sel)
            return;
        Runtime.Ui.Select(sel);
        view?.Reveal(sel);
    }

    /// <summary>A completed entry shows the marks of its level's best stop, the earned ones only.</summary>
    private void ShowMarks(Node entry, int index)
    {
        if (entry.FindChild(MarksName) is not { } marks)
            return;
        var level = PlayedLevel.OfEntry(index);
        var best = PlayedLevel.IsReplay(Settings, level) ? Math.Clamp(Settings.GetInt(ProgressKeys.StopRating(level), 0), 0, StopRating.MostMarks) : 0;
        marks.SetActive(best > 0);
        for (var i = 0; i < marks.Children.Count; i++)
            marks.Children[i].SetActive(i < best);
    }

    /// <summary>
    /// The tile colour of entry <paramref name="index"/>: the same on every visit, hues a golden
    /// angle apart so that neighbours differ, in the muted range the tiles have always had.
    /// </summary>
    public static Color TileColour(int index)
    {
        var hue = index * 0.618034f % 1f;
        var shade = index % 3 * 0.08f;
        return FromHue(hue, 0.45f - shade * 0.5f, 0.62f - shade);
    }

    private static Color FromHue(float hue, float saturation, float value)
    {
        // The usual six-sector conversion, each channel between value × (1 − saturation) and value.
        float Channel(float n)
        {
            var k = (n + hue * 6f) % 6f;
            return value - value * saturation * float.Max(0f, float.Min(float.Min(k, 4f - k), 1f));
        }
        return new Color(Channel(5f), Channel(3f), Channel(1f), 1f);
    }

    public void skinselector(int valo) => Livery.Apply(Trainparts, valo, mycolor, datmat);

    public void go_back() => Runtime.LoadScene(GameManager.MainSceneIndex);

    private sealed class ProgressSlot
    {
        /// <summary>What the count holds before the screen first reads it.</summary>
        public const int Unread = 11;

        public int progress = Unread;
    }
}
