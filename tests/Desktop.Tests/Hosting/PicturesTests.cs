/*
 * Checks that a picture's file name is built from the time to the second and steps aside for a
 * file already there. The first path must be written to disk before the second call, or the same
 * moment would give the same name.
 */
using Branchline.Desktop.Hosting;

namespace Branchline.Desktop.Tests.Hosting;

public class PicturesTests
{
    [Fact]
    public void Two_pictures_in_the_same_second_get_names_of_their_own()
    {
        var folder = Path.Combine(Path.GetTempPath(), "branchline-pictures-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var moment = new DateTime(2026, 12, 24, 9, 5, 7);
            var first = Pictures.NextPath(folder, moment);
            Assert.Equal(Path.Combine(folder, "Branchline 2026-12-24 09-05-07.png"), first);
            File.WriteAllBytes(first, [1]);
            Assert.Equal(Path.Combine(folder, "Branchline 2026-12-24 09-05-07 (2).png"), Pictures.NextPath(folder, moment));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
