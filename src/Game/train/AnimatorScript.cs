using Branchline.Engine;

namespace Branchline.Game;

/// <summary>Starts a figure in its idle pose half of the time, chosen at random.</summary>
public class AnimatorScript : Component
{
    public const string IdleParameter = "idle";

    public Animator? anim;

    protected override void OnStart()
    {
        var idle = Rng.Range(0, 2) == 0;
        anim?.SetBool(IdleParameter, idle);
    }
}
