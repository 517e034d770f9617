using System.Collections;
using System.Reflection;
using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;

namespace Skyway.Game.Ads;

/// <summary>What a requester is told when its video cannot be had.</summary>
public enum RewardNotice
{
    None,
    /// <summary>The menu's notice, <c>Main.Adsnotavailable()</c>.</summary>
    Menu,
    /// <summary>The level's first notice, <c>LevelLoading.Adsnotavailable()</c>.</summary>
    Level,
    /// <summary>The level's second notice, <c>LevelLoading.Adsnotavailable2()</c>.</summary>
    Level2,
    /// <summary>The continue is lost: <c>GamePlay.callfailonrespawn()</c>.</summary>
    FailOnRespawn,
}

/// <summary>
/// One request flag: whose it is, the reward it leads to, and what its requester hears when no source can
/// play (<see cref="NoSource"/>) or the video fails (<see cref="Failed"/>). <see cref="Lock"/> names a
/// button of the owner made not pressable after paying; <see cref="OnClear"/> runs when a close or a skip
/// drops the request.
/// </summary>
public sealed record FlagRow(string Owner, string Flag, string Reward, int? Argument, RewardNotice NoSource, RewardNotice Failed,
                             string? Lock = null, RewardNotice OnClear = RewardNotice.None, bool ClearFirst = false)
{
    public override string ToString() => Owner + "." + Flag;
}

/// <summary>What a handler does with the first set flag of each owner.</summary>
public enum RewardAction { Pay, Clear, Refuse }

/// <summary>A network outcome and the order in which it looks through the requesters' flags.</summary>
public sealed record HandlerRow(string Name, string[] Owners, string[] Menu, string[] Level, RewardAction Action,
                                bool OwnersGuardedApart, float Delay = 0)
{
    public override string ToString() => Name;

    /// <summary>The flags one owner is looked through for, in order.</summary>
    public string[] OrderOf(string owner) => owner switch
    {
        RewardDispatch.Daily => ["adcheck", "giftadcheck"],
        RewardDispatch.Achieve => ["tripleyourCoin"],
        RewardDispatch.Menu => Menu,
        _ => Level,
    };
}

/// <summary>
/// The reward dispatch: routes a rewarded-video request to the first source that can play, and when the
/// network reports, looks through every requester's flags in the handler's order to pay, clear or refuse.
/// Requesters are reached by name through their single instance, so a screen whose class, flag or reward
/// does not exist (yet) is simply skipped: its flags count as clear.
/// </summary>
public sealed class RewardDispatch : IRewardDispatch
{
    public const string Daily = "DailyReward", Achieve = "Achievements", Menu = "Main", Level = "GamePlay";

    // ---------- the tables ----------

    public static readonly FlagRow[] Flags =
    [
        new(Daily, "adcheck", "videowatched", null, RewardNotice.Menu, RewardNotice.Menu),
        new(Daily, "giftadcheck", "giftvideowatched", null, RewardNotice.Menu, RewardNotice.Menu),
        new(Achieve, "tripleyourCoin", "tripleYourReward", null, RewardNotice.Menu, RewardNotice.Menu),
        M("carwatchvideo", "carwatchvideoreward"),
        M("modewatchvideocheck", "modewatchvideoreward"),
        M("bonuslevelwatchvideobool", "bonuslevelrewarded"),
        M("check1", "video1000reward"),
        M("check2", "video5000reward"),
        M("check3", "video20000reward"),
        M("key20check", "video20reward"),
        M("key30check", "video30reward"),
        M("key40check", "video40reward"),
        M("checkDailyMission", "rewardwatchvideodailymission"),
        M("customizeEnginecarAd", "rewardEngine"),
        M("customizeBrakescarAd", "rewardBrakes"),
        M("customizeHandlecarAd", "rewardHandle"),
        M("customizeSpeedcarAd", "rewardSpeed"),
        M("Colorwatchadcheck", "rewardColorafterWatchingAd"),
        M("Mirrorwatchadcheck", "rewardMirrorafterWatchingAd"),
        M("Flagswatchadcheck", "rewardFlagafterWatchingAd"),
        M("Decalwatchadcheck", "rewardDecalafterWatchingAd"),
        M("Rimwatchadcheck", "rewardRimafterWatchingAd"),
        M("double_coin", "rewardCoins_double"),
        M("watch_video_bool", "rewardCoins", 250),
        M("NEC1000coins", "rewardCoins", 1000),
        M("NEC500coins", "rewardCoins", 500),
        M("NEC5keys", "rewardKeys", 5),
        new(Level, "restartwatchad", "rewardrestart", null, RewardNotice.Level, RewardNotice.Level),
        new(Level, "respawncheck", "respawneeed", null, RewardNotice.FailOnRespawn, RewardNotice.Level,
            OnClear: RewardNotice.FailOnRespawn, ClearFirst: true),
        new(Level, "chk", "doublecoinsrewarded", null, RewardNotice.Level2, RewardNotice.Level2),
        new(Level, "skiplevelcheck", "skiplevelrewarded", null, RewardNotice.Level2, RewardNotice.Level2),
        new(Level, "checkof250coins", "reward250coins", null, RewardNotice.None, RewardNotice.Level, Lock: "coins250btn"),
        new(Level, "bonusfailDoublerewardcheck", "doublerewardbonusfail", null, RewardNotice.None, RewardNotice.Level, Lock: "doubleCoinBtn"),
        new(Level, "isNosAd", "getNosCoins", null, RewardNotice.None, RewardNotice.None),
    ];

