/*
 * Checks that a text component takes characters from a span or a string, counts a version up only
 * when they differ, and does not share them between clones.
 */
using Branchline.Engine;
using Branchline.Engine.Tests.Core;

namespace Branchline.Engine.Tests.UI;

public class UiTextTests
{
    [Fact]
    public void Text_set_from_characters_reads_back_as_a_string_and_only_a_change_raises_the_version()
    {
        var text = new Node("Readout").Add<UiText>();
        Span<char> buffer = stackalloc char[32];
        // Later checks count from this value, so the test does not depend on where a new
        // component's version starts.
        var version = text.Version;

        text.SetText(Format(buffer, 12.5f));
        Assert.Equal("12.5 KM/H", text.Text);
        Assert.Equal(9, text.Length);
        Assert.Equal(version + 1, text.Version);

        // The same characters again, from a buffer or as a string, change nothing.
        text.SetText(Format(buffer, 12.5f));
        text.Text = "12.5 KM/H";
        Assert.Equal(version + 1, text.Version);

        // Longer than the buffer the text had, then shorter again.
        text.SetText("A much longer line than any readout writes");
        text.SetText(Format(buffer, 3f));
        Assert.Equal("3 KM/H", text.Text);
        Assert.True(text.Chars.SequenceEqual("3 KM/H"));
        text.Text = null!;
        Assert.Equal("", text.Text);
        // Four changes in all: the first readout, the long line, the short readout and the null,
        // which reads back as an empty string. The two repeats added nothing.
        Assert.Equal(version + 4, text.Version);
    }

    [Fact]
    public void A_clone_keeps_its_own_characters()
    {
        using var host = Hosts.New();
        var template = new Node("Label");
        template.Add<UiText>().Text = "LEVEL 1";
        host.Load(_ => { });

        var a = host.Scene.Clone(template).Get<UiText>()!;
        var b = host.Scene.Clone(template).Get<UiText>()!;
        // Changed after both clones exist, so characters shared with the other clone or the
        // template would show in the checks below.
        a.SetText("LEVEL 2");

        Assert.Equal("LEVEL 2", a.Text);
        Assert.Equal("LEVEL 1", b.Text);
        Assert.True(b.Chars.SequenceEqual("LEVEL 1"));
        Assert.Equal("LEVEL 1", template.Get<UiText>()!.Text);
    }

    /// <summary>
    /// Returns a slice of the caller's buffer, so the next call on that buffer overwrites the text.
    /// The invariant culture keeps the decimal point, and a buffer that is too short fails the
    /// test.
    /// </summary>
    private static ReadOnlySpan<char> Format(Span<char> buffer, float speed)
    {
        Assert.True(buffer.TryWrite(System.Globalization.CultureInfo.InvariantCulture, $"{speed} KM/H", out var written));
        return buffer[..written];
    }
}
