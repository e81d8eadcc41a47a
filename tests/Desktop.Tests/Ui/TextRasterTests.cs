using System.Numerics;
using Branchline.Desktop.Ui;
using Branchline.Engine;

namespace Branchline.Desktop.Tests.Ui;

public class TextRasterTests
{
    /// <summary>
    /// A face made at 8 pixels with two glyphs: "I", a bar two pixels wide with an advance
    /// of four, and "?", four pixels wide, which stands in for anything missing.
    /// </summary>
    private static FontChoice Face()
    {
        const int width = 16, height = 8;
        var coverage = new byte[width * height];
        for (var y = 0; y < height; y++)
        {
            coverage[y * width + 1] = coverage[y * width + 2] = 255;
            for (var x = 8; x < 12; x++)
                coverage[y * width + x] = 255;
        }
        Glyph[] glyphs =
        [
            new('I', 1, 0, 2, 8, 0, 0, 4),
            new('?', 8, 0, 4, 8, 0, 0, 5),
            new(' ', 0, 0, 0, 0, 0, 0, 3),
        ];
        return new FontChoice(default, new GlyphFace(8, coverage, width, height, glyphs), 0f);
    }

    private static UiText Text(string content, float size = 8, TextAlignment alignment = TextAlignment.TopLeft) => new()
    {
        Text = content,
        FontSize = size,
        Alignment = alignment,
        LineSpacing = 1.25f,
    };

    private static (byte[] Pixels, TextBlock Block) Rasterise(UiText text, int width = 32, int height = 32, float scale = 1f)
    {
        var block = new TextBlock();
        block.Measure(text, scale, Face());
        var pixels = new byte[width * height * 4];
        block.Rasterise(text, new Vector2(2, 2), scale, pixels, width, height);
        return (pixels, block);
    }

    private static byte Alpha(byte[] pixels, int width, int x, int y) => pixels[(y * width + x) * 4 + 3];

    [Theory]
    [InlineData("I", 1f, 4f, 8f)]
    [InlineData("II I", 1f, 15f, 8f)]
    [InlineData("I\nIII", 1f, 12f, 18f)]
    [InlineData("II", 2f, 16f, 16f)]
    [InlineData("\u00e9", 1f, 5f, 8f)]
    public void A_block_measures_the_advances_of_its_widest_line_and_its_line_count(string content, float scale, float width, float height)
    {
        var block = new TextBlock();
        block.Measure(Text(content), scale, Face());

        Assert.Equal(new Vector2(width, height), block.Size);
    }

    [Fact]
    public void A_glyph_lands_at_its_pen_position_and_nowhere_else()
    {
        var (pixels, _) = Rasterise(Text("II"));

        for (var y = 0; y < 32; y++)
        {
            for (var x = 0; x < 32; x++)
            {
                // The pen starts at 2; bars at 2..3 and 6..7, rows 2..9.
                var inside = y is >= 2 and < 10 && x is 2 or 3 or 6 or 7;
                Assert.True(inside == (Alpha(pixels, 32, x, y) == 255) && (inside || Alpha(pixels, 32, x, y) == 0), $"pixel ({x}, {y}) is {Alpha(pixels, 32, x, y)}");
            }
        }
    }

    [Theory]
    [InlineData(TextAlignment.TopLeft, 2)]
    [InlineData(TextAlignment.Top, 6)]
    [InlineData(TextAlignment.TopRight, 10)]
    public void Each_line_is_aligned_within_the_block_on_its_own(TextAlignment alignment, int firstBarOfShortLine)
    {
        // The block is 12 wide (the line "III"); the line "I" is 4 wide.
        var (pixels, _) = Rasterise(Text("I\nIII", alignment: alignment));

        Assert.Equal(255, Alpha(pixels, 32, firstBarOfShortLine, 4));
        Assert.Equal(0, Alpha(pixels, 32, firstBarOfShortLine - 1, 4));
        Assert.Equal(255, Alpha(pixels, 32, 2, 14));
    }

    [Fact]
    public void Colour_is_stored_premultiplied_and_the_outline_surrounds_the_glyph()
    {
        var text = Text("I");
        text.Color = new Engine.Color(1f, 0f, 0f, 0.5f);
        text.OutlineWidth = 1f;
        text.OutlineColor = new Engine.Color(0f, 0f, 1f, 1f);
        var (pixels, block) = Rasterise(text);

        Assert.Equal(3f, block.Padding);
        // Right of the bar (x 2..3) the outline shows alone: blue, opaque.
        var right = (6 * 32 + 4) * 4;
        Assert.Equal([0, 0, 255, 255], pixels[right..(right + 4)]);
        // On the bar, half-transparent red over the blue outline, premultiplied.
        var on = (6 * 32 + 2) * 4;
        Assert.Equal([128, 0, 128, 255], pixels[on..(on + 4)]);
    }

    [Fact]
    public void Scaled_text_samples_the_atlas_smoothly_and_clips_at_the_target_edges()
    {
        var (pixels, _) = Rasterise(Text("I", size: 12), width: 8, height: 8, scale: 1f);

        // At 1.5 times the atlas size the bar spans x 2..5 with soft edges either side, cut off at the bottom edge.
        Assert.Equal(255, Alpha(pixels, 8, 3, 4));
        Assert.InRange(Alpha(pixels, 8, 1, 4), 1, 254);
        Assert.InRange(Alpha(pixels, 8, 4, 4), 128, 254);
        Assert.InRange(Alpha(pixels, 8, 5, 4), 1, 127);
        Assert.Equal(0, Alpha(pixels, 8, 6, 4));
        Assert.Equal(255, Alpha(pixels, 8, 3, 7));
    }
}
