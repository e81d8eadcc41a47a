/*
 * Checks the text left in a caller's fixed span after numbers and strings are appended, both when
 * everything fits and when the span runs out.
 */
using System.Globalization;
using Branchline.Engine;

namespace Branchline.Engine.Tests.UI;

public class TextBufferTests
{
    [Theory]
    [InlineData(0, ".", "0 KM/H")]
    [InlineData(7, ".", "0.7 KM/H")]
    [InlineData(719, ".", "71.9 KM/H")]
    [InlineData(720, ".", "72 KM/H")]
    [InlineData(-3, ".", "-0.3 KM/H")]
    [InlineData(1255, ",", "125,5 KM/H")]
    public void Tenths_read_as_the_culture_writes_the_decimal_number(int tenths, string separator, string expected)
    {
        Span<char> room = stackalloc char[32];
        var text = new TextBuffer(room);
        var format = (NumberFormatInfo)NumberFormatInfo.InvariantInfo.Clone();
        format.NumberDecimalSeparator = separator;
        text.AppendTenths(tenths, format);
        text.Append(" KM/H");

        Assert.Equal(expected, text.Text.ToString());
        // Holds the table itself to the runtime's float formatting: 1255 / 10f is 125.5, written
        // 125,5 with a comma, so a mistyped row fails too.
        Assert.Equal((tenths / 10f).ToString(format) + " KM/H", expected);
    }

    [Fact]
    public void What_does_not_fit_is_left_off()
    {
        Span<char> room = stackalloc char[12];
        var text = new TextBuffer(room);
        text.Append("JUNCTION ");
        text.Append(150);
        // "JUNCTION " takes nine characters and 150 the last three of the twelve, so no room is
        // left here.
        text.Append(" m");
        Assert.Equal("JUNCTION 150", text.Text.ToString());

        // A number that would not fit whole is left out, not cut.
        var full = new TextBuffer(room[..10]);
        full.Append("JUNCTION ");
        // One character of the ten is free and the number needs three.
        full.Append(150);
        Assert.Equal("JUNCTION ", full.Text.ToString());
    }
}
