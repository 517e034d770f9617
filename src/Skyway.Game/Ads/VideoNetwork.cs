namespace Skyway.Game.Ads;

/// <summary>How a video of the video network ended.</summary>
public enum ShowResult { Failed, Skipped, Finished }

/// <summary>
/// The simulated video ad network: started with a game id (and a test switch), it keeps its one rewarded
/// placement, "rewardedVideo", loaded, and reports each show's result later, on the main thread.
/// </summary>
public sealed class VideoNetwork
{
    public const string RewardedPlacement = "rewardedVideo";

    readonly AdNetworks host;
    int loadedDrop = -1;
    bool loading;

    internal VideoNetwork(AdNetworks host) => this.host = host;

    /// <summary>The desktop simulator runs everywhere.</summary>
    public static bool IsSupported => true;
    public bool IsInitialized { get; private set; }
    public bool TestMode { get; private set; }
    public string GameId { get; private set; } = "";

    public void Initialize(string gameId, bool testMode)
    {
        GameId = gameId;
        TestMode = testMode;
        IsInitialized = true;
        Fill();
    }

    public bool IsReady(string placement) =>
        IsInitialized && placement == RewardedPlacement && AdSimulation.Supply(AdSource.Video) != AdSupply.Empty
        && loadedDrop >= 0 && loadedDrop == AdSimulation.Drops(AdSource.Video);

    /// <summary>Plays the placement's video as a card; the result comes to the callback after it closes.</summary>
    public void Show(string placement, Action<ShowResult> resultCallback)
    {
        if (!IsReady(placement))
        {
            host.Post(() => resultCallback(ShowResult.Failed));
            return;
        }
        loadedDrop = -1;
        if (AdSimulation.Supply(AdSource.Video) == AdSupply.Fail)
        {
            host.Post(() => resultCallback(ShowResult.Failed));
            Fill();
            return;
        }
        host.Cards.Show(new AdCard(AdCardKind.Video, host.NextHouseAd(), earned =>
        {
            host.Post(() => resultCallback(earned ? ShowResult.Finished : ShowResult.Skipped));
            Fill();
        }));
    }

    // The placement fetches its next video by itself, and looks again every second while it holds none.
    void Fill()
    {
        if (loading) return;
        loading = true;
        host.Post(Filled, AdSimulation.LoadSeconds);
    }

    void Filled()
    {
        loading = false;
        if (AdSimulation.Supply(AdSource.Video) != AdSupply.Empty) loadedDrop = AdSimulation.Drops(AdSource.Video);
        if (!watching) Watch();
    }

    bool watching;

    void Watch()
    {
        watching = true;
        host.Post(() =>
        {
            watching = false;
            if (loadedDrop != AdSimulation.Drops(AdSource.Video)) Fill();
            else Watch();
        }, 1);
    }
}
