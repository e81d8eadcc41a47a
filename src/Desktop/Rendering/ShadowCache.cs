using System.Numerics;
using Branchline.Engine;
using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Branchline.Desktop.Rendering;

/// <summary>
/// The sun's shadow map, kept between frames. The merged static scenery is drawn into a
/// clean map only when it changes or the view has moved out of the area the map covers,
/// which is a little larger than the area the frame needs. Every frame the working map is
/// the clean one with the moving casters drawn over it: the texels they darkened the
/// frame before are first copied back from the clean map, so a frame pays for the moving
/// casters and the patch under them, not for the town.
/// <para>
/// Before the view leaves the cached area, the map that will replace it is drawn into a
/// third target a slice at a time over a few frames (<see cref="ShadowWork.Continue"/>),
/// then copied a band a frame into a fourth that will be the working map
/// (<see cref="ShadowWork.Copy"/>), and the two take over in the frame after: so that
/// moving on costs no frame the whole town, nor a whole map's copy that the frame's own
/// scene would wait for. Only a change of the scenery, of the sun or a jump of the view
/// redraws it all in one frame.
/// </para>
/// </summary>
internal sealed class ShadowCache : IDisposable
{
    /// <summary>How much farther than the frame needs the cached map reaches, so it serves for a while as the view moves.</summary>
    public const float Coverage = 1.4f;

    /// <summary>Most bands, one a frame, in which the map that will replace the kept one is copied into its working map (see <see cref="Bands"/>).</summary>
    public const int CopyBands = 4;

    /// <summary>Frames over which the map that will replace the kept one is drawn while the view leaves time for it, at the least and the most (see <see cref="Slices"/>).</summary>
    public const int FewestSlices = 6, MostSlices = 16;

    private DepthTarget _clean = new();
    private DepthTarget _next = new();
    private DepthTarget _working = new();
    private DepthTarget _nextWorking = new();
    private Vector3 _anchor;
    private Vector3 _sun;
    private float _radius;
    private int _staticVersion = -1;
    private bool _valid;
    private (int X0, int Y0, int X1, int Y1) _dirty;
    private bool _preparing;
    private Vector3 _nextAnchor;
    private int _nextVersion;
    private bool _copying;
    private int _bandsCopied;
    private Vector3 _lastCentre;

    public uint DepthTexture => _working.DepthTexture;

    public int Size => _working.Size;

    public Matrix4x4 ViewProjection { get; private set; }

    public float DepthRange { get; private set; }

    /// <summary>Times the static scenery was drawn into the clean map in one frame.</summary>
    public int StaticRenders { get; private set; }

    /// <summary>Texels copied from one map into another since start: patches restored, working maps begun.</summary>
    public long CopiedTexels { get; private set; }

    /// <summary>Times a replacing map was drawn over several frames and taken into use.</summary>
    public int SpreadRenders { get; private set; }

    /// <summary>
    /// Frames over which the map begun by <see cref="ShadowWork.Start"/> is to be drawn: as many as
    /// the view leaves time for at its pace, up to <see cref="MostSlices"/>, so that an ordinary
    /// drive draws a thin slice a frame; fewer than <see cref="FewestSlices"/> only when the frames
    /// are too slow for the view to wait that long.
    /// </summary>
    public int Slices { get; private set; } = FewestSlices;

    /// <summary>Bands the finished map is copied in, one a frame: <see cref="CopyBands"/> where the view leaves time for them after the slices.</summary>
    public int Bands { get; private set; } = CopyBands;

    /// <summary>Where the map being prepared looks from, while <see cref="ShadowWork.Start"/> or <see cref="ShadowWork.Continue"/>.</summary>
    public Matrix4x4 NextViewProjection { get; private set; }

    public bool Ensure(int size)
    {
        if (_clean.Size == size && _next.Size == size && _working.Size == size && _nextWorking.Size == size && _clean.DepthTexture != 0)
            return true;
        _valid = false;
        _preparing = false;
        _copying = false;
        return _clean.Ensure(size) && _next.Ensure(size) && _working.Ensure(size) && _nextWorking.Ensure(size);
    }

