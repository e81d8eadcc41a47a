namespace Branchline.Ads;

/// <summary>
/// A full-screen ad the viewer asked for: watched to its end it earns the reward; the
/// viewer may close it at any time, and closing it early earns nothing.
/// </summary>
public sealed class RewardedAd : FullScreenAd
{
    /// <summary>What watching earns, as the app's reward handler receives it.</summary>
    public static readonly Reward Earned = new("coins", 10);

    private Action<Reward>? _onReward;

    internal RewardedAd(AdClient client, string unitId)
        : base(client, AdFormat.Rewarded, unitId) { }

    public override double Length => Client.Network.RewardedLength;

    public override bool CanClose => true;

    /// <summary>True once the viewer has watched it to its end.</summary>
    public bool RewardEarned { get; private set; }

    /// <summary>Shows it; <paramref name="onReward"/> runs once, when the viewer has watched it to its end.</summary>
    public void Show(Action<Reward> onReward)
    {
        ArgumentNullException.ThrowIfNull(onReward);
        if (BeginShow())
            _onReward = onReward;
    }

    private protected override void OnWatched()
    {
        if (RewardEarned || Watched < Length)
            return;
        RewardEarned = true;
        var handler = _onReward;
        _onReward = null;
        Client.Raise(this, () => handler?.Invoke(Earned));
    }

    private protected override void ClearEvents()
    {
        base.ClearEvents();
        _onReward = null;
    }
}
