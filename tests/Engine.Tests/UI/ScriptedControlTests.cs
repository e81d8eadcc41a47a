/*
 * Checks controls that are worked from code instead of by a player, and what the UI remembers of
 * them. Input.Press and Input.Release queue an action on a node that takes effect in the next
 * frame, while host.Click steps the frames itself, so its results can be read at once. Recorders
 * or a small component note what reached them. The tests also follow the selected node, and the
 * handlers of cloned buttons, through clicks, removal and a change of scene.
 */
using System.Numerics;
using Branchline.Engine;

namespace Branchline.Engine.Tests.UI;

public class ScriptedControlTests
{
    [Fact]
    public void Virtual_press_and_release_act_at_the_start_of_the_next_frame()
    {
        using var host = UiFixture.Host();
        UiButton button = null!;
        Recorder recorder = null!;
        host.Load(scene =>
        {
            recorder = UiFixture.Recorder(scene, "A");
            button = UiFixture.Button(UiFixture.Canvas(scene).Node, "A", 100, 100, recorder);
        });

        // Names the node directly, so the pointer's position plays no part.
        host.Input.Press(button.Node);
        Assert.Empty(recorder.Journal);
        host.RunFrame();
        Assert.Equal(["press A"], recorder.Journal);
        // The button stays held until told otherwise, and the extra frames add nothing to the
        // journal.
        host.RunFrames(5);
        Assert.True(button.IsHeld);

        host.Input.Release(button.Node);
        host.RunFrame();
        Assert.Equal(["press A", "release A", "click A"], recorder.Journal);

        host.Click(button.Node);
        // The full click adds three more entries to the three already there.
        Assert.Equal(6, recorder.Journal.Count);
        Assert.Same(button.Node, host.Runtime.Ui.Selected);
    }

    [Fact]
    public void Scripted_clicks_find_the_button_below_the_node_and_refuse_a_node_without_one()
    {
        using var host = UiFixture.Host();
        Node panel = null!, plain = null!;
        Recorder recorder = null!;
        host.Load(scene =>
        {
            recorder = UiFixture.Recorder(scene, "Inner");
            var canvas = UiFixture.Canvas(scene).Node;
            panel = UiFixture.Box(canvas, "Panel", 0, 0, 400, 400);
            UiFixture.Button(panel, "Inner", 10, 10, recorder);
            plain = UiFixture.Box(canvas, "Plain", 500, 0, 10, 10);
        });

        // The panel has no button of its own, so the click goes to Inner beneath it; Plain has
        // none at all and is refused with an exception.
        host.Click(panel);

        Assert.Equal(["press Inner", "release Inner", "click Inner"], recorder.Journal);
        Assert.Throws<ArgumentException>(() => host.Input.Click(plain));
    }

    [Fact]
    public void Selected_is_the_control_last_clicked_and_clears_when_its_node_goes()
    {
        using var host = UiFixture.Host();
        UiButton a = null!, b = null!;
        host.Load(scene =>
        {
            var recorder = UiFixture.Recorder(scene);
            var canvas = UiFixture.Canvas(scene).Node;
            a = UiFixture.Button(canvas, "A", 100, 100, recorder);
            b = UiFixture.Button(canvas, "B", 400, 100, recorder);
        });

        Assert.Null(host.Runtime.Ui.Selected);
        host.Click(a.Node);
        Assert.Same(a.Node, host.Runtime.Ui.Selected);
        // Inside B, which starts at (400, 100): a pointer click moves the selection just as a
        // scripted one does.
        host.Input.MovePointer(new Vector2(450, 150));
        host.Input.HoldPointer();
        host.RunFrame();
        host.Input.ReleasePointer();
        host.RunFrame();
        Assert.Same(b.Node, host.Runtime.Ui.Selected);

        b.Node.Remove();
        // Removal alone does not clear the selection; that happens in the next frame, so code
        // running in between can still see the removed node.
        Assert.Same(b.Node, host.Runtime.Ui.Selected);
        host.RunFrame();
        Assert.Null(host.Runtime.Ui.Selected);
    }

    /// <summary>A card that knows which level it opens, as a level list would clone it.</summary>
    private sealed class LevelCard : Component
    {
        public int Level;
        /// <summary>
        /// Each clone must end up with a list of its own, or the clicks below would mix their
        /// levels.
        /// </summary>
        public List<int> Opened = [];

        public void Open() => Opened.Add(Level);
    }

    [Fact]
    public void A_cloned_button_calls_the_cloned_component()
    {
        using var host = UiFixture.Host();
        var template = new Node("Card");
        template.Add<UiBox>().Place(UiAnchor.TopLeft, Vector2.Zero, new Vector2(100, 100));
        var card = template.Add<LevelCard>();
        var button = template.Add<UiButton>();
        // Binds to the template's own component. Cloning has to point the binding at the clone's
        // LevelCard, or both clicks would land on the template.
        button.OnClick.Add(new Binding(card, nameof(LevelCard.Open)));
        Node canvas = null!;
        host.Load(scene => canvas = UiFixture.Canvas(scene).Node);

        var first = host.Scene.Clone(template, canvas);
        var second = host.Scene.Clone(template, canvas);
        first.Get<LevelCard>()!.Level = 1;
        second.Get<LevelCard>()!.Level = 2;
        // Both clones start at the same place and the second, as the later sibling, would cover
        // the first. Moved 200 to the right it leaves (50, 50) to the first.
        second.Get<UiBox>()!.Offset = new Vector2(200, 0);
        host.Click(second);
        host.Input.MovePointer(new Vector2(50, 50));
        host.Input.HoldPointer();
        host.RunFrame();
        host.Input.ReleasePointer();
        host.RunFrame();

        Assert.Equal([2], second.Get<LevelCard>()!.Opened);
        Assert.Equal([1], first.Get<LevelCard>()!.Opened);
        Assert.Empty(card.Opened);
    }

    [Fact]
    public void A_scene_change_forgets_held_controls_without_reporting_them()
    {
        using var host = UiFixture.Host();
        // Created outside the scene, so it can still be read after the scene has been replaced.
        var journal = new List<string>();
        UiButton button = null!;
        host.Load(scene => button = UiFixture.Button(UiFixture.Canvas(scene).Node, "A", 100, 100, UiFixture.Recorder(scene, "A", journal)));
        host.Input.Press(button.Node);
        host.RunFrame();

        // Loads an empty scene while A is held. The journal must end at the press, with neither a
        // release nor a click sent to a button of the old scene.
        host.Load(_ => { });
        host.RunFrames(2);

        Assert.Equal(["press A"], journal);
        Assert.Empty(host.Runtime.Ui.Canvases);
        Assert.Null(host.Runtime.Ui.Selected);
    }
}
