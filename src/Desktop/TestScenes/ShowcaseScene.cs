/*
 * Builds the landscape in one pass from two shared sources: the Hills function, which shapes the
 * ground and gives houses and trees their height, and the path frames, which carry ballast, rails
 * and sleepers along one curve. Scenery that stays put mostly goes through Static, which marks the
 * node and gives it its mesh and material. The windmill's sails are left unmarked because their
 * Animator turns them every frame.
 */
using System.Numerics;
using Branchline.Content.Art;
using Branchline.Engine;

namespace Branchline.Desktop.TestScenes;

/// <summary>
/// A small landscape that uses every part of the renderer at once: textured hills,
/// a curved track bed with sleepers and rails swept along a path, houses, trees, a
/// translucent pond, smoke and a turning windmill. For looking at lighting, fog, sky,
/// shadows and aliasing as a player would.
/// </summary>
public static class ShowcaseScene
{
    [DesktopTestScene("showcase")]
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var env = scene.CreateNode("Environment").Add<SceneEnvironment>();
        env.FogStart = 90f;
        env.FogEnd = 420f;

        var camera = scene.CreateNode("Camera");
        camera.Position = new Vector3(-6f, 7f, -26f);
        camera.LookAt(new Vector3(4f, 2f, 20f));
        camera.Add<Camera>().FieldOfView = 55f;

        // The slope term is zero up to 18 from the middle, which leaves a corridor for the track,
        // whose centre swings at most 14. At |x| = 98 it reaches 6, scaled by 0.5 to 1.5 along z.
        // Max also keeps the base from going negative, where a fractional power gives NaN. The
        // small ripple fades to nothing at x = 0.
        static float Hills(float x, float z) => 6f * float.Pow(float.Max(0, float.Abs(x) - 18f) / 80f, 1.4f) * (1f + 0.5f * float.Sin(z * 0.03f)) + 0.8f * float.Sin(x * 0.08f) * float.Cos(z * 0.06f) * float.Min(1f, float.Abs(x) / 20f);
        Static(scene, "Ground", Shapes.HeightGrid(600f, 600f, 120, 120, Hills, 60f), new Material("Grass", Color.White, TextureKit.Grass(256)), Vector3.Zero);

        // The line: a gentle curve laid with the extrusion the railway uses.
        var points = new List<Vector3>();
        // 61 points, 5 apart in z, run from -40 to 260.
        for (var i = 0; i <= 60; i++)
        {
            var z = -40f + i * 5f;
            points.Add(new Vector3(float.Sin(z * 0.012f) * 14f, 0.02f, z));
        }
        var frames = PathFrame.AlongPoints(points, Axes.Up);
        Static(scene, "Ballast", Extrusion.Along(Profile.Trapezoid(4.2f, 2.8f, 0.35f), frames, 2f),
            new Material("Ballast", Color.White, TextureKit.Gravel(128, new Color(0.62f, 0.6f, 0.56f))), Vector3.Zero);
        foreach (var side in new[] { -0.72f, 0.72f })
        {
            // Each rail is 0.08 wide and 0.15 high, centred on its side offset, with its foot at
            // 0.35, the height given to the ballast profile.
            var rail = new Profile([new(side - 0.04f, 0.35f), new(side - 0.04f, 0.5f), new(side + 0.04f, 0.5f), new(side + 0.04f, 0.35f)], closed: true);
            Static(scene, "Rail", Extrusion.Along(rail, frames), new Material("Steel", new Color(0.55f, 0.55f, 0.58f)), Vector3.Zero);
        }
        var sleepers = new MeshCombiner();
        var sleeper = Shapes.Box(2.4f, 0.14f, 0.26f);
        // Stops one short of the end because each step reads frames[i + 1].
        for (var i = 0; i < frames.Length - 1; i++)
        {
            for (var k = 0; k < 8; k++)
            {
                // t runs from 0 to 7/8 and never reaches 1, since the next segment's first sleeper
                // lies on that shared frame. Including 1 would lay two sleepers in the same place.
                var t = k / 8f;
                var p = Vector3.Lerp(frames[i].Position, frames[i + 1].Position, t);
                // All eight sleepers of a segment take the heading of its first frame; only their
                // positions are interpolated.
                sleepers.Add(sleeper, p + new Vector3(0, 0.36f, 0), Node.LookRotation(frames[i].Forward, Axes.Up));
            }
        }
        Static(scene, "Sleepers", sleepers.Build("Sleepers"), new Material("Wood", Color.White, TextureKit.Wood(128, new Color(0.45f, 0.32f, 0.2f))), Vector3.Zero);

