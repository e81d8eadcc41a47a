using System.Numerics;
using Branchline.Content.Art;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content;

/// <summary>
/// A station beside the line, standing at its origin with the track running along +Z
/// through it: a platform on the right with a canopy, benches, lamps, passengers, five name plates
/// along the canopy and a name board at its far end; the station building behind the
/// platform; and spots round about that its surroundings component fills when the
/// station starts. The grounds carry a collider named for a surrounding, so that scenery
/// which gives way to surroundings gives way to the station too.
/// </summary>
public static class StationTemplate
{
    /// <summary>Where the platform's track edge runs, from the track's centre line: clear of a train on a curve of 150 m radius.</summary>
    public const float PlatformEdge = 2.9f;

    /// <summary>The platform's extent along the track, behind and ahead of the station's origin.</summary>
    public const float PlatformBack = 22f;

    public const float PlatformAhead = 18f;

    public const float PlatformHeight = 0.9f;

    /// <summary>How near the track nothing of the station but the platform's face may come.</summary>
    public const float Clearance = 3.6f;

    public const string SpotsName = "Spots";
    public const string BoardName = "Name board";

    /// <summary>The surrounding spots, as (across, along) the track: behind the building and across the line.</summary>
    private static readonly Vector2[] s_spots =
    [
        new(26, -26), new(27, -8), new(26, 10), new(24, 28),
        new(-16, -24), new(-17, 0), new(-16, 22),
    ];

    public static Node Build() => Build(Moods.SpringMorning);

    /// <summary>A station dressed for <paramref name="mood"/>: its platform lamps shine where the mood's lamps are lit.</summary>
    public static Node Build(LevelMood mood)
    {
        ArgumentNullException.ThrowIfNull(mood);
        var m = new Looks(mood);
        var station = new Node("Station");
        var body = new List<Node>();

        Platform(station, m, mood);
        Canopy(station, m, body);
        Building(station, m, body);
        var plates = NamePlates(station, m);
        var boards = NameBoard(station, m);
        Grounds(station);

        var spots = station.CreateChild(SpotsName);
        foreach (var spot in s_spots)
            spots.CreateChild("Spot").LocalPosition = new Vector3(spot.X, 0, spot.Y);

        var dressing = station.Add<prefabsponer>();
        dressing.spon = StationSurroundings.Build();
        dressing.tree =
        [
            Tree("Tree", TreeMeshes.Conifer(1.1f, mood.Leaves(Color.FromHex(0x2F6B34), evergreen: true), 0.5f), m),
            Tree("Tree", TreeMeshes.Broadleaf(0.5f, mood.Leaves(TreeMeshes.BroadleafGreen)), m),
        ];
        dressing.validChoices = [-6, -4, 4, 6];
        dressing.poinds = spots;
        dressing.komolapur = boards;
        dressing.nameplate = plates;
        dressing.mat = m.Plates;
        dressing.sttnmat = m.Body;
        dressing.station_col_foChange = [.. body];
        return station;
    }

    private static void Platform(Node station, Looks m, LevelMood mood)
    {
        const float depth = 6f;
        var length = PlatformBack + PlatformAhead;
        var centreZ = (PlatformAhead - PlatformBack) / 2;
        Part(station, "Platform", Shapes.Box(depth, PlatformHeight, length), m.Concrete, new Vector3(PlatformEdge + depth / 2, PlatformHeight / 2, centreZ));
        Part(station, "Safety line", Shapes.Box(0.35f, 0.02f, length), m.SafetyLine, new Vector3(PlatformEdge + 0.45f, PlatformHeight + 0.01f, centreZ));

        var furniture = new MeshCombiner();
        foreach (var z in new[] { -16f, -4f, 9f })
        {
            // A bench facing the track.
            furniture.Add(Shapes.Box(0.5f, 0.08f, 2.2f), new Vector3(7.2f, PlatformHeight + 0.48f, z), tint: Color.FromHex(0x7A5230));
            furniture.Add(Shapes.Box(0.08f, 0.5f, 2.2f), new Vector3(7.45f, PlatformHeight + 0.78f, z), tint: Color.FromHex(0x7A5230));
            foreach (var dz in new[] { -0.9f, 0.9f })
                furniture.Add(Shapes.Box(0.45f, 0.45f, 0.08f), new Vector3(7.2f, PlatformHeight + 0.22f, z + dz), tint: Color.FromHex(0x2B2D31));
        }
        var lanterns = new MeshCombiner();
        for (var z = -20f; z <= 16f; z += 9f)
        {
            // A lamp: post, arm over the platform and the lantern, its glass apart so that only it glows.
            furniture.Add(Shapes.Cylinder(0.07f, 4.2f, 6), new Vector3(Clearance + 0.5f, PlatformHeight + 2.1f, z), tint: Color.FromHex(0x26343F));
            furniture.Add(Shapes.Box(0.9f, 0.06f, 0.06f), new Vector3(Clearance + 0.8f, PlatformHeight + 4.15f, z), tint: Color.FromHex(0x26343F));
            var lantern = new Vector3(Clearance + 1.15f, PlatformHeight + 3.95f, z);
            lanterns.Add(Shapes.Box(0.3f, 0.35f, 0.3f), lantern);
            LampLights.Pool(station, mood, lantern, radius: 8f);
        }
        Part(station, "Benches and lamps", furniture.Build("station furniture"), m.Painted);
        Part(station, "Lanterns", lanterns.Build("station lanterns"), m.Lanterns).Get<MeshRenderer>()!.CastShadows = false;

        var waiting = new (float X, float Z, float Turn)[] { (5.2f, -18f, -80f), (6.1f, -9f, 200f), (5.0f, 3f, -100f), (6.4f, 11f, 30f) };
        for (var i = 0; i < waiting.Length; i++)
        {
            var person = PassengerTemplate.Build(PassengerTemplate.Coats[i % PassengerTemplate.Coats.Length], m.Painted);
            person.SetParent(station, keepWorldPose: false);
            person.SetLocalPose(new Vector3(waiting[i].X, PlatformHeight, waiting[i].Z), Quaternion.CreateFromAxisAngle(Axes.Up, float.DegreesToRadians(waiting[i].Turn)));
        }
    }

