using Branchline.Engine;

namespace Branchline.Game.Tests.Screens;

/// <summary>A train model for a screen: parts with renderers on a shared coloured material, the livery colours and both materials.</summary>
internal sealed class StageModel
{
    public static readonly Color[] Colors = [Color.Red, Color.Green, Color.Blue, new Color(1, 1, 0)];

    public Material Coloured { get; } = new("coloured", new Color(0.2f, 0.2f, 0.2f));
    public Material Plain { get; } = new("plain", new Color(0.7f, 0.7f, 0.7f));
    public Node[] Parts { get; }

    public StageModel(Scene scene, int count = 3)
    {
        var root = scene.CreateNode("Model");
        Parts = Enumerable.Range(0, count).Select(i =>
        {
            var node = root.CreateChild($"Part {i}");
            node.Add<MeshRenderer>().SharedMaterial = Coloured;
            return node;
        }).ToArray();
    }

    public Material[] Materials => [Coloured, Plain];

    public Material? Worn(int part) => Parts[part].Get<MeshRenderer>()!.HasOwnMaterials ? Parts[part].Get<MeshRenderer>()!.Material : null;

    /// <summary>True when the part wears livery <paramref name="index"/> by the livery rule.</summary>
    public bool Wears(int part, int index) => Worn(part) is { } m && (index > 3
        ? m.Name == "plain (Instance)" && m.Color == Color.White
        : m.Name == "coloured (Instance)" && m.Color == Colors[index]);
}

/// <summary>A headless host with its settings in a fresh folder and every scene index loadable, so that a screen's requests can be followed.</summary>
internal sealed class ScreenHost : IDisposable
{
    private readonly TempFolder _folder = new();

    public ScreenHost()
    {
        Host = Fixtures.Host(_folder.Path);
        for (var i = 0; i < 4; i++)
            Host.Runtime.RegisterScene(i, $"scene {i}", s => s.CreateNode("GameManager").Add<GameManager>());
    }

    public HeadlessHost Host { get; }

    public SettingsStore Settings => Host.Settings;

    public IEnumerable<string> Log => Host.LogLines.Select(l => l.Text);

    /// <summary>The click sound registry every screen carries.</summary>
    public static AudioManager Sounds(Scene scene)
    {
        var registry = scene.CreateNode("AudioManager").Add<AudioManager>();
        registry.sounds = [new Sound { clipname = "buttonclick", clip = SoundClip.Mono("click", 8000, new float[4000]), volume = 1, pitch = 1 }];
        return registry;
    }

    public bool ClickPlaying => AudioManager.PresentIn(Host.Runtime)?.GetSource("buttonclick")?.IsPlaying == true;

    public void Dispose()
    {
        Host.Dispose();
        _folder.Dispose();
    }
}