        // One stream feeds the houses and then the trees, so adding, dropping or reordering a draw
        // shifts everything placed after it.
        var random = new RandomStream(7);
        var wall = new Material("Facade", Color.White, TextureKit.BuildingWindows(256, 4, 4, new Color(0.78f, 0.7f, 0.6f), new Color(0.25f, 0.35f, 0.45f)));
        var roof = new Material("Roof", new Color(0.55f, 0.22f, 0.18f));
        for (var i = 0; i < 14; i++)
        {
            // Even houses go left of the line and odd ones right, 16 to 40 from the middle.
            var x = (i % 2 == 0 ? -1 : 1) * random.Range(16f, 40f);
            var z = random.Range(0f, 220f);
            var height = random.Range(5f, 14f);
            // Half the height lifts the box's centre so that its base meets the ground there: a
            // house 10 high on a hill of 2 has its centre at 7.
            var house = Static(scene, "House", Shapes.BevelledBox(new Vector3(8f, height, 7f), 0.15f), wall, new Vector3(x, height * 0.5f + Hills(x, z), z));
            var top = Static(scene, "Roof", Shapes.Cone(6.2f, 3f, 4), roof, Vector3.Zero, house);
            // A four-sided cone has its corners on the axes; turned by 45° its sides line up with the walls.
            top.SetLocalPose(new Vector3(0, height * 0.5f, 0), Quaternion.CreateFromAxisAngle(Axes.Up, float.Pi / 4));
        }
        var leaves = new Material("Leaves", new Color(0.2f, 0.42f, 0.16f));
        var bark = new Material("Bark", new Color(0.35f, 0.25f, 0.16f));
        for (var i = 0; i < 120; i++)
        {
            var x = (random.Value() < 0.5f ? -1 : 1) * random.Range(8f, 90f);
            var z = random.Range(-20f, 320f);
            var tree = Static(scene, "Trunk", Shapes.Cylinder(0.25f, 2f, 6), bark, new Vector3(x, 1f + Hills(x, z), z));
            Static(scene, "Crown", Shapes.Cone(1.8f, 4.5f, 7), leaves, Vector3.Zero, tree).LocalPosition = new Vector3(0, 0.8f, 0);
        }

        var water = new Material("Water", Color.White.WithAlpha(0.75f), TextureKit.Water(128)) { Transparent = true };
        water.SetTextureScale(Material.MainTextureSlot, new Vector2(4, 4));
        // The pond spans x from -31 to -5, clear of the track, which lies near x = 5 at this z.
        Static(scene, "Pond", Shapes.Plane(26f, 18f), water, new Vector3(-18f, 0.15f, 30f));

        var chimney = scene.CreateNode("Chimney");
        chimney.Position = new Vector3(9f, 0, 24f);
        var stack = chimney.Add<MeshRenderer>();
        stack.Mesh = Shapes.Cylinder(0.5f, 8f, 12);
        stack.SharedMaterial = new Material("Brick", new Color(0.5f, 0.3f, 0.25f));
        var smoke = scene.CreateNode("Smoke", chimney);
        // The stack is 8 high about its centre, so its top is at 4 and the smoke starts just above
        // it.
        smoke.LocalPosition = new Vector3(0, 4.2f, 0);
        var effect = smoke.Add<ParticleEffect>();
        effect.PlayOnStart = true;
        effect.Rate = 30;
        effect.Velocity = new Vector3(0.8f, 2.2f, 0.4f);

        var mill = scene.CreateNode("Windmill");
        mill.Position = new Vector3(-12f, 0, 12f);
        var tower = mill.Add<MeshRenderer>();
        tower.Mesh = Shapes.Cylinder(1.2f, 9f, 10);
        tower.SharedMaterial = new Material("Whitewash", new Color(0.88f, 0.86f, 0.8f));
        // Raises the 9 high tower by half, so that it stands on y = 0.
        mill.LocalPosition += new Vector3(0, 4.5f, 0);
        var sails = scene.CreateNode("Sails", mill);
        // The hub ends up at y = 8, so arms 4.5 long clear the ground by 3.5. The offset of -1.4
        // puts the sails in front of the tower's 1.2 radius, on the camera's side.
        sails.LocalPosition = new Vector3(0, 3.5f, -1.4f);
        var sail = sails.Add<MeshRenderer>();
        sail.Mesh = new MeshCombiner()
            .Add(Shapes.Box(0.5f, 9f, 0.1f), Vector3.Zero)
            .Add(Shapes.Box(9f, 0.5f, 0.1f), Vector3.Zero)
            .Build("Sails");
        sail.SharedMaterial = new Material("Canvas", new Color(0.9f, 0.88f, 0.82f));
        // The angle comes from the total time rather than from adding up dt, so uneven frames
        // cause no drift. At 0.8 radians per unit of time a full turn takes about 7.85.
        sails.Add<Animator>().Motion = (a, dt) => a.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a.Time * 0.8f);
    }

    /// <summary>
    /// The position is local: relative to the parent when there is one. The node is returned so
    /// that callers can hang children on it or pose it afterwards.
    /// </summary>
    private static Node Static(Scene scene, string name, Mesh mesh, Material material, Vector3 position, Node? parent = null)
    {
        var node = scene.CreateNode(name, parent);
        node.IsStatic = true;
        node.LocalPosition = position;
        var r = node.Add<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return node;
    }
}
