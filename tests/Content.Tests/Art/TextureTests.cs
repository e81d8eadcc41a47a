/*
 * Checks generated textures and the noise function for properties that hold whatever the picture
 * looks like: reuse per request, dependence on the seed, variety of colour, and seamless
 * repetition. The texture test runs over a table of factories that fix every argument but the
 * seed. The stripes have an exact expected result, so they are compared pixel by pixel.
 */
using Branchline.Content.Art;
using Branchline.Engine;

namespace Branchline.Content.Tests.Art;

public sealed class TextureTests
{
    public static TheoryData<string, Func<int, Texture>> Kinds => new()
    {
        { "noise", seed => TextureKit.NoiseTexture(64, seed, Color.Black, Color.White) },
        { "windows", seed => TextureKit.BuildingWindows(64, 4, 4, Color.Grey, Color.Blue, seed) },
        { "water", seed => TextureKit.Water(64, seed) },
        { "wood", seed => TextureKit.Wood(64, new Color(0.5f, 0.35f, 0.2f), 4, seed) },
        { "grass", seed => TextureKit.Grass(64, seed) },
        { "gravel", seed => TextureKit.Gravel(64, Color.Grey, seed) },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_texture_is_made_once_per_request_depends_on_its_seed_and_is_not_flat(string name, Func<int, Texture> make)
    {
        var a = make(1);
        var b = make(2);

        Assert.Same(a, make(1));
        Assert.Equal(64 * 64 * 4, a.Pixels.Length);
        Assert.False(a.Pixels.AsSpan().SequenceEqual(b.Pixels), $"{name}: the seed changes nothing");
        var distinct = new HashSet<int>();
        // Pixels take four bytes each. The first three are packed into one integer, so a
        // difference in the fourth alone does not count as another colour.
        for (var i = 0; i < a.Pixels.Length; i += 4)
            distinct.Add(a.Pixels[i] << 16 | a.Pixels[i + 1] << 8 | a.Pixels[i + 2]);
        Assert.True(distinct.Count > 20, $"{name} has only {distinct.Count} colours");
    }

    [Theory]
    [InlineData(4)]
    [InlineData(16)]
    public void Noise_repeats_after_its_period_so_textures_tile_without_a_seam(int period)
    {
        var noise = new Noise(9);
        // The samples run to about 18 in x and 30 in y, past both periods, and mostly fall between
        // whole coordinates.
        for (var i = 0; i < 50; i++)
        {
            var (x, y) = (i * 0.37f, i * 0.61f);
            Assert.Equal(noise.Perlin(x, y, period), noise.Perlin(x + period, y + period, period), 3);
            // Only x is shifted here, so repetition along one axis is tested by itself.
            Assert.Equal(noise.Value(x, y, period), noise.Value(x + period, y, period), 3);
            Assert.InRange(noise.Fractal(x, y, 4, period), 0f, 1f);
        }
        // The seed alone decides the noise: a second instance gives exactly the same value.
        Assert.Equal(new Noise(9).Perlin(1.3f, 2.7f), noise.Perlin(1.3f, 2.7f));
    }

    [Fact]
    public void Stripes_alternate_their_two_colours_down_the_texture()
    {
        // Two pairs of stripes over 8 pixels make each band 2 pixels high.
        var t = TextureKit.Stripes(8, 2, Color.Red, Color.White);

        var column = Enumerable.Range(0, 8).Select(y => t.GetPixel(3, y)).ToArray();
        Assert.Equal([Color.Red, Color.Red, Color.White, Color.White, Color.Red, Color.Red, Color.White, Color.White], column);
    }
}
