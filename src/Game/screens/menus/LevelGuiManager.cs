using Branchline.Engine;

namespace Branchline.Game;

/// <summary>The level select screen's train in the player's livery, and its way back to the main menu.</summary>
public class LevelGuiManager : Component
{
    public Node[] Trainparts = [];

    public Color[] mycolor = [];

    public Material[] datmat = [];

    protected override void OnStart() => skinselector(Settings.GetInt(ProgressKeys.Livery, 0));

    public void skinselector(int val) => Livery.Apply(Trainparts, val, mycolor, datmat);

    public void MainMenu()
    {
        if (GameManager.SharedManager(Runtime) is { Alive: true } manager)
            manager.LoadMainScene();
    }
}
