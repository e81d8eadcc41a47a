/*
 * Checks the level select scene: the grid of 50 entries, the separate level cards, the hint text,
 * the livery shown and the ways back to the menu. A test first writes progress into the settings,
 * then calls Start, which loads the scene and lets the grid build its entries from a template;
 * setting progress afterwards would be too late for what the grid has drawn. Choices are checked
 * through the scene that is loaded or pending and the settings keys left behind. Entries and
 * "Mykey" count from 0, levels and "CurrentLevel" from 1.
 */
using System.Globalization;
using Branchline.Engine;

namespace Branchline.Game.Tests.Screens;

public sealed class LevelSelectTests : IDisposable
{
    /// <summary>
    /// One host serves the whole test, so its settings outlast a second call of Start.
    /// </summary>
    private readonly ScreenHost _screen = new();
    private selectlevel _grid = null!;
    private StageModel _model = null!;

    public void Dispose() => _screen.Dispose();

    /// <summary>The level select scene with a grid entry template as the scene data gives it: a tile, a "Sel" button with its label, a "star" and a lock mark.</summary>
    private void Start(params Action<Scene, Node>[] more)
    {
        // The builders in more run last, when the grid has its template, parts and colours, and
        // get the scene and canvas to add cards or another GUI manager.
        _screen.Host.Load(scene =>
        {
            scene.CreateNode("GameManager").Add<GameManager>();
            _model = new StageModel(scene);
            var canvas = scene.CreateNode("Level select");
            canvas.Add<Canvas>();
            // The template is made outside the scene and is not a child of the grid, so the grid's
            // children are exactly the 50 entries.
            var template = new Node("Level option");
            // An uneven scale, so that a copy which lost the template's own scale would show up.
            template.LocalScale = new System.Numerics.Vector3(0.9f, 0.9f, 1);
            var handler = template.Add<CorospondinScene>();
            template.CreateChild("Tile").Add<UiImage>();
            var sel = template.CreateChild("Sel");
            sel.Add<UiImage>();
            // The binding names the handler on the template; in a built entry a click has to reach
            // that entry's own number.
            sel.Add<UiButton>().OnClick.Add(new Binding(handler, nameof(CorospondinScene.doner)));
            sel.CreateChild("Label").Add<UiText>();
            template.CreateChild("star").Add<UiImage>();
            template.CreateChild("lock").Add<UiImage>();
            // The marks sit under a node of their own, one child for each mark that can be earned,
            // so the grid can hide the whole group or single marks.
            var marks = template.CreateChild(selectlevel.MarksName);
            for (var m = 0; m < StopRating.MostMarks; m++)
                marks.CreateChild("Mark").Add<UiImage>();

            _grid = canvas.CreateChild("Grid").Add<selectlevel>();
            _grid.leveloption = template;
            _grid.Trainparts = _model.Parts;
            _grid.mycolor = StageModel.Colors;
            _grid.datmat = _model.Materials;
            foreach (var build in more)
                build(scene, canvas);
        });
    }

    /// <summary>
    /// Finds an entry by position. Within it, child 0 is the tile and child 1 the button, reached
    /// by position because the grid renames "Sel" to the entry's number.
    /// </summary>
    private Node Entry(int i) => _grid.Node.Children[i];

    [Fact]
    public void Tiles_keep_their_colour_from_visit_to_visit_and_neighbours_differ()
    {
        Start();
        var first = Enumerable.Range(0, 50).Select(i => Entry(i).Children[0].Get<UiImage>()!.Color).ToList();
        // Reseeding the shared generator between the visits shows that the tile colours do not
        // depend on its state.
        _screen.Host.Runtime.Rng.Seed(12345);
        Start();
        var second = Enumerable.Range(0, 50).Select(i => Entry(i).Children[0].Get<UiImage>()!.Color).ToList();

        Assert.Equal(first, second);
        Assert.All(Enumerable.Range(1, 49), i => Assert.NotEqual(first[i - 1], first[i]));
    }

