/*
 * Runs a water scroller for a set time and checks the texture offset it reaches, and that the
 * offset lands on a material of its own, not on the one a second renderer shares.
 */
using System.Numerics;
using Branchline.Engine;

namespace Branchline.Game.Tests.World;

public class ScrollUVWaterTests
{
    [Theory]
    [InlineData(0.1f, 0f, 5f, 0.5f, 0f)]
    [InlineData(0.1f, -0.05f, 15f, 1.5f, -0.75f)]
    public void The_offset_grows_with_the_rate_and_is_never_wrapped(float rateX, float rateY, float seconds, float x, float y)
    {
        using var host = Fixtures.Host();
        var shared = new Material("Water", Color.White);
        ScrollUVWater water = null!;
        MeshRenderer other = null!;
        host.Load(scene =>
        {
            var river = scene.CreateNode("River");
            river.Add<MeshRenderer>().SharedMaterial = shared;
            water = river.Add<ScrollUVWater>();
            water.AnimatRate = new Vector2(rateX, rateY);
            other = scene.CreateNode("Pond").Add<MeshRenderer>();
            other.SharedMaterial = shared;
        });
        // The expected offset is rate times time: 0.1 over 15 seconds gives 1.5, and a value above
        // 1 shows that nothing wraps.
        host.RunSeconds(seconds);

        var near = new Near(1e-3f);
        // Near is used here on Vector3 values, so both offsets get a zero third part.
        Assert.Equal(new Vector2(x, y), water.UVOffs, (a, b) => near.Equals(new Vector3(a, 0), new Vector3(b, 0)));
        var own = water.Node.Get<MeshRenderer>()!.SharedMaterial!;
        Assert.Equal(water.UVOffs, own.GetTextureOffset(Material.MainTextureSlot));
        // The scroller moves its own copy: other water with the same material stays still.
        Assert.Equal(Vector2.Zero, shared.GetTextureOffset(Material.MainTextureSlot));
        Assert.Same(shared, other.SharedMaterial);
    }
}
