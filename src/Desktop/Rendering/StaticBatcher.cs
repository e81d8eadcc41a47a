using System.Numerics;
using System.Runtime.InteropServices;
using Branchline.Engine;

namespace Branchline.Desktop.Rendering;

/// <summary>
/// Merges the scene's static renderers into chunks: one mesh per material per cell of a
/// ground grid, in world space, so that thousands of fixed objects cost a few dozen draw
/// calls and each chunk can still be culled on its own. A renderer joins once static
/// content has stopped appearing for a few frames (until then it is drawn on its own),
/// and leaves its chunk, which is rebuilt, when it is removed, deactivated, moved, given
/// other materials or its own copy of them. Renderers that join a chunk already built are
/// merged on their own and added to it as one more segment, so scenery that arrives a
/// little at a time never rebuilds what was merged before; once nothing is waiting, the
/// chunks of several segments are merged whole again, a few a frame. What waits is merged a
/// cell at a time, as many cells a frame as <see cref="JoinBudget"/> allows: a long level's
/// first merge is over ten thousand renderers, which took up to a quarter of a second in one frame.
/// <para>
/// Plain materials (no texture, opaque, no light of their own, a colour within 0 to 1) share one chunk per cell
/// and shading model, their colours baked into the vertices: a town's roofs, rails, leaves
/// and paint are one draw rather than one each. A plain material that changes after it was
/// merged sends the members of its chunks back to be drawn on their own at once; they merge
/// again under a chunk of that material alone, where its colour stays a uniform, so a
/// material that keeps changing costs no rebuilds.
/// </para>
/// <para>
/// Given <see cref="Layers"/>, textured materials that could be plain but for their texture
/// join the plain chunk too: the texture is a layer of the texture array the chunk reads, its
/// layer and the material's texture scale and offset baked into the vertices beside the colour,
/// so that a cell's lit opaque scenery is one draw. Without them (a GL that cannot make the
/// array) each texture keeps a chunk per cell.
/// </para>
/// </summary>
internal sealed class StaticBatcher : IDisposable
{
    /// <summary>Side of a chunk's ground cell, in metres: a town's worth of scenery in a few draws, still culled by the block.</summary>
    public const float CellSize = 96f;

    /// <summary>Frames without new static content before what is waiting is merged.</summary>
    public const int SettleFrames = 3;

    /// <summary>Longest a static renderer waits while content keeps arriving, in frames that are drawn.</summary>
    public const int MaxWaitFrames = 10;

    /// <summary>Members smaller than this (bounding radius, metres) are kept apart in a chunk's far version, so that the farthest chunks can leave them out.</summary>
    public const float SmallRadius = 0.6f;

    /// <summary>Segments a chunk may gather before the next arrival merges it whole at once.</summary>
    public const int MaxSegments = 8;

    /// <summary>Members merged whole again in one quiet frame, at most (and at least one chunk).</summary>
    public const int ConsolidateBudget = 800;

    /// <summary>Waiting renderers joined in one frame, at most (whole cells, and at least one).</summary>
    public const int JoinBudget = 800;

    private readonly Dictionary<ChunkKey, Chunk> _chunks = [];
    private readonly List<Chunk> _chunkList = [];
    private readonly List<MeshRenderer> _waiting = [];
    private readonly List<(int X, int Z)> _waitingCells = [];
    private readonly List<bool> _picked = [];
    private readonly List<Chunk> _dirty = [];
    private readonly List<Chunk> _grown = [];
    private readonly PartBuilder _builder = new();
    private readonly PartBuilder _farBuilder = new();
    private readonly PartBuilder _smallBuilder = new();
    private readonly Material _plainLit = new("Merged plain", Color.White);
    private readonly Material _plainUnlit = new("Merged plain, unlit", Color.White) { Shading = ShadingModel.Unlit };
    private readonly HashSet<Material> _restless = new(ReferenceEqualityComparer.Instance);
    private readonly List<Member> _dissolving = [];
    private RenderRegistry? _registry;
    private int _lastWaitingCount;
    private int _quietFrames;
    private int _waitedFrames;
    private bool _draining;

    /// <summary>The texture array's layers that textured members of the plain chunks are given, or none for a chunk per texture (see <see cref="UseLayers"/>).</summary>
    public SceneryLayers? Layers { get; private set; }

