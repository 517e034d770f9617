using System.Collections;
using Skyway.Engine.Platform;
using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;
using Skyway.Engine.UI;

namespace Skyway.Game.Ads;

/// <summary>
/// The cross-promotion tiles of a scene: the screen that opens hands it its tile list, and the tiles take
/// turns, one shown at a time for 2 s of real time each (so they keep turning on the pause screen). A tile
/// opens its promoted game's page. Offline no tile shows; the turn goes on, so they come back with the network.
/// </summary>
public sealed class CustomAds : Behaviour, IPromoTiles
{
    /// <summary>Seconds each tile stays up before the next one takes its place.</summary>
    public const float TileSeconds = 2;

    /// <summary>The menu's lists: main menu, quit panel, garage, settings.</summary>
    public GameObject[] mainAds = [], quitAds = [], GARAGEads = [], settingads = [];
    /// <summary>The level's lists: pause, win and failure screens.</summary>
    public GameObject[] pauseAds = [], winAds = [], failAds = [];

    /// <summary>The list being turned.</summary>
    public GameObject[] adsSet = [];
    /// <summary>The tile to show next.</summary>
    public int adIndex;
    /// <summary>The running turn, or none.</summary>
    public Coroutine? adRoutine;
    /// <summary>The name the screens gave the list being turned (empty for a list handed over directly).</summary>
    public string adsSetName = "";

    protected override void Awake() => PromoTiles.Current = this;

    protected override void OnDestroy()
    {
        if (PromoTiles.Current == this) PromoTiles.Current = null;
    }

    /// <summary>Starts turning the list from its first tile, in place of any turn in progress.</summary>
    public void callAds(GameObject[] list) => Guard.Run(() =>
    {
        stopAds();
        adsSetName = "";
        adsSet = list;
        adIndex = 0;
        foreach (var tile in list) tile?.SetActive(false);
        // A screen without tiles turns nothing.
        if (list.Length > 0) adRoutine = StartCoroutine(adsRoutine(0));
    });

    /// <summary>Stops the turn; the tile shown last stays up.</summary>
    public void stopAds() => Guard.Run(() =>
    {
        if (adRoutine == null) return;
        StopCoroutine(adRoutine);
        adRoutine = null;
    });

    IEnumerator adsRoutine(float timer)
    {
        yield return new WaitForSecondsRealtime(timer);
        Guard.Run(ShowNext);
        adRoutine = StartCoroutine(adsRoutine(TileSeconds));
    }

    void ShowNext()
    {
        if (adsSet.Length == 0) return;
        if (!Device.Network.Reachable)
        {
            foreach (var tile in adsSet) tile?.SetActive(false);
            return;
        }
        var last = adsSet[(adIndex + adsSet.Length - 1) % adsSet.Length];
        var next = adsSet[adIndex % adsSet.Length];
        last?.SetActive(false);
        next?.SetActive(true);
        adIndex = (adIndex + 1) % adsSet.Length;
        // A keyboard player on the tile stays on the tile that replaces it.
        if (last?.GetComponent<Button>() is { } from && next?.GetComponent<Button>() is { } to) GameObject.Runtime.Ui.PassFocus(from, to);
    }

    // ------------------------------------------------------------------ the tiles' buttons

    public void FirstPromoGame() => OpenGame(0);

    public void SecondPromoGame() => OpenGame(1);

    public void ThirdPromoGame() => OpenGame(2);

    /// <summary>The handler a tile of promoted game 0, 1 or 2 is bound to.</summary>
    public static string OpenerOf(int game) => game switch
    {
        0 => nameof(FirstPromoGame),
        1 => nameof(SecondPromoGame),
        _ => nameof(ThirdPromoGame),
    };

    static void OpenGame(int game) => Guard.Run(() =>
    {
        if (Device.Network.Reachable) Device.Links.Open(StoreLinks.PromotedGames[game]);
    });

    // ------------------------------------------------------------------ the screens' calls by list name

    void IPromoTiles.Show(string list)
    {
        callAds(ListNamed(list));
        adsSetName = list;
    }

    void IPromoTiles.Stop() => stopAds();

    /// <summary>The scene's list of that name; a screen this scene has no tiles for gets none.</summary>
    public GameObject[] ListNamed(string name) => name switch
    {
        nameof(mainAds) => mainAds,
        nameof(quitAds) => quitAds,
        nameof(GARAGEads) => GARAGEads,
        nameof(settingads) => settingads,
        nameof(pauseAds) => pauseAds,
        nameof(winAds) => winAds,
        nameof(failAds) => failAds,
        _ => [],
    };
}