    private static void Canopy(Node station, Looks m, List<Node> body)
    {
        var posts = new MeshCombiner();
        for (var z = -12f; z <= 6f; z += 6f)
            posts.Add(Shapes.Cylinder(0.12f, 3.6f, 8), new Vector3(6.8f, PlatformHeight + 1.8f, z), tint: Color.FromHex(0x3A4A57));
        Part(station, "Canopy posts", posts.Build("canopy posts"), m.Painted);
        body.Add(Part(station, "Canopy roof", Shapes.BevelledBox(new Vector3(4.6f, 0.25f, 21f), 0.08f), m.Body[0], new Vector3(6.4f, PlatformHeight + 3.7f, -3f)));
    }

    private static void Building(Node station, Looks m, List<Node> body)
    {
        body.Add(Part(station, "Building walls", Shapes.Box(8f, 5f, 16f), m.Body[1], new Vector3(15f, 2.5f, -3f)));
        body.Add(Part(station, "Building roof", new MeshCombiner()
            .Add(Shapes.Box(9f, 0.5f, 17f), new Vector3(0, 0, 0))
            .Add(Shapes.Box(6f, 0.9f, 14f), new Vector3(0, 0.6f, 0))
            .Build("station roof"), m.Body[2], new Vector3(15f, 5.25f, -3f)));
        var openings = new MeshCombiner();
        // Doors and windows on the platform side.
        foreach (var z in new[] { -8f, 2f })
            openings.Add(Shapes.Box(0.08f, 2.6f, 1.8f), new Vector3(10.96f, 1.3f, z), tint: Color.FromHex(0x4A2F22));
        foreach (var z in new[] { -9.5f, -5f, -1f, 4.5f })
        {
            openings.Add(Shapes.Box(0.08f, 1.4f, 1.4f), new Vector3(10.96f, 3.3f, z), tint: Color.FromHex(0x23364A));
            openings.Add(Shapes.Box(0.08f, 1.1f, 1.1f), new Vector3(10.96f, 1.6f, z + 2.2f), tint: Color.FromHex(0x23364A));
        }
        // A clock over the doors.
        openings.Add(Shapes.Cylinder(0.5f, 0.1f, 16), new Vector3(10.95f, 4.3f, -3f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, float.Pi / 2), tint: Color.FromHex(0xF4F1EA));
        Part(station, "Doors and windows", openings.Build("station openings"), m.Painted);
    }

    /// <summary>Five plates hung along the canopy's front, facing the track.</summary>
    private static Node[] NamePlates(Node station, Looks m)
    {
        var plates = new Node[5];
        for (var i = 0; i < plates.Length; i++)
            plates[i] = Part(station, $"Name plate {i + 1}", Shapes.Box(0.08f, 0.55f, 2.4f), m.Plates[i % m.Plates.Length], new Vector3(4.05f, PlatformHeight + 3.25f, -11f + i * 4f));
        return plates;
    }

