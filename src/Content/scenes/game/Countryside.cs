using System.Numerics;
using Branchline.Content.Art;
using Branchline.Engine;
using Branchline.Game;
using Branchline.Paths;

namespace Branchline.Content;

/// <summary>
/// The land the railway runs through: the ground, road-and-field layouts of which one is
/// chosen at random, the woods, the wind farm and the heritage loop in the distance. The
/// roads and the loop are avoid curves, which the woods and the level's blocks keep clear of.
/// </summary>
public static class Countryside
{
    /// <summary>The ground round the start, which every level has: the fields, the loop and the wind farm lie on it.</summary>
    public static readonly LandArea HomeGround = new(new Vector2(-1600, -1000), new Vector2(1600, 2200));

    /// <summary>How far the ground runs on past the railway: beyond the fog, so its edge is never seen.</summary>
    public const float GroundMargin = 1200f;

    public static void Build(Scene scene, Railway railway, Node road, LevelMood mood)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(railway);
        ArgumentNullException.ThrowIfNull(mood);
        var m = new Materials(mood);
        Ground(scene, HomeGround.Union(railway.Area.Grown(GroundMargin)), m);
        RoadLayouts(road, m);
        // The loop registers its avoid curve before the woods clear themselves off the lines.
        HeritageLoop.Build(scene);
        Woods.Build(scene, railway.Area, mood);
        WindFarm.Build(scene);
    }

    private static void Ground(Scene scene, LandArea area, Materials m)
    {
        var ground = scene.CreateNode("Ground");
        ground.Tag = Obstacle.TerrainTag;
        ground.Position = area.Centre3 + new Vector3(0, -0.02f, 0);
        // Square, so that the grass repeats every 10 m both ways.
        var side = float.Max(area.Size.X, area.Size.Y);
        Scenery.Draw(ground, Shapes.Plane(side, side, side / 10f), m.Grass, castShadows: false);
        var collider = ground.Add<BoxCollider>();
        collider.Size = new Vector3(side, 1f, side);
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
        var node = Scenery.Piece(parent, name, Shapes.Box(width, 0.05f, length), material, centre, castShadows: false);
        node.LocalRotation = Quaternion.CreateFromAxisAngle(Axes.Up, turn);
        return node;
    }

    /// <summary>The land's materials, made per scene for its mood's season.</summary>
    private sealed class Materials(LevelMood mood)
    {
        public readonly Material Grass = Ground(mood);
        public readonly Material Asphalt = new("Asphalt", Color.FromHex(0x4A4D52), TextureKit.Gravel(128, Color.FromHex(0x55585D)));
        public readonly Material Dirt = new("Dirt", mood.Paving(Color.FromHex(0x8C7352)));
        public readonly Material Wheat = Field("Wheat", mood, 0xD7B65A, 0xE2C46A, 0xC9A64B, 16);
        public readonly Material Rapeseed = Field("Rapeseed", mood, 0xE8D23A, 0xF0DB45, 0xD9C22E, 16);
        public readonly Material Pasture = new("Pasture", mood.Lawn(Color.FromHex(0x6E9F4A)), TextureKit.Stripes(64, 12, Color.FromHex(0x77A952), Color.FromHex(0x66963F)));

        /// <summary>Meadow grass, dried by summer, faded by autumn; snow in winter.</summary>
        private static Material Ground(LevelMood mood) => mood.Season switch
        {
            Season.Winter => new("Snow", Color.White, TextureKit.NoiseTexture(256, 13, Color.FromHex(0xD5DEE8), Color.FromHex(0xF7F9FC), 6f, 3)),
            Season.Summer => new("Grass", new Color(1.1f, 1.05f, 0.72f), TextureKit.Grass(256)),
            Season.Autumn => new("Grass", new Color(1.3f, 1.02f, 0.6f), TextureKit.Grass(256)),
            _ => new("Grass", Color.White, TextureKit.Grass(256)),
        };

        private static Material Field(string name, LevelMood mood, uint colour, uint row, uint furrow, int rows) =>
            new(name, mood.Crop(Color.FromHex(colour)), TextureKit.Stripes(64, rows, mood.Crop(Color.FromHex(row)), mood.Crop(Color.FromHex(furrow))));
    }
}
