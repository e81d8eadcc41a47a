/*
 * Turns each active terrain into GPU parts that already lie in world space, and hands the visible
 * ones to the draw lists. Update must run before Collect and CollectCasters, since they only read
 * the pieces it has left in the copies. It compares every terrain with what its copy remembers,
 * rebuilds on a difference, and then frees the copies of terrains it did not meet in that pass.
 * Each copy owns its parts, so they are released on rebuild, on removal or in Dispose.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Branchline.Engine;

namespace Branchline.Desktop.Rendering;

/// <summary>
/// Keeps the GPU copies of the scene's terrains: the ground in blocks and the trees merged
/// per block and kind, all in world space. A terrain's copy is remade when its heights,
/// trees or position change, which happens when a scene shapes it, not every frame.
/// </summary>
internal sealed class TerrainDrawer : IDisposable
{
    private readonly Dictionary<Terrain, Copy> _copies = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Scratch list for Update, kept between calls to spare an allocation and emptied at the end of
    /// each.
    /// </summary>
    private readonly List<Terrain> _gone = [];
    private readonly PartBuilder _builder = new();
    /// <summary>
    /// Counts calls to Update. A copy whose Seen differs from it was not met in the current pass.
    /// </summary>
    private long _frame;

    /// <summary>Times a terrain's copy was made, for tests and the bench.</summary>
    public int Builds { get; private set; }

    /// <summary>Grows whenever a terrain's copy is made or dropped, so that what is drawn from them can be kept until then.</summary>
    public int Version { get; private set; }

    public void Update(RenderRegistry registry)
    {
        _frame++;
        var terrains = registry.Terrains;
        for (var i = 0; i < terrains.Count; i++)
        {
            var terrain = terrains[i];
            // A terrain that is inactive or has no data is not stamped, so the second loop drops
            // its copy; when it comes back it is built afresh.
            if (!terrain.IsActive || terrain.Data is not { } data)
                continue;
            if (!_copies.TryGetValue(terrain, out var copy))
            {
                copy = new Copy();
                _copies[terrain] = copy;
            }
            copy.Seen = _frame;
            if (!copy.Matches(terrain, data))
                Build(copy, terrain, data);
        }
        foreach (var (terrain, copy) in _copies)
        {
            if (copy.Seen != _frame)
                _gone.Add(terrain);
        }
        // Removal waits for a loop of its own so that the dictionary is not changed while it is
        // being walked.
        foreach (var terrain in _gone)
        {
            _copies[terrain].Free();
            _copies.Remove(terrain);
            Version++;
        }
        _gone.Clear();
    }

    /// <summary>Adds the pieces in view to <paramref name="list"/>; returns how many were culled.</summary>
    public int Collect(DrawList list, Vector3 eye, in Frustum frustum, float drawDistance)
    {
        var culled = 0;
        foreach (var copy in _copies.Values)
        {
            foreach (ref readonly var piece in CollectionsMarshal.AsSpan(copy.Pieces))
            {
                // Measured to the nearest point of the box, so a block the eye is inside has
                // distance 0 however far away its centre lies.
                var distance = ViewMath.DistanceTo(piece.Part.Bounds, eye);
                if (distance > drawDistance || !frustum.Intersects(piece.Part.Bounds))
                {
                    culled++;
                    continue;
                }
                ref var item = ref list.Add();
                item.Part = piece.Part;
                item.Material = piece.Material;
                item.World = Matrix4x4.Identity;
                item.InWorldSpace = true;
                item.Distance = distance;
            }
        }
        return culled;
    }

    /// <summary>Adds the trees that fall in the light's view to the shadow casters; the ground only receives.</summary>
    public void CollectCasters(DrawList casters, in Frustum frustum)
    {
        foreach (var copy in _copies.Values)
        {
            foreach (ref readonly var piece in CollectionsMarshal.AsSpan(copy.Pieces))
            {
                // No draw distance applies here: a tree too far off to be drawn is still added if
                // the light's frustum touches it.
                if (!piece.CastsShadow || !frustum.Intersects(piece.Part.Bounds))
                    continue;
                ref var item = ref casters.Add();
                item.Part = piece.Part;
                item.InWorldSpace = true;
            }
        }
    }

    private void Build(Copy copy, Terrain terrain, TerrainData data)
    {
        Version++;
        // The old parts are released before new ones are added, or the list would hold both sets.
        // On a new copy this does nothing.
        copy.Free();
        copy.Remember(terrain, data);
        var origin = terrain.Position;
        var ground = terrain.Material ?? DefaultGround;
        var blocks = TerrainGeometry.BlocksPerSide(data);
        for (var bz = 0; bz < blocks; bz++)
        {
            for (var bx = 0; bx < blocks; bx++)
            {
                // Block adds the origin to every vertex, hence the identity matrix; this is also
                // why moving a terrain forces a rebuild. Finish follows each block because the one
                // builder serves them all, and may yield several parts, each culled by its own
                // bounds.
                _builder.Add(TerrainGeometry.Block(data, origin, bx, bz, terrain.TextureTile), Matrix4x4.Identity, identity: true);
                foreach (var part in _builder.Finish())
                    copy.Pieces.Add(new Piece(part, ground, CastsShadow: false));
            }
        }
        BuildTrees(copy, data, origin, blocks);
        Builds++;
    }

    private void BuildTrees(Copy copy, TerrainData data, Vector3 origin, int blocks)
    {
        var prototypes = data.TreePrototypes;
        if (prototypes.Length == 0)
            return;
        var trees = data.TreeSpan;
        // Trees sorted into blocks by kind, so each block of each kind becomes one merged mesh.
        var byBlock = new List<int>?[prototypes.Length, blocks * blocks];
        for (var i = 0; i < trees.Length; i++)
        {
            var tree = trees[i];
            // The cast to uint rejects negative kinds in the same test: −1 becomes 4294967295,
            // which is past any array length.
            if (!tree.Visible || (uint)tree.Prototype >= (uint)prototypes.Length)
                continue;
            // Tree positions are fractions of the terrain's size, so they are scaled and moved
            // into the world first. BlockOf clamps, so a tree at fraction 1 lands in the last
            // block. Blocks are numbered row by row: with 2 a side, bx 1 and bz 1 give 1 × 2 + 1 =
            // 3.
            var (bx, bz) = TerrainGeometry.BlockOf(data, origin, origin + tree.Position * data.Size);
            (byBlock[tree.Prototype, bz * blocks + bx] ??= []).Add(i);
        }
        for (var kind = 0; kind < prototypes.Length; kind++)
        {
            var prototype = prototypes[kind];
            for (var b = 0; b < blocks * blocks; b++)
            {
                if (byBlock[kind, b] is not { } members)
                    continue;
                // TreePose derives the turn from i, the tree's index in the whole span; its place
                // within members would turn it differently.
                foreach (var i in members)
                    _builder.Add(prototype.Mesh, TerrainGeometry.TreePose(data, origin, trees[i], i), identity: false);
                foreach (var part in _builder.Finish())
                    copy.Pieces.Add(new Piece(part, prototype.Material, CastsShadow: true));
            }
        }
    }

    private static readonly Material DefaultGround = new("Terrain", Color.FromHex(0x6E9F4A));

    public void Dispose()
    {
        foreach (var copy in _copies.Values)
            copy.Free();
        _copies.Clear();
    }

    private readonly record struct Piece(GpuPart Part, Material Material, bool CastsShadow);

    private sealed class Copy
    {
        private TerrainData? _data;
        private Vector3 _origin;
        private int _heights = -1;
        private int _trees = -1;
        private Material? _material;
        private float _tile;

        public List<Piece> Pieces { get; } = [];

        public long Seen { get; set; }

        /// <summary>
        /// Compares the terrain's own material, before the default is put in, so null matches a
        /// remembered null. A new copy never matches, because its data is still null.
        /// </summary>
        public bool Matches(Terrain terrain, TerrainData data) =>
            ReferenceEquals(_data, data) && _origin == terrain.Position && _heights == data.HeightsVersion &&
            _trees == data.TreesVersion && ReferenceEquals(_material, terrain.Material) && _tile == terrain.TextureTile;

        /// <summary>
        /// Has to store just what Matches compares; a value left out would make the terrain rebuild
        /// on every Update.
        /// </summary>
        public void Remember(Terrain terrain, TerrainData data)
        {
            _data = data;
            _origin = terrain.Position;
            _heights = data.HeightsVersion;
            _trees = data.TreesVersion;
            _material = terrain.Material;
            _tile = terrain.TextureTile;
        }

        /// <summary>
        /// Clearing the list keeps a second call from freeing the same parts again.
        /// </summary>
        public void Free()
        {
            foreach (var piece in Pieces)
                piece.Part.Free();
            Pieces.Clear();
        }
    }
}
