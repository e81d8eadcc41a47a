using System.Numerics;
using Branchline.Engine;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Branchline.Desktop.Ui;

/// <summary>
/// Every text of the UI drawn once into a shared texture page and shown from there as a
/// quad until its content, look or the window scale changes. Rasterising text costs far
/// more than drawing a quad on a software renderer, and most texts stay the same for
/// many frames; sharing one page (which also holds a white patch that shapes are drawn
/// with) lets a whole canvas go out in a single draw call. The page holds premultiplied
/// colour, so the UI is drawn with premultiplied blending.
/// </summary>
internal sealed class TextAtlas : IDisposable
{
    public const int PageSize = 2048;

    /// <summary>Frames a text may go undrawn before its place is given up.</summary>
    private const int IdleFrames = 300;

    /// <summary>Room kept between places, so that a glyph reaching past its advance never marks a neighbour.</summary>
    private const int Gutter = 2;

    private readonly Dictionary<UiText, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Entry> _pending = [];
    private readonly List<UiText> _stale = [];
    private readonly ShelfPacker _packer = new(PageSize, PageSize);
    private readonly UiFonts _fonts;
    private RenderTexture2D _page;
    private bool _whitePainted;
    private long _lastSweep;

    public TextAtlas(UiFonts fonts)
    {
        _fonts = fonts;
        _page = Rl.LoadRenderTexture(PageSize, PageSize);
        Restart();
    }

    public Texture2D Texture => _page.Texture;

    /// <summary>
    /// A patch of opaque white in the page, for drawing shapes from the same texture as the
    /// texts, in texture coordinates (first stored row at the top, which is the bottom of the page as drawn).
    /// </summary>
    public Rectangle WhitePatch => new(1, 1, 2, 2);

    public int Count => _entries.Count;

    /// <summary>Texts drawn into the page during the current frame.</summary>
    public int RenderedThisFrame { get; private set; }

    /// <summary>Times the page was started over because it was full.</summary>
    public int Restarts { get; private set; }

    public void BeginFrame() => RenderedThisFrame = 0;

    /// <summary>
    /// Makes sure <paramref name="text"/> is in the page for <paramref name="scale"/>; false when
    /// the page had to be started over, after which every text must be prepared again.
    /// </summary>
    public bool Prepare(UiText text, float scale, long frame, bool afterRestart)
    {
        if (!_entries.TryGetValue(text, out var entry))
        {
            entry = new Entry(text);
            _entries[text] = entry;
        }
        entry.LastFrame = frame;
        if (entry.Version == text.Version && entry.Scale == scale && (entry.Placed || entry.Empty || entry.Direct))
            return true;

        entry.Version = text.Version;
        entry.Scale = scale;
        entry.Direct = false;
        entry.Empty = string.IsNullOrEmpty(text.Text);
        if (entry.Empty)
            return true;
        entry.Block.Measure(text, scale, _fonts);
        var pad = entry.Block.Padding;
        var width = (int)MathF.Ceiling(entry.Block.Size.X + 2 * pad);
        var height = (int)MathF.Ceiling(entry.Block.Size.Y + 2 * pad);
        entry.Used = new Vector2(width, height);
        if (entry.Placed && entry.Slot.Width >= width + Gutter && entry.Slot.Height >= height + Gutter)
        {
            Queue(entry);
            return true;
        }
        // Wider than needed, so that a number growing by a digit keeps its place.
        var wanted = Math.Min(PageSize, (width + Gutter + 31) & ~31);
        if (_packer.TryPlace(wanted, height + Gutter, out var slot) || _packer.TryPlace(width + Gutter, height + Gutter, out slot))
        {
            entry.Slot = slot;
            entry.Placed = true;
            Queue(entry);
            return true;
        }
        if (afterRestart)
        {
            // Even an empty page has no room: this text is drawn directly each frame.
            entry.Placed = false;
            entry.Direct = true;
            return true;
        }
        Restart();
        return false;
    }

