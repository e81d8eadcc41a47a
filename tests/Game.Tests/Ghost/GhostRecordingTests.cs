/*
 * Checks how a ghost recording turns into bytes and back, and which files are refused. The
 * round-trip tests build a run with Append, pass ToBytes to FromBytes and compare the two
 * recordings; FromBytes gives either a recording and a null problem, or null and a problem text.
 * The refusal test starts from good bytes instead and sends them through WithRuns or Resealed,
 * which overwrite figures at fixed header offsets and then recompute the check sum. Those offsets
 * must stay in step with the layout that ToBytes writes.
 */
using System.Buffers.Binary;
using Branchline.Game;
using Xunit;

namespace Branchline.Game.Tests.Ghost;

public class GhostRecordingTests
{
    private static readonly GhostIdentity s_identity = new(3, 7, 0x1234_5678_9abc_def0);

    [Fact]
    public void A_recording_reads_back_as_it_was_written()
    {
        var run = new GhostRecording(s_identity, 41.5f, 2f) { Marks = 3, PastBoard = 1.25f };
        // Equal controls in a row fold into one run, so 30,000 steps of throttle and 10,000 of
        // brake with turn give the two runs counted at the end.
        for (var i = 0; i < 40_000; i++)
            run.Append(i < 30_000 ? DriverControls.Throttle : DriverControls.Brake | DriverControls.Turn);

        var back = GhostRecording.FromBytes(run.ToBytes(), out var problem);

        Assert.Null(problem);
        Assert.NotNull(back);
        Assert.Equal(s_identity, back.Identity);
        Assert.Equal((41.5f, 2f, 3, 1.25f, 40_000), (back.StartDistance, back.StartSpeed, back.Marks, back.PastBoard, back.Steps));
        Assert.Equal(run.Runs, back.Runs);
        Assert.Equal(2, back.Runs.Count);
    }

    /// <summary>The best run of level 1 as the autopilot drove it, kept by a build from before runs carried their driver's name.</summary>
    private const string StoredBeforeNames =
        "424c474801000100000001000000d36021cd0ba8c7f1782116430000000001000000a07a0041961000000b000000"
        + "2400053d02047c0900010002d00100150002010001c10200090002010001070002a77e6064";

    [Fact]
    public void A_run_kept_before_names_still_loads_and_one_without_a_name_is_written_as_it_was()
    {
        var stored = Convert.FromHexString(StoredBeforeNames);

        var run = GhostRecording.FromBytes(stored, out var problem);

        Assert.Null(problem);
        Assert.Equal((1, 1, 1, 4246, ""), (run!.Identity.Level, run.Identity.Seed, run.Marks, run.Steps, run.Driver));
        // Byte-for-byte equality pins the unnamed layout: a change to what ToBytes writes for a
        // run without a driver fails here even if loading still works.
        Assert.Equal(stored, run.ToBytes());
    }

