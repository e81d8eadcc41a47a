/*
 * Checks how long a chosen daily line stays in force as scenes change. DailyLine, reached through
 * the runtime, holds the day being played, and PlayedLine.Of turns that into either the daily line
 * or the stored level.
 */
using Branchline.Engine;
using Xunit;

namespace Branchline.Game.Tests.Core;

public sealed class DailyLineTests : IDisposable
{
    private readonly HeadlessHost _host = Fixtures.Host();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_day_s_line_lasts_through_reloads_of_the_game_scene_and_ends_with_any_other_of_the_game_s_scenes()
    {
        _host.Runtime.RegisterScene(GameManager.MainSceneIndex, "menu", _ => { });
        _host.Runtime.RegisterScene(GameManager.GameSceneIndex, "game", _ => { });
        var daily = DailyLine.In(_host.Runtime);
        // A fixed clock, set before Start reads it, keeps the expected date independent of the
        // machine.
        daily.Clock = () => new DateTime(2027, 1, 1, 0, 10, 0, DateTimeKind.Utc);

        Assert.Equal(new DateOnly(2027, 1, 1), daily.Start());
        _host.Load(GameManager.GameSceneIndex);
        _host.Load(GameManager.GameSceneIndex);
        // A scene built by a callback, not one of the two registered, leaves the day in force.
        _host.Load(_ => { });
        Assert.Equal(new DateOnly(2027, 1, 1), DailyLine.In(_host.Runtime).Playing);
        Assert.True(PlayedLine.Of(_host.Runtime).IsDaily);

        _host.Load(GameManager.MainSceneIndex);
        Assert.Null(daily.Playing);
        Assert.Equal(PlayedLine.OfLevel(PlayedLevel.Of(_host.Settings)), PlayedLine.Of(_host.Runtime));
    }
}
