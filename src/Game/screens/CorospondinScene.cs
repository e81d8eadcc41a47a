using System.Globalization;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>The level grid's click handler, on every grid entry.</summary>
public class CorospondinScene : Component
{
    /// <summary>Starts the grid level whose "Sel" button was just clicked, telling the game scene which it is and whether it is a replay.</summary>
    public void doner()
    {
        Runtime.LoadScene(GameManager.GameSceneIndex);
        var name = Runtime.Ui.Selected?.Name;
        if (!int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var a))
        {
            Log.Error($"Level grid: the chosen control '{name}' is not a level number");
            return;
        }
        if (a < selectlevel.ReadProgress(Runtime))
            Settings.SetInt(ProgressKeys.Replay, 1);
        Settings.SetInt(ProgressKeys.ChosenEntry, a);
    }
}