    static FlagRow M(string flag, string reward, int? argument = null) =>
        new(Menu, flag, reward, argument, RewardNotice.Menu, RewardNotice.Menu);

    /// <summary>The order a request is served in (after the daily reward's own step).</summary>
    public static readonly string[] Routing =
    [
        "NEC5keys", "NEC1000coins", "NEC500coins", "carwatchvideo", "watch_video_bool", "modewatchvideocheck",
        "bonuslevelwatchvideobool", "check1", "check2", "check3", "key20check", "key30check", "key40check",
        "checkDailyMission", "double_coin", "customizeEnginecarAd", "customizeBrakescarAd", "customizeHandlecarAd",
        "customizeSpeedcarAd", "Colorwatchadcheck", "Mirrorwatchadcheck", "Flagswatchadcheck", "Decalwatchadcheck",
        "Rimwatchadcheck", "tripleyourCoin", "respawncheck", "bonusfailDoublerewardcheck", "checkof250coins", "chk",
        "skiplevelcheck", "restartwatchad",
    ];

    static readonly string[] GroupA =
        ["carwatchvideo", "modewatchvideocheck", "bonuslevelwatchvideobool", "check1", "check2", "check3", "key20check", "key30check", "key40check", "checkDailyMission"];
    static readonly string[] GroupB = ["double_coin", "watch_video_bool", "NEC1000coins", "NEC500coins", "NEC5keys"];
    static readonly string[] Looks = ["Colorwatchadcheck", "Mirrorwatchadcheck", "Flagswatchadcheck", "Decalwatchadcheck", "Rimwatchadcheck"];
    const string E = "customizeEnginecarAd", Br = "customizeBrakescarAd", H = "customizeHandlecarAd", S = "customizeSpeedcarAd";

    static string[] Join(params object[] parts) =>
        parts.SelectMany(p => p is string[] many ? many : [(string)p]).ToArray();

    static readonly string[] ClosedOrder = Join(GroupB, GroupA, E, H, S, Br, Looks);
    static readonly string[] ClosedLevel =
        ["restartwatchad", "isNosAd", "respawncheck", "chk", "skiplevelcheck", "checkof250coins", "bonusfailDoublerewardcheck"];
    static readonly string[] PresentFailedMenu = Join(GroupA, GroupB, E, S, Br, H, Looks);
    static readonly string[] PresentFailedLevel =
        ["chk", "skiplevelcheck", "respawncheck", "restartwatchad", "checkof250coins", "bonusfailDoublerewardcheck"];

    public static readonly HandlerRow RewardedAdEarnedRow = new("HandleUserEarnedReward", [Daily, Achieve, Menu, Level],
        Join(GroupA, E, Br, H, S, Looks, GroupB),
        ["restartwatchad", "respawncheck", "chk", "skiplevelcheck", "checkof250coins", "bonusfailDoublerewardcheck", "isNosAd"],
        RewardAction.Pay, OwnersGuardedApart: true);

    public static readonly HandlerRow InterstitialClosedRow = new("HandleInterstitialClosed", [Level, Daily, Menu, Achieve],
        ClosedOrder, ClosedLevel, RewardAction.Pay, OwnersGuardedApart: false);

    public static readonly HandlerRow RewardUserRow = new("rewardUser", [Level, Daily, Menu, Achieve],
        ClosedOrder, ClosedLevel, RewardAction.Pay, OwnersGuardedApart: false, Delay: 0.2f);

