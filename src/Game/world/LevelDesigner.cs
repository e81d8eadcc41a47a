using System.Numerics;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// Turns the authored railway and an empty landscape into a dressed level. At scene start
/// it loads the twin graph, seeds the random generator, prunes and decorates the track
/// graph (stations, level crossings, rivers) and lays out the grid of level blocks; over the
/// next frames the blocks build and the railway left is dressed. While either is still going
/// on, the loading page stays up; it goes the first frame after.
/// </summary>
public class LevelDesigner : Component
{
    /// <summary>The node under which the twin graph's curves lie.</summary>
    public const string TwinNodeName = "Blackpath";

    /// <summary>Keeps the blocks' streams apart from the level's own, which starts from the same seed.</summary>
    private const int BlockSeedMix = unchecked((int)0x9E3779B9);

    /// <summary>Level-block templates; every grid cell clones one, drawn at random.</summary>
    public List<Node> liatplacements = [];

    public Node? river;

    public Node? road;

    public Node? station;

    /// <summary>The graph root, taken from the game manager at scene start.</summary>
    public PathData? track;

    /// <summary>The twin graph's root, set by <see cref="LoadBlackTrack"/>.</summary>
    public PathData? trackblack;

    /// <summary>Extent of the block grid along x and z, in world units.</summary>
    public Int2 blockSize;

    /// <summary>Grid step in world units; a value below 2 steps by 1.</summary>
    public int interval;

    public int seed;

    /// <summary>At how many junctions in ten the extras pass prunes a branch; none where the railway's branches are laid to stay.</summary>
    public int pruneChance = 4;

    /// <summary>Grid cells whose centre lies farther than this from the track stay empty, in world units; 0 lays every cell.</summary>
    public float reach;

    /// <summary>Parent of the blocks' holder nodes; this node when unset.</summary>
    public Node? levelholder;

    /// <summary>What the railway is dressed with once the extras pass has pruned it; left bare when unset.</summary>
    public ITrackDressing? trackdressing;

    private float timar = 100;

    /// <summary>The level blocks still building in the runtime running now; each removes itself when it finishes.</summary>
    public static List<ILevelBlock> lb
    {
        get => Runtime.Current is { } runtime ? Building(runtime) : [];
        set => Building(Runtime.RequireCurrent()) = value;
    }

    /// <summary>The level blocks still building in <paramref name="runtime"/>, as <see cref="lb"/>; the list lasts across scene loads.</summary>
    public static ref List<ILevelBlock> Building(Runtime runtime) => ref Work(runtime).blocks;

    /// <summary>True while a level block builds or the railway's dressing is still being laid in <paramref name="runtime"/>: what the loading page waits for.</summary>
    public static bool StillBuilding(Runtime runtime)
    {
        var work = Work(runtime);
        return work.blocks.Count > 0 || work.track is { Done: false };
    }

    private static BlockList Work(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Services.GetOrAdd(static () => new BlockList(), ServiceLifetime.Session);
    }

    public UiImage? loadingpage;

    /// <summary>Fills from empty to full over each second while the level loads.</summary>
    public UiImage? loadinicon;

    protected override void OnStart()
    {
        levelholder ??= Node;
        LoadBlackTrack();
        Building(Runtime) = [];
        Work(Runtime).track = null;
        Rng.Seed(seed);
        track = GameManager.SharedManager(Runtime)?.track;
        if (track is null || trackblack is null)
            Log.Error($"level designer: {(track is null ? "no track graph" : $"no twin graph under '{TwinNodeName}'")}, the line is left undressed");
        else
            PlaceExtras(track, trackblack);
        if (trackdressing is not null)
            Work(Runtime).track = new TrackLaying(trackdressing, track, trackblack);
        CreateLevelBlock();
    }

    protected override void OnFrame()
    {
        // The icon's second is the player's: a long frame while the level builds counts in full.
        timar -= Clock.MeasuredDelta;
        if (timar <= 0)
            timar = 1;
        if (loadinicon is not null)
            loadinicon.FillAmount = 1 - timar;
        if (Work(Runtime).track is { Done: false } laying)
            laying.Step(Runtime, BlockAllowance.Of(Runtime));
        // The page goes the first frame nothing is left to build: the level is ready then, and
        // waiting for the icon's whole second would keep it covered up to a second more.
        if (!StillBuilding(Runtime) && loadingpage is { Node.ActiveSelf: true })
            loadingpage.Node.SetActive(false);
    }

    // ---- the twin graph ----------------------------------------------------------------

    /// <summary>
    /// Builds the twin graph from the curves under "Blackpath", stage by stage: the root,
    /// " (1)" and " (2)" under it, " (3)" and " (4)" under " (1)", " (5)" and " (6)" under
    /// " (2)". Loading ends at the first stage whose curve is missing.
    /// </summary>
    public void LoadBlackTrack()
    {
        if (Scene.Find(TwinNodeName) is not { } holder)
            return;
        var curves = holder.CollectInTree<PathCurve>();
        if (TrackGraph.FindPath(curves, TrackGraph.CurveName(0)) is not { } root)
            return;
        trackblack = root;
        var stages = new (int Curve, int Under)[] { (1, 0), (2, 0), (3, 1), (4, 1), (5, 2), (6, 2) };
        var nodes = new PathData[7];
        nodes[0] = root;
        foreach (var (curve, under) in stages)
        {
            if (TrackGraph.FindPath(curves, TrackGraph.CurveName(curve)) is not { } found)
                return;
            nodes[curve] = found;
            nodes[under].connectedPath.Add(found);
        }
    }

