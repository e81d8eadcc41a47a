/*
 * Ties a level's card on the level select to the sky, lamps and ground of the game scene for that
 * level. CardPicture asks a live card which picture it picks, and the picture's index selects the
 * expected mood; Level loads the game scene to compare with it. The other tests look at what a
 * mood brings about: lit lamps, windows and headlight at night, and a bright ground under snow.
 */
using System.Numerics;
using Branchline.Content.Art;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content.Tests;

/// <summary>Each level is driven under the sky its level card's picture shows.</summary>
public sealed class MoodTests
{
    /// <summary>
    /// The level is stored in the settings before the scene loads, because the scene is built from
    /// them. The caller owns the returned host and has to dispose it.
    /// </summary>
    private static HeadlessHost Level(int level)
    {
        var host = Scenes.Host();
        PlayedLevel.Start(host.Settings, level);
        host.Load(SceneCatalog.Game);
        return host;
    }

    /// <summary>The picture a level card shows for <paramref name="level"/>, as the card itself picks it.</summary>
    private static int CardPicture(HeadlessHost select, int level)
    {
        // One card is reused for every level asked about: its number is changed and a frame is
        // run, in which the card picks its picture anew.
        var card = select.Scene.FindFirst<LevelCard>()!;
        card.LevelnumShow = level;
        select.RunFrame();
        var picture = card.mainimage!.Picture!;
        var index = LevelPictures.All.ToList().IndexOf(picture);
        // IndexOf gives -1 for an unknown picture, which would otherwise fail later as a bare
        // index error.
        Assert.True(index >= 0, $"card {level} shows a picture that is not a level picture");
        return index;
    }

    [Fact]
    public void Every_level_is_driven_under_the_mood_its_card_shows_and_the_moods_differ()
    {
        using var select = Scenes.Host();
        select.Load(SceneCatalog.LevelSelect);
        select.RunFrame();
        var seen = new HashSet<string>();
        foreach (var level in (int[])[1, 2, 3, 4, 5, 6, 7, 8, 9, 12, 50])
        {
            // The picture's index is used directly as the mood's index, so the two lists have to
            // keep the same order.
            var mood = Moods.All[CardPicture(select, level)];
            seen.Add(mood.Name);
            using var game = Level(level);
            var environment = SceneEnvironment.Of(game.Scene)!;
            Assert.Equal(mood.Air, environment.Atmosphere);
            Assert.Equal(mood.LampsLit, environment.Lights is not null);
        }
        // The sampled levels must between them show every mood; a mood that none of them reaches
        // fails here.
        Assert.Equal(Moods.All.Count, seen.Count);
        Assert.Equal(Moods.All.Count, Moods.All.Select(m => m.Air).Distinct().Count());
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(5, true)]
    [InlineData(8, true)]
    public void A_night_level_lights_its_lamps_windows_and_headlight_and_a_day_level_none(int level, bool night)
    {
        using var host = Level(level);
        Assert.True(host.RunUntil(() => LevelDesigner.lb.Count == 0, 600), "the blocks never finished");
        // The light field needs some frames to settle once the blocks are done; reading it earlier
        // could find lamps not yet painted.
        host.RunFrames(LightField.SettleFrames + 2);
        var registry = host.Runtime.Graphics.Registry;
        var glowing = registry.Renderers.Where(r => r.IsActive && r.SharedMaterials.Any(m => m.Emits)).ToList();
        var engine = GameManager.SharedManager()!.trainController!.compartmentList[0];
        var headlight = SpotLight.FirstActive(registry.Spots);
        if (!night)
        {
            Assert.Empty(registry.Pools);
            Assert.Null(headlight);
            Assert.Empty(glowing);
            return;
        }

        // The beam rides on the engine and shines ahead of it, down onto the line.
        Assert.NotNull(headlight);
        Assert.Same(engine, headlight.Node.Parent!.Parent);
        // A dot product above 0.95 keeps the beam within about 18 degrees of the engine's heading,
        // which leaves room for its downward tilt.
        Assert.True(Vector3.Dot(headlight.Node.Forward, engine.Forward) > 0.95f);
        Assert.True(headlight.Node.Forward.Y < 0);

        // Every station's lamps are in the painted field, bright at their feet.
        var field = SceneEnvironment.Of(host.Scene)!.Lights!;
        // Compares the count of active lamps with the count painted, so a lamp left out of the
        // field shows up.
        Assert.Equal(registry.Pools.Count(p => p.IsActive), field.PaintedPools);
        var stations = host.Scene.Roots.Where(r => r.Name == "Station (Clone)").ToList();
        Assert.NotEmpty(stations);
        foreach (var station in stations)
        {
            var lamps = station.CollectInTree<PoolLight>().ToList();
            Assert.Equal(5, lamps.Count);
            Assert.All(lamps, lamp => Assert.True(field.LightAt(lamp.Node.Position).R > 0.3f, $"no light under the lamp at {lamp.Node.Position}"));
        }
        // Lanterns, windows and the headlight's glass glow.
        Assert.Contains(glowing, r => r.SharedMaterial!.Name == "Facade");
        Assert.Contains(glowing, r => r.Node.Name == "Lanterns");
        Assert.Contains(glowing, r => r.Node.Name == "Glass" && r.Node.FindInAncestors<TrainController>() is not null);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(3, true)]
    [InlineData(8, true)]
    [InlineData(4, false)]
    public void Snow_lies_on_the_ground_of_a_snowy_level_only(int level, bool snow)
    {
        using var host = Level(level);
        var ground = host.Scene.Find("Ground")!.Get<MeshRenderer>()!.SharedMaterial!;
        var texture = ground.MainTexture!;
        // Averages the green of the texture's diagonal pixels, each multiplied by the material's
        // tint, since both decide how bright the ground looks. Snow must exceed 0.8 and bare
        // ground stay below 0.6, so a mean of 0.7 fails either way.
        var mean = Enumerable.Range(0, texture.Width).Average(i => texture.GetPixel(i, i).G * ground.Color.G);
        Assert.True(snow ? mean > 0.8 : mean < 0.6, $"level {level}'s ground is {mean:0.00} bright");
    }
}
