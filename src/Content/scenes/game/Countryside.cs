using System.Numerics;
using Branchline.Content.Art;
using Branchline.Engine;
using Branchline.Game;
using Branchline.Paths;

namespace Branchline.Content;

/// <summary>
/// The land the railway runs through: the ground, road-and-field layouts of which one is
/// chosen at random, woods that keep clear of the track, wind turbines, people on the
/// platforms, the station platforms, and a small train on a loop of its own in the
/// distance. The loop and the roads are avoid curves, which the woods keep clear of.
/// </summary>
public static class Countryside
{
    /// <summary>Seed of the scenery's own placement stream; the game's global stream is left alone.</summary>
    private const int ScenerySeed = 20261222;

    /// <summary>The decorative loop's centre and radii, well away from the railway.</summary>
    public static readonly Vector3 LoopCentre = new(-420, 0, 230);
    public const float LoopRadiusX = 130f;
    public const float LoopRadiusZ = 95f;

    public static void Build(Scene scene, PathCurve[] track, Node road)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(track);
        var m = new Materials();
        var stream = new RandomStream(ScenerySeed);
        Ground(scene, m);
        RoadLayouts(road, m);
        // The loop registers its avoid curve before the woods clear themselves off the lines.
        DecorativeLoop(scene, m);
        Woods(scene, m, stream);
        Platforms(scene, track, m, stream);
        WindTurbines(scene, m);
    }

    private static void Ground(Scene scene, Materials m)
    {
        var ground = scene.CreateNode("Ground");
        ground.Tag = Obstacle.TerrainTag;
        ground.IsStatic = true;
        ground.Position = new Vector3(0, -0.02f, 600);
        var renderer = ground.Add<MeshRenderer>();
        renderer.Mesh = Shapes.Plane(3200f, 3200f, 320f);
        renderer.SharedMaterial = m.Grass;
        renderer.CastShadows = false;
        var collider = ground.Add<BoxCollider>();
        collider.Size = new Vector3(3200f, 1f, 3200f);
        collider.Center = new Vector3(0, -0.5f, 0);
    }

    /// <summary>Three layouts of lanes and fields; the train switches one on when it is created.</summary>
    private static void RoadLayouts(Node road, Materials m)
    {
        var east = road.CreateChild("Farm road east");
        Road(east, new Vector3(42, 0.03f, 120), 0f, 7f, 420f, m);
        Strip(east, "Field", new Vector3(70, 0.02f, 40), 0f, 40f, 120f, m.Wheat);
        Strip(east, "Field", new Vector3(72, 0.02f, 200), 0f, 44f, 140f, m.Pasture);
        Strip(east, "Track", new Vector3(120, 0.03f, 130), float.Pi / 2, 4f, 150f, m.Dirt);

        var west = road.CreateChild("Country lane west");
        Road(west, new Vector3(-46, 0.03f, 160), 0f, 6f, 480f, m);
        Road(west, new Vector3(-130, 0.03f, 390), float.Pi / 2, 6f, 170f, m);
        Strip(west, "Field", new Vector3(-82, 0.02f, 90), 0f, 50f, 150f, m.Rapeseed);
        Strip(west, "Field", new Vector3(-80, 0.02f, 260), 0f, 46f, 120f, m.Wheat);

        var fields = road.CreateChild("Patchwork fields");
        Strip(fields, "Field", new Vector3(-60, 0.02f, 60), 0f, 60f, 110f, m.Pasture);
        Strip(fields, "Field", new Vector3(64, 0.02f, 90), 0f, 60f, 150f, m.Rapeseed);
        Strip(fields, "Field", new Vector3(-64, 0.02f, 230), 0f, 62f, 130f, m.Wheat);
        Strip(fields, "Field", new Vector3(66, 0.02f, 260), 0f, 60f, 90f, m.Pasture);
        Strip(fields, "Track", new Vector3(-30, 0.03f, -40), float.Pi / 2, 4f, 80f, m.Dirt);

        foreach (var layout in road.Children)
        {
            layout.SetActive(false);
            foreach (var piece in layout.Children)
            {
                // A lane or field that strays onto the line goes when the level starts.
                piece.Add<TrainOverlap>().distance = 6f;
            }
        }
    }

    /// <summary>
    /// A road strip whose centre line is an avoid curve, so trees keep off the road. The
    /// avoid record sits on the node above the layouts, which starts before the woods; the
    /// layouts themselves come alive only when the train picks one.
    /// </summary>
    private static void Road(Node layout, Vector3 centre, float turn, float width, float length, Materials m)
    {
        var road = Strip(layout, "Road", centre, turn, width, length, m.Asphalt);
        var curve = road.CreateChild("Centre line").Add<PathCurve>();
        curve.Path = new BezierPath([new Vector3(0, 0, -length / 2), Vector3.Zero, new Vector3(0, 0, length / 2)]);
        layout.Parent!.Add<PushPath>().path = new PathData { pathCurve = curve };
    }

    private static Node Strip(Node parent, string name, Vector3 centre, float turn, float width, float length, Material material)
    {
        var node = parent.CreateChild(name);
        node.IsStatic = true;
        node.LocalPosition = centre;
        node.LocalRotation = Quaternion.CreateFromAxisAngle(Axes.Up, turn);
        var renderer = node.Add<MeshRenderer>();
        renderer.Mesh = Shapes.Box(width, 0.05f, length);
        renderer.SharedMaterial = material;
        renderer.CastShadows = false;
        return node;
    }

    /// <summary>Clumps of trees across the land; those that end up too near the track clear themselves away.</summary>
    private static void Woods(Scene scene, Materials m, RandomStream stream)
    {
        var woods = scene.CreateNode("Woods");
        var kinds = new[] { Tree(0.9f, Color.FromHex(0x2F6B34)), Tree(1.15f, Color.FromHex(0x3C7A35)), Tree(1.35f, Color.FromHex(0x28592E)), Broadleaf() };
        for (var clump = 0; clump < 90; clump++)
        {
            var centre = new Vector3(stream.Range(-760f, 760f), 0, stream.Range(-180f, 1450f));
            var count = stream.Range(3, 9);
            for (var i = 0; i < count; i++)
            {
                var tree = woods.CreateChild("Tree");
                tree.IsStatic = true;
                tree.Position = centre + new Vector3(stream.Range(-28f, 28f), 0, stream.Range(-28f, 28f));
                tree.LocalRotation = Quaternion.CreateFromAxisAngle(Axes.Up, stream.Range(0f, float.Tau));
                var scale = stream.Range(0.8f, 1.3f);
                tree.LocalScale = new Vector3(scale);
                var renderer = tree.Add<MeshRenderer>();
                renderer.Mesh = kinds[stream.Range(0, kinds.Length)];
                renderer.SharedMaterial = m.Foliage;
                tree.Add<TrainOverlap>().distance = 9f;
            }
        }
    }

    private static Mesh Tree(float size, Color leaves) => new MeshCombiner()
        .Add(Shapes.Cylinder(0.25f, 2.4f, 6), new Vector3(0, 1.2f, 0), scale: new Vector3(size), tint: Color.FromHex(0x5A3D24))
        .Add(Shapes.Cone(2.2f, 5.5f, 8), new Vector3(0, 1.8f * size, 0), scale: new Vector3(size), tint: leaves)
        .Add(Shapes.Cone(1.6f, 4f, 8), new Vector3(0, 4.2f * size, 0), scale: new Vector3(size), tint: leaves * 1.1f)
        .Build($"conifer {size}");

    private static Mesh Broadleaf() => new MeshCombiner()
        .Add(Shapes.Cylinder(0.3f, 3f, 6), new Vector3(0, 1.5f, 0), tint: Color.FromHex(0x5A3D24))
        .Add(Shapes.Sphere(2.6f, 8, 6), new Vector3(0, 4.4f, 0), scale: new Vector3(1f, 0.85f, 1f), tint: Color.FromHex(0x4F8A3A))
        .Build("broadleaf");

    /// <summary>The departure platform by the start, and a platform at every last segment's stopping zone.</summary>
    private static void Platforms(Scene scene, PathCurve[] track, Materials m, RandomStream stream)
    {
        var platforms = scene.CreateNode("Platforms");
        var start = track[0].Length / 2 - TrainController.StartBeforeMiddle;
        Platform(platforms, "Departure platform", track[0], start - 30f, start + 12f, m, stream, people: 4);
        for (var n = 3; n <= 6; n++)
        {
            var middle = track[n].Length / 2;
            // The platform runs the length of the stopping zone: from the middle to the bad-stop margin.
            Platform(platforms, $"Station {n}", track[n], middle - 4f, middle + TrainController.BadStopMargin, m, stream, people: 3);
        }
    }

    private static void Platform(Node parent, string name, PathCurve curve, float from, float to, Materials m, RandomStream stream, int people)
    {
        var node = parent.CreateChild(name);
        const float offset = 3.4f;
        var frames = new List<PathFrame>();
        for (var d = from; d <= to + 0.01f; d += 2f)
        {
            var p = curve.PointAt(d, EndOfPath.Stop);
            var f = curve.DirectionAt(d, EndOfPath.Stop);
            var right = Vector3.Normalize(Vector3.Cross(Axes.Up, f));
            frames.Add(new PathFrame(p + right * offset, f, Axes.Up));
        }
        var slab = node.CreateChild("Slab");
        slab.IsStatic = true;
        var renderer = slab.Add<MeshRenderer>();
        renderer.Mesh = Extrusion.Along(new Profile([new(-0.1f, 0), new(-0.1f, 0.9f), new(3.6f, 0.9f), new(3.6f, 0)]), frames, 2f, capEnds: true, name: name);
        renderer.SharedMaterial = m.Concrete;
        var edge = node.CreateChild("Edge");
        edge.IsStatic = true;
        var edgeRenderer = edge.Add<MeshRenderer>();
        edgeRenderer.Mesh = Extrusion.Along(Profile.Rectangle(0.35f, 0.02f, 0.9f), frames, 2f, name: name + " edge");
        edgeRenderer.SharedMaterial = m.SafetyLine;

        // A sign at the far end of the stopping zone, and a shelter in the middle.
        var endFrame = frames[^1];
        var endRight = Vector3.Normalize(Vector3.Cross(Axes.Up, endFrame.Forward));
        var sign = node.CreateChild("Sign");
        sign.IsStatic = true;
        sign.Position = endFrame.Position + endRight * 2.6f;
        sign.Rotation = Node.LookRotation(-endFrame.Forward, Axes.Up);
        var signRenderer = sign.Add<MeshRenderer>();
        signRenderer.Mesh = new MeshCombiner()
            .Add(Shapes.Cylinder(0.08f, 3.2f, 6), new Vector3(0, 1.6f + 0.9f, 0), tint: Color.FromHex(0x3A3F46))
            .Add(Shapes.Box(1.6f, 0.8f, 0.08f), new Vector3(0, 3.3f + 0.9f, 0), tint: Color.FromHex(0x1F4E9A))
            .Add(Shapes.Box(1.4f, 0.12f, 0.1f), new Vector3(0, 3.3f + 0.9f, 0), tint: Color.White)
            .Build("station sign");
        signRenderer.SharedMaterial = m.Painted;

        var mid = frames[frames.Count / 2];
        var midRight = Vector3.Normalize(Vector3.Cross(Axes.Up, mid.Forward));
        var shelter = node.CreateChild("Shelter");
        shelter.IsStatic = true;
        shelter.Position = mid.Position + midRight * 2.6f + Axes.Up * 0.9f;
        shelter.Rotation = Node.LookRotation(mid.Forward, Axes.Up);
        var shelterRenderer = shelter.Add<MeshRenderer>();
        shelterRenderer.Mesh = new MeshCombiner()
            .Add(Shapes.Box(1.4f, 0.12f, 6f), new Vector3(0, 2.7f, 0), tint: Color.FromHex(0x7A3B2E))
            .Add(Shapes.Box(0.1f, 2.6f, 6f), new Vector3(0.7f, 1.3f, 0), tint: Color.FromHex(0xCFC8B8))
            .Add(Shapes.Box(0.5f, 0.45f, 3f), new Vector3(0.2f, 0.22f, 0), tint: Color.FromHex(0x6B4B2E))
            .Build("shelter");
        shelterRenderer.SharedMaterial = m.Painted;

        for (var i = 0; i < people; i++)
        {
            var frame = frames[Math.Clamp((int)((i + 0.5f) / people * frames.Count), 0, frames.Count - 1)];
            var right = Vector3.Normalize(Vector3.Cross(Axes.Up, frame.Forward));
            Person(node, frame.Position + right * stream.Range(1.2f, 2.4f) + Axes.Up * 0.9f, stream, m);
        }
    }

    /// <summary>A waiting passenger: stands idly swaying, or shifts from foot to foot.</summary>
    private static void Person(Node parent, Vector3 at, RandomStream stream, Materials m)
    {
        var person = parent.CreateChild("Passenger");
        person.Position = at;
        person.Rotation = Quaternion.CreateFromAxisAngle(Axes.Up, stream.Range(0f, float.Tau));
        var coats = new[] { Color.FromHex(0x9C2F2F), Color.FromHex(0x2F4F9C), Color.FromHex(0x3E6B3A), Color.FromHex(0x6A4A8C), Color.FromHex(0xC7922F) };
        var renderer = person.Add<MeshRenderer>();
        renderer.Mesh = new MeshCombiner()
            .Add(Shapes.Cylinder(0.22f, 0.85f, 8), new Vector3(0, 0.43f, 0), tint: Color.FromHex(0x2C2F36))
            .Add(Shapes.Cylinder(0.27f, 0.75f, 8), new Vector3(0, 1.2f, 0), tint: coats[stream.Range(0, coats.Length)])
            .Add(Shapes.Sphere(0.16f, 8, 6), new Vector3(0, 1.74f, 0), tint: Color.FromHex(0xE0B894))
            .Build("passenger");
        renderer.SharedMaterial = m.Painted;
        var animator = person.Add<Animator>();
        var baseRotation = person.LocalRotation;
        var basePosition = person.LocalPosition;
        var phase = stream.Range(0f, float.Tau);
        animator.Motion = (a, _) =>
        {
            var t = a.Time + phase;
            if (a.GetBool(AnimatorScript.IdleParameter))
            {
                a.Node.LocalRotation = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.04f * float.Sin(t * 0.9f)), baseRotation);
                a.Node.LocalPosition = basePosition;
            }
            else
            {
                a.Node.LocalRotation = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Axes.Up, 0.5f * float.Sin(t * 0.35f)), baseRotation);
                a.Node.LocalPosition = basePosition + Axes.Up * (0.04f * float.Abs(float.Sin(t * 3f)));
            }
        };
        person.Add<AnimatorScript>().anim = animator;
    }

    /// <summary>Wind turbines on the rise east of the line, their rotors turning steadily.</summary>
    private static void WindTurbines(Scene scene, Materials m)
    {
        var farm = scene.CreateNode("Wind farm");
        var tower = new MeshCombiner()
            .Add(Shapes.Cylinder(1.1f, 44f, 10), new Vector3(0, 22f, 0), tint: Color.FromHex(0xE9ECEF))
            .Add(Shapes.Box(2.2f, 2.2f, 6f), new Vector3(0, 45f, -1.5f), tint: Color.FromHex(0xDDE1E5))
            .Build("turbine tower");
        var rotor = new MeshCombiner();
        rotor.Add(Shapes.Sphere(1.1f, 10, 6), Vector3.Zero, tint: Color.FromHex(0xF1F3F5));
        for (var b = 0; b < 3; b++)
        {
            var angle = b * float.Tau / 3;
            var spin = Quaternion.CreateFromAxisAngle(Axes.Up, angle);
            // Blades lie across the hub axis (the rotor's own up), so a spin about up turns them.
            rotor.Add(Shapes.Box(19f, 0.25f, 1.3f), Vector3.Transform(new Vector3(10f, 0, 0), spin), spin, tint: Color.FromHex(0xF4F6F8));
        }
        var rotorMesh = rotor.Build("turbine rotor");
        var sites = new[] { new Vector3(300, 0, 40), new Vector3(320, 0, 150), new Vector3(290, 0, 260), new Vector3(335, 0, 370) };
        for (var i = 0; i < sites.Length; i++)
        {
            var turbine = farm.CreateChild("Turbine");
            turbine.Position = sites[i];
            turbine.Rotation = Quaternion.CreateFromAxisAngle(Axes.Up, float.Pi / 2);
            var body = turbine.CreateChild("Tower");
            body.IsStatic = true;
            var bodyRenderer = body.Add<MeshRenderer>();
            bodyRenderer.Mesh = tower;
            bodyRenderer.SharedMaterial = m.Painted;
            var hub = turbine.CreateChild("Rotor");
            hub.LocalPosition = new Vector3(0, 45f, 1.9f);
            // Turn the rotor's up axis onto the hub axis (the turbine's forward), then start each at its own angle.
            hub.LocalRotation = Quaternion.Concatenate(
                Quaternion.CreateFromAxisAngle(Axes.Up, i * 0.7f),
                Quaternion.CreateFromAxisAngle(Vector3.UnitX, float.Pi / 2));
            var hubRenderer = hub.Add<MeshRenderer>();
            hubRenderer.Mesh = rotorMesh;
            hubRenderer.SharedMaterial = m.Painted;
            hub.Add<rot>();
        }
    }

    /// <summary>A little train running round a loop of its own beyond the fields.</summary>
    private static void DecorativeLoop(Scene scene, Materials m)
    {
        var loop = scene.CreateNode("Heritage loop");
        var curveNode = loop.CreateChild("Loop line");
        var curve = curveNode.Add<PathCurve>();
        var anchors = new List<Vector3>();
        for (var i = 0; i < 6; i++)
        {
            var a = i * float.Tau / 6;
            anchors.Add(LoopCentre + new Vector3(float.Cos(a) * LoopRadiusX, 0, float.Sin(a) * LoopRadiusZ));
        }
        // Normals at 0° lie across the track; the follower's roll stands its carriages up on them.
        curve.Path = new BezierPath(anchors, isClosed: true) { GlobalNormalsAngle = 0 };
        loop.Add<PushPath>().path = new PathData { pathCurve = curve };

        TrackDressing.LayBallast([curve]);
        TrackDressing.LayTrack([curve]);

        var follower = loop.Add<Follower>();
        follower.creator = curve;
        follower.speed = 9f;
        var colours = new[] { Color.FromHex(0x1E5B3A), Color.FromHex(0x7B2D26), Color.FromHex(0x7B2D26) };
        var lengths = new[] { 10f, 9f, 9f };
        for (var i = 0; i < lengths.Length; i++)
        {
            var car = loop.CreateChild(i == 0 ? "Tank engine" : $"Carriage {i}");
            car.Add<BoxCollider>().Size = new Vector3(2.6f, 3f, lengths[i]);
            var renderer = car.Add<MeshRenderer>();
            renderer.Mesh = new MeshCombiner()
                .Add(Shapes.BevelledBox(new Vector3(2.5f, 2.4f, lengths[i] - 0.6f), 0.2f), new Vector3(0, 1.9f, 0), tint: colours[i])
                .Add(Shapes.Box(2.6f, 0.3f, lengths[i] - 0.4f), new Vector3(0, 3.2f, 0), tint: Color.FromHex(0x2B2D31))
                .Add(Shapes.Box(2.2f, 0.5f, lengths[i] - 1f), new Vector3(0, 0.55f, 0), tint: Color.FromHex(0x1C1C1E))
                .Build("heritage car");
            renderer.SharedMaterial = m.Painted;
            follower.compartmentList.Add(car);
        }
    }

    /// <summary>The land's materials, made per scene.</summary>
    private sealed class Materials
    {
        public readonly Material Grass = new("Grass", Color.White, TextureKit.Grass(256));
        public readonly Material Asphalt = new("Asphalt", Color.FromHex(0x4A4D52), TextureKit.Gravel(128, Color.FromHex(0x55585D)));
        public readonly Material Dirt = new("Dirt", Color.FromHex(0x8C7352));
        public readonly Material Wheat = new("Wheat", Color.FromHex(0xD7B65A), TextureKit.Stripes(64, 16, Color.FromHex(0xE2C46A), Color.FromHex(0xC9A64B)));
        public readonly Material Rapeseed = new("Rapeseed", Color.FromHex(0xE8D23A), TextureKit.Stripes(64, 16, Color.FromHex(0xF0DB45), Color.FromHex(0xD9C22E)));
        public readonly Material Pasture = new("Pasture", Color.FromHex(0x6E9F4A), TextureKit.Stripes(64, 12, Color.FromHex(0x77A952), Color.FromHex(0x66963F)));
        public readonly Material Foliage = new("Foliage", Color.White);
        public readonly Material Painted = new("Painted", Color.White);
        public readonly Material Concrete = new("Concrete", Color.FromHex(0xB9B4AA), TextureKit.NoiseTexture(64, 5, Color.FromHex(0xAAA59B), Color.FromHex(0xC4BFB4), 6f, 3));
        public readonly Material SafetyLine = new("Safety line", Color.FromHex(0xE8C63A));
    }
}
