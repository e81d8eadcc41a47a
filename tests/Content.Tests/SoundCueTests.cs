using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content.Tests;

/// <summary>Stopping by ear, over the real game scene driven headless.</summary>
public sealed class SoundCueTests : IDisposable
{
    private readonly HeadlessHost _host = Scenes.Host();

    public void Dispose() => _host.Dispose();

    private GameGuiManager Hud => _host.Scene.FindFirst<GameGuiManager>()!;

    private GameManager Manager => GameManager.SharedManager(_host.Runtime)!;

    private TrainController Train => Manager.trainController!;

    private CuePlayer Cues => _host.Scene.FindFirst<CuePlayer>()!;

    private BaricatePlacer Placer => _host.Scene.FindFirst<BaricatePlacer>()!;

    private void DriveUncovered(int level = PlayedLevel.First)
    {
        PlayedLevel.Start(_host.Settings, level);
        _host.Load(SceneCatalog.Game);
        Assert.True(_host.RunUntil(() => !Hud.Covered, 60 * 10), "the loading cover never went");
    }

    /// <summary>
    /// A driver who hears the cues and sees the speedometer, and nothing else: at full speed
    /// until the pips start, slower the quicker they come, the brake held from the tone to a
    /// stand, and the turn held or let go as the last chirp told.
    /// </summary>
    private sealed class EarDriver
    {
        private const float Cruise = 14f;

        /// <summary>The speed kept at one pip a second; at twice the rate, half of it.</summary>
        private const float SpeedAtOnePip = 16f;

        private const float Band = 0.5f;

        public bool Turn { get; private set; }

        public (bool Throttle, bool Brake) Drive(SoundCue heard, float speed)
        {
            if (heard.Kind == CueKind.Junction)
                Turn = heard.Way == CueWay.Right;
            var wanted = heard.Kind switch
            {
                CueKind.ZoneTone => 0f,
                CueKind.Pips => float.Min(Cruise, SpeedAtOnePip / heard.Rate),
                _ => Cruise,
            };
            var brake = speed > wanted + Band || (wanted == 0 && speed > 0);
            return (!brake && speed < wanted, brake);
        }
    }

    [Fact]
    public void A_driver_who_only_hears_the_cues_follows_the_route_and_stops_in_the_zone_on_every_level_of_a_sample()
    {
        var waysHeard = new HashSet<CueWay>();
        foreach (var level in new[] { 1, 4, 13, 26, 41 })
        {
            DriveUncovered(level);
            var driver = new EarDriver();
            var stoodIn = (StopReading?)null;
            for (var frame = 0; frame < 10 * 600 && Hud.Outcome is null; frame++)
            {
                // A driver's reaction: a decision every tenth of a second, five fixed steps.
                _host.Runtime.Frame(0.1f);
                var heard = Cues.Now;
                if (heard.Kind == CueKind.Junction)
                    waysHeard.Add(heard.Way);
                var (throttle, brake) = driver.Drive(heard, Train.speed);
                Hold(Key.W, throttle);
                Hold(Key.S, brake);
                Hold(Key.D, driver.Turn);
                stoodIn = _host.Scene.FindFirst<StopReadout>()!.Reading ?? stoodIn;
            }
            _host.Input.ReleaseAll();

            Assert.True(Hud.Outcome is GameGuiManager.FirstCompleteText or GameGuiManager.ReplayCompleteText, $"level {level}: '{Hud.Outcome}', last read {stoodIn}");
            Assert.Equal(CueKind.None, Cues.Now.Kind);
        }
        // The sample holds junctions where the route goes either way.
        Assert.Equal([CueWay.Ahead, CueWay.Right], waysHeard.Order());
    }

    private void Hold(Key key, bool held)
    {
        if (held)
            _host.Input.HoldKey(key);
        else
            _host.Input.ReleaseKey(key);
    }

    /// <summary>How many times <paramref name="source"/> starts over the next <paramref name="seconds"/>, frame by frame at 60 a second.</summary>
    private int Starts(SoundSource source, float seconds)
    {
        var starts = 0;
        var was = source.IsPlaying;
        for (var frame = 0; frame < seconds * 60; frame++)
        {
            _host.RunFrame();
            if (source.IsPlaying && !was)
                starts++;
            was = source.IsPlaying;
        }
        return starts;
    }

