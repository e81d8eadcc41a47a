namespace Branchline.Game;

/// <summary>How a run of a level ended.</summary>
public enum RunOutcome
{
    /// <summary>The train touched something on the way.</summary>
    Accident,

    /// <summary>The train overran the end of the line.</summary>
    BadStop,

    /// <summary>The train stands at the final station: the level is complete, first time or replayed.</summary>
    LevelComplete,
}
