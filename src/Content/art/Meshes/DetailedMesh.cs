using Branchline.Engine;

namespace Branchline.Content.Art;

/// <summary>
/// One shape made twice by the same recipe: in full for near by, and in fewer triangles for far
/// away, where the renderer draws it in its place. Both come from one builder so that they cover
/// the same ground in the same colours.
/// </summary>
public readonly record struct DetailedMesh(Mesh Near, Mesh Far)
{
    /// <summary>Both versions of <paramref name="name"/> from <paramref name="recipe"/>, asked first for near (false), then for far (true).</summary>
    public static DetailedMesh Of(string name, Func<bool, MeshCombiner> recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        return new(recipe(false).Build(name), recipe(true).Build(name + " far"));
    }
}