    /// <summary>True when <paramref name="chunk"/> is drawn from the texture array.</summary>
    public bool Layered(Chunk chunk) => Layers is not null && (chunk.Material == _plainLit || chunk.Material == _plainUnlit);

    /// <summary>When off, nothing is merged and every renderer is drawn on its own (for comparison).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The chunks as a list, so that a frame walks them without an enumerator on the heap.</summary>
    public List<Chunk> Chunks => _chunkList;

    /// <summary>Static renderers not merged yet.</summary>
    public int WaitingCount => _waiting.Count;

    /// <summary>Chunks merged whole since start.</summary>
    public int Rebuilds { get; private set; }

    /// <summary>Segments added to chunks since start.</summary>
    public int Appends { get; private set; }

    /// <summary>Renderers put into chunk geometry since start: each whole merge counts all of its chunk's members again.</summary>
    public int MembersMerged { get; private set; }

    /// <summary>Grows whenever any chunk's geometry changes, so that what is drawn from the chunks can be kept until it does.</summary>
    public int Version { get; private set; }

    /// <summary>Follows removals in <paramref name="registry"/> and parks the members there; a new runtime replaces the old one.</summary>
    public void Attach(RenderRegistry registry)
    {
        if (_registry == registry)
            return;
        if (_registry is not null)
        {
            Clear();
            _registry.RendererRemoved -= OnRemoved;
        }
        _registry = registry;
        registry.RendererRemoved += OnRemoved;
    }

    /// <summary>
    /// True when <paramref name="renderer"/> (active, with a mesh and materials) is drawn by a
    /// chunk this frame; otherwise the caller draws it, and a static one is put on the list
    /// to be merged.
    /// </summary>
    public bool Covers(MeshRenderer renderer)
    {
        if (renderer.BackendState is Member member)
        {
            if (Enabled && member.StillFits(renderer))
            {
                // Whatever brought it back changed nothing a chunk holds.
                _registry?.Park(renderer);
                return true;
            }
            Leave(renderer, member);
        }
        if (Enabled && renderer.Node.IsStatic && Mergeable(renderer))
            _waiting.Add(renderer);
        return false;
    }

    /// <summary>A renderer that is no longer drawn at all (inactive, no mesh) gives up its place.</summary>
    public void Release(MeshRenderer renderer)
    {
        if (renderer.BackendState is Member member)
            Leave(renderer, member);
    }

    /// <summary>
    /// Merges what waited through the last frames and rebuilds changed chunks; call once a
    /// frame before the renderers are offered. While nothing is <paramref name="drawn"/> (a
    /// page over the whole window) what waits is merged only once it has settled: a level
    /// building behind its loading page would otherwise merge every cell again and again as
    /// its blocks add to it, all for frames that nobody sees.
    /// </summary>
    public void Update(bool drawn = true)
    {
        if (!Enabled)
        {
            if (_chunkList.Count > 0)
                Clear();
            _waiting.Clear();
            return;
        }
        DissolveChanged();
        if (_waiting.Count > 0)
        {
            _waitedFrames++;
            _quietFrames = _waiting.Count == _lastWaitingCount ? _quietFrames + 1 : 0;
            // Once a merge has begun it goes on, a budget a frame, until nothing is left waiting.
            if (_draining || _quietFrames >= SettleFrames || (drawn && _waitedFrames >= MaxWaitFrames))
            {
                _draining = JoinCells();
                _waitedFrames = 0;
                _quietFrames = 0;
            }
        }
        else
        {
            _waitedFrames = 0;
            _quietFrames = 0;
            _draining = false;
        }
        _lastWaitingCount = _waiting.Count;
        var settled = _waiting.Count == 0;
        _waiting.Clear();
        ApplyLeaves();
        if (settled)
            Consolidate();
    }

