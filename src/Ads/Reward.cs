namespace Branchline.Ads;

/// <summary>What a rewarded ad says the viewer has earned.</summary>
public readonly record struct Reward(string Type, int Amount);
