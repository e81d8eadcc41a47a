namespace Branchline.Engine.Tests.Core;

public sealed class DataFolderTests
{
    [Theory]
    [InlineData(null, "/xdg", "/home/ann", "/xdg/branchline")]
    [InlineData(null, null, "/home/ann", "/home/ann/.local/share/branchline")]
    [InlineData(null, "relative/xdg", "/home/ann", "/home/ann/.local/share/branchline")]
    [InlineData(null, "", "/home/ann", "/home/ann/.local/share/branchline")]
    [InlineData("/games/mine", "/xdg", "/home/ann", "/games/mine")]
    [InlineData("/games/mine", null, null, "/games/mine")]
    public void The_folder_follows_the_option_then_the_base_directory_rules(string? option, string? xdg, string? home, string expected)
    {
        var folder = DataFolder.Resolve(option, Environment(xdg, home), out var problem);
        Assert.Null(problem);
        Assert.Equal(expected, folder);
    }

    [Theory]
    [InlineData(null, null, null)]
    [InlineData(null, "relative", "also/relative")]
    [InlineData("", "/xdg", "/home/ann")]
    [InlineData("   ", "/xdg", "/home/ann")]
    public void No_folder_to_be_had_is_an_error_that_names_the_option_and_never_a_temporary_folder(string? option, string? xdg, string? home)
    {
        Assert.Null(DataFolder.Resolve(option, Environment(xdg, home), out var problem));
        Assert.Contains("--data-dir", problem, StringComparison.Ordinal);
    }

    private static Func<string, string?> Environment(string? xdg, string? home) => name => name switch
    {
        "XDG_DATA_HOME" => xdg,
        "HOME" => home,
        _ => null,
    };
}
