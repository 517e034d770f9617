using Skyway.Engine.Scenes;
using Skyway.Engine.Storage;
using Skyway.Game.Platform;

namespace Skyway.Game.Analytics;

/// <summary>
/// The one object through which the game reports what the player does. Each report is a single named
/// event; numbers go into the name itself.
/// </summary>
public sealed class ANALYTICS : Behaviour
{
    public static ANALYTICS? instance;

    protected override void Awake() => SoleInstance.Claim(ref instance, this);

    public void generalanalytics(string name) => AnalyticsService.LogEvent(name);

    public void levelStartAnalytics() => AnalyticsService.LogEvent("LevelStart" + LevelIndex);

    public void levelCompleteAnalytics() => AnalyticsService.LogEvent("LevelComplete" + LevelIndex);

    public void levelFailAnalytics() => AnalyticsService.LogEvent("LevelFail" + LevelIndex);

    public void Levelbtnclick(int val) => AnalyticsService.LogEvent("LevelStartButton" + val);

    // The progression events count levels from zero.
    static int LevelIndex => PrefStore.GetInt("OpenedLevel") - 1;
}
