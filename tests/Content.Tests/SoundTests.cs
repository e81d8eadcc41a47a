/*
 * Loads the game scene headlessly and requires each name in GameScene.SoundNames to lead to a
 * source whose clip is longer than zero, with "trainmove" set to loop as well.
 */
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content.Tests;

public class SoundTests
{
    [Fact]
    public void The_game_scene_carries_every_sound_its_callers_ask_for()
    {
        using var host = Scenes.Host();
        host.Load(SceneCatalog.Game);
        var registry = AudioManager.PresentIn(host.Runtime)!;

        foreach (var name in GameScene.SoundNames)
        {
            var source = registry.GetSource(name);
            Assert.NotNull(source);
            Assert.NotNull(source!.Clip);
            Assert.True(source.Clip!.Length > 0);
        }
        Assert.True(registry.GetSource("trainmove")!.Loop);
    }
}
