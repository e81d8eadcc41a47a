namespace Branchline.Ads;

/// <summary>A full-screen ad between screens; the viewer may close it after the network's short countdown.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    internal InterstitialAd(AdClient client, string unitId)
        : base(client, AdFormat.Interstitial, unitId) { }

    public override double Length => Client.Network.InterstitialCloseDelay;

    public override bool CanClose => Watched >= Length;

    /// <summary>Shows it when <see cref="FullScreenAd.CanShowAd"/>; otherwise the failure is raised as an event.</summary>
    public void Show() => BeginShow();
}
