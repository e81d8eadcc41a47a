using Branchline.Engine;

namespace Branchline.Content;

/// <summary>
/// The ghost of a best run: the train's model, see-through in a pale blue, with nothing of
/// it that could touch the world: no colliders, no smoke or sparks, no shadow. Its surfaces are
/// blended, so the renderer lays them over the scene after everything solid.
/// </summary>
public static class GhostTrainTemplate
{
    public const string Name = "Ghost train";

    /// <summary>The ghost's tint; its alpha is how much of the ghost shows over what is behind it.</summary>
    public static readonly Color Tint = new(1.5f, 1.75f, 2f, 0.5f);

    /// <summary>The tint of a run another player shared: a pale gold, so the two ghosts are told apart.</summary>
    public static readonly Color SharedTint = new(2f, 1.7f, 1.1f, 0.5f);

    /// <summary>The ghost's model and its see-through materials, which its driver fades.</summary>
    public sealed record Parts(Node Model, Material[] Looks);

    public static Parts Build(TrainLooks looks) => Build(looks, Tint);

    public static Parts Build(TrainLooks looks, Color tint)
    {
        var model = TrainTemplate.Model(looks);
        model.Name = Name;
        var ghostly = new Dictionary<Material, Material>(ReferenceEqualityComparer.Instance);
        foreach (var node in model.SelfAndDescendants().ToList())
        {
            if (node.Get<ParticleEffect>() is not null)
            {
                node.Remove();
                continue;
            }
            while (node.Get<BoxCollider>() is { } collider)
                collider.Remove();
            if (node.Get<MeshRenderer>() is { } renderer)
            {
                renderer.SharedMaterials = [.. renderer.SharedMaterials.Select(m => Ghostly(ghostly, m, tint))];
                renderer.CastShadows = false;
            }
        }
        return new Parts(model, [.. ghostly.Values]);
    }

    private static Material Ghostly(Dictionary<Material, Material> made, Material solid, Color tint)
    {
        if (!made.TryGetValue(solid, out var ghost))
        {
            ghost = solid.Copy($"{solid.Name} (ghost)");
            ghost.Color = tint;
            ghost.Transparent = true;
            made[solid] = ghost;
        }
        return ghost;
    }
}