    /// <summary>
    /// Chooses the map's area for a frame that needs <paramref name="radius"/> around
    /// <paramref name="centre"/>, and says what the static scenery must be drawn for.
    /// </summary>
    public ShadowWork Aim(Vector3 centre, Vector3 sunDirection, float radius, int staticVersion)
    {
        var rotation = LightRotation(sunDirection);
        var pace = Vector3.Distance(centre, _lastCentre);
        _lastCentre = centre;
        var cover = radius * Coverage;
        var margin = cover - radius;
        var stale = !_valid || staticVersion != _staticVersion || sunDirection != _sun || cover != _radius;
        var offset = Vector2.Zero;
        if (!stale)
        {
            // Still inside the cached area, seen along the light?
            var seen = Vector3.Transform(centre - _anchor, Quaternion.Inverse(rotation));
            offset = new Vector2(float.Abs(seen.X), float.Abs(seen.Y));
            stale = offset.X > margin || offset.Y > margin;
        }
        if (stale)
        {
            _preparing = false;
            _copying = false;
            _anchor = centre;
            _sun = sunDirection;
            _radius = cover;
            _staticVersion = staticVersion;
            (ViewProjection, DepthRange) = LightMatrix(centre, rotation, cover, Size);
            return ShadowWork.Redraw;
        }
        if (_copying)
        {
            if (_bandsCopied < Bands)
                return ShadowWork.Copy;
            TakeNext();
            return ShadowWork.None;
        }
        if (_preparing)
            return ShadowWork.Continue;
        if (offset.X <= margin * 0.5f && offset.Y <= margin * 0.5f)
            return ShadowWork.None;
        // Half way to the edge: the next map, centred here, is drawn over the frames to come.
        _preparing = true;
        _nextAnchor = centre;
        _nextVersion = staticVersion;
        // Half the frames left before the view leaves the kept area, less the one the maps take over in;
        // the copy's bands give way before the slices go under the fewest.
        var frames = (margin - float.Max(offset.X, offset.Y)) / float.Max(pace, 1e-3f);
        var room = (int)float.Clamp(frames * 0.5f - 1, 2, 2 * MostSlices);
        Bands = Math.Clamp(room - FewestSlices, 1, CopyBands);
        Slices = Math.Clamp(room - Bands, 1, MostSlices);
        NextViewProjection = LightMatrix(centre, rotation, cover, Size).ViewProjection;
        return ShadowWork.Start;
    }

    /// <summary>Starts (cleared, when <paramref name="first"/>) or goes on drawing a slice of the static scenery into the next map.</summary>
    public void BeginNext(bool first)
    {
        Rl.BeginTextureMode(_next.Target);
        if (first)
            Rlgl.ClearScreenBuffers();
    }

    /// <summary>
    /// Ends a slice of the next map; when it was the last (<paramref name="complete"/>), the
    /// copy of it into its working map begins with the next frame.
    /// </summary>
    public void EndNext(bool complete)
    {
        Rl.EndTextureMode();
        if (!complete)
            return;
        _preparing = false;
        if (_nextVersion != _staticVersion)
            return;
        _copying = true;
        _bandsCopied = 0;
    }

    /// <summary>Copies the next band of the finished next map into its working map.</summary>
    public void CopyNextBand(ShaderProgram copy)
    {
        var y0 = Size * _bandsCopied / Bands;
        var y1 = Size * (_bandsCopied + 1) / Bands;
        Rl.BeginTextureMode(_nextWorking.Target);
        CopyRect(copy, _next, 0, y0, Size, y1);
        Rl.EndTextureMode();
        _bandsCopied++;
    }

    /// <summary>The next map and its copy, both whole, become the clean and the working map.</summary>
    private void TakeNext()
    {
        _copying = false;
        (_clean, _next) = (_next, _clean);
        (_working, _nextWorking) = (_nextWorking, _working);
        _anchor = _nextAnchor;
        ViewProjection = NextViewProjection;
        _dirty = default;
        SpreadRenders++;
    }