    /// <summary>
    /// Draws the texts that changed into the page: first every changed place is wiped, then
    /// every text is drawn, so that the whole update is two batches however many changed.
    /// </summary>
    public void Flush()
    {
        if (_pending.Count == 0 && _whitePainted)
            return;
        Rl.BeginTextureMode(_page);
        // Plain replacement: a wiped place holds nothing of the text it held before.
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Rl.BeginBlendMode(BlendMode.Custom);
        if (!_whitePainted)
        {
            Rl.DrawRectangle(0, PageSize - 4, 4, 4, Raylib_cs.Color.White);
            _whitePainted = true;
        }
        var clear = new Raylib_cs.Color(0, 0, 0, 0);
        foreach (var entry in _pending)
        {
            if (entry.Placed)
                Rl.DrawRectangle(entry.Slot.X, entry.Slot.Y, entry.Slot.Width, entry.Slot.Height, clear);
        }
        // Premultiplied glyphs over premultiplied page: colour and coverage both accumulate correctly.
        Rl.BeginBlendMode(BlendMode.AlphaPremultiply);
        foreach (var entry in _pending)
        {
            entry.Queued = false;
            if (!entry.Placed)
                continue;
            var pad = entry.Block.Padding;
            entry.Block.Paint(entry.Text, new Vector2(entry.Slot.X + pad, entry.Slot.Y + pad), entry.Scale);
            RenderedThisFrame++;
        }
        Rl.EndBlendMode();
        Rl.EndTextureMode();
        _pending.Clear();
    }

    /// <summary>Draws a prepared text into <paramref name="box"/>; false when it must be drawn directly instead.</summary>
    public bool Draw(UiText text, Rect box)
    {
        if (!_entries.TryGetValue(text, out var entry) || entry.Empty)
            return true;
        if (!entry.Placed)
            return false;
        var at = box.Position + (box.Size - entry.Block.Size) * UiText.AlignmentPoint(text.Alignment) - new Vector2(entry.Block.Padding);
        var (w, h) = (entry.Used.X, entry.Used.Y);
        // The page is stored bottom row first: a slot's top edge is at the higher texture row.
        var source = new Rectangle(entry.Slot.X, PageSize - entry.Slot.Y - h, w, -h);
        var dest = new Rectangle(MathF.Round(at.X), MathF.Round(at.Y), w, h);
        Rl.DrawTexturePro(_page.Texture, source, dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
        return true;
    }

    /// <summary>Forgets texts that are gone or have not been drawn for a while; their place is reclaimed when the page starts over.</summary>
    public void Sweep(long frame)
    {
        if (frame - _lastSweep < 60)
            return;
        _lastSweep = frame;
        _stale.Clear();
        foreach (var (text, entry) in _entries)
        {
            if (!text.Alive || frame - entry.LastFrame > IdleFrames)
                _stale.Add(text);
        }
        foreach (var text in _stale)
            _entries.Remove(text);
        _stale.Clear();
    }

    private void Queue(Entry entry)
    {
        if (!entry.Queued)
        {
            entry.Queued = true;
            _pending.Add(entry);
        }
    }

    private void Restart()
    {
        Restarts++;
        _packer.Reset();
        // The white patch keeps the page's bottom corner, out of the way of the rows placed from the top.
        _packer.Reserve(4, 4);
        _whitePainted = false;
        foreach (var entry in _entries.Values)
        {
            entry.Placed = false;
            entry.Queued = false;
            entry.Version = -1;
        }
        _pending.Clear();
    }

    public void Dispose()
    {
        if (_page.Id != 0)
            Rl.UnloadRenderTexture(_page);
        _page = default;
        _entries.Clear();
    }

    private const int GlZero = 0;
    private const int GlOne = 1;
    private const int GlFuncAdd = 0x8006;

    private sealed class Entry(UiText text)
    {
        public UiText Text { get; } = text;
        public TextBlock Block { get; } = new();
        public int Version = -1;
        public float Scale = -1;
        public bool Placed;
        public bool Queued;
        public bool Empty;
        public bool Direct;
        public Slot Slot;
        public Vector2 Used;
        public long LastFrame;
    }
}
