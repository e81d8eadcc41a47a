using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// A placeholder for scenery that comes in kinds: at scene start it puts one variant in
/// its place, the chosen one or one drawn at random, and clears away its preview and itself.
/// </summary>
public class RandomPlacement : Component
{
    public const string CheckLine = "Check for destruction";

    /// <summary>The variants.</summary>
    public List<Node> placements = [];

    /// <summary>The variant to use, counted from 1; any other value asks for one at random. Holds the one used after scene start.</summary>
    public int selected;

    /// <summary>Shows where the variant goes while the scene is being authored.</summary>
    public Node? preview;

    protected override void OnStart()
    {
        if (placements.Count == 0)
        {
            Log.Info($"RandomPlacement on '{Node.Name}' has no variants; the place stays empty");
        }
        else
        {
            Choose(Rng);
            Clone(placements[selected - 1], Node);
        }
        preview?.Remove();
        Remove();
    }

    /// <summary>Draws the variant from <paramref name="draws"/> unless one is chosen already.</summary>
    public void Choose(RandomStream draws)
    {
        ArgumentNullException.ThrowIfNull(draws);
        if (placements.Count > 0 && (selected < 1 || selected > placements.Count))
            selected = draws.Range(1, placements.Count + 1);
    }

    protected override void OnFrame() => Log.Info(CheckLine);
}
