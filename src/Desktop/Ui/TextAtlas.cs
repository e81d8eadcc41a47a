using System.Numerics;
using Branchline.Engine;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Branchline.Desktop.Ui;

/// <summary>
/// Every text of the UI rasterised once into a shared texture page and shown from there
/// as a quad until its content, look or the window scale changes. Laying out and
/// drawing glyphs costs far more than one quad on a software renderer, and most texts
/// stay the same for many frames. Texts are rasterised on the CPU and copied into the
/// page, which the GPU only ever reads. The page also holds a white patch that shapes
/// are drawn with, so a whole canvas can go out in one draw call. It holds
/// premultiplied colour, and the UI is drawn with premultiplied blending.
/// </summary>
/// <remarks>
/// A software renderer still rasterises the previous frame while the next one is being
/// built, and writing into a texture that frame reads waits for it to finish. So there
/// are two identical pages, used on alternate frames: a frame writes only into the page
/// it draws from, which was last read two frames before, and a changed text is copied
/// into each page on its own turn.
/// </remarks>
internal sealed class TextAtlas : IDisposable
{
    public const int PageSize = 2048;

    /// <summary>A frame's worth of changed texts (a screen's first frame has more, and the buffer grows to it once).</summary>
    private const int StagingSize = 1 << 20;

    /// <summary>Room kept between places, so that neighbours never share a pixel.</summary>
    private const int Gutter = 2;

    private readonly Dictionary<UiText, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<UiText> _stale = [];
    private readonly List<Entry> _uploads = [];
    private readonly ShelfPacker _packer = new(PageSize, PageSize);
    private readonly UiFonts _fonts;
    private readonly Texture2D[] _pages = new Texture2D[2];

    // Texts rasterised in a frame wait here, one buffer per page's turn, until the other page
    // has them too; the buffers are reused, so a text that changes makes no garbage.
    private readonly byte[][] _staging = [new byte[StagingSize], new byte[StagingSize]];
    private readonly int[] _staged = new int[2];
    private readonly HashSet<Canvas> _seen = new(ReferenceEqualityComparer.Instance);
    private int _current;
    private long _lastSweep;

    public unsafe TextAtlas(UiFonts fonts)
    {
        _fonts = fonts;
        var blank = Rl.GenImageColor(PageSize, PageSize, new Raylib_cs.Color(0, 0, 0, 0));
        Span<byte> white = stackalloc byte[4 * 4 * 4];
        white.Fill(255);
        for (var i = 0; i < _pages.Length; i++)
        {
            _pages[i] = Rl.LoadTextureFromImage(blank);
            Rl.SetTextureFilter(_pages[i], TextureFilter.Point);
            fixed (byte* pixels = white)
                Rl.UpdateTextureRec(_pages[i], new Rectangle(0, 0, 4, 4), pixels);
        }
        Rl.UnloadImage(blank);
        Restart();
        Restarts = 0;
    }

    /// <summary>The page this frame draws from.</summary>
    public Texture2D Texture => _pages[_current];

    /// <summary>A patch of opaque white in the page, for drawing shapes from the same texture as the texts.</summary>
    public Rectangle WhitePatch => new(1, 1, 2, 2);

    public int Count => _entries.Count;

    /// <summary>Texts rasterised into the page during the current frame.</summary>
    public int RenderedThisFrame { get; private set; }

    /// <summary>Times the page was started over because it was full.</summary>
    public int Restarts { get; private set; }

    /// <summary>Turns to the other page for a new frame.</summary>
    public void BeginFrame(long frame)
    {
        RenderedThisFrame = 0;
        _current = (int)(frame & 1);
        // What this buffer held two frames ago is in both pages by now.
        _staged[_current] = 0;
    }

    /// <summary>
    /// Gives every text of <paramref name="canvas"/>, hidden ones too, its entry, its font and
    /// its glyphs at its size the first time the canvas is drawn (as a scene loads), so that a
    /// panel shown later (a card, a readout) neither stalls a frame nor leaves garbage.
    /// </summary>
    public void Meet(Canvas canvas)
    {
        if (_seen.Add(canvas))
            Enter(canvas.Node);
    }

