/*
 * Clones the settings template twice and opens one clone, to show that neither the open state nor
 * the key buttons leak into the other. CloneTwice makes the general check of independence; the
 * assertions after it cover the opened screen.
 */
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content.Tests;

public sealed class SettingsTemplateTests : IDisposable
{
    private readonly HeadlessHost _host = Scenes.Host();

    public SettingsTemplateTests() => _host.Load(_ => { });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Two_settings_overlays_share_nothing_and_each_opens_alone_with_a_key_button_per_control()
    {
        var (first, second) = TemplateCheck.CloneTwice(_host, SettingsTemplate.Build());
        _host.RunFrame();
        var a = first.Get<SettingsScreen>()!;
        var b = second.Get<SettingsScreen>()!;

        a.Open();
        _host.RunFrame();

        Assert.True(a.IsOpen);
        Assert.False(b.IsOpen);
        Assert.Same(first, a.overlay!.Parent);
        Assert.Equal(Preferences.Controls.Count, a.keyButtons.Count);
        // The nearest SettingsScreen above a button must sit on the first clone's root.
        Assert.All(a.keyButtons, button => Assert.Same(first, button.Node.FindInAncestors<SettingsScreen>()!.Node));
        Assert.True(a.overlay.Get<Canvas>()!.Modal);
    }
}
