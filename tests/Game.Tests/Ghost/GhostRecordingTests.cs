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

    // Files whose check sum is right but whose figures are not: written by hand or by a faulty
    // copy of the game, they must not become a ghost.
    [Theory]
    [InlineData("no steps")]
    [InlineData("steps past the longest run")]
    [InlineData("steps that contradict the runs")]
    [InlineData("no marks")]
    public void A_file_whose_figures_do_not_add_up_is_refused(string fault)
    {
        var run = new GhostRecording(s_identity) { Marks = 2 };
        run.Append(DriverControls.Throttle);
        var bytes = run.ToBytes();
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
        var made = new byte[GhostRecording.HeaderBytes + (lengths.Length * 3) + 4];
        bytes.AsSpan(0, GhostRecording.HeaderBytes).CopyTo(made);
        BinaryPrimitives.WriteInt32LittleEndian(made.AsSpan(38), steps);
        BinaryPrimitives.WriteInt32LittleEndian(made.AsSpan(42), lengths.Length);
        for (var i = 0; i < lengths.Length; i++)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(made.AsSpan(GhostRecording.HeaderBytes + (i * 3)), lengths[i]);
            made[GhostRecording.HeaderBytes + (i * 3) + 2] = (byte)DriverControls.Throttle;
        }
        return Resealed(made, _ => { });
    }

    private static byte[] Resealed(byte[] bytes, Action<byte[]> change)
    {
        change(bytes);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(bytes.Length - 4), GhostRecording.Check(bytes.AsSpan(0, bytes.Length - 4)));
        return bytes;
    }
}