    /// <summary>
    /// Joins the waiting renderers cell by cell, as many cells as <see cref="JoinBudget"/>
    /// allows (see <see cref="PickCells"/>). True when some are left waiting for the next frame.
    /// </summary>
    private bool JoinCells()
    {
        _waitingCells.Clear();
        _picked.Clear();
        foreach (var r in CollectionsMarshal.AsSpan(_waiting))
        {
            _waitingCells.Add(r.Mesh is { } mesh ? CellOf(mesh.Bounds.Transform(r.Node.WorldMatrix)) : default);
            _picked.Add(false);
        }
        var picked = CollectionsMarshal.AsSpan(_picked);
        var left = PickCells(CollectionsMarshal.AsSpan(_waitingCells), picked, JoinBudget);
        var waiting = CollectionsMarshal.AsSpan(_waiting);
        for (var i = 0; i < waiting.Length; i++)
        {
            if (picked[i])
                Join(waiting[i]);
        }
        return left;
    }

    /// <summary>
    /// Picks whole cells of <paramref name="cells"/>, in the order they first come up, until
    /// <paramref name="budget"/> entries are picked (and at least one cell): a cell is joined
    /// whole, so that its chunks are made once rather than in pieces. True when some are left.
    /// </summary>
    internal static bool PickCells(ReadOnlySpan<(int X, int Z)> cells, Span<bool> picked, int budget)
    {
        var count = 0;
        var next = 0;
        while (next < cells.Length && (count == 0 || count < budget))
        {
            var cell = cells[next];
            var after = cells.Length;
            for (var i = next; i < cells.Length; i++)
            {
                if (picked[i])
                    continue;
                if (cells[i] == cell)
                {
                    picked[i] = true;
                    count++;
                }
                else if (after == cells.Length)
                {
                    after = i;
                }
            }
            next = after;
        }
        return next < cells.Length;
    }

    private static (int X, int Z) CellOf(in Bounds bounds) =>
        ((int)float.Floor(bounds.Center.X / CellSize), (int)float.Floor(bounds.Center.Z / CellSize));

    /// <summary>
    /// Rebuilds the chunks that lost members, so that a renderer that left is gone from this
    /// very frame, and adds the newcomers of the others as a segment.
    /// </summary>
    public void ApplyLeaves()
    {
        foreach (var chunk in CollectionsMarshal.AsSpan(_dirty))
            Rebuild(chunk);
        _dirty.Clear();
        foreach (var chunk in CollectionsMarshal.AsSpan(_grown))
        {
            chunk.Grown = false;
            if (chunk.Joining.Count == 0)
                continue;
            if (chunk.Segments == 0 || chunk.Segments >= MaxSegments)
                Rebuild(chunk);
            else
                Append(chunk);
        }
        _grown.Clear();
    }

    /// <summary>
    /// Sends the members of every chunk whose baked plain colours went out of date back to be
    /// drawn on their own, from this frame on; the changed material merges alone after that.
    /// </summary>
    private void DissolveChanged()
    {
        foreach (var chunk in CollectionsMarshal.AsSpan(_chunkList))
        {
            if (chunk.Dirty)
                continue;
            // Parked members are not looked at each frame: a material turned see-through is noticed here.
            var changed = chunk.Material.Transparent;
            foreach (var (material, version) in CollectionsMarshal.AsSpan(chunk.Baked))
            {
                if (material.Version != version)
                {
                    _restless.Add(material);
                    changed = true;
                }
            }
            if (changed)
                _dissolving.AddRange(chunk.Members);
        }
        foreach (var member in CollectionsMarshal.AsSpan(_dissolving))
        {
            if (member.Renderer.BackendState == member)
                Leave(member.Renderer, member);
        }
        _dissolving.Clear();
    }

    /// <summary>
    /// Merges with <paramref name="layers"/> from now on (none: a chunk per texture, as when the
    /// array cannot be made). The plain chunks, whose vertices are made for one way or the other,
    /// send their members back to be drawn on their own from this frame on, to merge again.
    /// </summary>
    public void UseLayers(SceneryLayers? layers)
    {
        if (layers == Layers)
            return;
        foreach (var chunk in CollectionsMarshal.AsSpan(_chunkList))
        {
            if (chunk.Material == _plainLit || chunk.Material == _plainUnlit)
                _dissolving.AddRange(chunk.Members);
        }
        foreach (var member in CollectionsMarshal.AsSpan(_dissolving))
        {
            if (member.Renderer.BackendState == member)
                Leave(member.Renderer, member);
        }
        _dissolving.Clear();
        Layers = layers;
    }

