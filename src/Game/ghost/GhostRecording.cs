using System.Buffers.Binary;
using System.Text;

namespace Branchline.Game;

/// <summary>
/// The best complete run of a level, as the train consumed it: from the moment the level's
/// cover went, the throttle, brake and turn controls of every fixed step, run-length encoded.
/// Replayed from the same start on the same railway, the steps bring a train to the same
/// stand, since the train's motion depends on nothing else.
/// <para>
/// "Best" is the run that earned more stop-rating marks; between runs with as many marks, the
/// one that took fewer steps, that is the quicker one. A tie keeps the run already stored.
/// </para>
/// <para>
/// A run shared with other players carries its driver's name after the header, in format 2; a
/// run without a name (the player's own) is still written in format 1, so that the files kept by
/// earlier builds and the ones written now read the same in both.
/// </para>
/// </summary>
public sealed class GhostRecording
{
    /// <summary>The layout of a run without a driver's name.</summary>
    public const ushort FormatVersion = 1;

    /// <summary>The layout of a run that names its driver: format 1 with the name after the header.</summary>
    public const ushort NamedFormatVersion = 2;

    /// <summary>The longest run recorded: a quarter of an hour of fixed steps.</summary>
    public const int MaxSteps = 15 * 60 * 50;

    /// <summary>The largest file a recording can make: the header, a run per step at worst, the check.</summary>
    public const int MaxBytes = HeaderBytes + 1 + DriverName.MaxBytes + (MaxSteps * RunBytes) + CheckBytes;

    private static readonly byte[] s_magic = Encoding.ASCII.GetBytes("BLGH");

    internal const int HeaderBytes = 4 + 2 + 4 + 4 + 8 + 4 + 4 + 4 + 4 + 4 + 4;
    private const int RunBytes = 3;
    private const int CheckBytes = 4;

    /// <summary>A stretch of steps that consumed the same controls.</summary>
    public readonly record struct Run(ushort Steps, DriverControls Controls);

    /// <summary>Room for the control changes of a careful drive, so recording one allocates nothing on the way.</summary>
    private readonly List<Run> _runs = new(512);

    public GhostRecording(GhostIdentity identity, float startDistance = 0, float startSpeed = 0)
    {
        Identity = identity;
        StartDistance = startDistance;
        StartSpeed = startSpeed;
    }

    public GhostIdentity Identity { get; }

    /// <summary>Who drove the run, as <see cref="Game.DriverName.Clean"/> leaves a name; empty for the player's own.</summary>
    public string Driver { get; private set; } = "";

    /// <summary>Where the lead compartment's centre stood on the first segment when the recording began.</summary>
    public float StartDistance { get; set; }

    public float StartSpeed { get; set; }

    /// <summary>The stop rating the run earned, once it was complete.</summary>
    public int Marks { get; set; }

    /// <summary>How far past the stop board the run stood.</summary>
    public float PastBoard { get; set; }

    /// <summary>How many fixed steps the run took.</summary>
    public int Steps { get; private set; }

    public IReadOnlyList<Run> Runs => _runs;

    /// <summary>The run's time from the cover going to the stand, in seconds.</summary>
    public float Seconds(float fixedStep) => Steps * fixedStep;

    /// <summary>Adds one step; false once the recording holds <see cref="MaxSteps"/>.</summary>
    public bool Append(DriverControls controls)
    {
        if (Steps >= MaxSteps)
            return false;
        Steps++;
        if (_runs.Count > 0 && _runs[^1] is var last && last.Controls == controls && last.Steps < ushort.MaxValue)
            _runs[^1] = last with { Steps = (ushort)(last.Steps + 1) };
        else
            _runs.Add(new Run(1, controls));
        return true;
    }

    /// <summary>More marks, or as many in fewer steps.</summary>
    public bool IsBetterThan(GhostRecording other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return Marks > other.Marks || (Marks == other.Marks && Steps < other.Steps);
    }

    /// <summary>This run under the name of <paramref name="driver"/>, cleaned; the same run with no name when nothing of it is left.</summary>
    public GhostRecording DrivenBy(string driver)
    {
        var named = new GhostRecording(Identity, StartDistance, StartSpeed) { Marks = Marks, PastBoard = PastBoard, Steps = Steps, Driver = DriverName.Clean(driver) };
        named._runs.AddRange(_runs);
        return named;
    }

    // ---- the file ----------------------------------------------------------------