    [Fact]
    public void A_completed_entry_shows_the_earned_marks_of_its_best_stop_and_no_empty_ones()
    {
        // Levels 1 to 3 are completed, with ratings stored for 1 and 3 but none for 2, so the
        // entries count 2, 0 and 3 marks.
        _screen.Settings.SetInt("val", 3);
        _screen.Settings.SetInt(ProgressKeys.StopRating(1), 2);
        _screen.Settings.SetInt(ProgressKeys.StopRating(3), 3);
        // A rating stored for a level not yet completed (a hand-edited file) shows nothing.
        _screen.Settings.SetInt(ProgressKeys.StopRating(4), 1);
        Start();

        int[] shown = [.. Enumerable.Range(0, 5).Select(i => Entry(i).FindChild(selectlevel.MarksName)!)
            .Select(m => m.ActiveSelf ? m.Children.Count(c => c.ActiveSelf) : 0)];
        Assert.Equal([2, 0, 3, 0, 0], shown);
    }

    [Theory]
    [InlineData(0, "Complete a level to open the next one")]
    [InlineData(2, "Level 2 is complete:\na replay pays 20 coins")]
    [InlineData(4, "Level 4 is your next level:\ncompleting it pays 50 coins")]
    [InlineData(7, "Level 7 is locked:\nit opens once level 6 is complete")]
    public void The_level_hint_says_what_a_level_holds(int level, string text)
    {
        // With three levels completed, level 2 is a replay, level 4 is next and level 7 is locked;
        // 0 names no level and gets the general advice.
        _screen.Settings.SetInt("val", 3);
        Assert.Equal(text, LevelGridHint.TextFor(_screen.Settings, level));
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(3, 3)]
    [InlineData(50, 49)]
    [InlineData(77, 49)]
    public void The_grid_opens_the_entries_up_to_the_progress_count_and_locks_the_rest_with_a_mark(int? progress, int lastOpen)
    {
        // Without the key the progress reads as 0, which still opens the first entry.
        if (progress is { } p)
            _screen.Settings.SetInt("val", p);
        // A leftover replay mark must be gone once the grid has opened, and livery 1 must be on
        // the model.
        _screen.Settings.SetInt("replay", 1);
        _screen.Settings.SetInt("COLR_ME", 1);

        Start();

        Assert.Equal((progress ?? 0).ToString(CultureInfo.InvariantCulture), _screen.Log.First());
        // The progress is read back uncapped, so 77 stays 77; only the entries stop at 49.
        Assert.Equal(progress ?? 0, selectlevel.ReadProgress(_screen.Host.Runtime));
        Assert.Equal(50, _grid.Node.Children.Count);
        for (var i = 0; i < 50; i++)
        {
            var entry = Entry(i);
            // Entry i is level i + 1, so a count of 3 opens entries 0 to 3, which are the three
            // completed levels and the next one.
            var open = i <= lastOpen;
            var sel = entry.Children[1];
            Assert.Equal(i.ToString(CultureInfo.InvariantCulture), entry.Name);
            Assert.Equal(entry.Name, sel.Name);
            Assert.Equal($"level{i + 1}", sel.Children[0].Get<UiText>()!.Text);
            Assert.Equal(open, sel.Get<UiButton>()!.Interactable);
            // Open buttons are yellow and locked ones black.
            Assert.Equal(open ? new Color(1, 235 / 255f, 4 / 255f, 1) : new Color(0, 0, 0, 1), sel.Get<UiImage>()!.Color);
            Assert.Equal(!open, entry.FindChild("lock")!.ActiveSelf);
            Assert.Equal(new System.Numerics.Vector3(0.9f, 0.9f, 1), entry.LocalScale);
            var tile = entry.Children[0].Get<UiImage>()!.Color;
            Assert.All(new[] { tile.R, tile.G, tile.B }, c => Assert.InRange(c, 0.2f, 0.8f));
        }
        // The star shows on each ninth entry, starting with entry 0.
        Assert.Equal([0, 9, 18, 27, 36, 45], Enumerable.Range(0, 50).Where(i => Entry(i).FindChild("star")!.ActiveSelf));
        Assert.Equal(0, _screen.Settings.GetInt("replay", -1));
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(_model.Wears(i, 1)));
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(3, 0)]
    [InlineData(0, 1)]
    public void Choosing_an_open_entry_starts_its_level_with_its_number_and_whether_it_is_a_replay(int entry, int replay)
    {
        // Entries 0 to 2 are levels already completed and so replays; entry 3 is level 4, the
        // first new one.
        _screen.Settings.SetInt("val", 3);
        Start();

        _screen.Host.Click(Entry(entry).Children[1]);

        Assert.Equal("scene 3", _screen.Host.Scene.Name);
        Assert.Equal(replay, _screen.Settings.GetInt("replay"));
        Assert.Equal(entry, _screen.Settings.GetInt("Mykey", -1));
        Assert.Equal(entry + 1, _screen.Settings.GetInt("CurrentLevel"));
        Assert.Equal(entry + 1, PlayedLevel.Of(_screen.Settings));
    }

    [Fact]
    public void A_locked_entry_cannot_be_chosen()
    {
        _screen.Settings.SetInt("val", 3);
        Start();

        // Ui.Click reports whether the button took the click, and the frame after it gives a
        // wrongly queued load the chance to show.
        Assert.False(_screen.Host.Runtime.Ui.Click(Entry(4).Children[1].Get<UiButton>()!));
        _screen.Host.RunFrame();

        Assert.Null(_screen.Host.Runtime.PendingSceneLoad);
        Assert.False(_screen.Settings.HasKey("Mykey"));
    }

    /// <summary>
    /// Builds a card with its own button. levelnum is the level it starts and show the number on
    /// its label, which also picks the picture, so the two can be set apart.
    /// </summary>
    private LevelCard Card(Scene scene, Node canvas, int levelnum, int show, int pictures = 0)
    {
        var node = canvas.CreateChild($"Card {show}");
        var card = node.Add<LevelCard>();
        card.Levelnum = levelnum;
        card.LevelnumShow = show;
        card.leveltext = node.CreateChild("Text").Add<UiText>();
        card.mainimage = node.CreateChild("Picture").Add<UiImage>();
        card.subimage = node.CreateChild("Frame").Add<UiImage>();
        card.btn = node.Add<UiButton>();
        card.btn.OnClick.Add(new Binding(card, nameof(LevelCard.ClickLevel)));
        card.imagelist = [.. Enumerable.Range(0, pictures).Select(i => TextureOf(i))];
        return card;
    }

    /// <summary>
    /// A single white pixel; the name carries the index so that a test can tell which picture was
    /// chosen.
    /// </summary>
    private static Texture TextureOf(int i) => new($"picture {i}", 1, 1, [255, 255, 255, 255]);

    [Theory]
    [InlineData(3, null, false)]
    [InlineData(4, null, true)]
    [InlineData(8, 2, true)]
    [InlineData(3, 9, false)]
    public void A_card_opens_with_the_grid_and_starts_its_level_as_the_grid_does(int progress, int? storedMax, bool open)
    {
        // The third and fourth rows store a "MaxLevel" that disagrees with the progress: 2 must
        // rise to 9 and open the card, and 9 must fall to 4 and keep it locked.
        _screen.Settings.SetInt("val", progress);
        if (storedMax is { } max)
            _screen.Settings.SetInt("MaxLevel", max);
        LevelCard card = null!;
        Start((scene, canvas) => card = Card(scene, canvas, levelnum: 5, show: 5));
        _screen.Host.RunFrame();

        // The cards open by "MaxLevel", held at what the grid opens: entry 4, level 5, opens at a count of 4.
        Assert.Equal(progress + 1, _screen.Settings.GetInt("MaxLevel"));
        Assert.Equal(open, Entry(4).Children[1].Get<UiButton>()!.Interactable);
        Assert.Equal("Level 5", card.leveltext!.Text);
        var colour = open ? Color.White : new Color(0.5f, 0.5f, 0.5f, 1f);
        Assert.All(new[] { card.mainimage!.Color, card.subimage!.Color, card.leveltext.Color }, c => Assert.Equal(colour, c));
        Assert.Equal(open, card.btn!.Interactable);

        // Called directly and not through the button, so a locked card must refuse by itself and
        // not lean on the button being inert.
        card.ClickLevel();

        Assert.Equal(open ? 3 : null, _screen.Host.Runtime.PendingSceneLoad);
        // The fallback values 1 and -1 stand for keys that a refused click has not written.
        Assert.Equal(open ? 5 : 1, _screen.Settings.GetInt("CurrentLevel", 1));
        Assert.Equal(open ? 4 : -1, _screen.Settings.GetInt("Mykey", -1));
        // Level 5 is a replay from five completed levels on. A locked card still finds 0 here,
        // since the grid resets the key when it opens.
        Assert.Equal(open && progress >= 5 ? 1 : 0, _screen.Settings.GetInt("replay", -1));
    }

    [Fact]
    public void A_second_click_on_any_card_after_a_successful_one_does_nothing()
    {
        // Nine completed levels open both cards, so the second click is refused because of the
        // first and not because of a lock.
        _screen.Settings.SetInt("val", 9);
        LevelCard first = null!, second = null!;
        Start((scene, canvas) =>
        {
            first = Card(scene, canvas, levelnum: 3, show: 3);
            second = Card(scene, canvas, levelnum: 7, show: 7);
        });

        first.ClickLevel();
        second.ClickLevel();
        first.ClickLevel();

        Assert.Equal(3, _screen.Settings.GetInt("CurrentLevel"));
        // The flag lives on the shared manager, which is how a click on one card shuts out the
        // others.
        Assert.False(GameManager.SharedManager(_screen.Host.Runtime)!.islevelselecteable);
    }

    [Theory]
    [InlineData(7, 3, 0)]
    [InlineData(1, 3, 0)]
    [InlineData(5, 3, 1)]
    [InlineData(0, 3, 2)]
    public void A_card_shows_the_picture_of_its_number_and_seeds_the_generator_with_its_level(int show, int pictures, int picture)
    {
        LevelCard card = null!;
        Start((scene, canvas) => card = Card(scene, canvas, levelnum: 42, show: show, pictures: pictures));
        _screen.Host.RunFrame();

        // The picture is the shown number less one, wrapped round the list: with three pictures 7
        // gives 0, 5 gives 1, and 0 wraps back to 2.
        Assert.Equal($"picture {picture}", card.mainimage!.Picture!.Name);
        // The next number must be the first of a fresh stream seeded with 42, so nothing may draw
        // from the generator after the card has seeded it.
        var expected = new RandomStream(42).NextUInt();
        Assert.Equal(expected, _screen.Host.Runtime.Rng.NextUInt());
    }

    [Fact]
    public void The_screen_wears_the_stored_livery_and_its_main_menu_button_asks_the_manager_for_the_menu()
    {
        _screen.Settings.SetInt("COLR_ME", 6);
        LevelGuiManager gui = null!;
        StageModel other = null!;
        Start((scene, canvas) =>
        {
            // A second model with two parts keeps the GUI manager's painting apart from the
            // grid's.
            other = new StageModel(scene, 2);
            gui = canvas.Add<LevelGuiManager>();
            gui.Trainparts = other.Parts;
            gui.mycolor = StageModel.Colors;
            gui.datmat = other.Materials;
        });
        // Asserted before any frame is run, so the livery has to be put on during the load.
        Assert.True(other.Wears(0, 6) && other.Wears(1, 6));

        gui.MainMenu();

        Assert.Equal(0, _screen.Host.Runtime.PendingSceneLoad);
    }

    [Fact]
    public void The_back_button_asks_for_the_main_menu()
    {
        Start();
        _grid.go_back();
        Assert.Equal(0, _screen.Host.Runtime.PendingSceneLoad);
    }
}
