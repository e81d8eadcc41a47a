/*
 * Checks how test scenes are found by the DesktopTestScene mark on their build methods. One test
 * asks the registry of the program itself and builds a scene from it in a headless host. The other
 * runs Discover over this test assembly, whose fixture scenes below serve as its input, so adding
 * or renaming a marked method here changes what that test finds.
 */
using Branchline.Desktop.TestScenes;
using Branchline.Engine;

namespace Branchline.Desktop.Tests.Hosting;

public sealed class TestSceneRegistryTests
{
    [Fact]
    public void The_program_finds_its_test_scenes_by_name_in_any_case()
    {
        Assert.Empty(TestSceneRegistry.Problems);
        Assert.Contains(ColourBoxesScene.Name, TestSceneRegistry.Names);
        Assert.True(TestSceneRegistry.TryGet("COLOUR-BOXES", out var build));

        using var host = new HeadlessHost();
        host.Load(build);
        Assert.NotNull(host.Scene.Find("Red box"));
    }

    [Fact]
    public void Marked_methods_of_the_wrong_shape_are_reported_and_left_out()
    {
        var found = TestSceneRegistry.Discover(typeof(TestSceneRegistryTests).Assembly);

        // The two fixtures of this name differ only in case and so compete for one place. Either
        // spelling may win, hence the comparison that ignores case.
        Assert.Equal("fixture-good", Assert.Single(found.Names), ignoreCase: true);
        Assert.Contains(found.Problems, p => p.Contains("'fixture-instance'", StringComparison.Ordinal) && p.Contains("must be static", StringComparison.Ordinal));
        Assert.Contains(found.Problems, p => p.Contains("'fixture-arguments'", StringComparison.Ordinal) && p.Contains("public static void Build(Scene scene)", StringComparison.Ordinal));
        Assert.Contains(found.Problems, p => p.Contains("fixture-good", StringComparison.OrdinalIgnoreCase) && p.Contains("already taken", StringComparison.Ordinal));
    }
}

public static class GoodFixtureScene
{
    [DesktopTestScene("fixture-good")]
    public static void Build(Scene scene) => scene.CreateNode("Fixture");
}

public static class DuplicateFixtureScene
{
    /// <summary>
    /// Same name as the good fixture but for its case, which must count as already taken.
    /// </summary>
    [DesktopTestScene("FIXTURE-GOOD")]
    public static void Build(Scene scene) => scene.CreateNode("Duplicate");
}

public static class WrongArgumentsFixtureScene
{
    /// <summary>
    /// The second parameter breaks the expected shape, so the problem text has to quote the right
    /// signature.
    /// </summary>
    [DesktopTestScene("fixture-arguments")]
    public static void Build(Scene scene, int extra) => scene.CreateNode($"Fixture {extra}");
}

public sealed class InstanceFixtureScene
{
    [DesktopTestScene("fixture-instance")]
    public static void Build(Scene scene) => scene.CreateNode("Instance");
}
