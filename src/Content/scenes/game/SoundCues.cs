using Branchline.Content.Art;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content;

/// <summary>Stopping by ear: the cues' sources on the effects bus, placed nowhere in the world (the right-hand chirp carries its side in its clip), and the player that reads the aids' facts.</summary>
public static class SoundCues
{
    public const string Name = "Sound cues";

    public static CuePlayer Build(Node parent, StopReadout readout, JunctionCard card, GameGuiManager hud, BaricatePlacer route, LevelRun run)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var node = parent.CreateChild(Name);
        var player = node.Add<CuePlayer>();
        player.readout = readout;
        player.card = card;
        player.hud = hud;
        player.placer = route;
        player.run = run;
        player.pip = Source(node, SoundLibrary.CuePip, 0.55f, loop: false);
        player.tone = Source(node, SoundLibrary.ZoneTone, 0.35f, loop: true);
        player.ahead = Source(node, SoundLibrary.ChirpAhead, 0.6f, loop: false);
        player.right = Source(node, SoundLibrary.ChirpRight, 0.6f, loop: false);
        return player;
    }

    private static SoundSource Source(Node node, SoundClip clip, float volume, bool loop)
    {
        var source = node.Add<SoundSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.Loop = loop;
        source.SpatialBlend = 0f;
        source.Bus = Preferences.EffectsBus;
        return source;
    }
}
