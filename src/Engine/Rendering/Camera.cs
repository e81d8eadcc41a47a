namespace Branchline.Engine;

/// <summary>
/// A viewpoint on the scene. The renderer draws from the active camera, and the audio
/// mixer hears from it. The active camera is the enabled one with the highest
/// <see cref="Depth"/>, the first in hierarchy order among equals.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearPlane { get; set; } = 0.3f;

    public float FarPlane { get; set; } = 1000f;

    public float Depth { get; set; }

    /// <summary>The colour behind everything where no sky is drawn.</summary>
    public Color Background { get; set; } = Color.FromHex(0x87B7E0);

    protected override void OnCreate() => Runtime.Graphics.Registry.Add(this);

    protected override void OnDestroy() => Runtime.Graphics.Registry.Remove(this);

    /// <summary>The active camera of highest depth among <paramref name="cameras"/>, the first in hierarchy order among equals.</summary>
    internal static Camera? ActiveAmong(IReadOnlyList<Camera> cameras)
    {
        Camera? best = null;
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (!camera.IsActive)
                continue;
            if (best is null || camera.Depth > best.Depth || (camera.Depth == best.Depth && HierarchyOrder.Precedes(camera.Node, best.Node)))
                best = camera;
        }
        return best;
    }

    /// <summary>The camera the scene is seen and heard from, or null.</summary>
    public static Camera? ActiveIn(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // The registry holds the live scene's cameras; asking it spares a walk of every node each frame.
        return scene.Runtime is { } runtime && runtime.Scene == scene && scene.IsLive
            ? ActiveAmong(runtime.Graphics.Registry.Cameras)
            : ActiveAmong(scene.CollectAll<Camera>());
    }
}
