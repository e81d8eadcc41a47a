namespace Branchline.Engine;

/// <summary>
/// A component that must fix up its own state after the generic field copy of a
/// clone, for example to drop caches that belong to the source or to duplicate a
/// per-instance resource that would otherwise be shared.
/// </summary>
public interface ICloneAware
{
    /// <summary>Called on the copy, after every field of every cloned component is set and references are remapped.</summary>
    void OnCloned(Component source);
}
