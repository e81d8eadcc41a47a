using System.Numerics;

namespace Branchline.Engine;

/// <summary>
/// Lines up the active children of its node side by side, centred on the node's anchor
/// point, so that a panel whose buttons come and go (resume or next level, restart or
/// not) keeps the ones it shows together in the middle.
/// </summary>
public sealed class UiRow : Component
{
    /// <summary>Reference pixels between neighbouring children.</summary>
    public float Spacing { get; set; } = 24f;

    protected override void OnFrame() => Arrange();

    /// <summary>Places the children now; called every frame.</summary>
    public void Arrange()
    {
        var width = 0f;
        var count = 0;
        var children = Node.Children;
        for (var c = 0; c < children.Count; c++)
        {
            var child = children[c];
            if (child.ActiveSelf && child.Get<UiBox>() is { } box)
            {
                width += box.Size.X;
                count++;
            }
        }
        if (count == 0)
            return;
        width += Spacing * (count - 1);
        var x = -width / 2;
        for (var c = 0; c < children.Count; c++)
        {
            var child = children[c];
            if (!child.ActiveSelf || child.Get<UiBox>() is not { } box)
                continue;
            box.AnchorMin = UiAnchor.Center;
            box.AnchorMax = UiAnchor.Center;
            box.Pivot = UiAnchor.Center;
            box.Offset = new Vector2(x + box.Size.X / 2, box.Offset.Y);
            x += box.Size.X + Spacing;
        }
    }
}