    /// <summary>
    /// What a member's material is merged under: a plain one shares its cell's plain chunk, and
    /// so does a textured one whose texture is given a layer (<paramref name="held"/>).
    /// </summary>
    private Material ChunkMaterial(Material material, out Texture? held)
    {
        held = null;
        // Light of its own (a lamp's glass) is a uniform of its material: such a one keeps its own chunk.
        var plain = !material.Transparent && !material.Emits && material.EmissionMask is null && !_restless.Contains(material) &&
            material.Color is { R: >= 0 and <= 1, G: >= 0 and <= 1, B: >= 0 and <= 1 };
        if (!plain)
            return material;
        if (material.MainTexture is { } texture)
        {
            if (Layers is null || !Layers.Fits(texture) || !Layers.TryAcquire(texture))
                return material;
            held = texture;
        }
        return material.Shading == ShadingModel.Lit ? _plainLit : _plainUnlit;
    }

    /// <summary>Merges whole again the chunks left in several segments, as many as the frame's budget allows.</summary>
    private void Consolidate()
    {
        var merged = 0;
        foreach (var chunk in CollectionsMarshal.AsSpan(_chunkList))
        {
            if (chunk.Segments <= 1)
                continue;
            if (merged > 0 && merged + chunk.Members.Count > ConsolidateBudget)
                return;
            merged += chunk.Members.Count;
            Rebuild(chunk);
        }
    }

    public void Dispose()
    {
        Clear();
        if (_registry is not null)
            _registry.RendererRemoved -= OnRemoved;
        _registry = null;
    }

    private void Clear()
    {
        Version++;
        Layers?.Clear();
        _grown.Clear();
        foreach (var chunk in _chunkList)
        {
            foreach (var m in chunk.Members)
            {
                if (m.Renderer.BackendState == m)
                    m.Renderer.BackendState = null;
                _registry?.Unpark(m.Renderer);
            }
            chunk.FreeParts();
        }
        _chunkList.Clear();
        _chunks.Clear();
        _dirty.Clear();
    }

    private static bool Mergeable(MeshRenderer renderer)
    {
        foreach (var material in renderer.SharedMaterials)
        {
            // Blended surfaces are sorted back to front one by one, so they stay out of chunks.
            if (material is null || material.Transparent)
                return false;
        }
        return true;
    }

    private void Join(MeshRenderer renderer)
    {
        if (renderer.BackendState is Member || !renderer.IsActive || renderer.Mesh is null || !renderer.Node.IsStatic || !Mergeable(renderer))
            return;
        var cell = CellOf(renderer.Mesh!.Bounds.Transform(renderer.Node.WorldMatrix));
        var materials = renderer.SharedMaterials;
        var chunks = new Chunk[materials.Length];
        Texture?[]? held = null;
        for (var i = 0; i < materials.Length; i++)
        {
            var material = ChunkMaterial(materials[i], out var layer);
            // A layered chunk holds casters and the rest alike, its casters first in each part.
            var key = new ChunkKey(cell.X, cell.Z, material, renderer.CastShadows || (Layers is not null && (material == _plainLit || material == _plainUnlit)));
            if (layer is not null)
            {
                held ??= new Texture?[materials.Length];
                held[i] = layer;
            }
            if (!_chunks.TryGetValue(key, out var chunk))
            {
                chunk = new Chunk(key);
                _chunks[key] = chunk;
                _chunkList.Add(chunk);
            }
            chunks[i] = chunk;
        }
        var member = new Member(renderer, chunks, held);
        for (var i = 0; i < chunks.Length; i++)
        {
            var c = chunks[i];
            // Two plain materials of one renderer share a chunk, which lists the member once.
            if (Array.IndexOf(chunks, c) < i)
                continue;
            c.Members.Add(member);
            c.Joining.Add(member);
            if (!c.Grown)
            {
                c.Grown = true;
                _grown.Add(c);
            }
        }
        renderer.BackendState = member;
        // Nothing about it needs looking at each frame now, until it changes.
        _registry?.Park(renderer);
    }

