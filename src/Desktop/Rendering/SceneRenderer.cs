using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Branchline.Desktop.Ui;
using Branchline.Engine;
using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Branchline.Desktop.Rendering;

/// <summary>
/// Draws the running scene into the window: the sun's shadow map where the quality level
/// asks for one, then the sky, the merged static chunks and the moving objects nearest
/// first (small ones that look alike together) with the terrains, blended surfaces farthest first and the particles, all into an off-screen target
/// at the level's render scale; that target is scaled onto the window (its edges smoothed
/// in the same pass where the level asks for anti-aliasing) and the UI is drawn over it. While the UI covers
/// the whole window with an opaque page (a level building behind its loading page) the 3D
/// frame is left out; each frame's stages are timed in <see cref="RenderStats.Stages"/>.
/// </summary>
public sealed class SceneRenderer : IRenderBackend, IDisposable
{
    private static readonly SceneEnvironment s_defaults = new();

    /// <summary>Share of the draw distance past which renderers take their far meshes: where the two look alike.</summary>
    private const float FarMeshShare = 0.25f;

    /// <summary>Share of the draw distance past which small things drop out, where they would be a pixel or two.</summary>
    private const float SmallDropShare = 0.45f;

    /// <summary>Frames a covered scene must stay as it is before what its drive needs is made ready.</summary>
    public const int CoverSettleFrames = 20;

    private readonly GpuResources _resources = new();
    private readonly StaticBatcher _batcher = new();
    private readonly TerrainDrawer _terrains = new();
    private readonly MovingGroups _movers = new();
    private readonly DrawList _opaque = new();
    private readonly DrawList _transparent = new();
    private readonly DrawList _casters = new();
    private readonly DrawList _nextCasters = new();
    private readonly List<Candidate> _candidates = [];
    private readonly SceneTarget _target = new();
    private readonly ShadowCache _shadowMap = new();
    private readonly ParticleDrawer _particles = new();
    private readonly RenderScaleGovernor _governor = new();
    private readonly Logger _log;
    private LitPrograms? _lit;
    private ShaderProgram? _depth;
    private ShaderProgram? _sky;
    private EdgeFilters? _edges;
    private ShaderProgram? _copyDepth;
    private LitLocations _at;
    private string? _capturePath;
    private bool _shadowMapFailed;
    private ScenePasses _passes;
    private int _nextDrawn;
    private int _sliceTriangles;
    private long _lastFrameStart;
    private Scene? _governedScene;
    private int _governedQuality = -1;
    private bool _disposed;
    private SceneryArray? _array;
    private GlTextureArrays? _arrayCalls;
    private string _arrayProblem = "";
    private bool _arraysUnavailable;
    private int _layeredItems;
    private Prepared _coverSeen;
    private Prepared _prepared;
    private int _coverQuiet;

    public SceneRenderer(Logger log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
    }

    /// <summary>The UI, drawn over the finished 3D frame before it is shown; none draws the scene alone.</summary>
    public UiRenderer? Ui { get; set; }

    /// <summary>Merge static renderers into chunks (on by default; off to measure the difference).</summary>
    public bool BatchStatic
    {
        get => _batcher.Enabled;
        set => _batcher.Enabled = value;
    }

    /// <summary>
    /// Merge textured static scenery into the plain chunks through a texture array, where the GL
    /// can make one (on by default; off for a chunk per texture, as on a GL that cannot). A change
    /// takes effect at the next frame, the plain chunks merged again.
    /// </summary>
    public bool TextureArrays { get; set; } = true;

    /// <summary>Light the lamps, lit windows and headlight of a night (on by default; off to measure what they cost).</summary>
    public bool NightLights { get; set; } = true;

    public RenderStats Stats { get; } = new();

    /// <summary>
    /// The window waits out the rest of each frame to hold its frame rate, so a frame's time
    /// shows no room to spare; dynamic resolution then finds the room by trial.
    /// </summary>
    public bool Paced { get; set; }

    /// <summary>Static renderers merged so far and not yet drawn by a chunk.</summary>
    public int WaitingStatic => _batcher.WaitingCount;

    public int ChunkCount => _batcher.Chunks.Count;

    /// <summary>Times the kept shadow map of the static scenery was drawn whole in one frame.</summary>
    public int ShadowRedraws => _shadowMap.StaticRenders;

    /// <summary>Times a shadow map drawn a slice a frame replaced the kept one.</summary>
    public int ShadowSpreadRedraws => _shadowMap.SpreadRenders;

    /// <summary>
    /// The share of the render scale every frame is drawn at, over dynamic resolution, or
    /// null to follow it: so that a measurement or a test can draw a frame at a known share.
    /// </summary>
    internal float? HeldShare { get; set; }

    /// <summary>The target the last 3D frame was drawn into, with the corner of it that frame used.</summary>
    internal SceneTarget Target => _target;

    /// <summary>The result of the last capture: null before any, else what went wrong or "" for success.</summary>
    public string? CaptureOutcome { get; private set; }

    /// <summary>Saves the next frame, as shown with its UI, to a PNG at <paramref name="path"/>.</summary>
    public void RequestCapture(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _capturePath = path;
        CaptureOutcome = null;
    }

