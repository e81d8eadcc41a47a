/*
 * Builds pole nodes that share one mesh, combined from wood and glass shapes on first use and
 * coloured by its tints, since the material is white.
 */
using System.Numerics;
using Branchline.Content.Art;
using Branchline.Engine;

namespace Branchline.Content;

/// <summary>A wooden electric-line pole, 10 m tall, with a cross-arm across the line's direction and three insulators.</summary>
public static class ElectricPoleTemplate
{
    public const string Name = "Electric pole";

    /// <summary>
    /// Measures the wooden shaft alone: the middle insulator stands on it, up to 10.3.
    /// </summary>
    public const float Height = 10f;

    private static readonly Lazy<Mesh> s_mesh = new(() =>
    {
        var wood = Color.FromHex(0x6B4B2E);
        var glass = Color.FromHex(0x9FC6C9);
        // Offsets are shape centres, so Height / 2 puts the foot at y = 0; arm and insulators hang
        // off Height and follow it.
        return new MeshCombiner()
            .Add(Shapes.Cylinder(0.16f, Height, 8), new Vector3(0, Height / 2, 0), tint: wood)
            .Add(Shapes.Box(2.8f, 0.16f, 0.16f), new Vector3(0, Height - 0.6f, 0), tint: wood)
            .Add(Shapes.Cylinder(0.07f, 0.3f, 6), new Vector3(-1.2f, Height - 0.35f, 0), tint: glass)
            .Add(Shapes.Cylinder(0.07f, 0.3f, 6), new Vector3(0, Height + 0.15f, 0), tint: glass)
            .Add(Shapes.Cylinder(0.07f, 0.3f, 6), new Vector3(1.2f, Height - 0.35f, 0), tint: glass)
            .Build("electric pole");
    });

    public static Node Build() => Scenery.Shell(Name, s_mesh.Value, TestMapMaterials.Painted);
}
