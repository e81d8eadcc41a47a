/*
 * Gives a menu scene an AudioManager node whose list holds one sound, the button click. Each call
 * creates another such node, so a screen calls Build once while it is being built.
 */
using Branchline.Content.Art;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content;

/// <summary>The sound registry of a menu screen: the button click.</summary>
public static class MenuSounds
{
    public static AudioManager Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var registry = scene.CreateNode("AudioManager").Add<AudioManager>();
        registry.sounds =
        [
            new Sound { clipname = "buttonclick", clip = SoundLibrary.Click, volume = 0.8f, pitch = 1f, blend3d = 0f, maxdistance = 250f },
        ];
        return registry;
    }
}
