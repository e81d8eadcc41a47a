/*
 * Carries a failed load or show as a value; full-screen ads build their refusals directly from
 * these codes.
 */
namespace Branchline.Ads;

/// <summary>Why an ad did not load or could not show.</summary>
public sealed record AdError(int Code, string Message)
{
    public const int InternalError = 0;
    public const int NetworkError = 2;
    public const int NoFill = 3;
    public const int AlreadyUsed = 10;
    public const int AnotherShowing = 11;

    public static AdError NotFilled() => new(NoFill, "No fill.");

    public static AdError Unreachable() => new(NetworkError, "The ad network could not be reached.");

    /// <summary>
    /// Replaces the record's generated text: NotFilled() prints as "Code: 3, Message: No fill."
    /// </summary>
    public override string ToString() => $"Code: {Code}, Message: {Message}";
}