    private void Leave(MeshRenderer renderer, Member member)
    {
        if (member.Held is { } held && Layers is { } layers)
        {
            foreach (var texture in held)
            {
                if (texture is not null)
                    layers.Release(texture);
            }
        }
        var chunks = member.Chunks;
        for (var i = 0; i < chunks.Length; i++)
        {
            var chunk = chunks[i];
            if (Array.IndexOf(chunks, chunk) < i)
                continue;
            chunk.Members.Remove(member);
            chunk.Joining.Remove(member);
            MarkDirty(chunk);
        }
        if (renderer.BackendState == member)
            renderer.BackendState = null;
        _registry?.Unpark(renderer);
    }

    private void OnRemoved(MeshRenderer renderer) => Release(renderer);

    private void MarkDirty(Chunk chunk)
    {
        if (chunk.Dirty)
            return;
        chunk.Dirty = true;
        _dirty.Add(chunk);
    }

    private void Rebuild(Chunk chunk)
    {
        Version++;
        chunk.Dirty = false;
        chunk.FreeParts();
        chunk.Joining.Clear();
        if (chunk.Members.Count == 0)
        {
            _chunks.Remove(chunk.Key);
            _chunkList.Remove(chunk);
            return;
        }
        AddSegment(chunk, chunk.Members);
        Rebuilds++;
    }

    private void Append(Chunk chunk)
    {
        Version++;
        AddSegment(chunk, chunk.Joining);
        chunk.Joining.Clear();
        Appends++;
    }

    /// <summary>
    /// Merges <paramref name="members"/> into one more segment of <paramref name="chunk"/>: its near
    /// version, and its far one from the members' far meshes, the small members in parts of their
    /// own (the near parts again, and no small ones, when that would be the same).
    /// </summary>
    private void AddSegment(Chunk chunk, List<Member> members)
    {
        MembersMerged += members.Count;
        var farDiffers = false;
        var baked = chunk.Material == _plainLit || chunk.Material == _plainUnlit;
        // Shadow casters first, so that the shadow map draws each part's first indices alone.
        foreach (var m in CollectionsMarshal.AsSpan(members))
        {
            if (m.CastShadows)
                AddMember(chunk, m, baked, ref farDiffers);
        }
        _builder.EndCasters();
        foreach (var m in CollectionsMarshal.AsSpan(members))
        {
            if (!m.CastShadows)
                AddMember(chunk, m, baked, ref farDiffers);
        }
        var near = _builder.Finish();
        var far = _farBuilder.Finish();
        var small = _smallBuilder.Finish();
        if (!farDiffers)
        {
            foreach (var p in far)
                p.Free();
            far = near;
        }
        chunk.AddSegment(near, far, small);
    }

    private void AddMember(Chunk chunk, Member m, bool baked, ref bool farDiffers)
    {
        var world = m.Renderer.Node.WorldMatrix;
        var small = m.Mesh.Bounds.Transform(world).Size.Length() * 0.5f < SmallRadius;
        farDiffers |= small || m.FarMesh is not null;
        var materials = m.Renderer.SharedMaterials;
        for (var i = 0; i < m.Chunks.Length; i++)
        {
            if (m.Chunks[i] != chunk)
                continue;
            var look = new VertexLook(Color.White);
            if (baked && i < materials.Length)
            {
                var material = materials[i];
                chunk.Bake(material);
                look = Layers is null ? new VertexLook(material.Color) : LayeredLook(material);
            }
            _builder.Add(m.Mesh, world, identity: false, look);
            (small ? _smallBuilder : _farBuilder).Add(m.FarMesh ?? m.Mesh, world, identity: false, look);
            // Once: a second material of the same mesh in the same chunk would only lie on the first, at the same depth.
            return;
        }
    }

    /// <summary>A member's material as the vertices of a layered chunk carry it: colour, layer, texture scale and offset.</summary>
    private VertexLook LayeredLook(Material material)
    {
        if (material.MainTexture is not { } texture)
            return new VertexLook(material.Color, Layers!.Code(null), new Vector4(1, 1, 0, 0));
        var scale = material.GetTextureScale(Material.MainTextureSlot);
        var offset = material.GetTextureOffset(Material.MainTextureSlot);
        return new VertexLook(material.Color, Layers!.Code(texture), new Vector4(scale.X, scale.Y, offset.X, offset.Y));
    }

    /// <summary>Where a chunk lies and what it is merged under; <see cref="CastShadows"/> when any of its members may cast.</summary>
    internal readonly record struct ChunkKey(int X, int Z, Material Material, bool CastShadows);

