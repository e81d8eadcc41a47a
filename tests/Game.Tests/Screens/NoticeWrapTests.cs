/*
 * Checks that SaveNotice.Wrap keeps a long file path within the line width and that the path can
 * be put together again from the lines.
 */
using Branchline.Game;
using Xunit;

namespace Branchline.Game.Tests.Screens;

public class NoticeWrapTests
{
    [Theory]
    [InlineData("/home/alex/Documents/branchline-level-12-ghost.run")]
    [InlineData(@"C:\Users\Alexandra\AppData\Roaming\branchline\exports\branchline-level-7-ghost.run")]
    public void A_path_longer_than_a_line_is_broken_after_its_separators_and_reads_back_whole(string path)
    {
        var wrapped = SaveNotice.Wrap($"The ghost of level 7 was written to {path}", 30);
        var lines = wrapped.Split('\n');
        Assert.All(lines, line => Assert.True(line.Length <= 30, $"'{line}' is longer than a line"));
        // "The ghost of level 7 was" takes 24 characters, and " written" would make 32.
        Assert.Equal("The ghost of level 7 was", lines[0]);
        // The path's parts follow one another with nothing added between them but the line breaks.
        Assert.Equal(path, string.Join("", lines.Skip(2)));
    }
}
