using System.Globalization;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>The level grid's click handler, on every grid entry.</summary>
public class CorospondinScene : Component
{
    /// <summary>Starts the level of the grid entry whose "Sel" button was just clicked.</summary>
    public void doner()
    {
        Runtime.LoadScene(GameManager.GameSceneIndex);
        var name = Runtime.Ui.Selected?.Name;
        if (!int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var a))
        {
            Log.Error($"Level grid: the chosen control '{name}' is not a level number");
            return;
        }
        PlayedLevel.Start(Settings, PlayedLevel.OfEntry(a));
    }
}
