using Branchline.Engine;

namespace Branchline.Game;

/// <summary>Scenery that gives way to a station's surroundings: it goes when its trigger touches one.</summary>
public class destroyer : Component
{
    private string[] balue = ["h1", "h2", "h3", "h4", "h5"];

    /// <summary>A surrounding's colliders lie on the children of its clone, so the clone's name is the parent's.</summary>
    protected override void OnContactStay(BoxCollider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.Node.Parent is not { } parent)
            return;
        foreach (var fragment in balue)
        {
            if (parent.Name.Contains(fragment, StringComparison.Ordinal))
            {
                Node.Remove();
                return;
            }
        }
    }
}