    public void Render(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ObjectDisposedException.ThrowIf(_disposed, this);
        EnsureShaders();
        _resources.Frame++;
        Stats.Reset();
        // Last frame's lists are kept until now, for the bench's floor.
        ClearFrameLists();
        _passes = default;
        var start = StageMark.Now();
        var share = ResolutionShare(runtime, start.Ticks);
        var registry = runtime.Graphics.Registry;
        _batcher.Attach(registry);
        FollowTextureArrays();
        // Under an opaque page (a level loading) nothing of the 3D frame would show.
        var covered = Ui is not null && runtime.Ui.CoversScreen();
        var chunksMerged = _batcher.Rebuilds + _batcher.Appends;
        var membersMerged = _batcher.MembersMerged;
        var uploaded = _resources.UploadedBytes;
        _batcher.Update(drawn: !covered);
        Gather(registry, covered);
        _batcher.ApplyLeaves();
        _terrains.Update(registry);
        if (!covered)
            _coverQuiet = 0;
        var gathered = StageMark.Now();

        Rl.BeginDrawing();
        Rl.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        var scene = runtime.Scene;
        var camera = covered ? null : Camera.ActiveIn(scene);
        var listed = gathered;
        var shadowed = gathered;
        var drawn = gathered;
        if (camera is not null)
        {
            DrawScene(runtime, camera, SceneEnvironment.Of(scene), share, out listed, out shadowed);
            drawn = StageMark.Now();
            Present(runtime.Graphics.Current);
        }
        else if (covered)
        {
            PrepareUnderCover(runtime, share);
        }
        var presented = StageMark.Now();
        Ui?.Draw();
        if (_capturePath is { } path)
        {
            _capturePath = null;
            Capture(path);
        }
        var overlaid = StageMark.Now();
        Rl.EndDrawing();
        var shown = StageMark.Now();
        Stats.ChunksMerged = _batcher.Rebuilds + _batcher.Appends - chunksMerged;
        Stats.MembersMerged = _batcher.MembersMerged - membersMerged;
        Stats.UploadedBytes = _resources.UploadedBytes - uploaded;
        Stats.Stages = new RenderStages(
            Milliseconds(start.Ticks, listed.Ticks), Milliseconds(listed.Ticks, shadowed.Ticks), Milliseconds(shadowed.Ticks, drawn.Ticks),
            Milliseconds(drawn.Ticks, presented.Ticks), Milliseconds(presented.Ticks, overlaid.Ticks), Milliseconds(overlaid.Ticks, shown.Ticks));
        Stats.Garbage = new StageBytes(
            listed.Bytes - start.Bytes, shadowed.Bytes - listed.Bytes, drawn.Bytes - shadowed.Bytes,
            presented.Bytes - drawn.Bytes, overlaid.Bytes - presented.Bytes, shown.Bytes - overlaid.Bytes);
        _resources.Sweep();
    }

