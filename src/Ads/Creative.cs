namespace Branchline.Ads;

/// <summary>
/// What an ad shows: a headline, a line of body text, the call to action and, where the
/// ad promotes a place inside the app, that place's name (the app opens it on a click).
/// </summary>
public sealed record Creative(string Headline, string Body, string Action, string? Destination = null, uint AccentRgb = 0xF2B33D);
