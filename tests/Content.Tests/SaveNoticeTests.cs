using Branchline.Engine;

namespace Branchline.Content.Tests;

public sealed class SaveNoticeTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "branchline-notice-" + Guid.NewGuid().ToString("N"));

    public SaveNoticeTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_game_hud_says_so_exactly_while_progress_is_not_being_saved(bool blocked)
    {
        var data = Path.Combine(_folder, "data");
        if (blocked)
            File.WriteAllText(data, "a file where the data folder should be");
        using var host = Scenes.Host(data);
        host.Load(SceneCatalog.Game);
        host.RunFrames(2);

        var line = host.Scene.Find("HUD")!.SelfAndDescendants().First(n => n.Name == GameHud.SaveNoticeName);
        Assert.Equal(blocked, line.ActiveInHierarchy);
        if (blocked)
            Assert.Equal(host.Settings.Notice, line.FindInTree<UiText>()!.Text);
    }
}