    // ---- the extras pass ---------------------------------------------------------------

    /// <summary>
    /// Walks the track graph depth first together with its twin: prunes one branch at
    /// four junctions in ten, puts a station on the root and on every end segment, and a
    /// level crossing, a river or nothing on the segments between.
    /// </summary>
    public void PlaceExtras(PathData path, PathData? semipath)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.connectedPath.Count == 0)
        {
            Place(station, path);
            return;
        }
        var isRoot = ReferenceEquals(path, track);
        var t = Rng.Range(0, 10);
        // A junction with a single way left has nothing to prune.
        if (t < pruneChance && path.connectedPath.Count >= 2)
        {
            var i = Rng.Range(0, 2);
            path.connectedPath[i].pathCurve?.Node.Remove();
            var twin = semipath is not null && semipath.connectedPath.Count > i ? semipath.connectedPath[i] : null;
            twin?.pathCurve?.Node.Remove();
            path.connectedPath.RemoveAt(i);
            if (twin is not null)
                semipath!.connectedPath.RemoveAt(i);
            if (isRoot)
                Place(station, path);
            else
                PlaceBetween(path, Rng.Range(0, 3));
            PlaceExtras(path.connectedPath[0], TwinAt(semipath, 0));
            return;
        }
        if (isRoot)
            Place(station, path);
        else
            PlaceBetween(path, Rng.Range(0, 4));
        PlaceExtras(path.connectedPath[0], TwinAt(semipath, 0));
        if (path.connectedPath.Count > 1)
            PlaceExtras(path.connectedPath[1], TwinAt(semipath, 1));
    }

    private static PathData? TwinAt(PathData? semipath, int index) =>
        semipath is not null && semipath.connectedPath.Count > index ? semipath.connectedPath[index] : null;

    /// <summary>Draw u = 1 a level crossing, u = 0 a river, anything else nothing.</summary>
    private void PlaceBetween(PathData path, int u)
    {
        if (u == 1)
            Place(road, path);
        else if (u == 0 && Place(river, path) is { } clone)
            clone.LocalScale = new Vector3(Rng.Range(1f, 2f));
    }

    /// <summary>Clones <paramref name="template"/> at the scene root, upright at the middle of the segment, facing along it.</summary>
    private Node? Place(Node? template, PathData path)
    {
        if (template is null || path.pathCurve is not { } curve)
            return null;
        var clone = Clone(template);
        var d = curve.Length / 2;
        var p = curve.PointAt(d);
        var f = curve.DirectionAt(d);
        clone.SetPose(new Vector3(p.X, 0, p.Z), Quaternion.CreateFromAxisAngle(Axes.Up, float.DegreesToRadians(Heading(f))));
        return clone;
    }

    /// <summary>The heading in degrees of a direction about the vertical axis: 0 along +z, 90 along +x.</summary>
    public static float Heading(Vector3 forward) => float.RadiansToDegrees(float.Atan2(forward.X, forward.Z));

    // ---- the block grid ----------------------------------------------------------------

    /// <summary>Lays out the block grid centred on this node and starts every block.</summary>
    public void CreateLevelBlock()
    {
        timar = 1;
        if (liatplacements.Count == 0)
        {
            Log.Info("level designer: no level-block templates, the grid stays empty");
            return;
        }
        // Each block draws from a stream of its own, seeded in the grid's order from the level's seed.
        var blockSeeds = new RandomStream(unchecked(seed ^ BlockSeedMix));
        foreach (var x in CellCentres(blockSize.X, interval))
        {
            foreach (var z in CellCentres(blockSize.Y, interval))
            {
                // A cell out of reach of the line is left to the open country; nobody drives near it.
                if (reach > 0 && !TrackGraph.IsCloser(Node.TransformPoint(new Vector3(x, 0, z)), track, reach))
                    continue;
                var clone = Clone(liatplacements[Rng.Range(0, liatplacements.Count)], Node);
                var block = clone.Get<ILevelBlock>();
                var position = new Vector3(x, 0, z);
                var rotation = Quaternion.CreateFromAxisAngle(Axes.Up, float.DegreesToRadians(Rng.Range(0, 4) * 90));
                clone.SetLocalPose(position, rotation);
                if (block is null)
                {
                    Log.Error($"level designer: block template '{clone.Name}' carries no level block");
                    continue;
                }
                Building(Runtime).Add(block);
                var holderNode = Scene.CreateNode("Block holder", levelholder);
                holderNode.SetLocalPose(position, rotation);
                block.holder = holderNode;
                block.draws = new RandomStream(unchecked((int)blockSeeds.NextUInt()));
                block.CreateBlock();
            }
        }
    }

    /// <summary>
    /// The cell centres along one axis, in local units: from 0 by the interval (by 1 below
    /// 2) while below the extent, shifted back by half the extent and on by half the interval.
    /// </summary>
    public static List<float> CellCentres(int extent, int interval)
    {
        var step = interval >= 2 ? interval : 1;
        var centres = new List<float>();
        for (var x = 0; x < extent; x += step)
            centres.Add(x - extent / 2 + interval / 2);
        return centres;
    }

    private sealed class BlockList
    {
        public List<ILevelBlock> blocks = [];

        /// <summary>The railway's dressing of the level loaded last; null where it has none.</summary>
        public TrackLaying? track;
    }
}
