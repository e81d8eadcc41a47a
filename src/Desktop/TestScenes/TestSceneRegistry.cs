/*
 * Scans an assembly by reflection for marked methods and turns each usable one into a delegate
 * under its scene name. A bad registration becomes a line in Problems instead of an exception, so
 * one mistake doesn't hide the other scenes. Names, Problems and TryGet share one lazily built
 * catalogue, while Discover builds a fresh one at each call.
 */
using System.Reflection;
using Branchline.Engine;

namespace Branchline.Desktop.TestScenes;

/// <summary>The test scenes of this assembly, found by their <see cref="DesktopTestSceneAttribute"/>.</summary>
public static class TestSceneRegistry
{
    private static readonly Lazy<Catalogue> s_catalogue = new(() => Discover(typeof(TestSceneRegistry).Assembly));

    /// <summary>Every registered name, sorted.</summary>
    public static IReadOnlyList<string> Names => s_catalogue.Value.Names;

    /// <summary>Marked methods that cannot be used, each with the reason.</summary>
    public static IReadOnlyList<string> Problems => s_catalogue.Value.Problems;

    /// <summary>
    /// On false, build is null despite its non-nullable type, so check the result before using it.
    /// </summary>
    public static bool TryGet(string name, out Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(name);
        return s_catalogue.Value.Builders.TryGetValue(name, out build!);
    }

    /// <summary>Finds the test scenes of <paramref name="assembly"/>; exposed so that a bad registration can be shown to fail.</summary>
    public static Catalogue Discover(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        // Ignores case, so "Showcase" finds "showcase" and two names differing only in case
        // collide.
        var builders = new Dictionary<string, Action<Scene>>(StringComparer.OrdinalIgnoreCase);
        var problems = new List<string>();
        foreach (var type in assembly.GetTypes())
        {
            // Private and instance methods are searched too, so that a mark on one is reported
            // rather than silently missed. DeclaredOnly keeps an inherited method from being met
            // again on each subclass.
            foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                var mark = method.GetCustomAttribute<DesktopTestSceneAttribute>();
                if (mark is null)
                    continue;
                var where = $"{type.FullName}.{method.Name}";
                // Must come before CreateDelegate, which throws when the signature doesn't match.
                if (Fault(type, method) is { } fault)
                {
                    problems.Add($"test scene '{mark.Name}' on {where}: {fault}");
                    continue;
                }
                // The first method found keeps a name; later ones are only reported.
                if (!builders.TryAdd(mark.Name, method.CreateDelegate<Action<Scene>>()))
                {
                    problems.Add($"test scene '{mark.Name}' on {where}: the name is already taken");
                }
            }
        }
        var names = builders.Keys.Order(StringComparer.OrdinalIgnoreCase).ToArray();
        return new Catalogue(builders, names, problems);
    }

    /// <summary>
    /// Returns the reason a marked method can't be used, or null when it can.
    /// </summary>
    private static string? Fault(Type type, MethodInfo method)
    {
        // Reflection has no flag for a static class; it shows up as both abstract and sealed.
        if (!(type.IsAbstract && type.IsSealed))
            return "the class must be static";
        if (!method.IsPublic || !method.IsStatic || method.Name != "Build")
            return "the method must be 'public static void Build(Scene scene)'";
        var parameters = method.GetParameters();
        if (method.ReturnType != typeof(void) || parameters.Length != 1 || parameters[0].ParameterType != typeof(Scene))
            return "the method must be 'public static void Build(Scene scene)'";
        return null;
    }

    public sealed record Catalogue(IReadOnlyDictionary<string, Action<Scene>> Builders, IReadOnlyList<string> Names, IReadOnlyList<string> Problems);
}
