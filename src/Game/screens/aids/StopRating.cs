using System.Globalization;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// The stop rating of a completed level: one to three marks by how far past the stop board
/// the engine's front stood, the board being the ideal point. The best rating of each level
/// is kept in the settings store and shown on the outcome panel beside this run's.
/// </summary>
public class StopRating : Component
{
    /// <summary>Standing at most this far past the board earns three marks.</summary>
    public const float ThreeMarksWithin = 2f;

    /// <summary>Standing at most this far past the board earns two; anywhere else in the zone, one.</summary>
    public const float TwoMarksWithin = 8f;

    public const int MostMarks = 3;

    public static readonly Color Earned = Color.FromHex(0xF2B33D);
    public static readonly Color NotEarned = new(1f, 1f, 1f, 0.22f);

    /// <summary>The run rated once it completes the level.</summary>
    public LevelRun? run;

    /// <summary>The node that shows the rating; shown once the level is complete.</summary>
    public Node? panel;

    public UiText? label;

    /// <summary>The marks, first to last.</summary>
    public UiImage[] marks = [];

    /// <summary>This run's marks, 0 until the level is complete.</summary>
    public int Marks { get; private set; }

    /// <summary>How far past the board the engine's front stood, once rated.</summary>
    public float PastBoard { get; private set; }

    protected override void OnStart()
    {
        panel?.SetActive(false);
        if (run is not null)
            run.OutcomeShown += Heard;
    }

    private void Heard(RunOutcome outcome)
    {
        if (outcome != RunOutcome.LevelComplete || Marks > 0 || run?.Approach() is not { } reading)
            return;
        PastBoard = float.Max(-reading.ToZone, 0);
        Marks = For(PastBoard);
        var stopped = $"Stopped {PastBoard.ToString("0.0", CultureInfo.InvariantCulture)} m past the board";
        for (var i = 0; i < marks.Length; i++)
            marks[i].Color = i < Marks ? Earned : NotEarned;
        if (PlayedLine.Of(Runtime).IsDaily)
        {
            // The daily line's best is its kept run, which the outcome tells of; the levels' ratings stay as they were.
            Log.Info($"game: stopped {PastBoard:0.0} m past the board, {Marks} of {MostMarks} marks");
            if (label is not null)
                label.Text = stopped;
            panel?.SetActive(true);
            return;
        }
        var key = ProgressKeys.StopRating(PlayedLevel.Of(Settings));
        var best = Math.Clamp(Settings.GetInt(key, 0), 0, MostMarks);
        if (Marks > best)
        {
            Settings.SetInt(key, Marks);
            best = Marks;
        }
        Log.Info($"game: stopped {PastBoard:0.0} m past the board, {Marks} of {MostMarks} marks (best {best})");
        if (label is not null)
            label.Text = $"{stopped}   best {best} of {MostMarks}";
        panel?.SetActive(true);
    }

    /// <summary>The marks for a stop <paramref name="pastBoard"/> metres past the board.</summary>
    public static int For(float pastBoard) =>
        pastBoard <= ThreeMarksWithin ? 3
        : pastBoard <= TwoMarksWithin ? 2
        : 1;
}