    private void Enter(Node node)
    {
        if (node.Get<UiText>() is { } text && !_entries.ContainsKey(text))
        {
            _entries[text] = new Entry();
            var pixelSize = float.Max(1f, text.FontSize * UiBox.ScaleOf(node));
            var font = _fonts.For(pixelSize, text.Bold);
            font.Cpu.Warm(pixelSize / font.Cpu.BaseSize);
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            Enter(children[i]);
    }

    /// <summary>
    /// Makes sure <paramref name="text"/> is in the page for <paramref name="scale"/>; false when
    /// the page had to be started over, after which every text must be prepared again.
    /// </summary>
    public bool Prepare(UiText text, float scale, bool afterRestart)
    {
        if (!_entries.TryGetValue(text, out var entry))
        {
            entry = new Entry();
            _entries[text] = entry;
        }
        if (entry.Version == text.Version && entry.Scale == scale && (entry.Placed || entry.Empty || entry.Direct))
            return true;

        entry.Version = text.Version;
        entry.Scale = scale;
        entry.Direct = false;
        entry.Empty = text.Length == 0;
        if (entry.Empty)
            return true;
        entry.Block.Measure(text, scale, _fonts);
        var pad = entry.Block.Padding;
        var width = (int)float.Ceiling(entry.Block.Size.X + 2 * pad);
        var height = (int)float.Ceiling(entry.Block.Size.Y + 2 * pad);
        entry.Used = (width, height);
        if (!(entry.Placed && entry.Slot.Width >= width + Gutter && entry.Slot.Height >= height + Gutter))
        {
            // Wider than needed, so that a number growing by a digit keeps its place.
            var wanted = Math.Min(PageSize, (width + Gutter + 31) & ~31);
            if (_packer.TryPlace(wanted, height + Gutter, out var slot) || _packer.TryPlace(width + Gutter, height + Gutter, out slot))
            {
                entry.Slot = slot;
                entry.Placed = true;
            }
            else if (afterRestart)
            {
                // Even an empty page has no room: this text is drawn directly each frame.
                entry.Placed = false;
                entry.Direct = true;
                return true;
            }
            else
            {
                Restart();
                return false;
            }
        }
        Rasterise(text, entry);
        return true;
    }

    private void Rasterise(UiText text, Entry entry)
    {
        var (width, height) = entry.Used;
        var bytes = width * height * 4;
        ref var staging = ref _staging[_current];
        ref var used = ref _staged[_current];
        if (used + bytes > staging.Length)
            Array.Resize(ref staging, Math.Max(used + bytes, staging.Length * 2));
        entry.StagedAt = used;
        entry.StagedIn = _current;
        used += bytes;
        var pixels = staging.AsSpan(entry.StagedAt, bytes);
        pixels.Clear();
        var pad = entry.Block.Padding;
        entry.Block.Rasterise(text, new Vector2(pad, pad), entry.Scale, pixels, width, height);
        if (entry.Stale == 0)
            _uploads.Add(entry);
        entry.Stale = (1 << _pages.Length) - 1;
        RenderedThisFrame++;
    }

    /// <summary>Copies the texts that changed into this frame's page; the other page gets them on its own frame.</summary>
    public unsafe void Upload()
    {
        var bit = 1 << _current;
        for (var i = _uploads.Count - 1; i >= 0; i--)
        {
            var entry = _uploads[i];
            if ((entry.Stale & bit) != 0 && entry.Placed)
            {
                var (width, height) = entry.Used;
                fixed (byte* data = &_staging[entry.StagedIn][entry.StagedAt])
                    Rl.UpdateTextureRec(_pages[_current], new Rectangle(entry.Slot.X, entry.Slot.Y, width, height), data);
            }
            entry.Stale &= ~bit;
            if (entry.Stale == 0 || !entry.Placed)
            {
                entry.Stale = 0;
                _uploads.RemoveAt(i);
            }
        }
    }

    /// <summary>Draws a prepared text into <paramref name="box"/>; false when it must be drawn directly instead.</summary>
    public bool Draw(UiText text, Rect box, float opacity = 1f)
    {
        if (!_entries.TryGetValue(text, out var entry) || entry.Empty)
            return true;
        if (!entry.Placed || entry.Direct)
            return false;
        var at = box.Position + (box.Size - entry.Block.Size) * UiText.AlignmentPoint(text.Alignment) - new Vector2(entry.Block.Padding);
        var (w, h) = entry.Used;
        var source = new Rectangle(entry.Slot.X, entry.Slot.Y, w, h);
        var dest = new Rectangle(float.Round(at.X), float.Round(at.Y), w, h);
        // The page holds premultiplied pixels: an even tint fades the text as a whole.
        var tint = (byte)Math.Clamp((int)float.Round(opacity * 255f), 0, 255);
        Rl.DrawTexturePro(_pages[_current], source, dest, Vector2.Zero, 0f, new Raylib_cs.Color(tint, tint, tint, tint));
        return true;
    }

    /// <summary>
    /// Forgets texts that are gone; their place is reclaimed when the page starts over. A
    /// text that is only hidden keeps its entry, so that a card shown again (the next
    /// junction's) is drawn from the page as it was, without being laid out, rasterised
    /// and given new buffers again.
    /// </summary>
    public void Sweep(long frame)
    {
        if (frame - _lastSweep < 60)
            return;
        _lastSweep = frame;
        _stale.Clear();
        // Room for every text at once, made in the first sweep after a scene's texts came (under
        // its loading page): the texts of a screen that goes all at once find it without garbage.
        _stale.EnsureCapacity(_entries.Count);
        foreach (var (text, entry) in _entries)
        {
            if (!text.Alive)
                _stale.Add(text);
        }
        _seen.RemoveWhere(static canvas => !canvas.Alive);
        foreach (var text in _stale)
        {
            if (_entries.Remove(text, out var entry) && entry.Stale != 0)
            {
                entry.Stale = 0;
                _uploads.Remove(entry);
            }
        }
        _stale.Clear();
    }

    private void Restart()
    {
        Restarts++;
        _packer.Reset();
        // The white patch keeps the page's first corner.
        _packer.TryPlace(4 + Gutter, 4 + Gutter, out _);
        foreach (var entry in _entries.Values)
        {
            entry.Placed = false;
            entry.Version = -1;
            entry.Stale = 0;
        }
        _uploads.Clear();
    }

    public void Dispose()
    {
        for (var i = 0; i < _pages.Length; i++)
        {
            if (_pages[i].Id != 0)
                Rl.UnloadTexture(_pages[i]);
            _pages[i] = default;
        }
        _entries.Clear();
        _uploads.Clear();
        _seen.Clear();
    }

    private sealed class Entry
    {
        public TextBlock Block { get; } = new();
        public int Version = -1;
        public float Scale = -1;
        public bool Placed;
        public bool Empty;
        public bool Direct;
        public Slot Slot;
        public (int Width, int Height) Used;

        /// <summary>Pages (one bit each) that do not yet hold the text's latest pixels.</summary>
        public int Stale;

        /// <summary>Where the text as last rasterised waits for the pages that do not have it yet: a staging buffer and the offset in it.</summary>
        public int StagedIn;
        public int StagedAt;
    }
}