    /// <summary>One material's merged geometry in one cell, in one or more segments.</summary>
    internal sealed class Chunk
    {
        private readonly List<(List<GpuPart> Near, List<GpuPart> Far, List<GpuPart> Small)> _segments = [];

        public Chunk(ChunkKey key) => Key = key;

        public ChunkKey Key { get; }

        public Material Material => Key.Material;

        public bool CastShadows => Key.CastShadows;

        public List<Member> Members { get; } = [];

        /// <summary>Members that joined since the chunk's geometry was last made.</summary>
        public List<Member> Joining { get; } = [];

        /// <summary>Every segment's parts, drawn near by.</summary>
        public List<GpuPart> Parts { get; } = [];

        /// <summary>Every segment's parts from the members' far meshes without the small members, for far away.</summary>
        public List<GpuPart> FarParts { get; } = [];

        /// <summary>The small members' parts that go with <see cref="FarParts"/> until they are too far to be seen.</summary>
        public List<GpuPart> SmallParts { get; } = [];

        public int Segments => _segments.Count;

        public Bounds Bounds { get; private set; }

        public bool Dirty { get; set; }

        public bool Grown { get; set; }

        /// <summary>The plain materials whose colours are baked into this chunk's vertices, with the version each had then.</summary>
        public List<(Material Material, int Version)> Baked { get; } = [];

        public void Bake(Material material)
        {
            foreach (var (m, _) in CollectionsMarshal.AsSpan(Baked))
            {
                if (m == material)
                    return;
            }
            Baked.Add((material, material.Version));
        }

        public int TriangleCount
        {
            get
            {
                var n = 0;
                foreach (var p in Parts)
                    n += p.IndexCount / 3;
                return n;
            }
        }

        public void AddSegment(List<GpuPart> near, List<GpuPart> far, List<GpuPart> small)
        {
            if (near.Count == 0)
                return;
            _segments.Add((near, far, small));
            var box = Parts.Count > 0 ? Bounds : near[0].Bounds;
            foreach (var p in near)
                box = box.Encapsulate(p.Bounds);
            Bounds = box;
            Parts.AddRange(near);
            FarParts.AddRange(far);
            SmallParts.AddRange(small);
        }

        public void FreeParts()
        {
            foreach (var (near, far, small) in _segments)
            {
                if (!ReferenceEquals(far, near))
                {
                    foreach (var p in far)
                        p.Free();
                }
                foreach (var p in near)
                    p.Free();
                foreach (var p in small)
                    p.Free();
            }
            _segments.Clear();
            Parts.Clear();
            FarParts.Clear();
            SmallParts.Clear();
            Baked.Clear();
        }
    }

    /// <summary>
    /// What a merged renderer looked like when it joined, to notice when it no longer does.
    /// Marked as an asset so that cloning the renderer passes it over rather than copying it.
    /// </summary>
    internal sealed class Member : IAsset
    {
        private readonly int _materialVersion;
        private readonly int _poseVersion;

        public Member(MeshRenderer renderer, Chunk[] chunks, Texture?[]? held)
        {
            Renderer = renderer;
            Chunks = chunks;
            Held = held;
            Mesh = renderer.Mesh!;
            FarMesh = renderer.FarMesh;
            _materialVersion = renderer.MaterialVersion;
            _poseVersion = renderer.Node.PoseVersion;
            CastShadows = renderer.CastShadows;
        }

        public MeshRenderer Renderer { get; }

        public Chunk[] Chunks { get; }

        /// <summary>The textures, by material, whose layers this member holds while it is merged; none when it holds none.</summary>
        public Texture?[]? Held { get; }

        public Mesh Mesh { get; }

        /// <summary>What its chunks' far versions hold of it, when that is not <see cref="Mesh"/>.</summary>
        public Mesh? FarMesh { get; }

        public bool CastShadows { get; }

        public bool StillFits(MeshRenderer r)
        {
            if (r.Mesh != Mesh || r.FarMesh != FarMesh || r.MaterialVersion != _materialVersion || r.Node.PoseVersion != _poseVersion ||
                r.CastShadows != CastShadows || !r.Node.IsStatic)
                return false;
            foreach (var c in Chunks)
            {
                if (c.Material.Transparent)
                    return false;
            }
            return true;
        }
    }
}
