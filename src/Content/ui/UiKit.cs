using System.Numerics;
using Branchline.Engine;

namespace Branchline.Content;

/// <summary>
/// The widgets every screen is made of, built in the one style of <see cref="UiStyle"/>:
/// canvases, panels, titles, labels, buttons with a caption and a key hint, sliders and
/// the back button. Each returns the part a screen goes on to wire up.
/// </summary>
public static class UiKit
{
    public const string BackName = "Back";

    /// <summary>A canvas at the root of the scene, showing the kit's focus ring.</summary>
    public static Node Canvas(Scene scene, string name, int sortOrder = 0)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var node = scene.CreateNode(name);
        var canvas = node.Add<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.FocusRing = UiStyle.Focus;
        return node;
    }

    /// <summary>
    /// Gives every canvas at the root of <paramref name="scene"/> that has no room of its own
    /// the screen's <paramref name="room"/> (see <see cref="Engine.Canvas.Room"/>), so that the
    /// ads, the notices and the aids laid over a screen grow as far as the screen does.
    /// </summary>
    public static void ShareRoom(Scene scene, Vector2 room)
    {
        ArgumentNullException.ThrowIfNull(scene);
        foreach (var root in scene.Roots)
        {
            if (root.Get<Canvas>() is { } canvas && canvas.Room == Vector2.Zero)
                canvas.Room = room;
        }
    }

    /// <summary>A rounded dark panel placed at <paramref name="anchor"/>.</summary>
    public static Node Panel(Node parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color? colour = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var node = parent.CreateChild(name);
        node.Add<UiBox>().Place(anchor, offset, size);
        var image = node.Add<UiImage>();
        image.Color = colour ?? UiStyle.Panel;
        image.CornerRadius = UiStyle.PanelRadius;
        return node;
    }

    /// <summary>
    /// Makes <paramref name="panel"/> a viewport onto what it holds, which keeps
    /// <paramref name="margin"/> reference pixels from the panel's edges, the scroll's thin
    /// indicator running in that margin; the wheel moves it <paramref name="step"/> at a notch.
    /// </summary>
    public static UiScroll Scroll(Node panel, float margin, float step)
    {
        ArgumentNullException.ThrowIfNull(panel);
        var scroll = panel.Add<UiScroll>();
        scroll.EndPadding = margin;
        scroll.RevealMargin = margin;
        scroll.WheelStep = step;
        scroll.BarGap = float.Max(1f, (margin - scroll.BarWidth) / 2);
        scroll.TrackColor = UiStyle.ScrollTrack;
        scroll.ThumbColor = UiStyle.ScrollThumb;
        return scroll;
    }

    /// <summary>A shade over the whole canvas that keeps the pointer (and so the focus) from what lies beneath.</summary>
    public static Node Shade(Node parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var node = parent.CreateChild(name);
        node.Add<UiBox>().Stretch();
        node.Add<UiImage>().Color = UiStyle.Shade;
        return node;
    }

    /// <summary>The card of an overlay: nearly opaque, so the screen that opened it stays a hint behind, not a second layer of text.</summary>
    public static readonly Color CardColour = new(0.06f, 0.08f, 0.11f, 0.97f);

    /// <summary>
    /// An overlay that waits for the player over any screen: a modal canvas at
    /// <paramref name="sortOrder"/> (so the keys of the screen beneath do nothing meanwhile),
    /// hidden until opened, its shade, and on it a card of <paramref name="size"/> in the middle,
    /// which a larger UI scale grows only as far as the window has room.
    /// </summary>
    public static (Node Overlay, Node Card) ModalCard(Node root, string name, int sortOrder, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(root);
        var overlay = root.CreateChild(name);
        var canvas = overlay.Add<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.Modal = true;
        canvas.FocusRing = UiStyle.Focus;
        var shade = Shade(overlay, "Shade");
        var card = Panel(shade, "Card", UiAnchor.Center, Vector2.Zero, size, CardColour);
        card.Get<UiBox>()!.FitsParent = true;
        overlay.SetActive(false);
        return (overlay, card);
    }

    /// <summary>A card's size while it shows one page at a time: small enough to keep its full size at the largest UI scale in a 1280x720 window.</summary>
    public static readonly Vector2 PagedCard = new(820, 452);

    /// <summary>
    /// Makes <paramref name="card"/> a card of pages: whole at <paramref name="whole"/> where the
    /// window holds it, else <paramref name="paged"/> with one page at a time. The builder adds
    /// the pages with <see cref="Page"/> and the row that leads through them with <see cref="PageRow"/>.
    /// </summary>
    public static UiPages Pages(Node card, Vector2 whole, Vector2 paged)
    {
        ArgumentNullException.ThrowIfNull(card);
        var pages = card.Add<UiPages>();
        pages.WholeSize = whole;
        pages.PagedSize = paged;
        pages.TabColour = UiStyle.Neutral;
        pages.CurrentTabColour = UiStyle.Info;
        card.Get<UiBox>()!.Size = whole;
        return pages;
    }

    /// <summary>A page of <paramref name="pages"/>, covering the card; its parts are placed from the card's corners.</summary>
    public static Node Page(Node card, UiPages pages, string name)
    {
        ArgumentNullException.ThrowIfNull(card);
        ArgumentNullException.ThrowIfNull(pages);
        var page = card.CreateChild(name);
        page.Add<UiBox>().Stretch();
        pages.Pages.Add(page);
        return page;
    }

    /// <summary>Puts <paramref name="box"/> at <paramref name="whole"/> while the card shows whole and at <paramref name="paged"/> while it shows a page at a time.</summary>
    public static void Place(UiPages pages, UiBox box, Vector2 whole, Vector2 paged)
    {
        ArgumentNullException.ThrowIfNull(pages);
        ArgumentNullException.ThrowIfNull(box);
        box.Offset = whole;
        pages.Places.Add(new UiPlace(box, whole, paged));
    }

    public const float PageRowHeight = 42f;

    /// <summary>
    /// The row of named tabs that leads through the pages, one tab per page in their order,
    /// and after them which page shows of how many ("2/4"): at <paramref name="offset"/> from
    /// the card's top left, shown only while the card shows one page at a time.
    /// </summary>
    public static Node PageRow(Node card, UiPages pages, IReadOnlyList<string> names, Vector2 offset, float tabWidth)
    {
        ArgumentNullException.ThrowIfNull(card);
        ArgumentNullException.ThrowIfNull(pages);
        ArgumentNullException.ThrowIfNull(names);
        const float gap = 8f;
        const float indicatorWidth = 60f;
        var width = names.Count * (tabWidth + gap) + indicatorWidth;
        var row = card.CreateChild("Page row");
        row.Add<UiBox>().Place(UiAnchor.TopLeft, offset, new Vector2(width, PageRowHeight));
        for (var i = 0; i < names.Count; i++)
        {
            var tab = Button(row, names[i] + " tab", names[i], UiAnchor.TopLeft, new Vector2(i * (tabWidth + gap), 0), new Vector2(tabWidth, PageRowHeight), UiStyle.Neutral, captionSize: 20);
            Bind(tab.OnClick, pages, nameof(UiPages.ShowSelected));
            pages.Tabs.Add(tab);
        }
        var indicator = Label(row, "", UiStyle.HintSize + 2, UiStyle.InkDim, "Page");
        indicator.Node.Get<UiBox>()!.Place(UiAnchor.TopRight, Vector2.Zero, new Vector2(indicatorWidth, PageRowHeight));
        pages.Indicator = indicator;
        pages.PagedOnly.Add(row);
        return row;
    }

    /// <summary>A screen's title: large, bold, with an outline so it reads over the stage.</summary>
    public static UiText Title(Node parent, string text, Vector2 anchor, Vector2 offset, Vector2 size, float fontSize = UiStyle.TitleSize)
    {
        var title = Label(parent, text, fontSize, UiStyle.Ink, "Title");
        title.Node.Get<UiBox>()!.Place(anchor, offset, size);
        title.Bold = true;
        title.OutlineWidth = 3f;
        title.OutlineColor = new Color(0.05f, 0.07f, 0.1f, 0.9f);
        return title;
    }

    /// <summary>
    /// A menu screen's title along the top edge, from beside the back button. Where the
    /// window is too narrow for it beside a banner, the screen's TitleBesideBanner hides it
    /// while the banner shows.
    /// </summary>
    public static UiText ScreenTitle(Node parent, string text, float width)
    {
        var title = Title(parent, text, UiAnchor.TopLeft, new Vector2(BackOffset.X + BackSize.X + 16, 30), new Vector2(width, 70), UiStyle.HeadingSize + 14);
        title.Alignment = TextAlignment.Left;
        return title;
    }

    /// <summary>A text covering its parent, centred, with a soft shadow.</summary>
    public static UiText Label(Node parent, string text, float fontSize, Color colour, string name = "Label")
    {
        ArgumentNullException.ThrowIfNull(parent);
        var node = parent.CreateChild(name);
        node.Add<UiBox>().Stretch();
        var label = node.Add<UiText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = colour;
        label.Alignment = TextAlignment.Center;
        label.ShadowOffset = new Vector2(1.5f, 1.5f);
        return label;
    }

    /// <summary>
    /// A rounded button in <paramref name="colour"/> with its caption as the node's first
    /// child and, when given, a small key hint along its bottom edge.
    /// </summary>
    public static UiButton Button(Node parent, string name, string caption, Vector2 anchor, Vector2 offset, Vector2 size, Color colour, string? hint = null, float? captionSize = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var node = parent.CreateChild(name);
        node.Add<UiBox>().Place(anchor, offset, size);
        var image = node.Add<UiImage>();
        image.Color = colour;
        image.CornerRadius = UiStyle.ButtonRadius;
        var button = node.Add<UiButton>();
        var tall = size.Y > 100;
        var big = Label(node, caption, captionSize ?? (tall ? 30 : 26), UiStyle.Ink);
        big.Bold = true;
        var hintRoom = hint is null ? 6 : tall ? 34 : 26;
        big.Node.Get<UiBox>()!.Stretch(6, 6, 6, hintRoom);
        if (hint is not null)
        {
            var small = Label(node, hint, UiStyle.HintSize, UiStyle.InkDim, "Hint");
            small.Node.Get<UiBox>()!.Place(UiAnchor.Bottom, new Vector2(0, -6), new Vector2(size.X - 12, 22));
        }
        return button;
    }

    private static readonly Vector2 BackOffset = new(28, 28);
    private static readonly Vector2 BackSize = new(170, 70);

    /// <summary>The coin badge's place at the top right and its size.</summary>
    public static readonly Vector2 CoinsOffset = new(-28, 28);
    public static readonly Vector2 CoinsSize = new(210, 70);

    /// <summary>The screen's way back, at the top left: Esc or the pad's B work it as well.</summary>
    public static UiButton BackButton(Node parent, Component target, string method)
    {
        var back = Button(parent, BackName, "Back", UiAnchor.TopLeft, BackOffset, BackSize, UiStyle.Neutral, "Esc");
        back.GoesBack = true;
        Bind(back.OnClick, target, method);
        return back;
    }

    /// <summary>The coin balance at the top right: a coin and the number, which the screen keeps up to date.</summary>
    public static UiText CoinBadge(Node parent)
    {
        var badge = Panel(parent, "Coins", UiAnchor.TopRight, CoinsOffset, CoinsSize);
        var coin = badge.CreateChild("Coin");
        coin.Add<UiBox>().Place(UiAnchor.Left, new Vector2(14, 0), new Vector2(42, 42));
        var mark = coin.Add<UiImage>();
        mark.Picture = Art.UiArt.CoinMark;
        mark.Color = UiStyle.Gold;
        mark.BlocksPointer = false;
        var amount = Label(badge, "0", UiStyle.HeadingSize, UiStyle.Ink, "Amount");
        amount.Node.Get<UiBox>()!.Stretch(66, 0, 14, 0);
        amount.Alignment = TextAlignment.Right;
        amount.Bold = true;
        return amount;
    }

    /// <summary>A picture that decorates and lets the pointer through.</summary>
    public static UiImage Mark(Node parent, string name, Texture picture, Color colour, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var node = parent.CreateChild(name);
        node.Add<UiBox>().Place(anchor, offset, size);
        var image = node.Add<UiImage>();
        image.Picture = picture;
        image.Color = colour;
        image.BlocksPointer = false;
        return image;
    }

    /// <summary>A slider from <paramref name="min"/> to <paramref name="max"/> in whole steps, in the kit's colours.</summary>
    public static UiSlider Slider(Node parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, float min, float max)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var node = parent.CreateChild(name);
        node.Add<UiBox>().Place(anchor, offset, size);
        var slider = node.Add<UiSlider>();
        slider.Min = min;
        slider.Max = max;
        slider.WholeNumbers = true;
        slider.FillColor = UiStyle.Gold;
        slider.HandleSize = 30f;
        return slider;
    }

    public static void Bind(List<Binding> bindings, Component target, string method)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        bindings.Add(new Binding(target, method));
    }

    /// <summary>Gives <paramref name="button"/> keys and pad buttons of its own, for a control that is driven rather than focused.</summary>
    public static void Keys(UiButton button, Key[] keys, PadButton[] pad)
    {
        ArgumentNullException.ThrowIfNull(button);
        button.Keys.AddRange(keys);
        button.PadButtons.AddRange(pad);
    }
}
