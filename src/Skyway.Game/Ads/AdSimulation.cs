namespace Skyway.Game.Ads;

/// <summary>The ad sources the simulated networks serve.</summary>
public enum AdSource { Banner, Interstitial, Rewarded, RewardedInterstitial, Video }

/// <summary>What a source has to give: ads that load and show, none at all, or ads that load and fail when shown.</summary>
public enum AdSupply { Ready, Empty, Fail }

/// <summary>What the simulated player does with a full-screen ad in a script.</summary>
public enum AdOutcome { Finish, Close, Skip }

/// <summary>
/// The simulated networks' inventory and the way their full-screen ads end. The player's build keeps the
/// defaults (every source ready, cards of <see cref="PlayerCardSeconds"/> that the player closes); the
/// scenario harness sets scripted ones. Kept across app runs: a script may set it before its first launch.
/// </summary>
[Core.KeepAcrossRuns]
public static class AdSimulation
{
    /// <summary>How long a full-screen card counts down for a player.</summary>
    public const float PlayerCardSeconds = 5;

    /// <summary>How long a load takes, in real seconds.</summary>
    public const float LoadSeconds = 0.2f;

    static readonly AdSupply[] supply = new AdSupply[5];
    static readonly int[] drops = new int[5];

    /// <summary>Full-screen ads end by themselves as <see cref="Outcome"/> says, instead of waiting for the player.</summary>
    public static bool Scripted { get; private set; }

    public static AdOutcome Outcome { get; set; } = AdOutcome.Finish;

    /// <summary>A rewarded ad that was watched to the end reports its reward before its close.</summary>
    public static bool EarnedFirst { get; set; } = true;

    public static float CardSeconds { get; set; } = PlayerCardSeconds;

    public static AdSupply Supply(AdSource source) => supply[(int)source];

    /// <summary>Counts the times the source was emptied: an ad loaded before the last one is gone.</summary>
    public static int Drops(AdSource source) => drops[(int)source];

    public static void SetSupply(AdSource source, AdSupply value)
    {
        supply[(int)source] = value;
        if (value == AdSupply.Empty) drops[(int)source]++;
    }

    /// <summary>The state a script starts from: every source ready, ads watched to the end, earned first, 1 s long.</summary>
    public static void StartScript()
    {
        Array.Clear(supply);
        Scripted = true;
        Outcome = AdOutcome.Finish;
        EarnedFirst = true;
        CardSeconds = 1;
    }

    /// <summary>The player's defaults.</summary>
    public static void StartPlayer()
    {
        Array.Clear(supply);
        Scripted = false;
        Outcome = AdOutcome.Finish;
        EarnedFirst = true;
        CardSeconds = PlayerCardSeconds;
    }

    /// <summary>Parses a source as scripts write it.</summary>
    public static AdSource? ParseSource(string word) => word switch
    {
        "banner" => AdSource.Banner,
        "interstitial" => AdSource.Interstitial,
        "rewarded" => AdSource.Rewarded,
        "rewardedinterstitial" => AdSource.RewardedInterstitial,
        "video" => AdSource.Video,
        _ => null,
    };
}
