/*
 * Pins down how an editable Bezier path keeps its points in order through edits. Every third point
 * is an anchor, with two controls between neighbours: anchor a is point 3a, an open path of n
 * anchors has 3n - 2 points and a closed one 3n. In Automatic mode the path places the controls
 * itself, so an edited path is compared with one built afresh. In Aligned mode controls stay where
 * they are put, so tests take a snapshot with Points before the edit and check which points moved.
 */
using System.Numerics;

namespace Branchline.Paths.Tests;

public sealed class BezierPathTests
{
    /// <summary>
    /// Shared by nearly all the tests, so a test that needs other values must work on a copy. Five
    /// anchors make 13 points when open and 15 when closed.
    /// </summary>
    private static readonly Vector3[] s_anchors =
    [
        new(0f, 0f, 0f), new(10f, 2f, 30f), new(-5f, 0f, 55f), new(20f, -3f, 80f), new(25f, 0f, 120f),
    ];

    [Fact]
    public void New_path_runs_forward_along_z_through_two_anchors()
    {
        var centre = new Vector3(5f, 1f, -3f);
        var path = new BezierPath(centre);

        Assert.Equal(4, path.PointCount);
        Assert.Equal(centre - new Vector3(0f, 0f, 2f), path[0]);
        Assert.Equal(centre + new Vector3(0f, 0f, 2f), path[3]);
        // The first control lies straight towards the far anchor, so its direction times the span
        // of 4 gives the whole path.
        AssertNear(path[3] - path[0], Vector3.Normalize(path[1] - path[0]) * 4f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Constructor_needs_two_anchors(int count)
    {
        Assert.Throws<ArgumentException>(() => new BezierPath(s_anchors.Take(count)));
    }

    /// <summary>
    /// For five anchors that is 3 * 4 + 1 = 13 points when open; closing adds two controls for the
    /// segment back to the start, making 15.
    /// </summary>
    [Theory]
    [InlineData(2, false, 4, 1)]
    [InlineData(5, false, 13, 4)]
    [InlineData(3, true, 9, 3)]
    [InlineData(5, true, 15, 5)]
    public void Counts_follow_three_points_a_segment(int anchors, bool closed, int points, int segments)
    {
        var path = new BezierPath(s_anchors.Take(anchors), closed);

        Assert.Equal((points, segments, anchors), (path.PointCount, path.SegmentCount, path.AnchorCount));

        path.AddAnchor(new Vector3(50f, 0f, 150f));
        Assert.Equal((points + 3, segments + 1, anchors + 1), (path.PointCount, path.SegmentCount, path.AnchorCount));

        // The argument is a point index, so 3 means the second anchor. Taking one anchor out
        // undoes the counts of the one just added.
        path.DeleteAnchor(3);
        Assert.Equal((points, segments, anchors), (path.PointCount, path.SegmentCount, path.AnchorCount));
    }

    /// <summary>
    /// With 13 points the last valid index is 12, so 13 is the first one past the end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(13)]
    public void Indexer_names_a_bad_index(int index)
    {
        var path = new BezierPath(s_anchors);

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => path[index]);
        Assert.Equal("index", error.ParamName);
        Assert.Equal(index, error.ActualValue);
    }

    [Theory]
    [InlineData(false, -1, 0)]
    [InlineData(false, 99, 3)]
    [InlineData(false, 2, 2)]
    [InlineData(true, -1, 0)]
    [InlineData(true, 99, 4)]
    public void GetSegment_clamps_the_index(bool closed, int asked, int expected)
    {
        var path = new BezierPath(s_anchors, closed);

        var segment = path.GetSegment(asked);

        int start = expected * 3;
        // The remainder matters only for the closing segment: segment 4 starts at point 12 and
        // ends at 15 % 15 = 0, the first anchor.
        Assert.Equal(new BezierSegment(path[start], path[start + 1], path[start + 2], path[(start + 3) % path.PointCount]), segment);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Automatic_controls_give_one_tangent_through_each_interior_anchor(bool closed)
    {
        var path = new BezierPath(s_anchors, closed);

        // Anchor 0 has a segment arriving at it only on a closed path, where that is the last
        // segment; an open path starts the check at anchor 1.
        int first = closed ? 0 : 1;
        int last = closed ? path.SegmentCount : path.SegmentCount - 1;
        for (int i = first; i < last; i++)
        {
            var arriving = path.GetSegment(i - 1 < 0 ? path.SegmentCount - 1 : i - 1).Derivative(1f);
            var leaving = path.GetSegment(i).Derivative(0f);
            AssertNear(Vector3.Normalize(arriving), Vector3.Normalize(leaving), 1e-5f);

            // The tangent splits the turn: it makes the same angle with the chord in as with the chord out.
            var anchor = path[i * 3];
            var before = Vector3.Normalize(anchor - path[((i - 1 + path.AnchorCount) % path.AnchorCount) * 3]);
            var after = Vector3.Normalize(path[((i + 1) % path.AnchorCount) * 3] - anchor);
            var tangent = Vector3.Normalize(leaving);
            Assert.Equal(Vector3.Dot(before, tangent), Vector3.Dot(after, tangent), 5);
        }
    }

    [Fact]
    public void Automatic_controls_sit_at_the_control_length_of_each_neighbour_distance()
    {
        // The length is set after the constructor has placed the controls, so the setter has to
        // place them again. For anchor 1, 31.69 from anchor 0, the arriving control must then sit
        // 7.92 away.
        var path = new BezierPath(s_anchors) { AutoControlLength = 0.25f };

        for (int a = 3; a < path.PointCount - 1; a += 3)
        {
            Assert.Equal(0.25f * Vector3.Distance(path[a], path[a - 3]), Vector3.Distance(path[a], path[a - 1]), 3);
            Assert.Equal(0.25f * Vector3.Distance(path[a], path[a + 3]), Vector3.Distance(path[a], path[a + 1]), 3);
        }
    }

    [Fact]
    public void Automatic_end_controls_aim_at_the_neighbouring_control()
    {
        var path = new BezierPath(s_anchors);
        int last = path.PointCount - 1;

        // An end anchor has one neighbour and so no turn to split; its control points at the next
        // control along instead.
        AssertNear(Vector3.Normalize(path[1] - path[0]), Vector3.Normalize(path[2] - path[0]), 1e-5f);
        AssertNear(Vector3.Normalize(path[last - 1] - path[last]), Vector3.Normalize(path[last - 2] - path[last]), 1e-5f);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(false, 2)]
    [InlineData(false, 4)]
    [InlineData(true, 0)]
    [InlineData(true, 4)]
    public void Moving_an_anchor_in_automatic_mode_re_places_controls_as_a_fresh_path_would(bool closed, int anchor)
    {
        var path = new BezierPath(s_anchors, closed);
        // Cloned because s_anchors is shared: changing it in place would upset the other tests.
        var moved = (Vector3[])s_anchors.Clone();
        moved[anchor] += new Vector3(7f, -4f, 3f);

        path.MovePoint(anchor * 3, moved[anchor]);

        AssertSamePoints(new BezierPath(moved, closed), path);
    }

    [Fact]
    public void Moving_a_control_in_automatic_mode_is_ignored()
    {
        var path = new BezierPath(s_anchors);
        var before = Points(path);
        int changes = 0;
        path.Changed += () => changes++;

        // Point 4 is the control leaving anchor 1. The path owns it in this mode, so the move is
        // dropped without an error and without raising Changed.
        path.MovePoint(4, new Vector3(100f, 100f, 100f));

        Assert.Equal(before, Points(path));
        Assert.Equal(0, changes);
    }

    [Theory]
    [InlineData(false, 4, 2)]
    [InlineData(false, 8, 10)]
    [InlineData(true, 1, 14)]
    [InlineData(true, 14, 1)]
    public void Moving_a_control_in_aligned_mode_swings_the_opposite_one_through_the_anchor(bool closed, int control, int opposite)
    {
        var path = new BezierPath(s_anchors, closed);
        var before = Points(path);
        path.ControlMode = ControlMode.Aligned;
        // Changing to Aligned must leave every point where it is; it only alters how later moves
        // behave.
        Assert.Equal(before, Points(path));

        // An index with remainder 1 follows its anchor and one with remainder 2 comes before it.
        // On the closed path control 14 gives 15 % 15 = 0, so its partner is point 1.
        int anchor = (control % 3 == 1 ? control - 1 : control + 1) % path.PointCount;
        float keep = Vector3.Distance(path[opposite], path[anchor]);
        var target = path[control] + new Vector3(3f, 5f, -2f);
        path.MovePoint(control, target);

        Assert.Equal(target, path[control]);
        // The opposite control keeps its own distance from the anchor and only its direction
        // follows the moved one.
        Assert.Equal(keep, Vector3.Distance(path[opposite], path[anchor]), 4);
        AssertNear(Vector3.Normalize(path[anchor] - target), Vector3.Normalize(path[opposite] - path[anchor]), 1e-5f);
        for (int i = 0; i < path.PointCount; i++)
        {
            if (i != control && i != opposite)
            {
                Assert.Equal(before[i], path[i]);
            }
        }
    }

    [Fact]
    public void Moving_a_control_beside_an_open_end_moves_nothing_else()
    {
        var path = new BezierPath(s_anchors, mode: ControlMode.Aligned);
        var before = Points(path);

        // Point 1 belongs to the first anchor, which has no arriving control on an open path, so
        // there is nothing to swing.
        path.MovePoint(1, new Vector3(9f, 9f, 9f));

        Assert.Equal(before.Skip(2), Points(path).Skip(2));
    }

    [Theory]
    [InlineData(false, 6)]
    [InlineData(false, 12)]
    [InlineData(true, 0)]
    public void Moving_an_anchor_in_aligned_mode_carries_its_controls(bool closed, int anchor)
    {
        var path = new BezierPath(s_anchors, closed, ControlMode.Aligned);
        var before = Points(path);
        var delta = new Vector3(1f, 2f, 3f);

        path.MovePoint(anchor, path[anchor] + delta);

        int count = path.PointCount;
        for (int i = 0; i < count; i++)
        {
            // Steps are counted the short way round. On a closed path with anchor 0, point 14 is
            // 15 - 14 = 1 step away and is carried.
            int fromAnchor = Math.Min(Math.Abs(i - anchor), count - Math.Abs(i - anchor));
            // On an open path the short way round does not exist: with anchor 12 of 13 points,
            // point 0 also comes out as 1 step away, and the second test keeps it in place.
            bool carried = fromAnchor == 0 || (fromAnchor == 1 && (closed || Math.Abs(i - anchor) == 1));
            AssertNear(carried ? before[i] + delta : before[i], path[i], 1e-5f);
        }
    }

    [Fact]
    public void Setting_automatic_again_re_places_every_control()
    {
        var path = new BezierPath(s_anchors, mode: ControlMode.Aligned);
        path.MovePoint(4, new Vector3(40f, 0f, 10f));
        // A raw write leaves a control out of line with its anchor, so the return to Automatic has
        // something to put right at both points.
        path.SetPointRaw(11, Vector3.Zero);

        path.ControlMode = ControlMode.Automatic;

        AssertSamePoints(new BezierPath(s_anchors), path);
    }

    /// <summary>
    /// Index 5 is a control that MovePoint would ignore in Automatic mode, and 6 an anchor whose
    /// neighbours it would adjust; a raw write stores the value as given in both cases.
    /// </summary>
    [Theory]
    [InlineData(ControlMode.Automatic, 6)]
    [InlineData(ControlMode.Automatic, 5)]
    [InlineData(ControlMode.Aligned, 6)]
    [InlineData(ControlMode.Aligned, 7)]
    public void SetPointRaw_stores_one_point_and_nothing_else(ControlMode mode, int index)
    {
        var path = new BezierPath(s_anchors, mode: mode);
        var expected = Points(path);
        expected[index] = new Vector3(-8f, 4f, 33f);
        int version = path.Version;

        path.SetPointRaw(index, expected[index]);

        Assert.Equal(expected, Points(path));
        Assert.Equal(version + 1, path.Version);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AddAnchor_in_automatic_mode_matches_a_path_built_with_it(bool closed)
    {
        var path = new BezierPath(s_anchors, closed);
        var extra = new Vector3(60f, 0f, 140f);

        path.AddAnchor(extra);

        // Both paths hold the same anchors in the same mode, so every control, including those
        // around the old end, must agree.
        AssertSamePoints(new BezierPath([.. s_anchors, extra], closed), path);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AddAnchor_in_aligned_mode_keeps_the_old_end_smooth_and_the_rest_in_place(bool closed)
    {
        var path = new BezierPath(s_anchors, closed, ControlMode.Aligned);
        var before = Points(path);
        var extra = new Vector3(60f, 0f, 140f);

        path.AddAnchor(extra);

        int lastOld = (s_anchors.Length - 1) * 3;
        int added = lastOld + 3;
        Assert.Equal(extra, path[added]);
        // On a closed path the last old point is the control arriving at anchor 0. The new anchor
        // goes in ahead of it, so its index changes from 14 to 17 and it is checked separately
        // below.
        Assert.Equal(before.Take(closed ? before.Length - 1 : before.Length), Points(path).Take(closed ? before.Length - 1 : before.Length));
        AssertNear(
            Vector3.Normalize(path[lastOld] - path[lastOld - 1]),
            Vector3.Normalize(path[lastOld + 1] - path[lastOld]),
            1e-5f);
        if (!closed)
        {
            // The old end had no leaving control, so one is made a third of the way out: the new
            // anchor is 40.31 away, which gives 13.44.
            Assert.Equal(Vector3.Distance(path[lastOld], extra) / 3f, Vector3.Distance(path[lastOld], path[lastOld + 1]), 4);
        }
        else
        {
            Assert.Equal(before[^1], path[path.PointCount - 1]);
            // Here the new anchor has a segment on both sides, so its two controls must lie on one
            // line through it.
            AssertNear(
                Vector3.Normalize(path[added] - path[added - 1]),
                Vector3.Normalize(path[added + 1] - path[added]),
                1e-5f);
        }
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(false, 2)]
    [InlineData(false, 4)]
    [InlineData(true, 0)]
    [InlineData(true, 2)]
    [InlineData(true, 4)]
    public void DeleteAnchor_in_automatic_mode_matches_a_path_built_without_it(bool closed, int anchor)
    {
        var path = new BezierPath(s_anchors, closed);

        path.DeleteAnchor(anchor * 3);

        AssertSamePoints(new BezierPath(s_anchors.Where((_, i) => i != anchor), closed), path);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(false, 4)]
    [InlineData(true, 0)]
    [InlineData(true, 4)]
    public void DeleteAnchor_in_aligned_mode_keeps_the_remaining_segments_intact(bool closed, int anchor)
    {
        var path = new BezierPath(s_anchors, closed, ControlMode.Aligned);
        // Segments that start or end at the anchor are left out, as deletion replaces them; on a
        // closed path anchor 0 also ends the last segment, hence the remainder. ToHashSet reads
        // the segments now, before the deletion changes the path.
        var kept = Enumerable.Range(0, path.SegmentCount)
            .Where(s => s != anchor && s != (anchor - 1 + path.SegmentCount) % path.SegmentCount)
            .Select(path.GetSegment)
            .ToHashSet();

        path.DeleteAnchor(anchor * 3);

        var now = Enumerable.Range(0, path.SegmentCount).Select(path.GetSegment).ToList();
        // The first argument is the larger set: every kept segment must still be there, and a new
        // one joining the gap is allowed.
        Assert.Subset(now.ToHashSet(), kept);
        Assert.Equal(s_anchors.Where((_, i) => i != anchor), Enumerable.Range(0, path.AnchorCount).Select(a => path[a * 3]));
    }

    /// <summary>
    /// Two anchors are the least for an open path and three for a closed one. At that size a valid
    /// request is quietly ignored, with no exception and no Changed event.
    /// </summary>
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 3)]
    public void DeleteAnchor_will_not_go_below_the_minimum(bool closed, int anchors)
    {
        var path = new BezierPath(s_anchors.Take(anchors), closed);
        var before = Points(path);
        int changes = 0;
        path.Changed += () => changes++;

        path.DeleteAnchor(3);

        Assert.Equal(before, Points(path));
        Assert.Equal(0, changes);
    }

    /// <summary>
    /// Index 4 is a control, while -3 and 99 are multiples of three that lie outside the path.
    /// ThrowsAny also accepts types derived from ArgumentException.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(-3)]
    [InlineData(99)]
    public void DeleteAnchor_rejects_an_index_that_is_not_an_anchor(int index)
    {
        var path = new BezierPath(s_anchors);

        Assert.ThrowsAny<ArgumentException>(() => path.DeleteAnchor(index));
    }

    [Theory]
    [InlineData(ControlMode.Automatic)]
    [InlineData(ControlMode.Aligned)]
    public void Closing_and_reopening_restores_the_path(ControlMode mode)
    {
        var path = new BezierPath(s_anchors, mode: mode);
        var open = Points(path);

        path.IsClosed = true;
        // Closing adds no anchor, only the two controls between the last anchor and the first.
        Assert.Equal(open.Length + 2, path.PointCount);
        var closing = path.GetSegment(path.SegmentCount - 1);
        Assert.Equal((path[12], path[0]), (closing.P0, closing.P3));
        AssertNear(Vector3.Normalize(closing.Derivative(1f)), Vector3.Normalize(path.GetSegment(0).Derivative(0f)), 1e-5f);

        path.IsClosed = false;
        // Reopening must drop those two controls and, in Automatic mode, also put the end controls
        // back as they were on the open path.
        AssertNear(open, Points(path));
    }

    public static TheoryData<string> Edits =>
    [
        "add", "delete", "move", "raw", "closed", "aligned", "automatic", "angle", "control length",
    ];

    [Theory]
    [MemberData(nameof(Edits))]
    public void Every_edit_raises_Changed_once_and_bumps_Version(string edit)
    {
        var path = new BezierPath(s_anchors);
        int version = path.Version;
        int changes = 0;
        // The handler runs inside the edit, so this also checks the order: Version has to be
        // raised before Changed, or a listener comparing versions would miss the edit.
        path.Changed += () =>
        {
            changes++;
            Assert.Equal(version + 1, path.Version);
        };

        // The path starts out in Automatic mode, so the "automatic" case shows that setting the
        // same mode again still counts as an edit.
        Action apply = edit switch
        {
            "add" => () => path.AddAnchor(new Vector3(0f, 0f, 200f)),
            "delete" => () => path.DeleteAnchor(6),
            "move" => () => path.MovePoint(6, new Vector3(1f, 1f, 1f)),
            "raw" => () => path.SetPointRaw(4, new Vector3(1f, 1f, 1f)),
            "closed" => () => path.IsClosed = true,
            "aligned" => () => path.ControlMode = ControlMode.Aligned,
            "automatic" => () => path.ControlMode = ControlMode.Automatic,
            "angle" => () => path.GlobalNormalsAngle = 45f,
            "control length" => () => path.AutoControlLength = 0.4f,
            _ => throw new ArgumentOutOfRangeException(nameof(edit)),
        };
        apply();

        // An edit may move many points, as closing does, yet listeners must hear of it once.
        Assert.Equal(1, changes);
        Assert.Equal(version + 1, path.Version);
    }

    /// <summary>
    /// Copies the points into a new array, so a snapshot does not change when the path is edited
    /// later.
    /// </summary>
    private static Vector3[] Points(BezierPath path) =>
        [.. Enumerable.Range(0, path.PointCount).Select(i => path[i])];

    private static void AssertSamePoints(BezierPath expected, BezierPath actual) =>
        AssertNear(Points(expected), Points(actual));

    /// <summary>
    /// Compares by distance, since controls reached by different steps can differ in the last
    /// digits. The length check comes first, so a missing point fails clearly instead of running
    /// past the end.
    /// </summary>
    private static void AssertNear(Vector3[] expected, Vector3[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.True(Vector3.Distance(expected[i], actual[i]) < 1e-4f, $"point {i}: expected {expected[i]}, got {actual[i]}");
        }
    }

    /// <summary>
    /// Tests that compare unit directions pass a tighter tolerance than the default, which is meant
    /// for positions.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
