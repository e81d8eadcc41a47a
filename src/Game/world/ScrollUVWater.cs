using System.Numerics;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>Makes a water surface flow by moving its texture a little every frame.</summary>
public class ScrollUVWater : Component
{
    /// <summary>Texture offset change per second.</summary>
    public Vector2 AnimatRate;

    /// <summary>The current texture offset; it is never wrapped.</summary>
    public Vector2 UVOffs;

    private MeshRenderer? _renderer;

    protected override void OnStart() => _renderer = Node.Get<MeshRenderer>();

    protected override void OnFrame()
    {
        UVOffs += AnimatRate * Clock.DeltaTime;
        if (_renderer?.Material is { } water)
            water.SetTextureOffset(Material.MainTextureSlot, UVOffs);
    }
}
