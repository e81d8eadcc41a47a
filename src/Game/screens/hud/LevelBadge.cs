using System.Globalization;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>The number of the level being driven, or the daily line, on the HUD.</summary>
public class LevelBadge : Component
{
    public const string DailyText = "DAILY LINE";

    public UiText? label;

    protected override void OnStart()
    {
        if (label is not null)
            label.Text = PlayedLine.Of(Runtime).IsDaily ? DailyText : "LEVEL " + PlayedLevel.Of(Settings).ToString(CultureInfo.InvariantCulture);
    }
}
