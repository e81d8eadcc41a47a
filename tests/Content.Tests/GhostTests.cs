/*
 * Drives the ghost through a headless host: recording a run, storing it, replaying it, refusing
 * files that do not fit, and passing runs between players. The test class is made anew for each
 * case, so each has its own host over its own temporary folder, removed by Dispose. A run comes
 * either from a real autopilot drive or from the Run helper, and reaches the game through
 * GhostStore or as bytes written to FilePath. The files are in place before LoadUncovered loads
 * the scene in which the ghosts are checked. Hud, Manager, Train and Ghost look into the current
 * scene on each read, so a scene must be loaded before they are used.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content.Tests;

/// <summary>The ghost of a level's best run: recorded from a real drive, kept in its own file, replayed headless.</summary>
public sealed class GhostTests : IDisposable
{
    /// <summary>
    /// The Guid keeps cases apart, so a ghost saved by one cannot be found by another, even when
    /// they run side by side.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "branchline-ghost-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public GhostTests() => _host = Scenes.Host(_folder);

    public void Dispose()
    {
        // The host works in this folder, so it is disposed before the folder is deleted.
        // Directory.Delete throws when the folder is missing, hence the check.
        _host.Dispose();
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    private GameGuiManager Hud => _host.Scene.FindFirst<GameGuiManager>()!;

    private GameManager Manager => GameManager.SharedManager(_host.Runtime)!;

    private TrainController Train => Manager.trainController!;

    /// <summary>
    /// The scene holds a ghost for the player's own best and one marked shared for an imported run.
    /// The tests count on the first one found being the player's own.
    /// </summary>
    private GhostTrain Ghost => _host.Scene.FindFirst<GhostTrain>()!;

    private string FilePath => Path.Combine(_folder, GhostStore.FileName(1));

    /// <summary>
    /// Filtered from the log again on each read, so it includes lines written since the last one.
    /// </summary>
    private IEnumerable<string> GhostLines => _host.LogLines.Select(l => l.Text).Where(t => t.StartsWith("ghost:", StringComparison.Ordinal));

    private void LoadUncovered()
    {
        _host.Load(SceneCatalog.Game);
        Assert.True(_host.RunUntil(() => !Hud.Covered, 60 * 10), "the loading cover never went");
    }

    /// <summary>Twenty seconds after the cover goes: well into the run, moving, past the first junctions.</summary>
    private const int MidRun = 60 * 20;

    /// <summary>
    /// Plays the level twice in one host: once with the autopilot, which leaves the ghost file
    /// behind, then with nobody driving. What the first drive measured is held against the ghost of
    /// the second.
    /// </summary>
    [Fact]
    public void A_run_recorded_headless_is_replayed_by_the_ghost_to_the_same_stand_along_the_same_way_touching_nothing()
    {
        // Options are given at registration, so this comes before the load. Registering again
        // without them further down takes the autopilot away for the second load.
        SceneCatalog.RegisterAll(_host.Runtime, new SceneOptions { Autopilot = true });
        LoadUncovered();
        _host.RunFrames(MidRun);
        var midRun = (Manager.track!.pathCurve!.Node.Name, Train.DistanceTraveled);
        Assert.True(_host.RunUntil(() => Hud.Outcome is not null, 60 * 600), "the recorded drive never ended");
        Assert.Equal(GameGuiManager.FirstCompleteText, Hud.Outcome);
        // Segment, distance and engine position are copied out now, because the second load
        // replaces the scene they are read from.
        var stoodOn = Manager.track!.pathCurve!.Node.Name;
        var stoodAt = Train.DistanceTraveled;
        var engineAt = Train.compartmentList[0].Position;
        var recorded = Train.Node.Get<GhostRecorder>()!.Recording!;
        Assert.True(File.Exists(FilePath));
        // Without a turn in the recording, the ghost could end on the right segment without having
        // replayed any choice at a junction.
        Assert.Contains(recorded.Runs, r => (r.Controls & DriverControls.Turn) != 0);

        // Nobody drives now: the ghost sets off alone when the cover goes and stands where the run stood.
        SceneCatalog.RegisterAll(_host.Runtime);
        // Read after the recorded drive has ended, so that the later comparison covers the replay
        // alone.
        var coins = _host.Settings.GetInt(ProgressKeys.Coins);
        LoadUncovered();
        _host.RunFrames(MidRun);
        // A refused file leaves Run null with the reason in the log, so the log lines serve as the
        // failure message.
        Assert.True(Ghost.Run is not null, string.Join("\n", GhostLines));
        Assert.Equal(recorded.Steps, Ghost.Run.Steps);
        // As far into the run as the recorded train was, to the millimetre: it set off on the same step.
        Assert.Equal(midRun.Item1, Ghost.Segment!.pathCurve!.Node.Name);
        Assert.Equal(midRun.Item2, Ghost.Distance, 1e-3f);
        Assert.True(_host.RunUntil(() => Ghost.Finished, 60 * 600), "the ghost never finished its run");
        _host.RunFrame();
        Assert.Equal(stoodOn, Ghost.Segment!.pathCurve!.Node.Name);
        Assert.Equal(stoodAt, Ghost.Distance, 1e-3f);
        Assert.Equal(0f, Ghost.Speed);
        Assert.True(Vector3.Distance(engineAt, Ghost.compartments[0].Position) < 0.01f, $"the ghost's engine stands at {Ghost.compartments[0].Position}, the run's stood at {engineAt}");
        Assert.True(Ghost.model!.ActiveInHierarchy);

        // It touched nothing: no outcome, no coins, the player's train and its railway as they were.
        Assert.Null(Hud.Outcome);
        Assert.Equal(coins, _host.Settings.GetInt(ProgressKeys.Coins));
        // Manager.track moves on with the player's train. A parent without a curve means it is
        // still at the root segment, so the ghost has not pulled it along.
        Assert.Null(Manager.track!.parentData!.pathCurve);
        Assert.Empty(Ghost.model.SelfAndDescendants().SelectMany(n => n.Components).OfType<BoxCollider>());
        var renderers = Ghost.model.SelfAndDescendants().Select(n => n.Get<MeshRenderer>()).OfType<MeshRenderer>().ToList();
        // Assert.All passes on an empty list, so this check keeps the next one from proving
        // nothing.
        Assert.NotEmpty(renderers);
        Assert.All(renderers, r => Assert.True(!r.CastShadows && r.SharedMaterials.All(m => m.Transparent && m.Color.A < 1)));

        // An eye inside the ghost sees none of it; one a train's length off, all of its tint.
        var camera = _host.Scene.FindFirst<Camera>()!;
        // The other components on the camera's node could move it back during the frame, so they
        // are switched off before it is placed by hand.
        foreach (var follower in camera.Node.Components.Where(c => c is not Camera))
            follower.Enabled = false;
        var engine = Ghost.compartments[0];
        camera.Node.Position = engine.Position + new Vector3(0, 2, 0);
        _host.RunFrame();
        Assert.False(Ghost.model.ActiveSelf);
        camera.Node.Position = engine.Position + (engine.Forward * 40) + new Vector3(0, 6, 0);
        _host.RunFrame();
        Assert.True(Ghost.model.ActiveSelf);
        Assert.All(Ghost.looks, m => Assert.Equal(GhostTrainTemplate.Tint, m.Color));

        // Turned off in the settings, it goes from view, and comes back when turned on.
        Preferences.SetGhost(_host.Settings, false);
        // No reload happens here: the changed setting has to take effect within a single frame.
        _host.RunFrame();
        Assert.False(Ghost.model.ActiveSelf);
        Preferences.SetGhost(_host.Settings, true);
        _host.RunFrame();
        Assert.True(Ghost.model.ActiveSelf);
    }

    /// <summary>
    /// Each row breaks one thing in an otherwise fitting recording and gives a phrase the single
    /// log line must contain.
    /// </summary>
    [Theory]
    [InlineData("version", "is in format 3, this version reads formats 1 and 2")]
    [InlineData("level", "is for level 2, not level 1")]
    [InlineData("layout", "was driven on layout 2, this level is laid out with 1")]
    [InlineData("railway", "was driven on a railway laid differently from this one")]
    [InlineData("truncated", "is cut short")]
    [InlineData("damaged", "is damaged")]
    [InlineData("garbage", "is not a recorded run")]
    [InlineData("too large", "bytes long, more than")]
    [InlineData("folder", "is a folder")]
    public void A_ghost_file_that_does_not_fit_is_ignored_with_one_line_and_the_game_plays_on(string fault, string said)
    {
        _host.Settings.SetInt(ProgressKeys.Coins, 120);
        // This first load only serves to learn the level's identity. The file is written
        // afterwards and met by the second load, in LoadUncovered.
        _host.Load(SceneCatalog.Game);
        var here = GhostIdentity.Here(_host.Scene, _host.Settings, Manager.track!, Train, Clock.FixedStep);
        // The layout row relies on this: seed 2 differs from the level's only while that is 1, and
        // the expected message names both numbers.
        Assert.Equal(1, here.Seed);
        // These faults go into the identity before the bytes are made, so the file itself is whole
        // and its check sum right. Flipping the lowest bit of Track gives a value sure to differ.
        var identity = fault switch
        {
            "level" => here with { Level = 2 },
            "layout" => here with { Seed = 2 },
            "railway" => here with { Track = here.Track ^ 1 },
            _ => here,
        };
        var run = new GhostRecording(identity, 40f, 0f) { Marks = 2 };
        for (var i = 0; i < 50; i++)
            run.Append(DriverControls.Throttle);
        var bytes = run.ToBytes();
        switch (fault)
        {
            case "version":
                // The check sum is left as it was for the old bytes, so the expected message also
                // shows that the format is judged before the sum.
                bytes[4] = 3;
                break;
            case "truncated":
                // The last four bytes are the check sum, so this cuts it in half.
                bytes = bytes[..^2];
                break;
            case "damaged":
                // The sixth byte from the end lies just before the four of the check sum, so the
                // content changes while the stored sum does not.
                bytes[^6] ^= 1;
                break;
            case "garbage":
                // The cast keeps the low eight bits: 6 gives 222, while 7 gives 259, stored as 3.
                bytes = [.. Enumerable.Range(0, 200).Select(i => (byte)(i * 37))];
                break;
            case "too large":
                // One byte over the limit, so the size has to be reported rather than the content.
                bytes = new byte[GhostRecording.MaxBytes + 1];
                break;
        }
        if (fault == "folder")
            Directory.CreateDirectory(FilePath);
        else
            File.WriteAllBytes(FilePath, bytes);

        LoadUncovered();
        _host.RunFrames(5);
        // Single also fails on a second line, so neither a repeat on later frames nor a report
        // from the other ghost gets by.
        var line = Assert.Single(GhostLines);
        Assert.StartsWith($"ghost: {GhostStore.FileName(1)} ", line, StringComparison.Ordinal);
        Assert.Contains(said, line, StringComparison.Ordinal);
        Assert.Null(Ghost.Run);
        Assert.False(Ghost.model!.ActiveSelf);
        Assert.All(_host.Scene.CollectAll<GhostTrain>(), g => Assert.Null(g.Run));
        Assert.False(_host.Scene.CollectAll<GhostTrain>().Single(g => g.shared).driverPanel!.ActiveSelf);

        // The level must still be playable after the refusal: the train answers the throttle key,
        // and the coins stay at the 120 set above.
        _host.Input.HoldKey(Key.W);
        _host.RunSeconds(1f);
        Assert.True(Train.speed > 0, "the train did not move off");
        Assert.Equal(120, _host.Settings.GetInt(ProgressKeys.Coins));
        // The file stays as it is until a better run replaces it.
        if (fault != "folder")
            Assert.Equal(bytes, File.ReadAllBytes(FilePath));
    }

    /// <summary>
    /// Each row is offered against a stored run of 2 marks in 1000 steps. Fewer marks lose even
    /// when quicker (1 in 900), a tie keeps the stored run, one step less wins, and more marks win
    /// however slow (3 in 5000).
    /// </summary>
    [Theory]
    [InlineData(1, 900, false)]
    [InlineData(2, 1000, false)]
    [InlineData(2, 999, true)]
    [InlineData(3, 5000, true)]
    public void Only_a_better_run_replaces_the_stored_one_more_marks_first_then_the_quicker(int marks, int steps, bool replaces)
    {
        // No scene is loaded here: the store compares by the identity it is handed, so made-up
        // numbers do as long as both runs and the load share them.
        var identity = new GhostIdentity(4, 11, 0xABCDEF);
        var stored = Run(identity, marks: 2, steps: 1000);
        // Nothing is stored yet, so the first offer has to be taken.
        Assert.True(GhostStore.Offer(_host.Settings, stored, Clock.FixedStep, _host.Runtime.Log));

        var offered = Run(identity, marks, steps);
        Assert.Equal(replaces, GhostStore.Offer(_host.Settings, offered, Clock.FixedStep, _host.Runtime.Log));
        var kept = GhostStore.Load(_host.Settings, identity, log: null)!;
        Assert.Equal(replaces ? steps : 1000, kept.Steps);
        Assert.Equal(replaces ? marks : 2, kept.Marks);
    }

    [Fact]
    public void A_copy_of_the_game_that_does_not_own_the_data_folder_saves_no_ghost()
    {
        // The host made in the constructor is still alive and had the folder first, so this second
        // one does not own it.
        using var second = Scenes.Host(_folder);
        var run = Run(new GhostIdentity(1, 1, 7), marks: 3, steps: 10);
        Assert.False(GhostStore.Offer(second.Settings, run, Clock.FixedStep, second.Runtime.Log));
        Assert.Contains(second.LogLines, l => l.Text.StartsWith("ghost: the best run of level 1 was not saved: ", StringComparison.Ordinal));
        Assert.False(File.Exists(FilePath));
    }

    /// <summary>
    /// Loads the level as a side effect and returns its identity, so that runs built on it fit the
    /// real railway and are not refused.
    /// </summary>
    private GhostIdentity LevelOneHere()
    {
        _host.Load(SceneCatalog.Game);
        return GhostIdentity.Here(_host.Scene, _host.Settings, Manager.track!, Train, Clock.FixedStep);
    }

    [Fact]
    public void An_exported_ghost_imports_beside_the_player_s_own_best_and_drives_under_its_driver_s_name()
    {
        // The level as a separate runtime lays it is the level the game plays.
        var here = LevelOneHere();
        // Export and import check against IdentityOf, while the identity from the scene is what
        // the game itself plays. If the two differed, a ghost could be imported and then not fit.
        Assert.Equal(here, LevelRailway.IdentityOf(1));
        var theirs = Run(here, marks: 3, steps: 900);
        var folder = _folder + "-theirs";
        byte[] shared;
        using (var other = Scenes.Host(folder))
        {
            Assert.True(GhostStore.Offer(other.Settings, theirs, Clock.FixedStep, null));
            // The name is tidied on export: the outer spaces go, the tab becomes a space and the
            // angle brackets are dropped, which gives "Ada Lovelace 3" below.
            shared = GhostStore.Export(other.Settings, 1, "  Ada\tLovelace <3>  ", LevelRailway.IdentityOf, out var problem)!;
            Assert.Null(problem);
        }
        // Dispose knows only the test's own folder, so this one is deleted here, after its host
        // has closed.
        Directory.Delete(folder, recursive: true);

        // The player's own best is worse than the imported one, and stays theirs all the same.
        Assert.True(GhostStore.Offer(_host.Settings, Run(here, marks: 1, steps: 1200), Clock.FixedStep, null));
        var own = File.ReadAllBytes(FilePath);
        var imported = GhostStore.Import(_host.Settings, shared, "ada.ghost", LevelRailway.IdentityOf, _host.Runtime.Log);
        Assert.Equal("Ada Lovelace 3", imported?.Driver);
        Assert.Equal(own, File.ReadAllBytes(FilePath));
        // The import is kept byte for byte under a file name of its own, which is why it cannot
        // overwrite the player's best.
        Assert.Equal(shared, File.ReadAllBytes(Path.Combine(_folder, GhostStore.SharedFileName(1))));

        LoadUncovered();
        _host.RunFrames(5);
        var ghosts = _host.Scene.CollectAll<GhostTrain>();
        Assert.Equal(1200, ghosts.Single(g => !g.shared).Run!.Steps);
        Assert.Equal(900, ghosts.Single(g => g.shared).Run!.Steps);
        // A fixed step lasts 0.02 s, so 900 steps make the 18.0 s in the line.
        Assert.Contains("ghost: Ada Lovelace 3's run of level 1 (3 of 3 marks, 18.0 s) drives beside the train", GhostLines);
        Assert.All(ghosts, g => Assert.True(g.model!.ActiveSelf));
        var label = ghosts.Single(g => g.shared).driverLabel!;
        Assert.Equal("Ghost: Ada Lovelace 3", label.Text);
        Assert.True(label.Node.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("damaged", "is damaged: its check sum does not match")]
    [InlineData("another level's railway", "was driven on a railway laid differently from this one")]
    [InlineData("no such level", "is for level 51, and there is no such level")]
    [InlineData("a name no copy writes", "names its driver in a way no copy of the game writes")]
    [InlineData("not a ghost", "is not a recorded run")]
    public void A_damaged_or_foreign_ghost_is_refused_with_one_line_and_nothing_is_lost(string fault, string said)
    {
        var here = LevelOneHere();
        // Both an own best and an earlier import are put in place first, so that a refused import
        // has something it could wrongly overwrite.
        Assert.True(GhostStore.Offer(_host.Settings, Run(here, marks: 2, steps: 700), Clock.FixedStep, null));
        var earlier = Run(here, marks: 1, steps: 800).DrivenBy("Earlier").ToBytes();
        Assert.NotNull(GhostStore.Import(_host.Settings, earlier, "earlier.ghost", LevelRailway.IdentityOf, null));
        var own = File.ReadAllBytes(FilePath);

        // The first of these puts level 2's railway under level 1's number; the second goes one
        // past the fifty levels there are.
        var identity = fault switch
        {
            "another level's railway" => here with { Track = LevelRailway.IdentityOf(2).Track },
            "no such level" => here with { Level = 51 },
            _ => here,
        };
        var bytes = Run(identity, marks: 3, steps: 600).DrivenBy("Bea").ToBytes();
        switch (fault)
        {
            case "damaged":
                bytes[^8] ^= 0x40;
                break;
            // The name's "B" is at HeaderBytes + 1, so offset 2 is its "e".
            case "a name no copy writes":
                // "Bea" made "B\na" and resealed: the check sum is right, the name is not one the game would write.
                bytes[GhostRecording.HeaderBytes + 2] = (byte)'\n';
                // The sum covers everything before the last four bytes and is stored in them, low
                // byte first. Without resealing, the file would be refused as damaged before its
                // name counted.
                BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(bytes.Length - 4), GhostRecording.Check(bytes.AsSpan(0, bytes.Length - 4)));
                break;
            case "not a ghost":
                bytes = Encoding.UTF8.GetBytes("{\"CurrentLevel\": 1}");
                break;
        }

        // The earlier steps may have logged lines too, so only those after this count are taken as
        // the import's own.
        var before = _host.LogLines.Count;
        Assert.Null(GhostStore.Import(_host.Settings, bytes, "bea.ghost", LevelRailway.IdentityOf, _host.Runtime.Log));
        var line = Assert.Single(_host.LogLines.Skip(before));
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith("ghost: bea.ghost ", line.Text, StringComparison.Ordinal);
        Assert.EndsWith($"{said}; it was not imported", line.Text, StringComparison.Ordinal);
        Assert.Equal(own, File.ReadAllBytes(FilePath));
        Assert.Equal(earlier, File.ReadAllBytes(Path.Combine(_folder, GhostStore.SharedFileName(1))));
    }

    /// <summary>
    /// Builds a recording without driving, with the marks simply set. Braking on steps 0, 7, 14 and
    /// so on makes the controls change along the way instead of staying the same throughout.
    /// </summary>
    private static GhostRecording Run(GhostIdentity identity, int marks, int steps)
    {
        var run = new GhostRecording(identity, 30f, 0f) { Marks = marks };
        for (var i = 0; i < steps; i++)
            run.Append(i % 7 == 0 ? DriverControls.Brake : DriverControls.Throttle);
        return run;
    }
}
