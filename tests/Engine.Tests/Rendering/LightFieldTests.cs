using System.Numerics;
using Branchline.Engine;
using Branchline.Engine.Tests.Core;

namespace Branchline.Engine.Tests.Rendering;

public class LightFieldTests
{
    /// <summary>A scene whose lamps' light falls on a 200 m square of ground, from (−100, 0) to (100, 200).</summary>
    private static (HeadlessHost Host, LightField Field) Start(params Vector3[] lamps)
    {
        var host = Hosts.New();
        var field = new LightField(new Vector2(-100, 0), new Vector2(200, 200), resolution: 256);
        host.Load(scene =>
        {
            scene.CreateNode("Environment").Add<SceneEnvironment>().Lights = field;
            foreach (var lamp in lamps)
                Lamp(scene.CreateNode("Lamp"), lamp);
        });
        return (host, field);
    }

    private static PoolLight Lamp(Node node, Vector3 at)
    {
        node.Position = at;
        var pool = node.Add<PoolLight>();
        pool.Radius = 6f;
        pool.Color = new Color(1f, 0.8f, 0.5f);
        return pool;
    }

    private static float Brightness(LightField field, Vector3 at) => field.LightAt(at).R;

    [Fact]
    public void Lamps_light_the_ground_about_them_fading_to_nothing_past_their_radius()
    {
        var (host, field) = Start(new Vector3(0, 4, 50), new Vector3(-60, 4, 150), new Vector3(2, 4, 50));
        using (host)
        {
            host.RunFrames(LightField.SettleFrames + 2);
            Assert.NotNull(field.Texture);
            Assert.Equal(3, field.PaintedPools);
            var foot = Brightness(field, new Vector3(-60, 0, 150));
            Assert.InRange(foot, 0.8f, 1.01f);
            Assert.InRange(Brightness(field, new Vector3(-56, 0, 150)), 0.05f, foot * 0.8f);
            Assert.Equal(0f, Brightness(field, new Vector3(-60, 0, 157)));
            Assert.Equal(0f, Brightness(field, new Vector3(40, 0, 100)));
            // Two pools that overlap add up beyond what one gives.
            Assert.True(Brightness(field, new Vector3(1, 0, 50)) > foot * 1.5f);
            // Outside the field there is no light at all, not the edge's light stretched out.
            Assert.Equal(Color.Black, field.LightAt(new Vector3(500, 0, 50)));
        }
    }

    [Fact]
    public void The_field_is_painted_again_in_place_once_lamps_stop_coming_and_going()
    {
        var (host, field) = Start(new Vector3(0, 4, 50));
        using (host)
        {
            host.RunFrames(LightField.SettleFrames + 2);
            var texture = field.Texture!;
            var painted = texture.Version;
            host.RunFrames(30);
            Assert.Equal(painted, texture.Version);

            // A lamp that comes with a block, one that goes with scenery cleared off the line, one switched off.
            Lamp(host.Scene.CreateNode("Late lamp"), new Vector3(50, 4, 120));
            var off = host.Scene.CreateNode("Off lamp");
            off.SetActive(false);
            Lamp(off, new Vector3(-50, 4, 20));
            host.RunFrame();
            host.Scene.Find("Lamp")!.Remove();
            host.RunFrames(LightField.SettleFrames + 2);
            // The same texture written over, its version moved on for the renderer: the lamp that went leaves no light behind.
            Assert.Same(texture, field.Texture);
            Assert.True(texture.Version > painted);
            Assert.Equal(0f, Brightness(field, new Vector3(0, 0, 50)));
            Assert.True(Brightness(field, new Vector3(50, 0, 120)) > 0.5f);
            Assert.Equal(0f, Brightness(field, new Vector3(-50, 0, 20)));

            // Painting again takes nothing new: at the game's size a new field was 16 MB each time.
            // (Once more first, so that the code is compiled as it stays.)
            var pools = host.Runtime.Graphics.Registry.Pools;
            field.Paint(pools);
            var before = GC.GetAllocatedBytesForCurrentThread();
            field.Paint(pools);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.True(Brightness(field, new Vector3(50, 0, 120)) > 0.5f);
        }
    }

    [Fact]
    public void Lamps_that_keep_coming_are_painted_at_least_once_in_the_longest_wait()
    {
        var (host, field) = Start();
        using (host)
        {
            for (var i = 0; i < LightField.LongestWait + 1; i++)
            {
                Lamp(host.Scene.CreateNode("Lamp"), new Vector3(-90 + i * 2, 4, 100));
                host.RunFrame();
            }
            Assert.NotNull(field.Texture);
            Assert.True(field.PaintedPools > LightField.LongestWait / 2);
        }
    }
}