    /// <summary>Starts drawing the static scenery into the clean map, cleared.</summary>
    public void BeginStatic()
    {
        Rl.BeginTextureMode(_clean.Target);
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>Ends the static scenery and starts the working map as a copy of the clean one.</summary>
    public void EndStatic(ShaderProgram copy)
    {
        Rl.EndTextureMode();
        _valid = true;
        StaticRenders++;
        CopyCleanToWorking(copy);
    }

    private void CopyCleanToWorking(ShaderProgram copy)
    {
        Rl.BeginTextureMode(_working.Target);
        CopyRect(copy, _clean, 0, 0, Size, Size);
        Rl.EndTextureMode();
        _dirty = default;
    }

    /// <summary>
    /// Starts the frame's moving casters on the working map, its last frame's patch restored
    /// first; <paramref name="keepPatch"/> when the same casters are drawn again in the same
    /// place, so the patch stays marked for the next frame.
    /// </summary>
    public void BeginMoving(ShaderProgram copy, bool keepPatch = false)
    {
        Rl.BeginTextureMode(_working.Target);
        var (x0, y0, x1, y1) = _dirty;
        if (x1 > x0 && y1 > y0)
            CopyRect(copy, _clean, x0, y0, x1, y1);
        if (!keepPatch)
            _dirty = default;
    }

    /// <summary>Notes where a moving caster drew this frame, from its world bounds.</summary>
    public void Touch(in Bounds bounds)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? bounds.Min.X : bounds.Max.X, (i & 2) == 0 ? bounds.Min.Y : bounds.Max.Y, (i & 4) == 0 ? bounds.Min.Z : bounds.Max.Z);
            var p = Vector4.Transform(new Vector4(corner, 1), ViewProjection);
            var t = new Vector2(p.X, p.Y) * 0.5f + new Vector2(0.5f);
            min = Vector2.Min(min, t);
            max = Vector2.Max(max, t);
        }
        var size = Size;
        // A texel of margin each way for rounding.
        var x0 = Math.Clamp((int)float.Floor(min.X * size) - 1, 0, size);
        var y0 = Math.Clamp((int)float.Floor(min.Y * size) - 1, 0, size);
        var x1 = Math.Clamp((int)float.Ceiling(max.X * size) + 1, 0, size);
        var y1 = Math.Clamp((int)float.Ceiling(max.Y * size) + 1, 0, size);
        if (x1 <= x0 || y1 <= y0)
            return;
        _dirty = _dirty.X1 > _dirty.X0
            ? (Math.Min(_dirty.X0, x0), Math.Min(_dirty.Y0, y0), Math.Max(_dirty.X1, x1), Math.Max(_dirty.Y1, y1))
            : (x0, y0, x1, y1);
    }

    public static void EndMoving() => Rl.EndTextureMode();

    /// <summary>
    /// Copies a rectangle of texels of <paramref name="source"/> into the bound map: cleared
    /// first (the copy keeps only depths nearer than that), then written by a quad whose depth
    /// is read from the source.
    /// </summary>
    private void CopyRect(ShaderProgram copy, DepthTarget source, int x0, int y0, int x1, int y1)
    {
        var size = (float)Size;
        CopiedTexels += (long)(x1 - x0) * (y1 - y0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, y0, x1 - x0, y1 - y0);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rl.BeginShaderMode(copy.Shader);
        Rlgl.SetTexture(source.DepthTexture);
        Rlgl.Begin(7);
        Rlgl.Color4ub(255, 255, 255, 255);
        float u0 = x0 / size, v0 = y0 / size, u1 = x1 / size, v1 = y1 / size;
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex3f(u0 * 2 - 1, v0 * 2 - 1, 0);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex3f(u1 * 2 - 1, v0 * 2 - 1, 0);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex3f(u1 * 2 - 1, v1 * 2 - 1, 0);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex3f(u0 * 2 - 1, v1 * 2 - 1, 0);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rl.EndShaderMode();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        Rlgl.DisableScissorTest();
        Rlgl.EnableBackfaceCulling();
    }

    private static Quaternion LightRotation(Vector3 sunDirection)
    {
        var direction = Vector3.Normalize(sunDirection);
        var up = float.Abs(direction.Y) > 0.99f ? Vector3.UnitZ : Axes.Up;
        return Node.LookRotation(direction, up);
    }

    private static (Matrix4x4 ViewProjection, float DepthRange) LightMatrix(Vector3 centre, Quaternion rotation, float radius, int size)
    {
        // Anchoring the map on whole texels keeps shadow edges in place when it moves on.
        var texel = 2 * radius / size;
        var inverse = Quaternion.Inverse(rotation);
        var local = Vector3.Transform(centre, inverse);
        local.X = float.Floor(local.X / texel) * texel;
        local.Y = float.Floor(local.Y / texel) * texel;
        centre = Vector3.Transform(local, rotation);
        const float Back = 250f, Ahead = 150f;
        var direction = Vector3.Transform(Vector3.UnitZ, rotation);
        var view = ViewMath.View(centre - direction * Back, rotation);
        var projection = ViewMath.Orthographic(2 * radius, 2 * radius, 1f, Back + Ahead);
        return (view * projection, Back + Ahead - 1f);
    }

    public void Dispose()
    {
        _next.Dispose();
        _clean.Dispose();
        _working.Dispose();
        _nextWorking.Dispose();
    }
}

/// <summary>What the static scenery must be drawn for in a frame's shadow map.</summary>
internal enum ShadowWork
{
    /// <summary>The cached map serves.</summary>
    None,

    /// <summary>The cached map is stale: drawn whole, now.</summary>
    Redraw,

    /// <summary>The map that will replace the cached one is begun.</summary>
    Start,

    /// <summary>The map that will replace the cached one goes on.</summary>
    Continue,

    /// <summary>The map that will replace the cached one is finished and goes on being copied into its working map.</summary>
    Copy,
}