    [Fact]
    public void The_pips_quicken_towards_the_board_the_tone_holds_in_the_zone_and_the_run_ends_in_silence()
    {
        DriveUncovered();
        var route = Placer.Route;
        var last = route[^1];
        last.parentData = route[^2];
        Manager.track = last;
        Train.SetDistance(last.pathCurve!.Length / 2 - 70f);
        Train.speed = 4f;

        // 70 to 66 m before the board, then 8 to 4 m: about one pip a second, then eight.
        Assert.InRange(Starts(Cues.pip!, 1f), 1, 2);
        Train.SetDistance(last.pathCurve.Length / 2 - 8f);
        _host.RunFrame();
        Assert.InRange(Starts(Cues.pip!, 1f), 7, 9);
        Assert.False(Cues.tone!.IsPlaying);

        Assert.True(_host.RunUntil(() => Cues.Now.Kind == CueKind.ZoneTone, 60 * 3));
        _host.RunFrame();
        Assert.True(Cues.tone.IsPlaying);
        Assert.True(Cues.tone.Loop);
        Assert.Equal(0, Starts(Cues.pip!, 0.5f));
        Assert.True(Cues.tone.IsPlaying);
        Assert.Equal(Preferences.EffectsBus, Cues.tone.Bus);

        // Brought to a stand in the zone: the level is complete, and the cues go quiet.
        _host.Input.HoldKey(Key.S);
        Assert.True(_host.RunUntil(() => Hud.Outcome is not null, 60 * 3));
        _host.RunFrame();
        Assert.Equal(GameGuiManager.FirstCompleteText, Hud.Outcome);
        Assert.False(Cues.tone.IsPlaying);
        Assert.Equal(SoundCue.Silent, Cues.Now);
    }

    [Fact]
    public void A_junction_chirps_its_way_once_and_again_while_the_turn_is_set_for_the_barricade()
    {
        // The first level whose route turns right at a junction.
        PathData? junction = null;
        for (var level = PlayedLevel.First; junction is null; level++)
        {
            Assert.True(level <= PlayedLevel.Count, "no level's route turns right");
            DriveUncovered(level);
            junction = Placer.Route.FirstOrDefault(s => Placer.ChosenBranch(s) == 1);
        }
        Manager.track = junction;
        Train.SetDistance(junction.pathCurve!.Length - JunctionCard.Range - 2f);
        Train.speed = 5f;

        // Into the card's range with the turn let go, the wrong way: the chirp of the right-hand way, again and again.
        var right = Cues.right!;
        Assert.InRange(Starts(right, 4f), 5, 7);
        Assert.Equal(new SoundCue(CueKind.Junction, SoundCue.WrongWayChirps, CueWay.Right), Cues.Now);

        // The turn held: it goes quiet; let go again, it chirps at once.
        _host.Input.HoldKey(Key.D);
        Assert.Equal(0, Starts(right, 2f));
        _host.Input.ReleaseKey(Key.D);
        Assert.Equal(1, Starts(right, 0.2f));
        Assert.Equal(0, Starts(Cues.ahead!, 1f));
    }

    [Fact]
    public void With_the_sound_cues_turned_off_nothing_sounds_in_the_zone()
    {
        Preferences.SetSoundCues(_host.Settings, false);
        DriveUncovered();
        var last = Placer.Route[^1];
        last.parentData = Placer.Route[^2];
        Manager.track = last;
        Train.SetDistance(last.pathCurve!.Length / 2 - 10f);
        Train.speed = 3f;

        Assert.Equal(0, Starts(Cues.pip!, 5f));
        Assert.False(Cues.tone!.IsPlaying);
        Assert.Equal(SoundCue.Silent, Cues.Now);

        // Turned on mid-run, as the settings screen does: the tone at once.
        Preferences.SetSoundCues(_host.Settings, true);
        _host.RunFrames(2);
        Assert.True(Cues.tone.IsPlaying);
    }
}
