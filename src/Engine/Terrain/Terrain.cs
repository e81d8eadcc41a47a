using System.Numerics;

namespace Branchline.Engine;

/// <summary>
/// Puts a <see cref="TerrainData"/> in the scene: its grid starts at this node's position,
/// the corner with the smallest x, y and z, and is drawn lit and textured with its trees.
/// The node's rotation and scale are not applied; a terrain always lies level.
/// </summary>
public sealed class Terrain : Component
{
    /// <summary>The shape this terrain shows; shared with whoever else holds it.</summary>
    public TerrainData? Data { get; set; }

    /// <summary>The ground's material; its main texture repeats every <see cref="TextureTile"/> metres.</summary>
    public Material? Material { get; set; }

    public float TextureTile { get; set; } = 8f;

    /// <summary>The corner of the grid with the smallest x, y and z.</summary>
    public Vector3 Position => Node.Position;

    /// <summary>The ground's height in world space under a world position, or the base where there is no data.</summary>
    public float SampleHeight(Vector3 world)
    {
        var corner = Position;
        return Data is null ? corner.Y : corner.Y + Data.HeightAt(world.X - corner.X, world.Z - corner.Z);
    }

    /// <summary>The world position of a point given as fractions of the terrain's size.</summary>
    public Vector3 WorldPoint(Vector3 normalised) => Data is null ? Position : Position + normalised * Data.Size;

    protected override void OnCreate() => Runtime.Graphics.Registry.Add(this);

    protected override void OnDestroy() => Runtime.Graphics.Registry.Remove(this);
}
