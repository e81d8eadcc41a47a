using System.Globalization;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>The number of the level being driven, on the HUD.</summary>
public class LevelBadge : Component
{
    public UiText? label;

    protected override void OnStart()
    {
        if (label is not null)
            label.Text = "LEVEL " + PlayedLevel.Of(Settings).ToString(CultureInfo.InvariantCulture);
    }
}
