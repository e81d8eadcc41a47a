/*
 * Checks how textures are given layers of a shared stack so that differently textured scenery can
 * be drawn together. TryAcquire takes a layer for a texture and Release gives up one hold. Code
 * packs the layer number into the low six bits and, above them, how many levels coarser than a
 * full layer the texture is. Write fills a buffer with one mip level of a layer. Layer 0 is white,
 * so textures start at layer 1.
 */
using Branchline.Desktop.Rendering;
using Branchline.Engine;

namespace Branchline.Desktop.Tests.Rendering;

public sealed class SceneryLayersTests
{
    [Theory]
    [InlineData(64, 64, true, true, true, 255, true)]
    [InlineData(128, 128, true, true, true, 255, true)]
    [InlineData(16, 16, true, true, true, 255, true)]
    [InlineData(8, 8, true, true, true, 255, false)]
    [InlineData(256, 256, true, true, true, 255, false)]
    [InlineData(64, 32, true, true, true, 255, false)]
    [InlineData(48, 48, true, true, true, 255, false)]
    [InlineData(64, 64, false, true, true, 255, false)]
    [InlineData(64, 64, true, false, true, 255, false)]
    [InlineData(64, 64, true, true, false, 255, false)]
    [InlineData(64, 64, true, true, true, 200, false)]
    public void Only_filtered_mipmapped_tiling_opaque_square_textures_of_a_layer_size_fit(int width, int height, bool smooth, bool mipmaps, bool repeat, byte alpha, bool fits)
    {
        // Byte 7 is the alpha of the second pixel, so in the row with 200 a single see-through
        // pixel is enough to make the texture unfit.
        var pixels = new byte[width * height * 4];
        Array.Fill(pixels, (byte)255);
        pixels[7] = alpha;
        var texture = new Texture("t", width, height, pixels, repeat, smooth, mipmaps);

        Assert.Equal(fits, new SceneryLayers().Fits(texture));
    }

    [Fact]
    public void A_layer_is_kept_for_its_texture_while_held_and_handed_on_once_free()
    {
        var layers = new SceneryLayers();
        var a = Solid(64, 10);
        var b = Solid(128, 20);
        var c = Solid(32, 30);

        Assert.True(layers.TryAcquire(a));
        // Holds are counted: after this second one, a single Release leaves the layer taken, which
        // is why c below gets layer 3 and not layer 1.
        Assert.True(layers.TryAcquire(a));
        Assert.True(layers.TryAcquire(b));
        // White first; a 64-pixel texture reads one level coarser than a layer, a 32-pixel one two.
        Assert.Equal(0, layers.Code(null));
        Assert.Equal(1 | 1 << 6, layers.Code(a));
        Assert.Equal(2, layers.Code(b));
        var version = layers.Version;

        layers.Release(a);
        Assert.True(layers.TryAcquire(c));
        Assert.Equal(3 | 2 << 6, layers.Code(c));
        layers.Release(a);
        // Free again but still holding its pixels: taken back without filling it again.
        Assert.True(layers.TryAcquire(a));
        Assert.Equal(1 | 1 << 6, layers.Code(a));
        // Only filling c's layer has moved the version since it was read; taking a back did not,
        // as its pixels were still there.
        Assert.Equal(version + 1, layers.Version);
        layers.Release(a);
        var d = Solid(64, 40);
        Assert.True(layers.TryAcquire(d));
        // The layer a gave up is used again for d, and a, no longer in any layer, falls back to
        // code 0, the same as no texture.
        Assert.Equal(1 | 1 << 6, layers.Code(d));
        Assert.Same(d, layers.TextureAt(1));
        Assert.Equal(0, layers.Code(a));
    }

    [Fact]
    public void When_every_layer_is_held_a_new_texture_is_refused()
    {
        var layers = new SceneryLayers();
        // Starts at 1 because white already fills layer 0: MaxLayers - 1 textures take the rest,
        // and Count includes the white one.
        for (var i = 1; i < SceneryLayers.MaxLayers; i++)
            Assert.True(layers.TryAcquire(Solid(64, (byte)i)));

        Assert.False(layers.TryAcquire(Solid(64, 250)));
        Assert.Equal(SceneryLayers.MaxLayers, layers.Count);
    }

    [Fact]
    public void A_smaller_texture_is_itself_at_its_own_level_repeated_above_it_and_averaged_below()
    {
        var layers = new SceneryLayers();
        var pixels = new byte[32 * 32 * 4];
        new Random(5).NextBytes(pixels);
        for (var i = 3; i < pixels.Length; i += 4)
            pixels[i] = 255;
        var texture = new Texture("noise", 32, 32, pixels);
        layers.TryAcquire(texture);
        // Sized for level 0, the largest; a coarser level fills only the front of the buffer,
        // hence the slices compared below.
        var into = new byte[SceneryLayers.Size * SceneryLayers.Size * 4];
        var scratch = new byte[into.Length];

        // Level 2 of a 128-pixel layer is 128 >> 2 = 32 pixels wide, the texture's own size, so
        // its bytes come through unchanged.
        layers.Write(1, 2, into, scratch);
        Assert.Equal(pixels, into[..pixels.Length]);

        layers.Write(1, 0, into, scratch);
        // Pixel (9, 5) of the texture covers 4 × 4 pixels of the layer from (36, 20).
        for (var y = 20; y < 24; y++)
        {
            for (var x = 36; x < 40; x++)
                Assert.Equal(pixels.AsSpan((5 * 32 + 9) * 4, 4).ToArray(), into.AsSpan((y * 128 + x) * 4, 4).ToArray());
        }

        layers.Write(1, 3, into, scratch);
        for (var c = 0; c < 4; c++)
        {
            int At(int x, int y) => pixels[(y * 32 + x) * 4 + c];
            // Adding 2 before the shift rounds to nearest with halves up: 1, 1, 0 and 0 sum to 2,
            // and (2 + 2) >> 2 is 1.
            var expected = (At(6, 2) + At(7, 2) + At(6, 3) + At(7, 3) + 2) >> 2;
            Assert.Equal(expected, into[(1 * 16 + 3) * 4 + c]);
        }

        layers.Write(0, 4, into, scratch);
        Assert.All(into[..(8 * 8 * 4)], b => Assert.Equal(255, b));
    }

    private static Texture Solid(int size, byte grey)
    {
        var pixels = new byte[size * size * 4];
        Array.Fill(pixels, grey);
        for (var i = 3; i < pixels.Length; i += 4)
            pixels[i] = 255;
        return new Texture($"grey {grey}", size, size, pixels);
    }
}