    public static readonly HandlerRow VideoFinishedRow = new("HandleShowResult finished", [Daily, Menu, Achieve, Level],
        Join(GroupA, E, S, H, Br, Looks, GroupB),
        ["respawncheck", "chk", "skiplevelcheck", "restartwatchad", "checkof250coins", "bonusfailDoublerewardcheck"],
        RewardAction.Pay, OwnersGuardedApart: true);

    public static readonly HandlerRow RewardedAdClosedRow = new("HandleRewardedAdClosed", [Level, Daily, Menu, Achieve],
        Join(GroupA, GroupB, E, S, H, Br, Looks),
        ["restartwatchad", "chk", "skiplevelcheck", "respawncheck", "checkof250coins", "bonusfailDoublerewardcheck"],
        RewardAction.Clear, OwnersGuardedApart: false);

    public static readonly HandlerRow VideoSkippedRow = new("HandleShowResult skipped", [Level, Achieve, Daily, Menu],
        Join(GroupA, GroupB, E, Br, H, S, Looks),
        ["chk", "skiplevelcheck", "respawncheck", "restartwatchad", "checkof250coins", "bonusfailDoublerewardcheck"],
        RewardAction.Clear, OwnersGuardedApart: false);

    public static readonly HandlerRow RewardedAdFailedRow = new("HandleRewardedAdFailedToShow", [Daily, Menu, Achieve, Level],
        Join(GroupA, GroupB, E, Br, H, S, Looks),
        ["restartwatchad", "chk", "skiplevelcheck", "isNosAd", "checkof250coins", "respawncheck", "bonusfailDoublerewardcheck"],
        RewardAction.Refuse, OwnersGuardedApart: true);

    public static readonly HandlerRow PresentFailedRow = new("HandleAdFailedToPresent", [Level, Daily, Menu, Achieve],
        PresentFailedMenu, PresentFailedLevel, RewardAction.Refuse, OwnersGuardedApart: true);

    public static readonly HandlerRow VideoFailedRow = new("HandleShowResult failed", [Level, Daily, Menu, Achieve],
        PresentFailedMenu, PresentFailedLevel, RewardAction.Refuse, OwnersGuardedApart: true);

    public static readonly HandlerRow[] Handlers =
    [
        RewardedAdEarnedRow, InterstitialClosedRow, RewardUserRow, VideoFinishedRow, RewardedAdClosedRow,
        VideoSkippedRow, RewardedAdFailedRow, PresentFailedRow, VideoFailedRow,
    ];

    public static FlagRow Row(string flag) => Flags.First(r => r.Flag == flag);

    // ---------- walking them ----------

    readonly Ads_Manager? manager;

    /// <param name="manager">The manager whose sources serve requests and whose routines wait; none: nothing can play.</param>
    public RewardDispatch(Ads_Manager? manager) => this.manager = manager;

    /// <summary>
    /// Serves the raised flags: the daily reward's first, then, on its own, the first set flag in
    /// <see cref="Routing"/>. Each tries the sources in order; with none the flag is dropped and its
    /// requester told as its row says.
    /// </summary>
    public void Route()
    {
        if (IsSet(Daily, "adcheck") || IsSet(Daily, "giftadcheck"))
        {
            if (!Serve())
            {
                Lower(Daily, "adcheck");
                Lower(Daily, "giftadcheck");
                Tell(RewardNotice.Menu);
            }
        }
        foreach (string flag in Routing)
        {
            var row = Row(flag);
            if (!IsSet(row.Owner, flag)) continue;
            if (!Serve())
            {
                Lower(row.Owner, flag);
                Tell(row.NoSource);
            }
            return;
        }
    }

    bool Serve() => manager != null && manager.ServeRewardedSource();

    public void RewardedAdEarned() => Walk(RewardedAdEarnedRow);
    public void RewardedAdClosed() => Walk(RewardedAdClosedRow);
    public void RewardedAdFailedToShow() => Walk(RewardedAdFailedRow);
    public void RewardedInterstitialFailed() => Walk(PresentFailedRow);
    public void InterstitialClosed() => Walk(InterstitialClosedRow);

    public void RewardedInterstitialEarned()
    {
        if (manager is { IsDestroyed: false } m) m.StartCoroutine(rewardUser());
        else Walk(RewardUserRow);
    }

    IEnumerator rewardUser()
    {
        yield return new WaitForSeconds(RewardUserRow.Delay);
        Walk(RewardUserRow);
    }

    public void VideoResult(ShowResult result) => Walk(result switch
    {
        ShowResult.Finished => VideoFinishedRow,
        ShowResult.Skipped => VideoSkippedRow,
        _ => VideoFailedRow,
    });

