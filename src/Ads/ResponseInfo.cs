namespace Branchline.Ads;

/// <summary>Where a loaded ad came from: the network that filled it and the answer's own identifier.</summary>
public sealed record ResponseInfo(string ResponseId, string Network)
{
    public override string ToString() => $"{{ ResponseId: {ResponseId}, Network: {Network} }}";
}
