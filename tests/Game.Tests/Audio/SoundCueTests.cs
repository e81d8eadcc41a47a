namespace Branchline.Game.Tests.Audio;

public class SoundCueTests
{
    private static readonly JunctionAhead s_junction = new(new PathData(), 80f);

    public static TheoryData<float, float, SoundCue> Approaches => new()
    {
        // metres to the zone, speed → the cue
        { 200f, 14f, new SoundCue(CueKind.Pips, SoundCue.SlowestPips) },
        { 60f, 10f, new SoundCue(CueKind.Pips, 1f) },
        { 30f, 10f, new SoundCue(CueKind.Pips, 2f) },
        { 10f, 4f, new SoundCue(CueKind.Pips, 6f) },
        { 2f, 0f, new SoundCue(CueKind.Pips, SoundCue.QuickestPips) },
        { 0f, 3f, new SoundCue(CueKind.ZoneTone) },
        { -24f, 3f, new SoundCue(CueKind.ZoneTone) },
        { -25f, 3f, SoundCue.Silent },
    };

    [Theory]
    [MemberData(nameof(Approaches))]
    public void On_the_last_segment_pips_quicken_to_the_board_and_a_tone_holds_in_the_zone(float toZone, float speed, SoundCue expected)
    {
        var reading = new StopReading(toZone, toZone + TrainController.BadStopMargin, speed * speed / 40f, speed);
        // The stop reading is what counts there: a junction ahead of a dead end is not one the route takes.
        Assert.Equal(expected, SoundCue.For(reading, s_junction, chosen: 1, turning: false));
    }

    [Theory]
    // the route's branch, the turn held → the way told, and chirps a second while set off the route
    [InlineData(0, false, CueWay.Ahead, 0f)]
    [InlineData(0, true, CueWay.Ahead, SoundCue.WrongWayChirps)]
    [InlineData(1, true, CueWay.Right, 0f)]
    [InlineData(1, false, CueWay.Right, SoundCue.WrongWayChirps)]
    public void Before_a_junction_the_chirp_tells_the_routes_way_and_repeats_while_the_turn_is_set_against_it(int chosen, bool turning, CueWay way, float rate)
    {
        Assert.Equal(new SoundCue(CueKind.Junction, rate, way), SoundCue.For(null, s_junction, chosen, turning));
    }

    [Fact]
    public void Off_the_route_or_with_nothing_ahead_nothing_is_told()
    {
        Assert.Equal(SoundCue.Silent, SoundCue.For(null, s_junction, chosen: -1, turning: false));
        Assert.Equal(SoundCue.Silent, SoundCue.For(null, null, chosen: 0, turning: true));
    }
}
