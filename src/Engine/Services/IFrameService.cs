namespace Branchline.Engine;

/// <summary>A service that the runtime ticks once a frame, before the components' frame steps.</summary>
public interface IFrameService
{
    void Tick(Runtime runtime);
}
