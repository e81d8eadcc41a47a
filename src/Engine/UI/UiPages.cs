using System.Globalization;
using System.Numerics;

namespace Branchline.Engine;

/// <summary>Where one part of a paged card sits in each of its layouts, as the offset of its box.</summary>
public readonly record struct UiPlace(UiBox Box, Vector2 Whole, Vector2 Paged);

/// <summary>
/// A card whose content comes in pages, on the card's node. Where the card's parent holds it
/// at its whole size, every page shows at once, each part in its whole place, and the page
/// row stands aside. Where it does not (a larger UI scale, a small window), the card takes
/// its paged size, each part its paged place, and one page shows at a time: picked on the
/// page row with the pointer or by moving the focus onto its tab, or stepped with Page Up /
/// Page Down or the pad's shoulders. So the card reflows at a larger scale instead of
/// shrinking back to the size it had.
/// </summary>
public sealed class UiPages : Component
{
    private bool _arranged;
    private bool _paged;
    private int _current;
    private bool _keysSpent;

    /// <summary>The card's size where everything shows at once, in reference pixels.</summary>
    public Vector2 WholeSize { get; set; }

    /// <summary>The card's size while it shows one page at a time.</summary>
    public Vector2 PagedSize { get; set; }

    /// <summary>The node of each page, covering the card; what a page holds is laid out on it.</summary>
    public List<Node> Pages { get; private set; } = [];

    /// <summary>The page row's tab of each page, in the order of <see cref="Pages"/>.</summary>
    public List<UiButton> Tabs { get; private set; } = [];

    /// <summary>The parts that move between the two layouts.</summary>
    public List<UiPlace> Places { get; private set; } = [];

    /// <summary>Shown only while everything shows at once (the headings of columns, say).</summary>
    public List<Node> WholeOnly { get; private set; } = [];

    /// <summary>Shown only while the card shows one page at a time: the page row among them.</summary>
    public List<Node> PagedOnly { get; private set; } = [];

    /// <summary>Where the page row says which page shows of how many ("2/4").</summary>
    public UiText? Indicator { get; set; }

    public Color TabColour { get; set; } = new(0.3f, 0.33f, 0.38f);

    public Color CurrentTabColour { get; set; } = new(0.18f, 0.44f, 0.71f);

    /// <summary>True while the card shows one page at a time.</summary>
    public bool Paged => _paged;

    /// <summary>The page shown while paged.</summary>
    public int Current => _current;

    public int Count => Pages.Count;

    /// <summary>The page <paramref name="node"/> lies on, or −1 for a part of the card outside every page.</summary>
    public int PageOf(Node? node)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            var index = Pages.IndexOf(n);
            if (index >= 0)
                return index;
        }
        return -1;
    }

    /// <summary>Shows <paramref name="page"/> (wrapping round at either end).</summary>
    public void Show(int page)
    {
        if (Pages.Count == 0)
            return;
        _current = ((page % Pages.Count) + Pages.Count) % Pages.Count;
        Apply();
    }

    public void Next() => Step(1);

    public void Previous() => Step(-1);

    /// <summary>Shows the page of the tab last clicked.</summary>
    public void ShowSelected()
    {
        var index = TabOf(Runtime.Ui.Selected);
        if (index >= 0)
            Show(index);
    }

    /// <summary>Picks the layout the card's parent has room for; a change of layout keeps the page of the focused or selected part in view.</summary>
    public void Arrange()
    {
        var paged = !Fits();
        if (_arranged && paged == _paged)
            return;
        _arranged = true;
        _paged = paged;
        if (paged)
        {
            var page = PageOf(Runtime.Ui.Focused?.Node);
            if (page < 0)
                page = PageOf(Runtime.Ui.Selected);
            if (page >= 0)
                _current = page;
        }
        Apply();
    }

    // Whatever kept the page keys while this was off (a key button waiting for its key) had this frame's press.
    protected override void OnEnabledChanged() => _keysSpent = Enabled;

    protected override void OnFrame()
    {
        Arrange();
        var spent = _keysSpent;
        _keysSpent = false;
        if (!_paged || spent || Covered())
            return;
        var input = Runtime.Input;
        if (input.WasPressed(Key.PageDown) || input.WasPressed(PadButton.RightShoulder))
            Step(1);
        else if (input.WasPressed(Key.PageUp) || input.WasPressed(PadButton.LeftShoulder))
            Step(-1);
        else
        {
            var tab = TabOf(Runtime.Ui.Focused?.Node);
            if (tab >= 0 && tab != _current)
                Show(tab);
        }
    }

    private void Step(int by)
    {
        var focused = Runtime.Ui.Focused is not null;
        Show(_current + by);
        // The focus follows onto the new page's tab, not back to the top of the card.
        if (focused && _current < Tabs.Count)
            Runtime.Ui.Focus(Tabs[_current]);
    }

    private int TabOf(Node? node)
    {
        if (node is null)
            return -1;
        for (var i = 0; i < Tabs.Count; i++)
        {
            if (Tabs[i].Node == node)
                return i;
        }
        return -1;
    }

    /// <summary>The whole card and the fitted box's margin fit the parent's room at the canvas's scale.</summary>
    private bool Fits()
    {
        if (Node.Parent is not { } parent)
            return true;
        var frame = UiBox.FrameOf(parent);
        if (frame.Scale <= 0f)
            return true;
        var room = frame.Rect.Size / frame.Scale;
        var needs = WholeSize + new Vector2(2f * UiBox.FitMargin);
        // Half a pixel of slack: a card authored to the reference screen's edge still counts as fitting it.
        return needs.X <= room.X + 0.5f && needs.Y <= room.Y + 0.5f;
    }

    /// <summary>Another card that waits for an answer lies over this one, and the page keys are its.</summary>
    private bool Covered()
    {
        var own = Node.FindInAncestors<Canvas>();
        var order = own?.SortOrder ?? 0;
        var canvases = Runtime.Ui.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            if (canvases[i] is { Modal: true, Visible: true } c && c != own && c.SortOrder > order)
                return true;
        }
        return false;
    }

    private void Apply()
    {
        if (Node.Get<UiBox>() is { } card)
            card.Size = _paged ? PagedSize : WholeSize;
        foreach (var place in Places)
            place.Box.Offset = _paged ? place.Paged : place.Whole;
        for (var i = 0; i < Pages.Count; i++)
            Pages[i].SetActive(!_paged || i == _current);
        foreach (var node in WholeOnly)
            node.SetActive(!_paged);
        foreach (var node in PagedOnly)
            node.SetActive(_paged);
        for (var i = 0; i < Tabs.Count; i++)
        {
            if (Tabs[i].Node.Get<UiImage>() is { } back)
                back.Color = i == _current ? CurrentTabColour : TabColour;
        }
        if (Indicator is not null)
            Indicator.Text = string.Create(CultureInfo.InvariantCulture, $"{_current + 1}/{Pages.Count}");
    }
}