    /// <summary>
    /// The name board at the platform's far end: posts, the ordinary board (child 1) and
    /// five special boards, hidden until the station shows one of them in its place.
    /// </summary>
    private static Node[] NameBoard(Node station, Looks m)
    {
        var board = station.CreateChild(BoardName);
        // At the platform's far end, turned to face a train as it runs in.
        board.LocalPosition = new Vector3(6.8f, PlatformHeight, 15f);
        board.LocalRotation = Quaternion.CreateFromAxisAngle(Axes.Up, float.DegreesToRadians(-60f));
        var frame = new MeshCombiner();
        foreach (var z in new[] { -2.1f, 2.1f })
            frame.Add(Shapes.Cylinder(0.1f, 3.4f, 6), new Vector3(0, 1.7f, z), tint: Color.FromHex(0x2B2D31));
        Part(board, "Posts", frame.Build("board posts"), m.Painted);
        Part(board, "Ordinary board", Board(Color.FromHex(0x1F4E9A), Color.White), m.Painted, new Vector3(0, 3f, 0));
        var specials = new Node[5];
        var looks = new (Color Face, Color Band)[]
        {
            (Color.FromHex(0xD9A520), Color.FromHex(0x7A1F1F)),
            (Color.FromHex(0x7A1F1F), Color.FromHex(0xE9C54A)),
            (Color.FromHex(0x1E5B3A), Color.FromHex(0xF4F1EA)),
            (Color.FromHex(0x4A2A7A), Color.FromHex(0xE9C54A)),
            (Color.FromHex(0xF4F1EA), Color.FromHex(0xC62E24)),
        };
        for (var i = 0; i < specials.Length; i++)
        {
            specials[i] = Part(board, $"Special board {i + 1}", SpecialBoard(looks[i].Face, looks[i].Band), m.Painted, new Vector3(0, 3.1f, 0));
            specials[i].SetActive(false);
        }
        return specials;
    }

    private static Mesh Board(Color face, Color band) => new MeshCombiner()
        .Add(Shapes.Box(0.12f, 1.1f, 4.6f), Vector3.Zero, tint: face)
        .Add(Shapes.Box(0.14f, 0.16f, 4.2f), Vector3.Zero, tint: band)
        .Build($"name board {face} {band}");

    /// <summary>A larger board with a star at each end: the starred levels' stations.</summary>
    private static Mesh SpecialBoard(Color face, Color band) => new MeshCombiner()
        .Add(Shapes.BevelledBox(new Vector3(0.16f, 1.5f, 5f), 0.05f), Vector3.Zero, tint: face)
        .Add(Shapes.Box(0.18f, 0.22f, 3.4f), Vector3.Zero, tint: band)
        .Add(Shapes.Cone(0.36f, 0.05f, 5), new Vector3(-0.1f, 0, -2.05f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, float.Pi / 2), tint: band)
        .Add(Shapes.Cone(0.36f, 0.05f, 5), new Vector3(-0.1f, 0, 2.05f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, float.Pi / 2), tint: band)
        .Build($"special board {face} {band}");

    /// <summary>The station's footprint, behind the platform face, as a collider under a node named like a surrounding.</summary>
    private static void Grounds(Node station)
    {
        var grounds = station.CreateChild("Grounds h5");
        grounds.Add<RigidBody>().IsKinematic = true;
        var footprint = grounds.CreateChild("Footprint");
        var collider = footprint.Add<BoxCollider>();
        collider.IsTrigger = true;
        const float from = Clearance;
        const float to = 22f;
        collider.Size = new Vector3(to - from, 6f, PlatformBack + PlatformAhead);
        collider.Center = new Vector3((from + to) / 2, 3f, (PlatformAhead - PlatformBack) / 2);
    }

    private static Node Tree(string name, DetailedMesh mesh, Looks m)
    {
        return Scenery.Draw(new Node(name), mesh, m.Painted);
    }

    /// <summary>A fixed part of the station: the renderer may merge it with its neighbours.</summary>
    private static Node Part(Node parent, string name, Mesh mesh, Material material, Vector3? at = null) =>
        Scenery.Piece(parent, name, mesh, material, at ?? Vector3.Zero);

    private sealed class Looks(LevelMood mood)
    {
        public readonly Material Lanterns = SceneryLooks.Lamp(mood);

        public readonly Material Painted = new("Painted", Color.White);
        public readonly Material Concrete = new("Platform concrete", Color.FromHex(0xB9B4AA), TextureKit.NoiseTexture(64, 5, Color.FromHex(0xAAA59B), Color.FromHex(0xC4BFB4), 6f, 3));
        public readonly Material SafetyLine = new("Safety line", Color.FromHex(0xE8C63A));

        /// <summary>The six name-plate materials.</summary>
        public readonly Material[] Plates =
        [
            new("Plate blue", Color.FromHex(0x1F4E9A)),
            new("Plate red", Color.FromHex(0xB8332B)),
            new("Plate green", Color.FromHex(0x237A45)),
            new("Plate cream", Color.FromHex(0xEDE3C8)),
            new("Plate black", Color.FromHex(0x23262B)),
            new("Plate gold", Color.FromHex(0xD9A520)),
        ];

        /// <summary>The station body materials: brick, cream render, slate, painted timber.</summary>
        public readonly Material[] Body =
        [
            new("Brick", Color.White, TextureKit.NoiseTexture(64, 9, Color.FromHex(0x8A3F2D), Color.FromHex(0xA8563E), 10f, 2)),
            new("Cream render", Color.FromHex(0xE6DAB8)),
            new("Slate", Color.FromHex(0x4F5A66)),
            new("Painted timber", Color.FromHex(0x6E8B5A)),
            new("Sandstone", Color.FromHex(0xC9A878)),
        ];
    }
}