    /// <summary>Runs one handler over every owner in its order; each owner acts on its first set flag only.</summary>
    public void Walk(HandlerRow handler)
    {
        if (handler.OwnersGuardedApart)
        {
            foreach (string owner in handler.Owners) Guard.Run(() => Step(handler, owner));
        }
        else Guard.Run(() =>
        {
            foreach (string owner in handler.Owners) Step(handler, owner);
        });
    }

    void Step(HandlerRow handler, string owner)
    {
        foreach (string flag in handler.OrderOf(owner))
        {
            if (!IsSet(owner, flag)) continue;
            var row = Row(flag);
            switch (handler.Action)
            {
                case RewardAction.Pay:
                    if (owner == Achieve && handler == VideoFinishedRow) manager?.Note("Entered to Ads Finish");
                    Pay(row);
                    break;
                case RewardAction.Clear:
                    Lower(owner, flag);
                    Tell(row.OnClear);
                    break;
                case RewardAction.Refuse:
                    Lower(owner, flag);
                    Tell(row.Failed);
                    break;
            }
            return;
        }
    }

    static void Pay(FlagRow row)
    {
        if (row.ClearFirst) Lower(row.Owner, row.Flag);
        try
        {
            Invoke(row);
        }
        finally
        {
            if (!row.ClearFirst) Lower(row.Owner, row.Flag);
        }
        if (row.Lock != null && Field(row.Owner, row.Lock) is { } f && Owner(row.Owner) is { } o
            && f.GetValue(f.IsStatic ? null : o) is GameObject button && button.GetComponent<Engine.UI.Button>() is { } b)
            b.Interactable = false;
    }

    static void Invoke(FlagRow row)
    {
        if (Owner(row.Owner) is not { } o || Method(row) is not { } m) return;
        try
        {
            m.Invoke(m.IsStatic ? null : o, row.Argument is { } a ? [a] : null);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }

    /// <summary>Shows a requester's notice (or fails the continue); a notice whose screen is gone is not shown.</summary>
    public static void Tell(RewardNotice notice)
    {
        switch (notice)
        {
            case RewardNotice.Menu: Garage.Main.instance?.Adsnotavailable(); break;
            case RewardNotice.Level: Game.Level.LevelLoading.instance?.Adsnotavailable(); break;
            case RewardNotice.Level2: Game.Level.LevelLoading.instance?.Adsnotavailable2(); break;
            case RewardNotice.FailOnRespawn: Game.Level.GamePlay.instance?.callfailonrespawn(); break;
        }
    }

    // ---------- reaching the requesters by name ----------

    static readonly Dictionary<string, Type?> types = new();

    static Type? TypeOf(string owner)
    {
        if (!types.TryGetValue(owner, out var t))
        {
            t = typeof(RewardDispatch).Assembly.GetTypes().FirstOrDefault(x => x.Name == owner && typeof(Behaviour).IsAssignableFrom(x));
            types[owner] = t;
        }
        return t;
    }

    /// <summary>The owner's live single instance, or null when its scene is not loaded (or it has no such class yet).</summary>
    public static Behaviour? Owner(string owner)
    {
        var f = TypeOf(owner)?.GetField("instance", BindingFlags.Public | BindingFlags.Static);
        return f?.GetValue(null) is Behaviour { IsDestroyed: false } b ? b : null;
    }

    static FieldInfo? Field(string owner, string name) =>
        TypeOf(owner)?.GetField(name, BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance);

    static MethodInfo? Method(FlagRow row) =>
        TypeOf(row.Owner)?.GetMethod(row.Reward, BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static, null,
                                     row.Argument.HasValue ? [typeof(int)] : Type.EmptyTypes, null);

    /// <summary>Whether the row can be answered: its owner's class, flag and reward all exist.</summary>
    public static bool Answerable(FlagRow row) =>
        Field(row.Owner, row.Flag) is { FieldType: var ft } && ft == typeof(bool) && Method(row) != null;

    /// <summary>Whether the flag is raised; the flag of an absent requester, or of a row it cannot answer, counts as clear.</summary>
    public static bool IsSet(string owner, string flag)
    {
        var row = Row(flag);
        if (!Answerable(row) || Owner(owner) is not { } o) return false;
        var f = Field(owner, flag)!;
        return f.GetValue(f.IsStatic ? null : o) is true;
    }

    static void Lower(string owner, string flag)
    {
        if (Owner(owner) is not { } o || Field(owner, flag) is not { FieldType: var ft } f || ft != typeof(bool)) return;
        f.SetValue(f.IsStatic ? null : o, false);
    }
}
