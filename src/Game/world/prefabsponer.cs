using System.Globalization;
using System.Numerics;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// Dresses a station: on creation it shows a special name board on every ninth level
/// grid entry; at scene start it fills each surrounding spot with a kiosk, shed, car,
/// flower bed or fence turned, scaled and tinted at random, with a tree or two beside it,
/// gives the name plates one of five colour patterns and recolours the station's body.
/// </summary>
public class prefabsponer : Component
{
    /// <summary>Surrounding objects; the name fragments "h1" to "h5" decide their scaling and tints.</summary>
    public Node[] spon = [];

    public Node[] tree = [];

    /// <summary>The offsets, in world units, from which a tree's x and z offsets are drawn.</summary>
    public int[] validChoices = [];

    /// <summary>Its direct children are the surrounding spots, in child order.</summary>
    public Node? poinds;

    /// <summary>The special name boards.</summary>
    public Node[] komolapur = [];

    /// <summary>The five name plates.</summary>
    public Node[] nameplate = [];

    /// <summary>Name-plate materials, six of them.</summary>
    public Material[] mat = [];

    /// <summary>Station body materials.</summary>
    public Material[] sttnmat = [];

    /// <summary>The station body parts whose material is drawn from <see cref="sttnmat"/>.</summary>
    public Node[] station_col_foChange = [];

    private int[] rotaval = [0, 90, -90, 180, -180];

    /// <summary>The material index of name plates 0 to 4, for each of the five patterns.</summary>
    public static readonly int[][] PlatePatterns =
    [
        [3, 2, 1, 0, 4],
        [0, 1, 2, 3, 4],
        [5, 4, 3, 2, 1],
        [5, 3, 2, 4, 0],
        [2, 4, 1, 5, 0],
    ];

    protected override void OnCreate()
    {
        var entry = PlayedLine.Of(Runtime).Entry;
        Log.Info("yes!" + entry.ToString(CultureInfo.InvariantCulture));
        if (entry % 9 != 0)
        {
            foreach (var board in komolapur)
                board?.SetActive(false);
            return;
        }
        if (komolapur.Length == 0)
            return;
        var chosen = komolapur[Rng.Range(0, 5) % komolapur.Length];
        chosen.SetActive(true);
        if (chosen.Parent is { Children.Count: > 1 } boards)
            boards.Children[1].SetActive(false);
    }

    protected override void OnStart()
    {
        for (var g = 0; poinds is not null && g < poinds.Children.Count; g++)
            surron_spon(g);
        namemat();
        foreach (var part in station_col_foChange)
        {
            var material = sttnmat.Length > 0 ? sttnmat[Rng.Range(0, sttnmat.Length)] : null;
            if (material is not null && part?.Get<MeshRenderer>() is { } renderer)
                renderer.SharedMaterial = material;
        }
    }

    /// <summary>Dresses spot <paramref name="g"/> of <see cref="poinds"/>.</summary>
    public void surron_spon(int g)
    {
        if (poinds is null || spon.Length == 0)
            return;
        var spot = poinds.Children[g];
        var clone = Clone(spon[Rng.Range(0, spon.Length)]);
        var name = clone.Name;
        if (!name.Contains("h2", StringComparison.Ordinal) && !name.Contains("h5", StringComparison.Ordinal))
        {
            var scale = clone.LocalScale;
            scale.X /= Rng.Range(1, 3);
            scale.Y /= Rng.Range(1, 3);
            scale.Z /= Rng.Range(1, 3);
            clone.LocalScale = scale;
        }
        clone.Rotation = Quaternion.CreateFromAxisAngle(Axes.Up, float.DegreesToRadians(Get_Rot_Random()));
        clone.SetParent(spot, keepWorldPose: true);
        var at = spot.Position;
        clone.Position = new Vector3(at.X, -0.5f, at.Z);

        var renderer = clone.Children.Count > 0 ? clone.Children[0].Get<MeshRenderer>() : null;
        if (name.Contains("h1", StringComparison.Ordinal) || name.Contains("h4", StringComparison.Ordinal))
        {
            Tint(renderer, 0);
            if (name.Contains("h1", StringComparison.Ordinal))
                Tint(renderer, 1);
        }
        if (name.Contains("h3", StringComparison.Ordinal))
            Tint(renderer, 1);

        var placed = 0;
        var n = Rng.Range(1, 3);
        while (placed < n && tree.Length > 0)
        {
            treespon(spot);
            placed++;
            n = Rng.Range(1, 3);
        }
    }

    /// <summary>A colour drawn red, green, blue from [0.2, 0.8], on the renderer's own copy of material <paramref name="index"/>.</summary>
    private void Tint(MeshRenderer? renderer, int index)
    {
        var colour = new Color(Rng.Range(0.2f, 0.8f), Rng.Range(0.2f, 0.8f), Rng.Range(0.2f, 0.8f), 1f);
        // Asking for the renderer's own material copies all of its materials.
        if (renderer?.Material is null)
            return;
        var materials = renderer.SharedMaterials;
        if (index < materials.Length)
            materials[index].Color = colour;
    }

    /// <summary>Places one tree beside <paramref name="spot"/>, half a unit below it.</summary>
    public void treespon(Node spot)
    {
        ArgumentNullException.ThrowIfNull(spot);
        var clone = Clone(tree[Rng.Range(0, tree.Length)]);
        clone.SetParent(spot, keepWorldPose: true);
        var at = spot.Position;
        var dx = GetRandom();
        var dz = GetRandom();
        clone.Position = new Vector3(at.X + dx, at.Y - 0.5f, at.Z + dz);
    }

    /// <summary>Gives the name plates one of the five patterns of <see cref="mat"/>.</summary>
    public void namemat()
    {
        var pattern = PlatePatterns[Rng.Range(0, 5)];
        for (var i = 0; i < nameplate.Length && i < pattern.Length; i++)
        {
            if (pattern[i] < mat.Length && nameplate[i]?.Get<MeshRenderer>() is { } renderer)
                renderer.SharedMaterial = mat[pattern[i]];
        }
    }

    public int GetRandom() => validChoices.Length == 0 ? 0 : validChoices[Rng.Range(0, validChoices.Length)];

    public int Get_Rot_Random() => rotaval[Rng.Range(0, 5)];
}
