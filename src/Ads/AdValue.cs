namespace Branchline.Ads;

/// <summary>What an impression earned, as the network reports it: a whole amount in millionths of <see cref="CurrencyCode"/>.</summary>
public readonly record struct AdValue(long Value, string CurrencyCode);
