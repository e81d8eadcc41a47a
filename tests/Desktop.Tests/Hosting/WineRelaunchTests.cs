using Branchline.Desktop.Hosting;

namespace Branchline.Desktop.Tests.Hosting;

public sealed class WineRelaunchTests
{
    // The run started again carries the setting at "0": it must go on itself, or it would start
    // itself again without end.
    [Theory]
    [InlineData(true, null, true)]
    [InlineData(true, "1", true)]
    [InlineData(true, "0", false)]
    [InlineData(true, " 0 ", false)]
    [InlineData(false, null, false)]
    [InlineData(false, "1", false)]
    public void Only_a_run_under_Wine_with_the_double_mapping_on_starts_again(bool underWine, string? setting, bool again)
    {
        Assert.Equal(again, WineRelaunch.Needed(underWine, setting));
    }
}