    /// <summary>
    /// The bench's floor: the last frame's draws made again as they were (the moving shadow
    /// casters, the surfaces, the sky, the scaling onto the window) and nothing else: no
    /// gathering, sorting, particles, UI or game. What the same frame costs the GL itself.
    /// </summary>
    public void DrawFloor()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var began = Stopwatch.GetTimestamp();
        Rl.BeginDrawing();
        Rl.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        if (_passes.Quality.Name is not null && _passes.Lit is { } lit)
        {
            if (_passes.Shadows)
            {
                _shadowMap.BeginMoving(_copyDepth!, keepPatch: true);
                DrawCasters(_casters, 0, _casters.Count, _passes.LightViewProjection);
                ShadowCache.EndMoving();
            }
            _target.Begin();
            Rl.ClearBackground(ToRaylib(_passes.FogColour));
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            lit.Program.Use();
            _at = lit.At;
            DrawSurfaces(_passes);
            Rlgl.DisableDepthTest();
            Rl.EndTextureMode();
            Present(_passes.Quality);
        }
        Rl.EndDrawing();
        // The floor's frames are no frame of the game's: dynamic resolution does not count them.
        _lastFrameStart += Stopwatch.GetTimestamp() - began;
    }

    private static double Milliseconds(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// The share of the level's render scale this frame is drawn at: 1 unless the level
    /// scales with load and dynamic resolution is on; the governor starts again at 1 for each
    /// scene and quality level.
    /// </summary>
    private float ResolutionShare(Runtime runtime, long frameStart)
    {
        var graphics = runtime.Graphics;
        var quality = graphics.Current;
        var last = _lastFrameStart;
        _lastFrameStart = frameStart;
        if (HeldShare is { } held)
            return Stats.RenderShare = held;
        if (!graphics.DynamicResolution || !quality.ScalesWithLoad)
        {
            _governedQuality = -1;
            return Stats.RenderShare = 1f;
        }
        if (_governedScene != runtime.Scene || _governedQuality != graphics.Quality)
        {
            _governor.Reset();
            _governedScene = runtime.Scene;
            _governedQuality = graphics.Quality;
            return Stats.RenderShare = _governor.Share;
        }
        var lowest = quality.LowestRenderScale / quality.RenderScale;
        return Stats.RenderShare = _governor.Update(Milliseconds(last, frameStart), lowest, Paced);
    }

    private void Gather(RenderRegistry registry, bool covered)
    {
        _candidates.Clear();
        // Merged static renderers are parked and not walked; from the end, since one in hand may be parked again.
        var renderers = registry.Renderers;
        // Room for all of them, made while a scene builds, so that more in view later finds it.
        _candidates.EnsureCapacity(renderers.Count);
        for (var i = renderers.Count - 1; i >= 0; i--)
        {
            var r = renderers[i];
            if (!r.IsActive || r.Mesh is not { TriangleCount: > 0 } mesh || r.SharedMaterials.Length == 0)
            {
                _batcher.Release(r);
                // What is switched on later (a ghost once the cover goes, a lamp lit) finds its mesh
                // and textures uploaded: ahead while the cover is up, kept while the renderer lives.
                if (r.Mesh is { TriangleCount: > 0 } idle)
                {
                    if (covered)
                        Keep(r, idle);
                    else
                        KeepUploaded(r, idle);
                }
                continue;
            }
            if (_batcher.Covers(r))
                continue;
            ref readonly var world = ref r.Node.WorldMatrix;
            _candidates.Add(new Candidate(r, world, mesh.Bounds.Transform(world)));
            Keep(r, mesh);
        }
    }

    /// <summary>
    /// Uploads what a renderer draws with as soon as it is active, a few megabytes a frame, and
    /// keeps it uploaded while the renderer lives, in view or not: so a level's moving things are
    /// on the GPU before its loading page goes, and one that leaves the view for a while is not
    /// freed and uploaded again (a stall and garbage) when it comes back.
    /// </summary>
    private void Keep(MeshRenderer renderer, Mesh mesh)
    {
        _resources.Ahead(mesh);
        if (renderer.FarMesh is { } far)
            _resources.Ahead(far);
        foreach (var material in renderer.SharedMaterials)
        {
            if (material is not null)
                KeepTextures(material);
        }
    }

    /// <summary>Marks what an inactive renderer draws with as used, where it is uploaded already.</summary>
    private void KeepUploaded(MeshRenderer renderer, Mesh mesh)
    {
        _resources.Touch(mesh);
        if (renderer.FarMesh is { } far)
            _resources.Touch(far);
        foreach (var material in renderer.SharedMaterials)
        {
            if (material is not null)
                TouchTextures(material);
        }
    }

    /// <summary>
    /// Once a covered scene has stopped changing for <see cref="CoverSettleFrames"/>, makes ready
    /// what its first frames in view would otherwise make, each a long frame and garbage: the
    /// small movers' looks with room for all of them, every lit variant the scene will be drawn
    /// with (and the texture array of merged scenery they read), and then its first view drawn
    /// once where nobody sees it, so that the GL has built what those draws need and the textures
    /// in view are uploaded. Made again should the scene change again under the cover.
    /// </summary>
    private void PrepareUnderCover(Runtime runtime, float share)
    {
        var registry = runtime.Graphics.Registry;
        var key = new Prepared(RuntimeHelpers.GetHashCode(runtime.Scene), registry.Renderers.Count, _batcher.Chunks.Count, runtime.Graphics.Quality);
        if (key != _coverSeen || _batcher.WaitingCount > 0)
        {
            _coverSeen = key;
            _coverQuiet = 0;
            return;
        }
        if (++_coverQuiet < CoverSettleFrames || key == _prepared)
            return;
        _prepared = key;
        _movers.Reserve(registry.Renderers, _resources);
        // The variants a frame can ask for at this quality level: the scene's shadow taps, without
        // the night's lights and, where it has a light field or a beam, with them.
        var quality = runtime.Graphics.Current;
        var env = SceneEnvironment.Of(runtime.Scene) ?? s_defaults;
        var taps = quality.Shadows && env.Atmosphere.CastsShadows && !_shadowMapFailed ? ShadowTaps(quality) : 0;
        var layered = _batcher.Layers is not null && _array is not null && AnyLayered();
        PrepareVariant(taps, lights: false, layered);
        if (NightLights && (env.Lights is not null || registry.Spots.Count > 0))
            PrepareVariant(taps, lights: true, layered);
        if (Camera.ActiveIn(runtime.Scene) is { } camera)
            DrawScene(runtime, camera, SceneEnvironment.Of(runtime.Scene), share, out _, out _);
    }

    private void PrepareVariant(int taps, bool lights, bool layered)
    {
        _lit!.For(taps, lights);
        if (layered)
            LayeredProgram(taps, lights);
    }

    private static int ShadowTaps(QualityLevel quality) => quality.AntiAliasing >= 4 ? 9 : 4;

    private bool AnyLayered()
    {
        foreach (var chunk in CollectionsMarshal.AsSpan(_batcher.Chunks))
        {
            if (_batcher.Layered(chunk))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Marks a material's textures used without uploading them. Uploading the textures of
    /// every chunk before any was drawn doubled the scene's cost for the rest of a drive on
    /// a software GL (the frame's rasterising then waited inside the scene pass instead of
    /// overlapping the work after it), so a chunk's textures go up when it is first drawn.
    /// </summary>
    private void TouchTextures(Material material)
    {
        _resources.Touch(material.MainTexture);
        _resources.Touch(material.EmissionMask);
    }

    private void KeepTextures(Material material)
    {
        if (material.MainTexture is { } texture)
            _resources.Ahead(texture);
        if (NightLights && material.Emits && material.EmissionMask is { } mask)
            _resources.Ahead(mask);
    }

    // ---- the 3D frame -------------------------------------------------------------

    /// <summary>Draws the 3D frame into the scene target; <paramref name="listed"/> and <paramref name="shadowed"/> are when its draws were listed and its shadow map ready.</summary>
    private void DrawScene(Runtime runtime, Camera camera, SceneEnvironment? environment, float share, out StageMark listed, out StageMark shadowed)
    {
        var quality = runtime.Graphics.Current;
        var env = environment ?? s_defaults;
        var screenWidth = Math.Max(1, Rl.GetRenderWidth());
        var screenHeight = Math.Max(1, Rl.GetRenderHeight());
        _target.Ensure((int)(screenWidth * quality.RenderScale), (int)(screenHeight * quality.RenderScale));
        _target.UseShare(share);

        var eye = camera.Node.Position;
        var rotation = camera.Node.Rotation;
        var drawDistance = float.Max(camera.NearPlane + 1f, float.Min(camera.FarPlane, quality.DrawDistance));
        // Past the fog's far end everything is the fog's colour: nothing there is drawn.
        var seen = ViewMath.SeenDistance(drawDistance, env.FogEnd, camera.NearPlane);
        var aspect = _target.DrawnWidth / (float)_target.DrawnHeight;
        var view = ViewMath.View(eye, rotation);
        var projection = ViewMath.Perspective(camera.FieldOfView, aspect, camera.NearPlane, seen);
        var viewProjection = view * projection;
        var frustum = Frustum.FromViewProjection(viewProjection);
        BuildLists(eye, frustum, seen, drawDistance * FarMeshShare, drawDistance * SmallDropShare);
        listed = StageMark.Now();

        var sunToward = -Vector3.Normalize(env.SunDirection);
        var shadows = quality.Shadows && env.Atmosphere.CastsShadows && !_shadowMapFailed;
        var lightViewProjection = Matrix4x4.Identity;
        // The cached map covers more than a frame needs, with as many more texels.
        var shadowSize = quality.AntiAliasing >= 4 ? 2816 : 2048;
        var shadowDepthRange = 1f;
        if (shadows)
        {
            var radius = Math.Clamp(drawDistance * 0.15f, 40f, 120f);
            shadows = DrawShadowMap(ShadowCentre(eye, rotation, radius), env.SunDirection, radius, shadowSize);
            lightViewProjection = _shadowMap.ViewProjection;
            shadowDepthRange = _shadowMap.DepthRange;
        }

        shadowed = StageMark.Now();

        var fogColour = environment is null ? camera.Background : env.FogColor;
        var fogEnd = float.Min(env.FogEnd, seen);
        var fogStart = float.Min(env.FogStart, fogEnd * 0.9f);

        _target.Begin();
        Rl.ClearBackground(ToRaylib(fogColour));
        Rlgl.DrawRenderBatchActive();

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        var (field, spot) = NightLightsOf(runtime.Graphics.Registry, env);
        var taps = shadows ? ShadowTaps(quality) : 0;
        var lights = field is not null || spot is not null;
        var lit = _lit!.For(taps, lights);
        var layered = _layeredItems > 0 ? LayeredProgram(taps, lights) : null;
        var frame = new FrameLight(env, sunToward, fogColour, new Vector2(fogStart, fogEnd), eye, shadowSize, shadowDepthRange, lightViewProjection);
        if (layered is not null)
        {
            layered.Program.Use();
            _at = layered.At;
            SetFrameUniforms(frame);
            ShaderProgram.Set(_at.Layers, SceneryArray.Unit);
            ShaderProgram.Set(_at.LayerSize, (float)SceneryLayers.Size);
            SetNightLights(field, spot);
        }
        lit.Program.Use();
        _at = lit.At;
        SetFrameUniforms(frame);
        var lightField = SetNightLights(field, spot);

        _opaque.SortFrontToBack();
        _transparent.SortBackToFront();
        _passes = new ScenePasses(quality, lit, layered, viewProjection, lightViewProjection, shadows, lightField, fogColour, environment is null ? null : env,
            rotation, camera.FieldOfView, aspect, sunToward);
        DrawSurfaces(_passes);

        Stats.Particles = _particles.Draw(runtime.Graphics.Registry.Effects, view, projection, eye, rotation, fogColour, fogStart, fogEnd);
        Rlgl.DisableDepthTest();
        Rl.EndTextureMode();
    }

    /// <summary>The sun, sky, fog and shadow map every lit variant of a frame reads.</summary>
    private readonly record struct FrameLight(
        SceneEnvironment Env, Vector3 SunToward, Branchline.Engine.Color FogColour, Vector2 FogRange, Vector3 Eye, int ShadowSize, float ShadowDepthRange, Matrix4x4 LightViewProjection);

    /// <summary>Sets <paramref name="light"/> on the lit variant in use.</summary>
    private void SetFrameUniforms(in FrameLight light)
    {
        var env = light.Env;
        ShaderProgram.Set(_at.SunToward, light.SunToward);
        ShaderProgram.Set(_at.SunColour, env.SunColor * env.SunIntensity);
        ShaderProgram.Set(_at.SkyAmbient, env.SkyAmbient);
        ShaderProgram.Set(_at.GroundAmbient, env.GroundAmbient);
        ShaderProgram.Set(_at.FogColour, light.FogColour);
        ShaderProgram.Set(_at.FogRange, light.FogRange);
        ShaderProgram.Set(_at.CameraPosition, light.Eye);
        ShaderProgram.Set(_at.Texture0, 0);
        ShaderProgram.Set(_at.ShadowMap, 1);
        ShaderProgram.Set(_at.ShadowTexel, 1f / light.ShadowSize);
        ShaderProgram.Set(_at.ShadowBias, 0.15f / light.ShadowDepthRange);
        ShaderProgram.Set(_at.LightViewProjection, light.LightViewProjection);
        ShaderProgram.Set(_at.ShadowStrength, env.ShadowStrength);
    }

    /// <summary>
    /// The variant that draws the layered chunks, with the texture array filled and bound; none,
    /// and the batcher back to a chunk per texture, when either cannot be had.
    /// </summary>
    private LitProgram? LayeredProgram(int taps, bool lights)
    {
        var program = _lit!.For(taps, lights, textureArray: true);
        if (!program.Program.Valid)
        {
            LoseLayers("its shader did not compile");
            return null;
        }
        if (!_array!.Prepare(_batcher.Layers!, out var problem))
        {
            LoseLayers(problem);
            return null;
        }
        return program;
    }

    private void LoseLayers(string reason)
    {
        _log.Error($"renderer: the texture array of merged scenery could not be made ({reason}); textured scenery is drawn a chunk per texture");
        _arraysUnavailable = true;
        DropArray();
    }

    private void DropArray()
    {
        _batcher.UseLayers(null);
        _array?.Dispose();
        _array = null;
    }

    /// <summary>
    /// Lists the frame's draws within <paramref name="drawDistance"/>: past <paramref name="farDistance"/>
    /// in the far meshes, and past <paramref name="smallDistance"/> without the small things.
    /// </summary>
    private void BuildLists(Vector3 eye, in Frustum frustum, float drawDistance, float farDistance, float smallDistance)
    {
        _layeredItems = 0;
        foreach (var chunk in CollectionsMarshal.AsSpan(_batcher.Chunks))
        {
            // A chunk's textures stay uploaded while it lives, in view or not, once it has been drawn.
            TouchTextures(chunk.Material);
            var distance = ViewMath.DistanceTo(chunk.Bounds, eye);
            if (distance > drawDistance || !frustum.Intersects(chunk.Bounds))
            {
                Stats.Culled++;
                continue;
            }
            var far = distance > farDistance;
            var layered = _batcher.Layered(chunk);
            var several = far ? chunk.FarParts.Count + chunk.SmallParts.Count > 1 : chunk.Parts.Count > 1;
            ListChunk(chunk, far ? chunk.FarParts : chunk.Parts, layered, several, distance, eye, frustum);
            if (far && distance <= smallDistance)
                ListChunk(chunk, chunk.SmallParts, layered, several, distance, eye, frustum);
            Stats.ChunksDrawn++;
        }
        Stats.Culled += _terrains.Collect(_opaque, eye, frustum, drawDistance);
        foreach (ref readonly var c in CollectionsMarshal.AsSpan(_candidates))
        {
            var distance = ViewMath.DistanceTo(c.Bounds, eye);
            if (distance > drawDistance || !frustum.Intersects(c.Bounds))
            {
                Stats.Culled++;
                continue;
            }
            // Lower detail far away: small things drop out where they would be a pixel or two.
            if (distance > smallDistance && c.Bounds.Size.Length() * 0.5f < StaticBatcher.SmallRadius)
            {
                Stats.Culled++;
                continue;
            }
            var mesh = distance > farDistance ? c.Renderer.DistantMesh! : c.Renderer.Mesh!;
            Stats.ObjectsDrawn++;
            if (MovingGroups.Takes(c.Renderer, mesh) && !Backdrop(c.Bounds))
            {
                _movers.Add(c.Renderer, mesh, c.World, distance);
                continue;
            }
            var handle = _resources.Mesh(mesh);
            foreach (var material in c.Renderer.SharedMaterials)
            {
                if (material is null)
                    continue;
                var list = material.Transparent ? _transparent : _opaque;
                foreach (var part in CollectionsMarshal.AsSpan(handle.Parts))
                {
                    ref var item = ref list.Add();
                    item.Part = part;
                    item.Material = material;
                    item.World = c.World;
                    item.InWorldSpace = false;
                    item.Distance = Backdrop(c.Bounds) ? float.MaxValue : distance;
                }
            }
        }
        _movers.Flush(_opaque, _resources);
    }

    /// <summary>Lists <paramref name="parts"/> of <paramref name="chunk"/>; each part culled and sorted by its own bounds when the chunk has <paramref name="several"/>.</summary>
    private void ListChunk(StaticBatcher.Chunk chunk, List<GpuPart> parts, bool layered, bool several, float distance, Vector3 eye, in Frustum frustum)
    {
        foreach (var part in CollectionsMarshal.AsSpan(parts))
        {
            if (several && !frustum.Intersects(part.Bounds))
                continue;
            ref var item = ref _opaque.Add();
            item.Part = part;
            item.Material = chunk.Material;
            item.World = Matrix4x4.Identity;
            item.InWorldSpace = true;
            item.Layered = layered;
            if (layered)
                _layeredItems++;
            item.Distance = Backdrop(chunk.Bounds) ? float.MaxValue : several ? ViewMath.DistanceTo(part.Bounds, eye) : distance;
        }
    }

    /// <summary>The opaque surfaces, the sky behind them and the blended ones over both, into the bound target with the lit program in use.</summary>
    private void DrawSurfaces(in ScenePasses passes)
    {
        var shadowTexture = passes.Shadows ? _shadowMap.DepthTexture : Rlgl.GetTextureIdDefault();
        BindFrameTextures(shadowTexture, passes.LightField);
        if (passes.Shadows)
            CompareShadowDepth(true);
        Rlgl.DisableColorBlend();
        DrawItems(_opaque, passes);
        Rlgl.EnableColorBlend();
        Rlgl.DisableVertexArray();
        if (passes.Sky is { } env)
        {
            DrawSky(passes.Rotation, passes.FieldOfView, passes.Aspect, env, passes.SunToward);
            passes.Lit.Program.Use();
            BindFrameTextures(shadowTexture, passes.LightField);
        }

        if (_transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            DrawItems(_transparent, passes);
            Rlgl.EnableDepthMask();
        }
        Rlgl.DisableVertexArray();
        // The shadow maps are copied into one another as plain depths outside this pass.
        if (passes.Shadows)
            CompareShadowDepth(false);
        for (var slot = 3; slot >= 1; slot--)
        {
            Rlgl.ActiveTextureSlot(slot);
            Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    /// <summary>
    /// Draws <paramref name="list"/> in its order, each item with the lit variant it needs: the
    /// layered chunks with the one that reads the texture array (skipped when there is none),
    /// the rest with the frame's own. Each variant has the frame's uniforms already, so a change
    /// between them costs the switch and the item's own uniforms.
    /// </summary>
    private void DrawItems(DrawList list, in ScenePasses passes)
    {
        var viewProjection = passes.ViewProjection;
        Material? material = null;
        var version = -1;
        var worldSpaceSet = false;
        var frontCulled = false;
        var inArray = false;
        for (var i = 0; i < list.Count; i++)
        {
            ref var item = ref list[i];
            if (item.Layered != inArray)
            {
                if (item.Layered && passes.Layered is null)
                    continue;
                inArray = item.Layered;
                var program = inArray ? passes.Layered! : passes.Lit;
                program.Program.Use();
                _at = program.At;
                material = null;
                worldSpaceSet = false;
            }
            if (item.Material != material || item.Material.Version != version)
            {
                material = item.Material;
                version = material.Version;
                ApplyMaterial(material);
            }
            if (item.InWorldSpace)
            {
                if (!worldSpaceSet)
                {
                    ShaderProgram.Set(_at.Model, Matrix4x4.Identity);
                    ShaderProgram.Set(_at.Normal, Matrix4x4.Identity);
                    ShaderProgram.Set(_at.Mvp, viewProjection);
                    worldSpaceSet = true;
                }
                SetMirrored(false, ref frontCulled);
            }
            else
            {
                ShaderProgram.Set(_at.Model, item.World);
                ShaderProgram.Set(_at.Normal, ViewMath.NormalMatrix(item.World));
                ShaderProgram.Set(_at.Mvp, item.World * viewProjection);
                worldSpaceSet = false;
                SetMirrored(ViewMath.Mirrors(item.World), ref frontCulled);
            }
            item.Part.Draw();
            Stats.DrawCalls++;
            Stats.Triangles += item.Part.IndexCount / 3;
        }
        SetMirrored(false, ref frontCulled);
        if (inArray)
        {
            passes.Lit.Program.Use();
            _at = passes.Lit.At;
        }
    }

    /// <summary>The textures every lit surface of the frame reads beside its own: the shadow map and the lamps' light field.</summary>
    private static void BindFrameTextures(uint shadowMap, uint lightField)
    {
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(shadowMap);
        Rlgl.ActiveTextureSlot(2);
        Rlgl.EnableTexture(lightField);
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Sets how the shadow map bound to its unit is read: compared with linear filtering by the lit pass, as plain depths otherwise.</summary>
    private static void CompareShadowDepth(bool on)
    {
        Rlgl.ActiveTextureSlot(1);
        GlNative.CompareDepth(on);
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>The night's light for the frame, if any: the lamps' light field and the first active beam.</summary>
    private (LightField? Field, SpotLight? Spot) NightLightsOf(RenderRegistry registry, SceneEnvironment env) =>
        NightLights ? (env.Lights is { Texture: not null } lights ? lights : null, SpotLight.FirstActive(registry.Spots)) : (null, null);

    /// <summary>
    /// Sets the night's light for the lit variant that reads it, in the same pass as the sun.
    /// Returns the light field's texture.
    /// </summary>
    private uint SetNightLights(LightField? field, SpotLight? spot)
    {
        if (field is not null)
        {
            ShaderProgram.Set(_at.LightArea, new Vector4(field.Min.X, field.Min.Y, field.Size.X, field.Size.Y));
            ShaderProgram.Set(_at.LightGain, field.Gain);
        }
        else
        {
            ShaderProgram.Set(_at.LightGain, 0f);
        }
        if (spot is not null)
        {
            ShaderProgram.Set(_at.SpotPosition, spot.Node.Position);
            ShaderProgram.Set(_at.SpotDirection, spot.Node.Forward);
            ShaderProgram.Set(_at.SpotColour, spot.Color);
            ShaderProgram.Set(_at.SpotShape, new Vector3(
                float.Cos(float.DegreesToRadians(spot.OuterAngle)), float.Cos(float.DegreesToRadians(spot.InnerAngle)), float.Max(spot.Range, 0.01f)));
        }
        else
        {
            ShaderProgram.Set(_at.SpotColour, Vector3.Zero);
        }
        ShaderProgram.Set(_at.LightField, 2);
        ShaderProgram.Set(_at.EmissionMask, 3);
        return field is not null ? _resources.Texture(field.Texture) : Rlgl.GetTextureIdDefault();
    }

    private static void SetMirrored(bool mirrored, ref bool frontCulled)
    {
        if (mirrored == frontCulled)
            return;
        // A mirrored pose turns the winding around; cull the other side so it still shows its outside.
        Rlgl.SetCullFace(mirrored ? 0 : 1);
        frontCulled = mirrored;
    }

    private void ApplyMaterial(Material material)
    {
        ShaderProgram.Set(_at.Colour, material.Color.ToVector4());
        ShaderProgram.Set(_at.Lit, material.Shading == ShadingModel.Lit ? 1 : 0);
        var scale = material.GetTextureScale(Material.MainTextureSlot);
        var offset = material.GetTextureOffset(Material.MainTextureSlot);
        ShaderProgram.Set(_at.UvTransform, new Vector4(scale.X, scale.Y, offset.X, offset.Y));
        var emits = NightLights && material.Emits;
        ShaderProgram.Set(_at.Emissive, emits ? 1 : 0);
        if (emits)
        {
            ShaderProgram.Set(_at.Emission, material.Emission);
            Rlgl.ActiveTextureSlot(3);
            Rlgl.EnableTexture(_resources.Texture(material.EmissionMask));
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_resources.Texture(material.MainTexture));
    }

    // ---- shadows ------------------------------------------------------------------

    /// <summary>Where the shadowed area is centred: most of it ahead of the camera, where the player looks.</summary>
    private static Vector3 ShadowCentre(Vector3 eye, Quaternion cameraRotation, float radius)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, cameraRotation);
        var flat = new Vector3(forward.X, 0, forward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero;
        return eye + flat * radius * 0.6f;
    }

    /// <summary>
    /// The frame's shadow map: the merged static scenery only when the cache must be drawn
    /// again (or a slice of the map that will replace it), then the renderers drawn on their
    /// own (moving, or static and not merged yet).
    /// </summary>
    private bool DrawShadowMap(Vector3 centre, Vector3 sunDirection, float radius, int size)
    {
        if (!_shadowMap.Ensure(size))
        {
            _shadowMapFailed = true;
            _log.Error("renderer: this OpenGL cannot make a depth target; shadows are off");
            return false;
        }
        var copy = _copyDepth!;
        var copied = _shadowMap.CopiedTexels;
        var replaced = _shadowMap.SpreadRenders;
        var work = _shadowMap.Aim(centre, sunDirection, radius, _batcher.Version + _terrains.Version);
        Stats.ShadowReplaced = _shadowMap.SpreadRenders != replaced;
        switch (work)
        {
            case ShadowWork.Redraw:
                var light = _shadowMap.ViewProjection;
                CollectStaticCasters(_casters, light);
                _shadowMap.BeginStatic();
                DrawCasters(_casters, 0, _casters.Count, light);
                _shadowMap.EndStatic(copy);
                Stats.ShadowRedrawn = true;
                Stats.ShadowStaticTriangles = Stats.ShadowTriangles;
                _nextCasters.Clear();
                break;
            case ShadowWork.Start:
                CollectStaticCasters(_nextCasters, _shadowMap.NextViewProjection);
                _nextDrawn = 0;
                _sliceTriangles = SliceTriangles(_nextCasters);
                DrawNextSlice(first: true);
                break;
            case ShadowWork.Continue:
                DrawNextSlice(first: false);
                break;
            case ShadowWork.Copy:
                _shadowMap.CopyNextBand(copy);
                break;
        }

        var lightViewProjection = _shadowMap.ViewProjection;
        var frustum = Frustum.FromViewProjection(lightViewProjection);
        _casters.Clear();
        _shadowMap.BeginMoving(copy);
        foreach (ref readonly var c in CollectionsMarshal.AsSpan(_candidates))
        {
            if (!c.Renderer.CastShadows || IsFlat(c.Bounds) || !frustum.Intersects(c.Bounds) || !CastsShadow(c.Renderer))
                continue;
            _shadowMap.Touch(c.Bounds);
            var mesh = c.Renderer.Mesh!;
            if (MovingGroups.TakesCaster(c.Renderer, mesh))
            {
                _movers.AddCaster(mesh, c.World);
                continue;
            }
            foreach (var part in CollectionsMarshal.AsSpan(_resources.Mesh(mesh).Parts))
            {
                ref var item = ref _casters.Add();
                item.Part = part;
                item.World = c.World;
                item.InWorldSpace = false;
            }
        }
        _movers.FlushCasters(_casters, _resources);
        DrawCasters(_casters, 0, _casters.Count, lightViewProjection);
        ShadowCache.EndMoving();
        Stats.ShadowCopied = (float)((_shadowMap.CopiedTexels - copied) / ((double)size * size));
        return true;
    }

    /// <summary>The merged static scenery and terrain trees that fall in the light's view <paramref name="light"/>.</summary>
    private void CollectStaticCasters(DrawList casters, in Matrix4x4 light)
    {
        var frustum = Frustum.FromViewProjection(light);
        casters.Clear();
        foreach (var chunk in CollectionsMarshal.AsSpan(_batcher.Chunks))
        {
            if (!chunk.CastShadows || IsFlat(chunk.Bounds) || !frustum.Intersects(chunk.Bounds))
                continue;
            foreach (var part in CollectionsMarshal.AsSpan(chunk.Parts))
            {
                if (part.CasterIndexCount == 0 || (chunk.Parts.Count > 1 && !frustum.Intersects(part.Bounds)))
                    continue;
                ref var item = ref casters.Add();
                item.Part = part;
                item.InWorldSpace = true;
            }
        }
        _terrains.CollectCasters(casters, frustum);
    }

    /// <summary>
    /// The triangles a frame draws of the map that will replace the cached one: an even share
    /// of them, since a town's chunk may hold ten times the triangles of a field's.
    /// </summary>
    private int SliceTriangles(DrawList casters)
    {
        long triangles = 0;
        for (var i = 0; i < casters.Count; i++)
            triangles += casters[i].Part.CasterIndexCount / 3;
        return (int)Math.Max(1, (triangles + _shadowMap.Slices - 1) / _shadowMap.Slices);
    }

    /// <summary>
    /// One frame's share of the map that will replace the cached one, its casters up to
    /// <see cref="SliceTriangles"/>. The cache starts it only while the scenery stays as it was
    /// collected, and a change of it redraws the cached map whole instead, so the parts listed
    /// are still alive here.
    /// </summary>
    private void DrawNextSlice(bool first)
    {
        var end = _nextDrawn;
        for (var triangles = 0; end < _nextCasters.Count && triangles < _sliceTriangles; end++)
            triangles += _nextCasters[end].Part.CasterIndexCount / 3;
        _shadowMap.BeginNext(first);
        var before = Stats.ShadowTriangles;
        DrawCasters(_nextCasters, _nextDrawn, end, _shadowMap.NextViewProjection);
        Stats.ShadowStaticTriangles = Stats.ShadowTriangles - before;
        _nextDrawn = end;
        var complete = end >= _nextCasters.Count;
        _shadowMap.EndNext(complete);
        if (complete)
            _nextCasters.Clear();
    }

    /// <summary>Draws casters <paramref name="from"/> up to <paramref name="to"/> of <paramref name="casters"/> into the bound shadow map.</summary>
    private void DrawCasters(DrawList casters, int from, int to, in Matrix4x4 lightViewProjection)
    {
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // Thin shapes (planes, signs) must cast from either side.
        Rlgl.DisableBackfaceCulling();
        var depth = _depth!;
        depth.Use();
        var mvp = depth.Location("mvp");
        for (var i = from; i < to; i++)
        {
            ref var item = ref casters[i];
            ShaderProgram.Set(mvp, item.InWorldSpace ? lightViewProjection : item.World * lightViewProjection);
            item.Part.DrawCasters();
            Stats.ShadowDrawCalls++;
            Stats.ShadowTriangles += item.Part.CasterIndexCount / 3;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
    }

    /// <summary>
    /// Wide level ground: drawn after everything else that is opaque, so that what stands or
    /// lies on it (fields, plots, track) hides it before it is shaded rather than after.
    /// </summary>
    private static bool Backdrop(in Bounds bounds) => IsFlat(bounds) && float.Max(bounds.Size.X, bounds.Size.Z) > 400f;

    /// <summary>
    /// Level flat things (ground planes, water, road markings) shade nothing but what lies
    /// beneath them, yet would fill the whole shadow map; they are left out of it.
    /// </summary>
    private static bool IsFlat(in Bounds bounds) => bounds.Size.Y < 0.05f;

    private static bool CastsShadow(MeshRenderer renderer)
    {
        foreach (var m in renderer.SharedMaterials)
        {
            if (m is not null && !m.Transparent && m.Shading == ShadingModel.Lit)
                return true;
        }
        return false;
    }

    // ---- sky and presentation -----------------------------------------------------

    /// <summary>
    /// The sky as a quad at the far end of the depth range, drawn after the opaque scene so
    /// that only the pixels nothing covers pay for its shading.
    /// </summary>
    private void DrawSky(Quaternion rotation, float fieldOfView, float aspect, SceneEnvironment env, Vector3 sunToward)
    {
        var sky = _sky!;
        if (!sky.Valid)
            return;
        var tanY = float.Tan(fieldOfView * float.Pi / 360f);
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rl.BeginShaderMode(sky.Shader);
        // The batch binds its shader only when it draws; uniforms go to the program in use, so bind it now.
        sky.Use();
        ShaderProgram.Set(sky.Location("viewForward"), Vector3.Transform(Vector3.UnitZ, rotation));
        ShaderProgram.Set(sky.Location("viewRight"), Vector3.Transform(Vector3.UnitX, rotation));
        ShaderProgram.Set(sky.Location("viewUp"), Vector3.Transform(Axes.Up, rotation));
        ShaderProgram.Set(sky.Location("tanHalfFov"), new Vector2(tanY * aspect, tanY));
        ShaderProgram.Set(sky.Location("skyTop"), env.SkyTop);
        ShaderProgram.Set(sky.Location("skyHorizon"), env.SkyHorizon);
        ShaderProgram.Set(sky.Location("fogColour"), env.FogColor);
        ShaderProgram.Set(sky.Location("sunToward"), sunToward);
        ShaderProgram.Set(sky.Location("sunColour"), env.SunColor * env.SunIntensity);
        const float Far = 0.99999f;
        Rlgl.Begin(7);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1, -1, Far);
        Rlgl.Vertex3f(1, -1, Far);
        Rlgl.Vertex3f(1, 1, Far);
        Rlgl.Vertex3f(-1, 1, Far);
        Rlgl.End();
        Rl.EndShaderMode();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void Present(QualityLevel quality)
    {
        // Whole texels fetched serve only a frame whose texels are the window's pixels.
        var scaled = _target.DrawnWidth != Rl.GetRenderWidth() || _target.DrawnHeight != Rl.GetRenderHeight();
        PresentPass.Draw(_target.Target.Texture, _target.DrawnWidth, _target.DrawnHeight, _edges!.For(quality, scaled));
    }

    /// <summary>Saves what is on screen; a failure, with its reason, is left in <see cref="CaptureOutcome"/> for the host to report once.</summary>
    private void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Rl.LoadImageFromScreen();
        byte[]? png;
        try
        {
            png = Png.Encode(image);
        }
        finally
        {
            Rl.UnloadImage(image);
        }
        if (png is null)
        {
            CaptureOutcome = $"could not write {path}: the frame could not be encoded as a PNG";
            return;
        }
        // Written by us rather than the native library, so that a failure comes with its reason.
        if (Png.Save(path, png) is { } failure)
        {
            CaptureOutcome = failure;
            return;
        }
        CaptureOutcome = "";
        _log.Info($"screenshot: saved {path}");
    }

    // ---- set-up -------------------------------------------------------------------

    private void EnsureShaders()
    {
        if (_lit is not null)
            return;
        _lit = new LitPrograms(_log);
        _depth = new ShaderProgram("shadow depth", ShaderSources.DepthVertex, ShaderSources.DepthFragment, _log);
        _sky = new ShaderProgram("sky", ShaderSources.SkyVertex, ShaderSources.SkyFragment, _log);
        _edges = new EdgeFilters(_log);
        _copyDepth = new ShaderProgram("shadow copy", ShaderSources.PostVertex, ShaderSources.CopyDepthFragment, _log);
        _particles.EnsureSprite();
        if (!_depth.Valid || !_copyDepth.Valid)
            _shadowMapFailed = true;
        else if (!GlNative.Available)
        {
            _log.Error($"renderer: {GlNative.LibraryName} offers no glTexParameteri, so shadow maps cannot be read; the sun casts no shadows");
            _shadowMapFailed = true;
        }
    }

    /// <summary>Gives the batcher the texture array's layers, where this GL has the calls for one, while <see cref="TextureArrays"/> asks for them.</summary>
    private void FollowTextureArrays()
    {
        if (!TextureArrays)
        {
            if (_array is not null)
                DropArray();
            return;
        }
        if (_array is not null || _arraysUnavailable)
            return;
        _arrayCalls ??= GlTextureArrays.Load(out _arrayProblem);
        if (_arrayCalls is null)
        {
            _log.Error($"renderer: no texture arrays ({_arrayProblem}); textured scenery is drawn a chunk per texture");
            _arraysUnavailable = true;
            return;
        }
        _array = new SceneryArray(_arrayCalls);
        _batcher.UseLayers(new SceneryLayers());
    }

    private void ClearFrameLists()
    {
        _opaque.Clear();
        _transparent.Clear();
        _candidates.Clear();
        _casters.Clear();
    }

    private static Raylib_cs.Color ToRaylib(Branchline.Engine.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _batcher.Dispose();
        _array?.Dispose();
        _movers.Dispose();
        _terrains.Dispose();
        _resources.Dispose();
        _particles.Dispose();
        _target.Dispose();
        _shadowMap.Dispose();
        _lit?.Dispose();
        _depth?.Dispose();
        _sky?.Dispose();
        _edges?.Dispose();
        _copyDepth?.Dispose();
    }

    /// <summary>Where a stage of the frame ended: the clock, and the bytes this thread had allocated by then.</summary>
    private readonly record struct StageMark(long Ticks, long Bytes)
    {
        public static StageMark Now() => new(Stopwatch.GetTimestamp(), GC.GetAllocatedBytesForCurrentThread());
    }

    /// <summary>A covered scene as the renderer last saw it (by identity, so that a scene gone is not held): when it stays so, what it needs is made ready.</summary>
    private readonly record struct Prepared(int Scene, int Renderers, int Chunks, int Quality);

    private readonly record struct Candidate(MeshRenderer Renderer, Matrix4x4 World, Bounds Bounds);

    /// <summary>How a frame's surfaces were drawn, kept so that the bench's floor can draw them again.</summary>
    private readonly record struct ScenePasses(
        QualityLevel Quality, LitProgram Lit, LitProgram? Layered, Matrix4x4 ViewProjection, Matrix4x4 LightViewProjection, bool Shadows, uint LightField, Branchline.Engine.Color FogColour,
        SceneEnvironment? Sky, Quaternion Rotation, float FieldOfView, float Aspect, Vector3 SunToward);
}
