/*
 * Runs the program as a separate process on a virtual display and judges it by the picture it
 * saves, its log and its exit code. All but the last two tests go through the Screenshot helper,
 * which starts a named test scene, waits for the program to end and loads the saved picture; the
 * test then compares mean colours of areas given as fractions of the window. The last two keep the
 * program running and work its window by key presses and close requests. The display is shared by
 * the tests of the class, while each screenshot run gets its own data folder.
 */
using System.Globalization;
using System.Numerics;
using Branchline.Desktop.Tests.Support;
using Branchline.Desktop.TestScenes;

namespace Branchline.Desktop.Tests.Rendering;

/// <summary>The program in a real window on a virtual display: what it draws, and how it ends.</summary>
public sealed class WindowRenderTests : IClassFixture<VirtualDisplay>
{
    /// <summary>
    /// Applies to each wait on its own, so a test with several waits may run longer than this in
    /// total.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    private readonly VirtualDisplay _display;

    /// <summary>
    /// The test framework makes one display for the class and hands it to the new instance it
    /// creates for each test.
    /// </summary>
    public WindowRenderTests(VirtualDisplay display) => _display = display;

    [WindowTheory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_quality_level_draws_the_red_box_left_the_blue_box_right_sky_above_and_ground_below(int quality)
    {
        var shot = Screenshot(ColourBoxesScene.Name, quality, out var run);

        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        // Areas are left, top, right, bottom from the top left corner: this one covers roughly
        // pixels 397 to 499 across and 324 to 432 down, well inside the box so that its edges
        // don't count.
        var red = shot.Mean(0.31f, 0.45f, 0.39f, 0.6f);
        var blue = shot.Mean(0.61f, 0.45f, 0.69f, 0.6f);
        var sky = shot.Mean(0.1f, 0.02f, 0.9f, 0.15f);
        var ground = shot.Mean(0.1f, 0.85f, 0.9f, 0.98f);
        // The ratios tell the hue and the floor rules out a picture that is far too dark: (40, 5,
        // 5) passes both ratios but not the floor.
        Assert.True(red.R > 120 && red.R > 3 * red.G && red.R > 3 * red.B, $"left of centre is {red}, not red\n{run}");
        Assert.True(blue.B > 120 && blue.B > 3 * blue.R && blue.B > 2 * blue.G, $"right of centre is {blue}, not blue\n{run}");
        Assert.True(sky.B > 170 && sky.B > sky.R + 20, $"the top is {sky}, not sky");
        Assert.True(ground.G > 100 && ground.G > ground.R + 30 && ground.G > ground.B + 30, $"the bottom is {ground}, not green ground");
        // The centre between the boxes is neither box.
        var gap = shot.Mean(0.48f, 0.5f, 0.52f, 0.55f);
        Assert.True(gap.G > gap.R && gap.G > gap.B, $"the gap between the boxes is {gap}");
    }

    [WindowTheory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_frame_drawn_into_a_corner_of_its_target_fills_the_window_and_its_edges_read_nothing_beyond_the_corner(int quality)
    {
        // A share of 60 goes to the program as --render-share, so the scene is drawn smaller than
        // the window and then scaled up to it.
        var shot = Screenshot(ColourBoxesScene.Name, quality, out var run, share: 60);

        // The same spots as in the full-size test: if the corner were not stretched over the
        // window, the boxes would lie elsewhere.
        var red = shot.Mean(0.31f, 0.45f, 0.39f, 0.6f);
        var blue = shot.Mean(0.61f, 0.45f, 0.69f, 0.6f);
        Assert.True(red.R > 120 && red.R > 3 * red.G, $"left of centre is {red}, not red: the corner is not scaled onto the window\n{run}");
        Assert.True(blue.B > 120 && blue.B > 3 * blue.R, $"right of centre is {blue}, not blue\n{run}");
        // The window's top row and right column are where the scaling (and the edge filter, at
        // High and Ultra) reads up to the corner's edge; the rest of the target (only cleared to
        // the fog's colour) must not bleed into them.
        AssertAlike(Row(shot, 0), Row(shot, 3), "the top row");
        AssertAlike(Column(shot, shot.Width - 1), Column(shot, shot.Width - 4), "the right column");
    }

    /// <summary>
    /// Ten levels out of 255 in each channel leave room for the slight change of shade between
    /// neighbouring rows, but not for a strip of another colour.
    /// </summary>
    private static void AssertAlike((double R, double G, double B) edge, (double R, double G, double B) inside, string what) =>
        Assert.True(Math.Abs(edge.R - inside.R) < 10 && Math.Abs(edge.G - inside.G) < 10 && Math.Abs(edge.B - inside.B) < 10,
            $"{what} is {edge}, a few pixels in it is {inside}");

    /// <summary>
    /// Leaves out 40 pixels at each end, so the window's corners, where two edges meet, don't weigh
    /// in the mean: x runs from 40 to 1239 in a window 1280 wide.
    /// </summary>
    private static (double R, double G, double B) Row(Support.Screenshot shot, int y) => MeanOf(Enumerable.Range(40, shot.Width - 80).Select(x => shot.Pixel(x, y)));

    private static (double R, double G, double B) Column(Support.Screenshot shot, int x) => MeanOf(Enumerable.Range(40, shot.Height - 80).Select(y => shot.Pixel(x, y)));

    private static (double R, double G, double B) MeanOf(IEnumerable<(byte R, byte G, byte B)> pixels)
    {
        // Made into a list first because each of the three averages walks the pixels again, which
        // would otherwise read them all from the picture three times.
        var all = pixels.ToList();
        return (all.Average(p => p.R), all.Average(p => p.G), all.Average(p => p.B));
    }

    [WindowFact]
    public void Merged_static_scenery_shows_a_switched_off_node_a_recoloured_material_and_an_own_copy()
    {
        // Ten frames past the change, so the picture shows the scenery after it was rebuilt and
        // not the frame in which it was altered.
        var shot = Screenshot(StaticChangesScene.Name, 2, out var run, frames: StaticChangesScene.ChangeFrame + 10);

        // Without this line in the log the scene never made its changes, and the colours below
        // would be judged on the wrong picture.
        Assert.Contains("static-changes: changed", run.Log, StringComparison.Ordinal);
        var wall = shot.Mean(0.28f, 0.4f, 0.36f, 0.6f);
        var shared = shot.Mean(0.46f, 0.4f, 0.54f, 0.6f);
        var own = shot.Mean(0.64f, 0.4f, 0.72f, 0.6f);
        // Asks only that red no longer stands out, since what now shows here is whatever lies
        // behind the wall.
        Assert.False(wall.R > 2 * wall.G, $"the switched-off red wall still shows: {wall}\n{run}");
        Assert.True(shared.R > 120 && shared.G > 100 && shared.B < shared.G * 0.5f, $"the shared material did not turn yellow: {shared}");
        Assert.True(own.R > 100 && own.B > 90 && own.G < own.R * 0.5f, $"the own copy did not turn magenta: {own}");
    }

    [WindowFact]
    public void Textured_scenery_merges_with_the_plain_into_one_draw_that_looks_as_a_chunk_per_texture_does_and_small_movers_share_one()
    {
        // Both runs stop at the same frame, so the two pictures can be compared spot by spot.
        var frames = TexturedSceneryScene.EndFrame + 5;
        var layered = Screenshot(TexturedSceneryScene.Name, 2, out var run, frames);
        var perTexture = Screenshot(TexturedSceneryScene.PerTextureName, 2, out var other, frames);

        // One draw for the whole cell and one for the moving boxes; the material that changed merges again on its own.
        Assert.Contains("textured-scenery: 2 draws merged", run.Log, StringComparison.Ordinal);
        Assert.Contains("textured-scenery: 3 draws after the change", run.Log, StringComparison.Ordinal);
        // The same scene with a chunk per texture needs 5 draws against 2, which shows that the
        // second picture really comes from the other way of drawing.
        Assert.Contains("textured-scenery: 5 draws merged", other.Log, StringComparison.Ordinal);
        Assert.DoesNotContain("error", run.Log, StringComparison.OrdinalIgnoreCase);
        // Spot by spot over the tiles, the slabs and the ground, both ways draw the same picture.
        for (var y = 0.2f; y < 0.8f; y += 0.025f)
        {
            // Some 480 spots in all, each about 13 by 7 pixels; averaging over a spot evens out
            // single pixels that differ along an edge.
            for (var x = 0.2f; x < 0.7f; x += 0.025f)
            {
                var a = layered.Mean(x, y, x + 0.01f, y + 0.01f);
                var b = perTexture.Mean(x, y, x + 0.01f, y + 0.01f);
                // The largest difference of the three channels, so a shift in one colour is not
                // hidden by the other two agreeing.
                var gap = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                Assert.True(gap < 8, $"at ({x:0.000}, {y:0.000}) the merged scenery shows {a}, a chunk per texture {b}\n{run}");
            }
        }
        // The small texture's red and blue bands both show, and the large tile took its new colour.
        var (sx, sy) = TexturedSceneryScene.OnScreen(TexturedSceneryScene.SmallTile);
        // Looks at 80 × 80 pixels around the tile's centre, 6400 in all, and wants more than 400,
        // a sixteenth, in each band's colour. A mean would not do: red and blue bands would blend
        // into purple.
        Assert.True(layered.Count((int)(sx * 1280) - 40, (int)(sy * 720) - 40, (int)(sx * 1280) + 40, (int)(sy * 720) + 40, p => p.R > 150 && p.B < 80) > 400, "no red band on the small tile");
        Assert.True(layered.Count((int)(sx * 1280) - 40, (int)(sy * 720) - 40, (int)(sx * 1280) + 40, (int)(sy * 720) + 40, p => p.B > 150 && p.R < 80) > 400, "no blue band on the small tile");
        var (lx, ly) = TexturedSceneryScene.OnScreen(TexturedSceneryScene.LargeTile);
        Assert.True(layered.Count((int)(lx * 1280) - 40, (int)(ly * 720) - 40, (int)(lx * 1280) + 40, (int)(ly * 720) + 40, p => p.R > 170 && p.G > 80 && p.B < 60) > 400, "the large tile did not turn orange");
        // The moving boxes are drawn where they went, not where they were.
        for (var i = 0; i < TexturedSceneryScene.Movers.Length; i++)
        {
            // Aims 0.75 above the end position, at the box itself, while the next line takes the
            // ground under the starting place, which must be bare and green again.
            var (ex, ey) = TexturedSceneryScene.OnScreen(TexturedSceneryScene.MoverEnd(i) + new Vector3(0, 0.75f, 0));
            var (bx, by) = TexturedSceneryScene.OnScreen(TexturedSceneryScene.Movers[i] with { Y = 0 });
            var there = layered.Mean(ex - 0.004f, ey - 0.004f, ex + 0.004f, ey + 0.004f);
            var before = layered.Mean(bx - 0.004f, by - 0.004f, bx + 0.004f, by + 0.004f);
            Assert.True(there.R > 150 && there.B > 140 && there.G < 80, $"moving box {i} is not where it went: {there}");
            Assert.True(before.G > 150, $"moving box {i} still shows where it started: {before}");
        }
        // The slab that casts shades the ground; the one merged beside it that casts nothing does not.
        var (cx, cy) = TexturedSceneryScene.OnScreen(TexturedSceneryScene.ShadowOf(TexturedSceneryScene.CastingSlab));
        var (qx, qy) = TexturedSceneryScene.OnScreen(TexturedSceneryScene.ShadowOf(TexturedSceneryScene.QuietSlab));
        var shade = layered.Mean(cx - 0.005f, cy - 0.005f, cx + 0.005f, cy + 0.005f);
        var lit = layered.Mean(qx - 0.005f, qy - 0.005f, qx + 0.005f, qy + 0.005f);
        var ground = layered.Mean(0.8f, 0.85f, 0.85f, 0.9f);
        // Two conditions are needed: the casting slab must darken the ground clearly, and the
        // ground by the quiet slab must match open ground within 6 levels, so even a faint shadow
        // there fails.
        Assert.True(lit.G > shade.G + 40 && Math.Abs(lit.G - ground.G) < 6, $"under the casting slab {shade}, under the quiet one {lit}, open ground {ground}");
    }

    [WindowFact]
    public void Far_away_merged_and_moving_renderers_alike_are_drawn_in_their_far_meshes_and_near_by_in_their_own()
    {
        var shot = Screenshot(FarShapesScene.Name, 2, out var run, frames: 20);

        // The far meshes are green and the near ones red, so colour alone tells which one was
        // drawn. Boxes beyond 100 m must be green, static and moving alike.
        foreach (var (centre, _, isStatic) in FarShapesScene.Boxes)
        {
            var (x, y) = FarShapesScene.OnScreen(centre);
            var seen = shot.Mean(x - 0.006f, y - 0.01f, x + 0.006f, y + 0.01f);
            var far = centre.Z > 100f;
            var what = $"the {(isStatic ? "static" : "moving")} box at {centre.Z} m shows {seen}\n{run}";
            Assert.True(far ? seen.G > 2 * seen.R && seen.G > 2 * seen.B : seen.R > 2 * seen.G && seen.R > 2 * seen.B, what);
        }
    }

    [WindowFact]
    public void Meshes_too_big_for_one_draw_are_cut_into_parts_without_losing_a_triangle()
    {
        var shot = Screenshot(LargeMeshScene.Name, 2, out var run, frames: 20);

        // Probe a grid of spots over each half: every one must show its grid's colour, none the background.
        for (var y = 0.08f; y < 0.95f; y += 0.12f)
        {
            // Gives 8 rows of 6 spots for each half. The right half is probed at the mirrored
            // place: x = 0.12 on the left goes with 0.86 to 0.88 on the right.
            for (var x = 0.12f; x < 0.46f; x += 0.06f)
            {
                var left = shot.Mean(x, y, x + 0.02f, y + 0.02f);
                var right = shot.Mean(1 - x - 0.02f, y, 1 - x, y + 0.02f);
                // The floor of 60 matters as well as the ratio, since a dark background with a
                // reddish tinge could pass on the ratio alone.
                Assert.True(left.R > 2 * left.B && left.R > 60, $"a hole in the static grid at ({x:0.00}, {y:0.00}): {left}\n{run}");
                Assert.True(right.B > 2 * right.R && right.B > 60, $"a hole in the moving grid at ({1 - x:0.00}, {y:0.00}): {right}");
            }
        }
    }

    [WindowFact]
    public void A_moving_shadow_leaves_no_trace_in_the_kept_shadow_map_and_the_static_one_stays()
    {
        // Twenty frames after the move, so a shadow left behind in the kept map would still be
        // seen in the middle.
        var shot = Screenshot(MovingShadowScene.Name, 2, out var run, frames: MovingShadowScene.MoveFrame + 20);

        // Seen from above, the shadows lie across the middle row: left the static slab's, right the
        // moving slab's since it moved; between them, where the moving one's shadow was, lit ground.
        var left = shot.Mean(0.37f, 0.47f, 0.39f, 0.53f);
        var middle = shot.Mean(0.49f, 0.47f, 0.51f, 0.53f);
        var right = shot.Mean(0.61f, 0.47f, 0.63f, 0.53f);
        // Both sides are compared with the middle of the same picture, so the test holds for any
        // overall brightness. A leftover shadow would darken the middle, and a lost one would
        // brighten its side.
        Assert.True(middle.G > left.G + 40 && middle.G > right.G + 40, $"shadows left {left}, middle {middle}, right {right}\n{run}");
    }

    [WindowTheory]
    [InlineData(1)]
    [InlineData(2)]
    public void At_night_a_lamp_pools_its_light_a_beam_lights_its_spot_and_a_glowing_surface_shines_on_dark_ground(int quality)
    {
        var shot = Screenshot(NightLightsScene.Name, quality, out var run, frames: 20);

        var dark = shot.Mean(0.48f, 0.62f, 0.52f, 0.66f);
        var pool = shot.Mean(0.35f, 0.51f, 0.39f, 0.55f);
        var beam = shot.Mean(0.48f, 0.3f, 0.52f, 0.34f);
        var glow = shot.Mean(0.62f, 0.5f, 0.66f, 0.54f);
        // The sum must stay under 90 of a possible 765, about 30 a channel. This shows that the
        // brightness asked for below comes from the lights and not from daylight.
        Assert.True(dark.R + dark.G + dark.B < 90, $"the unlit ground is {dark}, not dark\n{run}");
        Assert.True(pool.R > 150 && pool.R > pool.B + 40, $"under the lamp is {pool}, not warm light");
        // Each light is known by its own tint as well as its strength, so light spilling over from
        // another one cannot stand in for it.
        Assert.True(beam.B > 100 && beam.B > beam.R + 30, $"the beam's spot is {beam}, not its blue light");
        Assert.True(glow.G > 180 && glow.G > glow.R + 80, $"the glowing box is {glow}, not its green glow");
    }

    [WindowFact]
    public void A_view_that_slides_far_moves_the_kept_shadow_map_a_slice_a_frame_and_the_shadows_stay()
    {
        var shot = Screenshot(SlidingShadowScene.Name, 2, out var run, frames: SlidingShadowScene.EndFrame + 5);

        // The scene reports its counts in a single log line; if it is missing, the next check
        // fails with the whole run's output instead of a null error further down.
        var line = run.Log.Split('\n').FirstOrDefault(l => l.Contains("sliding-shadow:", StringComparison.Ordinal));
        Assert.True(line is not null, run.ToString());
        Assert.Contains("redrawn whole 0 times", line, StringComparison.Ordinal);
        // The check above would also hold if the map had never needed to move; this one makes sure
        // that it did move at least once, spread over frames.
        Assert.DoesNotContain("spread over frames 0 times", line, StringComparison.Ordinal);
        // With time to spare, the map that takes over is copied into use a band a frame, never whole at once.
        var copied = float.Parse(line[(line.IndexOf("at most ", StringComparison.Ordinal) + 8)..].Split(' ')[0], CultureInfo.InvariantCulture);
        // The number read is what stands between "at most ", 8 characters long, and the next
        // space: a line with "at most 0.25 of" gives 0.25. It is parsed with the invariant
        // culture, so the point works whatever the machine's language.
        Assert.True(copied <= 0.5f, line);
        // The slab under the camera shades the middle; halfway to the next slab the ground is lit.
        var shadow = shot.Mean(0.49f, 0.47f, 0.51f, 0.53f);
        var lit = shot.Mean(0.57f, 0.47f, 0.59f, 0.53f);
        Assert.True(lit.G > shadow.G + 40, $"shadow {shadow}, lit ground {lit}\n{line}");
    }

    [WindowFact]
    public void A_scene_made_ready_under_its_cover_is_looked_round_without_a_byte_of_garbage()
    {
        // Crowds of small movers come into view one paint after another, each bigger than the
        // last, and a box switched off under the cover comes on.
        var shot = Screenshot(SteadyDriveScene.Name, 2, out var run, frames: SteadyDriveScene.Frames);

        var line = run.Log.Split('\n').FirstOrDefault(l => l.Contains(SteadyDriveScene.Told, StringComparison.Ordinal));
        Assert.True(line is not null, run.ToString());
        // The figure must follow the scene's text directly, so "10 B" does not pass for "0 B".
        // TrimEnd drops a carriage return left over from splitting at line feeds.
        Assert.EndsWith(SteadyDriveScene.Told + "0 B", line.TrimEnd(), StringComparison.Ordinal);
        Assert.DoesNotContain("error", run.Log, StringComparison.OrdinalIgnoreCase);
        // The turn ends where it began, on the first crowd's red, the lamp that stayed lighting the
        // ground on the right and none where the one taken away stood: the field was sent again.
        Assert.True(shot.Count(560, 250, 720, 330, p => p.R > p.G + 40 && p.R > p.B + 40) > 200, $"the first crowd is not in view\n{run}");
        // The two areas lie at mirrored places left and right of the middle, so without lamps they
        // should look much alike; the gap of 80 in red and 60 in green has to come from the one
        // that stayed.
        var lit = shot.Mean(0.63f, 0.6f, 0.7f, 0.7f);
        var gone = shot.Mean(0.3f, 0.6f, 0.37f, 0.7f);
        Assert.True(lit.R > gone.R + 80 && lit.G > gone.G + 60, $"under the lamp that stayed {lit}, where the other stood {gone}");
    }

    [WindowFact]
    public void The_showcase_draws_a_varied_picture_with_its_effects()
    {
        // The highest quality level used in these tests, with 30 frames drawn before the picture
        // is taken.
        var shot = Screenshot("showcase", 3, out var run, frames: 30);

        Assert.DoesNotContain("error", run.Log, StringComparison.OrdinalIgnoreCase);
        // Textures, light, fog and the sky gradient give far more than a few flat colours.
        Assert.True(shot.DistinctColours() > 150, $"only {shot.DistinctColours()} colours");
    }

    [WindowFact]
    public void Closing_the_window_ends_the_program_cleanly_and_writes_the_settings()
    {
        Assert.True(_display.Available, _display.Problem);
        // The using statement disposes of the run even when a check below fails.
        using var program = ProgramRun.Start(_display.Name, ["--test-scene", SettingsProbeScene.Name]);
        // Waits for the scene's own message before looking for the window, so a slow start is
        // reported as such and not as a missing window.
        Assert.True(program.WaitForOutput("settings-probe: running", Timeout), "the program did not start its scene");
        var window = WindowControl.Find(_display.Name!, "Branchline", TimeSpan.FromSeconds(20));
        Assert.NotNull(window);
        Assert.Equal((1280, 720), window.Size());

        window.RequestClose();
        // Nothing but the close request ends the program here, so running out of time means that
        // the request was not obeyed.
        var run = program.WaitForExit(Timeout);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("desktop: closing after", run.Log, StringComparison.Ordinal);
        // Read only after the process has ended, when the settings can no longer be half written.
        var settings = File.ReadAllText(run.SettingsPath);
        // The first digit must be 1 to 9, so a stored count of 0 fails while 7 or 120 passes: the
        // scene has to have counted frames and its value has to have reached the file.
        Assert.Matches($"\"{SettingsProbeScene.FramesKey}\": [1-9][0-9]*", settings);
    }

    [WindowFact]
    public void F11_and_Alt_Enter_switch_between_the_window_and_the_whole_screen()
    {
        Assert.True(_display.Available, _display.Problem);
        using var program = ProgramRun.Start(_display.Name, ["--test-scene", SettingsProbeScene.Name]);
        Assert.True(program.WaitForOutput("settings-probe: running", Timeout), "the program did not start its scene");
        var window = WindowControl.Find(_display.Name!, "Branchline", TimeSpan.FromSeconds(20));
        Assert.NotNull(window);
        window.Click(VirtualDisplay.Width / 2, VirtualDisplay.Height / 2);

        window.Key("F11");
        // Each switch is awaited in the log before the next key is sent, so two presses cannot run
        // into each other while the window is still changing.
        Assert.True(program.WaitForOutput("desktop: fullscreen on", Timeout), "F11 did not go to the whole screen");
        window.Key("F11");
        Assert.True(program.WaitForOutput("desktop: fullscreen off", Timeout), "F11 did not come back to the window");
        // Alt is held down around the Return press and let go afterwards, so the program sees the
        // two keys together.
        window.KeyDown("alt");
        window.Key("Return");
        window.KeyUp("alt");
        // The first F11 already logged this line, so finding it once proves nothing; only a second
        // one shows that Alt+Enter worked.
        var run = WaitForCount(program, "desktop: fullscreen on", 2);

        Assert.True(run, "Alt+Enter did not go to the whole screen");
        // Closes from the whole screen, so a clean exit is checked in that state too.
        window.RequestClose();
        Assert.Equal(0, program.WaitForExit(Timeout).ExitCode);
    }

    /// <summary>
    /// Counts the matching lines in all output so far, every 100 ms, until there are enough or the
    /// time is up. It returns false instead of throwing, which leaves the message to the caller.
    /// </summary>
    private static bool WaitForCount(ProgramRun program, string line, int count)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < Timeout)
        {
            if (program.OutputSoFar().Split('\n').Count(l => l.Contains(line, StringComparison.Ordinal)) >= count)
                return true;
            Thread.Sleep(100);
        }
        return false;
    }

    /// <summary>
    /// Runs one scene to its end and returns its picture, with the run itself for the log and
    /// failure messages. When frames or share is null its argument is left out, and the program's
    /// own default applies.
    /// </summary>
    private Screenshot Screenshot(string scene, int quality, out RunResult run, int? frames = null, int? share = null)
    {
        Assert.True(_display.Available, _display.Problem);
        // The picture goes into the same new folder that is handed to the run for its data, so a
        // file from an earlier run cannot be taken for this one.
        var folder = ProgramRun.NewDataFolder();
        var file = Path.Combine(folder, "shot.png");
        var args = new List<string> { "--test-scene", scene, "--quality", quality.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", file };
        if (frames is { } n)
            args.AddRange(["--frames", n.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        if (share is { } percent)
            args.AddRange(["--render-share", percent.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        run = ProgramRun.Run(_display.Name, args, Timeout, folder);
        // Both are checked before loading: a program that ends with 0 but saves nothing fails here
        // with its output, not with a file error.
        Assert.True(run.ExitCode == 0 && File.Exists(file), run.ToString());
        // Qualified because inside this class the plain name Screenshot means this method, not the
        // type.
        return Support.Screenshot.Load(file);
    }
}
