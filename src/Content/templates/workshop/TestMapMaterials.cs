using Branchline.Engine;

namespace Branchline.Content;

/// <summary>The one material the test map's templates share: white, lit, coloured by its meshes' vertex tints, so that every laid clone merges with the rest.</summary>
internal static class TestMapMaterials
{
    public static readonly Material Painted = new("Test map painted", Color.White);
}
