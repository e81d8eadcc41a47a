using Branchline.Ads;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// The one ad client of a running game, a session service of its runtime: it lasts across
/// scene loads, so that what it knows (when a full-screen ad last showed) lasts the whole
/// session, and the runtime pumps it once a frame on the frame's real time, so loads and
/// countdowns run while the game is paused too. The program puts the game's own promotions
/// in place, answering as the "AdsMode" setting or its command line says; a runtime set up
/// any other way (a tool, a test) has ads off until given a client.
/// </summary>
public sealed class AdsService : IFrameService
{
    /// <summary>The settings key of the house network's mode (see <see cref="AdsMode"/>), 0 the normal way.</summary>
    public const string ModeKey = "AdsMode";

    private AdsService(AdClient client) => Client = client;

    public AdClient Client { get; }

    public void Tick(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Client.Pump(runtime.Clock.UnscaledTime);
    }

    /// <summary>The client of <paramref name="runtime"/>; one with ads off when none was put in place.</summary>
    public static AdClient For(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (!runtime.Services.TryGet<AdsService>(out var service))
        {
            service = new AdsService(new AdClient(House(runtime, AdsMode.Off)));
            runtime.Services.Set(service, ServiceLifetime.Session);
        }
        return service.Client;
    }

    /// <summary>Puts <paramref name="client"/> in place for <paramref name="runtime"/> (the command line's choice, a test's network).</summary>
    public static void Use(Runtime runtime, AdClient client)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(client);
        runtime.Services.Set(new AdsService(client), ServiceLifetime.Session);
    }

    /// <summary>The game's own promotions, answering as <paramref name="mode"/> says.</summary>
    public static HouseNetwork House(Runtime runtime, AdsMode mode)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return new HouseNetwork(mode, format => HousePromotions.For(format, runtime.Settings, runtime.Scene.BuildIndex), Environment.TickCount);
    }

    /// <summary>The stored mode; a value that names none is reported and read as the normal way.</summary>
    public static AdsMode StoredMode(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var stored = runtime.Settings.GetInt(ModeKey, 0);
        if (Enum.IsDefined((AdsMode)stored))
            return (AdsMode)stored;
        runtime.Log.Error($"Ads: the stored ads mode {stored} is none of {string.Join(", ", AdsModes.Names)}; serving ads the normal way");
        return AdsMode.House;
    }

    /// <summary>False when no ad can come to <paramref name="runtime"/> (ads are off), so nothing that asks for one is offered.</summary>
    public static bool AdsOn(Runtime runtime) => For(runtime).Network is not HouseNetwork { Mode: AdsMode.Off };

    /// <summary>The next interstitial will be held back: the player starts again after a run went wrong.</summary>
    public static void SpareNextInterstitial(Runtime runtime)
    {
        if (For(runtime).Network is HouseNetwork house)
            house.SpareNextInterstitial();
    }
}
