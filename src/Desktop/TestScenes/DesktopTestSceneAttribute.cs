namespace Branchline.Desktop.TestScenes;

/// <summary>
/// Marks <c>public static void Build(Scene scene)</c> on a static class as a scene the
/// program can start in with <c>--test-scene NAME</c>, for the window tests and for
/// looking at one feature on its own.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = false)]
public sealed class DesktopTestSceneAttribute : Attribute
{
    public DesktopTestSceneAttribute(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
    }

    /// <summary>The name given on the command line; compared without regard to case.</summary>
    public string Name { get; }
}
