using Branchline.Engine;

namespace Branchline.Game;

/// <summary>A control's way to another scene by its build index, for screens that have no manager of their own to ask.</summary>
public class SceneLink : Component
{
    public int buildIndex;

    public void Open()
    {
        AudioManager.PresentIn(Runtime)?.Play("buttonclick");
        Runtime.LoadScene(buildIndex);
    }
}