    public byte[] ToBytes()
    {
        var name = Encoding.UTF8.GetBytes(Driver);
        var named = name.Length > 0;
        var nameBytes = named ? 1 + name.Length : 0;
        var bytes = new byte[HeaderBytes + nameBytes + (_runs.Count * RunBytes) + CheckBytes];
        var w = bytes.AsSpan();
        s_magic.CopyTo(w);
        BinaryPrimitives.WriteUInt16LittleEndian(w[4..], named ? NamedFormatVersion : FormatVersion);
        BinaryPrimitives.WriteInt32LittleEndian(w[6..], Identity.Level);
        BinaryPrimitives.WriteInt32LittleEndian(w[10..], Identity.Seed);
        BinaryPrimitives.WriteUInt64LittleEndian(w[14..], Identity.Track);
        BinaryPrimitives.WriteSingleLittleEndian(w[22..], StartDistance);
        BinaryPrimitives.WriteSingleLittleEndian(w[26..], StartSpeed);
        BinaryPrimitives.WriteInt32LittleEndian(w[30..], Marks);
        BinaryPrimitives.WriteSingleLittleEndian(w[34..], PastBoard);
        BinaryPrimitives.WriteInt32LittleEndian(w[38..], Steps);
        BinaryPrimitives.WriteInt32LittleEndian(w[42..], _runs.Count);
        var at = HeaderBytes;
        if (named)
        {
            w[at] = (byte)name.Length;
            name.CopyTo(w[(at + 1)..]);
            at += nameBytes;
        }
        foreach (var run in _runs)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(w[at..], run.Steps);
            w[at + 2] = (byte)run.Controls;
            at += RunBytes;
        }
        BinaryPrimitives.WriteUInt32LittleEndian(w[at..], Check(w[..at]));
        return bytes;
    }

    /// <summary>The recording in <paramref name="bytes"/>, or null with <paramref name="problem"/> saying what is wrong with them.</summary>
    public static GhostRecording? FromBytes(ReadOnlySpan<byte> bytes, out string? problem)
    {
        problem = null;
        if (bytes.Length < HeaderBytes + CheckBytes || !bytes[..4].SequenceEqual(s_magic))
        {
            problem = "is not a recorded run";
            return null;
        }
        var version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[4..]);
        if (version is not (FormatVersion or NamedFormatVersion))
        {
            problem = $"is in format {version}, this version reads formats {FormatVersion} and {NamedFormatVersion}";
            return null;
        }
        var runCount = BinaryPrimitives.ReadInt32LittleEndian(bytes[42..]);
        var nameBytes = version == NamedFormatVersion ? 1 + bytes[HeaderBytes] : 0;
        if (runCount is < 0 or > MaxSteps || bytes.Length != HeaderBytes + nameBytes + (runCount * RunBytes) + CheckBytes)
        {
            problem = "is cut short or has bytes to spare";
            return null;
        }
        var body = bytes[..^CheckBytes];
        if (BinaryPrimitives.ReadUInt32LittleEndian(bytes[^CheckBytes..]) != Check(body))
        {
            problem = "is damaged: its check sum does not match";
            return null;
        }
        var driver = "";
        if (nameBytes > 0 && !DriverName.TryRead(bytes.Slice(HeaderBytes + 1, nameBytes - 1), out driver))
        {
            problem = "names its driver in a way no copy of the game writes";
            return null;
        }
        var identity = new GhostIdentity(
            BinaryPrimitives.ReadInt32LittleEndian(bytes[6..]),
            BinaryPrimitives.ReadInt32LittleEndian(bytes[10..]),
            BinaryPrimitives.ReadUInt64LittleEndian(bytes[14..]));
        var recording = new GhostRecording(identity, BinaryPrimitives.ReadSingleLittleEndian(bytes[22..]), BinaryPrimitives.ReadSingleLittleEndian(bytes[26..]))
        {
            Marks = BinaryPrimitives.ReadInt32LittleEndian(bytes[30..]),
            PastBoard = BinaryPrimitives.ReadSingleLittleEndian(bytes[34..]),
            Driver = driver,
        };
        var steps = BinaryPrimitives.ReadInt32LittleEndian(bytes[38..]);
        var at = HeaderBytes + nameBytes;
        for (var i = 0; i < runCount; i++)
        {
            var length = BinaryPrimitives.ReadUInt16LittleEndian(bytes[at..]);
            var controls = bytes[at + 2];
            if (length == 0 || controls > (byte)(DriverControls.Throttle | DriverControls.Brake | DriverControls.Turn))
            {
                problem = $"holds a step that no control makes (run {i})";
                return null;
            }
            recording._runs.Add(new Run(length, (DriverControls)controls));
            recording.Steps += length;
            if (recording.Steps > MaxSteps)
            {
                problem = "does not add up: its figures contradict each other";
                return null;
            }
            at += RunBytes;
        }
        if (recording.Steps != steps || steps is < 1 or > MaxSteps || !float.IsFinite(recording.StartDistance) || !float.IsFinite(recording.StartSpeed)
            || recording.StartSpeed < 0 || recording.Marks is < 1 or > StopRating.MostMarks)
        {
            problem = "does not add up: its figures contradict each other";
            return null;
        }
        return recording;
    }

    /// <summary>FNV-1a over the bytes: catches a file cut short or overwritten, not one forged.</summary>
    internal static uint Check(ReadOnlySpan<byte> bytes)
    {
        var hash = 2166136261u;
        foreach (var b in bytes)
            hash = (hash ^ b) * 16777619u;
        return hash;
    }
}