    [Fact]
    public void A_shared_run_carries_its_driver_s_name_and_reads_back_with_it()
    {
        var run = new GhostRecording(s_identity, 12f, 0f) { Marks = 2, PastBoard = 0.5f };
        for (var i = 0; i < 300; i++)
            run.Append(i < 200 ? DriverControls.Throttle : DriverControls.Brake);

        var shared = run.DrivenBy("Zoë Brand");
        var bytes = shared.ToBytes();
        var back = GhostRecording.FromBytes(bytes, out var problem);

        Assert.Null(problem);
        // The version is a 16-bit little-endian number at offset 4, and a run with a name is
        // written under the named format's number.
        Assert.Equal(GhostRecording.NamedFormatVersion, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(4)));
        Assert.Equal("Zoë Brand", back!.Driver);
        Assert.Equal((run.Identity, run.Steps, run.Marks, run.PastBoard), (back.Identity, back.Steps, back.Marks, back.PastBoard));
        Assert.Equal(run.Runs, back.Runs);
        // DrivenBy returns another recording and leaves the one it was called on without a name.
        Assert.Equal("", run.Driver);
        // A name of nothing usable leaves the run as the player's own, in the first format.
        Assert.Equal(run.ToBytes(), run.DrivenBy(" \t<>!").ToBytes());
    }

    [Theory]
    [InlineData("Ada Lovelace", "Ada Lovelace")]
    [InlineData("  Ada_ Lovelace!! <script>", "Ada Lovelace script")]
    [InlineData("line\nbreak\u202Eltr", "line breakltr")]
    [InlineData("O'Neill-Smith Jr.", "O'Neill-Smith Jr.")]
    [InlineData("運転士 名前", "運転士 名前")]
    [InlineData("A very long name for a driver indeed", "A very long name for")]
    [InlineData("nineteen characters x", "nineteen characters")]
    [InlineData("😀😀", "")]
    [InlineData("", "")]
    public void A_driver_s_name_keeps_letters_digits_and_single_spaces_and_is_cut_short(string given, string kept) =>
        Assert.Equal(kept, DriverName.Clean(given));

    // Files whose check sum is right but whose figures are not: written by hand or by a faulty
    // copy of the game, they must not become a ghost.
    [Theory]
    [InlineData("no steps")]
    [InlineData("steps past the longest run")]
    [InlineData("steps that contradict the runs")]
    [InlineData("no marks")]
    public void A_file_whose_figures_do_not_add_up_is_refused(string fault)
    {
        // The marks are set so that the run is valid to begin with; each row then brings in its
        // own fault, and the refusal can be put down to that.
        var run = new GhostRecording(s_identity) { Marks = 2 };
        run.Append(DriverControls.Throttle);
        var bytes = run.ToBytes();
        // In the wrap row, 33,000 runs of 65,535 steps make 2,162,655,000, above the int limit of
        // 2,147,483,647. The cast stores the wrapped negative number, which a 32-bit sum of the
        // lengths would match exactly. The contradiction row claims 5 steps over a single run of
        // 3.
        bytes = fault switch
        {
            "no steps" => WithRuns(bytes, steps: 0, []),
            // The runs' lengths would wrap a 32-bit count round to the header's figure.
            "steps past the longest run" => WithRuns(bytes, steps: unchecked((int)(33_000L * ushort.MaxValue)), Enumerable.Repeat(ushort.MaxValue, 33_000).ToArray()),
            "steps that contradict the runs" => WithRuns(bytes, steps: 5, [3]),
            "no marks" => Resealed(bytes, b => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(30), 0)),
            _ => throw new ArgumentOutOfRangeException(nameof(fault)),
        };

        Assert.Null(GhostRecording.FromBytes(bytes, out var problem));
        Assert.Equal("does not add up: its figures contradict each other", problem);
    }

    /// <summary>The header of <paramref name="bytes"/> with new runs and step count, sealed with a right check sum.</summary>
    private static byte[] WithRuns(byte[] bytes, int steps, ushort[] lengths)
    {
        // Each run takes three bytes, a 16-bit length and a byte of controls, and the check sum
        // takes the last four.
        var made = new byte[GhostRecording.HeaderBytes + (lengths.Length * 3) + 4];
        bytes.AsSpan(0, GhostRecording.HeaderBytes).CopyTo(made);
        // The step count sits at offset 38 and the run count at 42; the rest of the copied header,
        // marks included, stays as it was.
        BinaryPrimitives.WriteInt32LittleEndian(made.AsSpan(38), steps);
        BinaryPrimitives.WriteInt32LittleEndian(made.AsSpan(42), lengths.Length);
        for (var i = 0; i < lengths.Length; i++)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(made.AsSpan(GhostRecording.HeaderBytes + (i * 3)), lengths[i]);
            made[GhostRecording.HeaderBytes + (i * 3) + 2] = (byte)DriverControls.Throttle;
        }
        return Resealed(made, _ => { });
    }

    /// <summary>
    /// Applies the change to the array in place, then writes the check sum over everything but the
    /// last four bytes. The order matters: a change made after sealing would be refused for its
    /// check sum, not for its figures.
    /// </summary>
    private static byte[] Resealed(byte[] bytes, Action<byte[]> change)
    {
        change(bytes);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(bytes.Length - 4), GhostRecording.Check(bytes.AsSpan(0, bytes.Length - 4)));
        return bytes;
    }
}
