using System.Diagnostics;
using System.Numerics;
using Branchline.Engine;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Branchline.Desktop.Ui;

/// <summary>What one <see cref="UiRenderer.Draw"/> did and cost.</summary>
public readonly record struct UiDrawStats(double Milliseconds, long AllocatedBytes, int Canvases, int Images, int Texts, int TextsRendered, int CachedTexts, float SmallestTextPixels = 0f, UiText? SmallestText = null, double LinesMilliseconds = 0);

/// <summary>
/// Draws every visible canvas of the running scene over the 3D picture: images with
/// their colour, picture and fill, buttons in their current look, sliders, and texts.
/// Texts are rasterised once into a shared texture page and shown from there until they
/// change; shapes are drawn from a white patch of the same page, so that a canvas costs
/// few draw calls. <see cref="Draw"/> is called between BeginDrawing and EndDrawing,
/// after the scene, with the window's framebuffer as the target.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    /// <summary>Corner radius of a button drawn without an image, in reference pixels.</summary>
    private const float PanelRadius = 10f;

    private readonly Runtime _runtime;
    private readonly UiFonts _fonts;
    private readonly TextAtlas _atlas;
    private readonly UiTextures _textures = new();
    private readonly TextBlock _direct = new();
    private readonly Vector2[] _fan = new Vector2[UiFill.MaxRadialPoints];
    private readonly Stopwatch _watch = new();
    private readonly Rect[] _clips = new Rect[8];
    private int _clipDepth;
    private long _frame;
    private int _canvasCount;
    private int _imageCount;
    private int _textCount;
    private long _linesTicks;
    private float _smallestPixels;
    private UiText? _smallest;
    private bool _disposed;

    public UiRenderer(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
        _fonts = new UiFonts(runtime.Log);
        _atlas = new TextAtlas(_fonts);
    }

    /// <summary>Draw texts from the text page (the default); off rasterises every text afresh each frame, for comparison.</summary>
    public bool CacheText { get; set; } = true;

    /// <summary>A line of the program's own, drawn over every canvas while it shows.</summary>
    public ScreenNote Note { get; } = new();

    /// <summary>The figures of the last <see cref="Draw"/>.</summary>
    public UiDrawStats Stats { get; private set; }

    /// <summary>True when texts are drawn with a TrueType font rather than the built-in one.</summary>
    public bool HasTrueTypeFont => _fonts.HasTrueType;

    public void Draw()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _watch.Restart();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        _frame++;
        _atlas.BeginFrame(_frame);
        _canvasCount = _imageCount = _textCount = 0;
        _linesTicks = 0;
        _smallestPixels = float.PositiveInfinity;
        _smallest = null;
        _clipDepth = 0;
        var canvases = _runtime.Ui.Canvases;

        if (CacheText)
        {
            PrepareTexts(canvases);
            _atlas.Upload();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        var shapes = Rl.GetShapesTexture();
        var shapesPatch = Rl.GetShapesTextureRectangle();
        Rl.SetShapesTexture(_atlas.Texture, _atlas.WhitePatch);
        Rl.BeginBlendMode(BlendMode.AlphaPremultiply);
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.Visible)
                continue;
            _canvasCount++;
            DrawTree(canvas.Node, isRoot: true, opacity: 1f);
        }
        if (Note.Showing)
            DrawNote();
        Rl.EndBlendMode();
        Rl.SetShapesTexture(shapes, shapesPatch);
        Rlgl.EnableBackfaceCulling();

        _atlas.Sweep(_frame);
        _textures.Sweep(_frame);
        Stats = new UiDrawStats(_watch.Elapsed.TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - allocated, _canvasCount, _imageCount, _textCount, _atlas.RenderedThisFrame, _atlas.Count,
            _smallest is null ? 0f : _smallestPixels, _smallest, Stopwatch.GetElapsedTime(0, _linesTicks).TotalMilliseconds);
    }

    // ---- texts, before anything is drawn -----------------------------------------

    private void PrepareTexts(IReadOnlyList<Canvas> canvases)
    {
        // A full page starts over once, and every visible text is placed again.
        for (var attempt = 0; attempt < 2; attempt++)
        {
            var complete = true;
            for (var i = 0; i < canvases.Count && complete; i++)
            {
                if (!canvases[i].Visible)
                    continue;
                _atlas.Meet(canvases[i]);
                complete = PrepareTree(canvases[i].Node, isRoot: true, afterRestart: attempt > 0);
            }
            if (complete)
                break;
        }
    }

    private bool PrepareTree(Node node, bool isRoot, bool afterRestart)
    {
        if (!isRoot && node.Get<Canvas>() is not null)
            return true;
        if (node.Get<UiText>() is { Enabled: true } text && text.Length > 0
            && !_atlas.Prepare(text, UiBox.ScaleOf(node), afterRestart))
            return false;
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf && !PrepareTree(children[i], isRoot: false, afterRestart))
                return false;
        }
        return true;
    }

    // ---- drawing ----------------------------------------------------------------

    private void DrawTree(Node node, bool isRoot, float opacity)
    {
        // A canvas inside another draws in its own turn.
        if (!isRoot && node.Get<Canvas>() is not null)
            return;

        UiImage? image = null;
        UiButton? button = null;
        UiSlider? slider = null;
        UiText? text = null;
        UiLines? lines = null;
        UiScroll? scroll = null;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UiImage { Enabled: true } im when image is null:
                    image = im;
                    break;
                case UiButton { Enabled: true } b when button is null:
                    button = b;
                    break;
                case UiSlider { Enabled: true } s when slider is null:
                    slider = s;
                    break;
                case UiText { Enabled: true } t when text is null:
                    text = t;
                    break;
                case UiLines { Enabled: true } l when lines is null:
                    lines = l;
                    break;
                case UiGroup { Enabled: true } group:
                    opacity *= group.Opacity;
                    break;
                case UiScroll { Enabled: true } sc:
                    scroll = sc;
                    break;
            }
        }
        if (opacity <= 0f)
            return;

        if ((image is not null || button is not null || slider is not null || text is not null || lines is not null) && !ClippedAway(node))
        {
            var rect = UiBox.ScreenRectOf(node);
            var scale = UiBox.ScaleOf(node);
            if (image is not null)
                DrawImage(image, rect, scale, opacity);
            else if (button is { Image: null })
                DrawRounded(rect, PanelRadius * scale, Faded(button.LookColor, opacity));
            if (lines is not null)
            {
                var begun = Stopwatch.GetTimestamp();
                DrawLines(lines, rect, scale, opacity);
                _linesTicks += Stopwatch.GetTimestamp() - begun;
            }
            if (slider is not null)
                DrawSlider(slider, scale, opacity);
            if (text is not null)
                DrawText(text, rect, scale, opacity);
        }

        var clipped = scroll is not null && PushClip(scroll.ViewRect);
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf)
                DrawTree(children[i], isRoot: false, opacity);
        }
        if (clipped)
            PopClip();
        if (scroll is not null)
            DrawScrollBars(scroll, opacity);

        // The ring goes over the control and its labels, and under whatever comes later.
        if ((button ?? (UiControl?)slider) is { IsFocused: true } focused && focused.Node.FindInAncestors<Canvas>() is { } canvas)
            DrawFocusRing(UiBox.ScreenRectOf(node), UiBox.ScaleOf(node), canvas.FocusRing);
    }

    /// <summary>Scrolled wholly out of its viewport: the scissor would drop all of it.</summary>
    private bool ClippedAway(Node node) => _clipDepth > 0 && !UiBox.ScreenRectOf(node).Overlaps(_clips[_clipDepth - 1]);

    /// <summary>Clips what follows to <paramref name="rect"/> within the clip already set; false when the clips run too deep to follow.</summary>
    private bool PushClip(Rect rect)
    {
        if (_clipDepth == _clips.Length)
            return false;
        if (_clipDepth > 0)
        {
            var outer = _clips[_clipDepth - 1];
            var left = float.Max(rect.Left, outer.Left);
            var top = float.Max(rect.Top, outer.Top);
            rect = Rect.FromEdges(left, top, float.Max(left, float.Min(rect.Right, outer.Right)), float.Max(top, float.Min(rect.Bottom, outer.Bottom)));
        }
        _clips[_clipDepth++] = rect;
        Scissor(rect);
        return true;
    }

    private void PopClip()
    {
        _clipDepth--;
        if (_clipDepth > 0)
            Scissor(_clips[_clipDepth - 1]);
        else
            Rl.EndScissorMode();
    }

    // Whole pixels that cover the rectangle; the batch so far is drawn under the clip it was made for.
    private static void Scissor(Rect rect)
    {
        var x = (int)float.Floor(rect.X);
        var y = (int)float.Floor(rect.Y);
        Rl.BeginScissorMode(x, y, (int)float.Ceiling(rect.Right) - x, (int)float.Ceiling(rect.Bottom) - y);
    }

    /// <summary>A thin track and thumb beside a scroll whose content runs past its viewport.</summary>
    private static void DrawScrollBars(UiScroll scroll, float opacity)
    {
        for (var axis = 0; axis < 2; axis++)
        {
            if (!scroll.Bar(vertical: axis == 0, out var track, out var thumb))
                continue;
            var radius = float.Min(track.Width, track.Height) / 2;
            DrawRounded(track, radius, Faded(scroll.TrackColor, opacity));
            DrawRounded(thumb, radius, Faded(scroll.ThumbColor, opacity));
        }
    }

    private void DrawNote()
    {
        var screen = _runtime.Graphics.ScreenSize;
        var scale = Canvas.ScaleFor(screen, CanvasScaling.ShrinkToFit) * _runtime.Ui.Scale;
        var box = ScreenNote.Box(screen, scale);
        DrawRounded(box, PanelRadius * scale, new Engine.Color(0.06f, 0.08f, 0.11f, 0.88f));
        _direct.Measure(Note.Label, scale, _fonts);
        _direct.Paint(Note.Label, box.Position + (box.Size - _direct.Size) * 0.5f, scale);
    }

    private static void DrawFocusRing(Rect rect, float scale, FocusRing ring)
    {
        if (ring.Color.A <= 0f || ring.Width <= 0f)
            return;
        var pad = ring.Padding * scale;
        var outer = new Rect(rect.X - pad, rect.Y - pad, rect.Width + 2 * pad, rect.Height + 2 * pad);
        var shorter = float.Min(outer.Width, outer.Height);
        if (shorter <= 1f)
            return;
        var width = float.Max(1f, ring.Width * scale);
        var edge = float.Max(1f, 1.5f * scale);
        if (ring.Edge.A > 0f)
        {
            var wide = new Rect(outer.X - edge, outer.Y - edge, outer.Width + 2 * edge, outer.Height + 2 * edge);
            Rl.DrawRectangleRoundedLinesEx(ToRaylib(wide), Roundness(wide, ring.CornerRadius * scale + edge), 8, width + 2 * edge, UiColors.Premultiplied(ring.Edge));
        }
        Rl.DrawRectangleRoundedLinesEx(ToRaylib(outer), Roundness(outer, ring.CornerRadius * scale), 8, width, UiColors.Premultiplied(ring.Color));
    }

    private static Engine.Color Faded(Engine.Color colour, float opacity) => opacity >= 1f ? colour : colour.WithAlpha(colour.A * opacity);

    private void DrawImage(UiImage image, Rect rect, float scale, float opacity)
    {
        var colour = Faded(image.DisplayColor, opacity);
        if (colour.A <= 0f || rect.Width <= 0f || rect.Height <= 0f)
            return;
        _imageCount++;
        var fill = image.Fill;
        var amount = image.FillAmount;
        if (image.Picture is { } picture)
        {
            var texture = _textures.Get(picture, _frame);
            if (fill == FillMethod.Radial360)
            {
                DrawFan(rect, amount, texture.Id, new Rectangle(0, 0, 1, 1), colour);
                return;
            }
            var part = UiFill.Clip(rect, fill, amount);
            if (part.Width <= 0f || part.Height <= 0f)
                return;
            var source = new Rectangle(
                (part.X - rect.X) / rect.Width * texture.Width,
                (part.Y - rect.Y) / rect.Height * texture.Height,
                part.Width / rect.Width * texture.Width,
                part.Height / rect.Height * texture.Height);
            Rl.DrawTexturePro(texture, source, ToRaylib(part), Vector2.Zero, 0f, UiColors.Premultiplied(colour));
            return;
        }
        if (fill == FillMethod.Radial360)
        {
            var patch = _atlas.WhitePatch;
            var size = (float)TextAtlas.PageSize;
            DrawFan(rect, amount, _atlas.Texture.Id, new Rectangle(patch.X / size, patch.Y / size, patch.Width / size, patch.Height / size), colour);
            return;
        }
        var filled = UiFill.Clip(rect, fill, amount);
        if (filled.Width > 0f && filled.Height > 0f)
            DrawRounded(filled, image.CornerRadius * scale, colour);
    }

    /// <summary>A radial fill as triangles; <paramref name="uv"/> is the part of the texture that spans the rectangle.</summary>
    private void DrawFan(Rect rect, float amount, uint textureId, Rectangle uv, Engine.Color colour)
    {
        var count = UiFill.RadialFan(rect, amount, _fan);
        if (count < 3)
            return;
        var c = UiColors.Premultiplied(colour);
        Rlgl.CheckRenderBatchLimit(4 * (count - 2));
        // Quads, as raylib's own shapes are, so the fan joins their batch; the texture is set after
        // the mode, since starting another mode resets it.
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.SetTexture(textureId);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (var i = 1; i < count - 1; i++)
        {
            // Each triangle as a quad with its last corner doubled, wound against the fan's
            // clockwise run as raylib expects.
            Vertex(rect, uv, _fan[0]);
            Vertex(rect, uv, _fan[i + 1]);
            Vertex(rect, uv, _fan[i]);
            Vertex(rect, uv, _fan[i]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Segments that make up a dot's edge.</summary>
    private const int DotSides = 16;

    /// <summary>
    /// A <see cref="UiLines"/> as quads from the white patch of the text page, so that its
    /// strips and dots join the batch of the shapes drawn round them. Each segment of a strip
    /// runs half its width past both ends, which closes the joints of a bending strip.
    /// </summary>
    private void DrawLines(UiLines lines, Rect rect, float scale, float opacity)
    {
        var patch = _atlas.WhitePatch;
        var size = (float)TextAtlas.PageSize;
        var u = (patch.X + patch.Width * 0.5f) / size;
        var v = (patch.Y + patch.Height * 0.5f) / size;
        var origin = rect.Position;
        var points = lines.Points;
        foreach (var strip in lines.Strips)
        {
            var c = UiColors.Premultiplied(Faded(strip.Color, opacity));
            var half = float.Max(0.5f, strip.Width * scale * 0.5f);
            Rlgl.CheckRenderBatchLimit(4 * (strip.Count - 1));
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.SetTexture(_atlas.Texture.Id);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.TexCoord2f(u, v);
            for (var i = strip.Start; i < strip.Start + strip.Count - 1; i++)
            {
                var a = origin + points[i] * scale;
                var b = origin + points[i + 1] * scale;
                var along = b - a;
                var length = along.Length();
                if (length < 1e-4f)
                    continue;
                along *= half / length;
                var across = new Vector2(-along.Y, along.X);
                a -= along;
                b += along;
                Rlgl.Vertex2f(a.X + across.X, a.Y + across.Y);
                Rlgl.Vertex2f(a.X - across.X, a.Y - across.Y);
                Rlgl.Vertex2f(b.X - across.X, b.Y - across.Y);
                Rlgl.Vertex2f(b.X + across.X, b.Y + across.Y);
            }
            Rlgl.End();
        }
        var dots = lines.Dots;
        if (dots.Length == 0)
        {
            Rlgl.SetTexture(0);
            return;
        }
        Rlgl.CheckRenderBatchLimit(4 * DotSides * dots.Length);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.SetTexture(_atlas.Texture.Id);
        Rlgl.TexCoord2f(u, v);
        foreach (var dot in dots)
        {
            var c = UiColors.Premultiplied(Faded(dot.Color, opacity));
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            var centre = origin + dot.Center * scale;
            var radius = dot.Radius * scale;
            var previous = centre + new Vector2(radius, 0f);
            for (var i = 1; i <= DotSides; i++)
            {
                var angle = i * float.Tau / DotSides;
                var next = centre + new Vector2(float.Cos(angle) * radius, float.Sin(angle) * radius);
                // A triangle of the fan as a quad with its last corner doubled.
                Rlgl.Vertex2f(centre.X, centre.Y);
                Rlgl.Vertex2f(next.X, next.Y);
                Rlgl.Vertex2f(previous.X, previous.Y);
                Rlgl.Vertex2f(previous.X, previous.Y);
                previous = next;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Rect rect, Rectangle uv, Vector2 point)
    {
        Rlgl.TexCoord2f(uv.X + (point.X - rect.X) / rect.Width * uv.Width, uv.Y + (point.Y - rect.Y) / rect.Height * uv.Height);
        Rlgl.Vertex2f(point.X, point.Y);
    }

    private static void DrawSlider(UiSlider slider, float scale, float opacity)
    {
        var track = slider.TrackRect;
        if (track.Width <= 0f || track.Height <= 0f)
            return;
        var look = Faded(slider.LookColor, opacity);
        var across = slider.Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        var thickness = float.Max(4f * scale, (across ? track.Height : track.Width) * 0.3f);
        var bar = across
            ? new Rect(track.X, track.Center.Y - thickness / 2, track.Width, thickness)
            : new Rect(track.Center.X - thickness / 2, track.Y, thickness, track.Height);
        DrawRounded(bar, thickness / 2, slider.TrackColor * look);
        var fill = slider.FillRect;
        var filled = across ? fill with { Y = bar.Y, Height = thickness } : fill with { X = bar.X, Width = thickness };
        if (filled.Width > 0f && filled.Height > 0f)
            DrawRounded(filled, thickness / 2, slider.FillColor * look);
        var radius = float.Max(2f, slider.HandleSize * scale / 2);
        var centre = slider.HandleCenter;
        Rl.DrawCircleV(centre, radius + float.Max(1f, 1.5f * scale), UiColors.Premultiplied(new Engine.Color(0f, 0f, 0f, 0.35f * look.A)));
        Rl.DrawCircleV(centre, radius, UiColors.Premultiplied(slider.HandleColor * look));
    }

    private void DrawText(UiText text, Rect rect, float scale, float opacity)
    {
        if (text.Length == 0)
            return;
        _textCount++;
        // The smallest text drawn, in pixels of the window: what a reader must make out.
        var pixels = text.FontSize * scale;
        if (pixels < _smallestPixels && opacity > 0f)
        {
            _smallestPixels = pixels;
            _smallest = text;
        }
        if (CacheText && _atlas.Draw(text, rect, opacity))
            return;
        _direct.Measure(text, scale, _fonts);
        var origin = rect.Position + (rect.Size - _direct.Size) * UiText.AlignmentPoint(text.Alignment);
        _direct.Paint(text, origin, scale, opacity);
    }

    private static void DrawRounded(Rect rect, float radius, Engine.Color colour)
    {
        if (colour.A <= 0f)
            return;
        var c = UiColors.Premultiplied(colour);
        var shorter = float.Min(rect.Width, rect.Height);
        if (radius < 0.5f || shorter <= 1f)
        {
            Rl.DrawRectangleRec(ToRaylib(rect), c);
            return;
        }
        Rl.DrawRectangleRounded(ToRaylib(rect), float.Min(1f, 2f * radius / shorter), 8, c);
    }

    private static float Roundness(Rect rect, float radius) => float.Min(1f, 2f * radius / float.Min(rect.Width, rect.Height));

    private static Rectangle ToRaylib(Rect rect) => new(rect.X, rect.Y, rect.Width, rect.Height);

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _atlas.Dispose();
        _textures.Dispose();
        _fonts.Dispose();
    }
}
