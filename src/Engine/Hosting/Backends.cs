namespace Branchline.Engine;

/// <summary>Writes the player's input into the runtime at the start of every frame.</summary>
public interface IInputSource
{
    void Poll(Runtime runtime);
}

/// <summary>Draws the current scene; called once at the end of every frame.</summary>
public interface IRenderBackend
{
    void Render(Runtime runtime);
}
