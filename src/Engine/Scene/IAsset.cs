namespace Branchline.Engine;

/// <summary>
/// Marks shared content (meshes, materials, textures, sound clips). Cloning a node
/// copies references to assets rather than the assets themselves, so every clone of
/// a template draws with the same mesh and plays the same clip.
/// </summary>
public interface IAsset;
