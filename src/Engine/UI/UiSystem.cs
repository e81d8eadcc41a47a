namespace Branchline.Engine;

/// <summary>Routes pointer, key and scripted events to the controls of the scene's canvases.</summary>
public sealed class UiSystem
{
    private readonly Runtime _runtime;

    internal UiSystem(Runtime runtime) => _runtime = runtime;

    internal void Dispatch()
    {
    }

    internal void Clear()
    {
    }
}
