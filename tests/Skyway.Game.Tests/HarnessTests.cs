using Skyway.Game.Harness;

namespace Skyway.Game.Tests;

/// <summary>The harness's own contract: exit statuses and the one-line messages scripts are judged by.</summary>
[Collection("app")]
public sealed class HarnessTests
{
    [Theory]
    [InlineData("pref Coins 5\nexpect pref Coins = 5\nexpect pref Key absent", 0, "ok: 2 expectations")]
    [InlineData("pref Coins 5\n\n# comment\nexpect pref Coins = 6", 1, "t.scn:4: expected pref Coins = 6, got 5")]
    [InlineData("frobnicate", 2, "t.scn:1: unknown command 'frobnicate'")]
    [InlineData("pref Coins many", 2, "t.scn:1: 'many' is not a whole number")]
    [InlineData("launch\ntap Main.noSuchThing", 2, "t.scn:2: unknown handler Main.noSuchThing")]
    [InlineData("launch\nexpect value NoSuchClass.x = 1", 2, "t.scn:2: unknown class 'NoSuchClass'")]
    [InlineData("launch\nexpect value Main.coinTxt.text = 0", 2, "t.scn:2: no live Main")]
    [InlineData("launch\nexpect hidden Main.coinTxt", 0, "ok: 1 expectations")]
    [InlineData("launch\nwait-for scene Main 0.2", 1, "t.scn:2: expected scene Main within 0.2 s, got splash")]
    [InlineData("pref TutorialLevel 1\nlaunch\nwait-for scene Main 2\ntap Main.opengiftpanel\ntap Main.closegiftpanel", 0, "ok: 1 expectations")]
    [InlineData("launch\nwait 1\nexpect text LevelLoading.levelTxt = 46\nexpect text LevelLoading.levelTxt != 4", 0, "ok: 2 expectations")]
    [InlineData("launch\nwait 1\ntap Main.playMode", 1, "t.scn:3: expected a visible, interactable button bound to Main.playMode, got none in the scene")]
    [InlineData("ads banner ready", 2, "t.scn:1: 'ads' needs the ad simulator")]
    [InlineData("launch\nscreenshot x.png", 2, "t.scn:2: screenshot needs the window")]
    [InlineData("clock 2026-13-01T00:00:00", 2, "t.scn:1: '2026-13-01T00:00:00' is not a time")]
    [InlineData("launch\nexpect value splash.loadingbar.fillAmount ~ 0.5 ± 0.6", 0, "ok: 1 expectations")]
    public void Exit_status_and_message(string script, int exit, string messageStart)
    {
        var r = ScenarioRunner.Run(script, "t.scn");
        Assert.Equal(exit, r.ExitCode);
        Assert.StartsWith(messageStart, r.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_later_launch_starts_every_static_afresh_over_the_same_saved_state()
    {
        var r = ScenarioRunner.Run("""
            pref TutorialLevel 1
            launch
            wait-for scene Main 5
            wait 0.5
            expect value Main.isMainOnce = true
            expect value splash.gameopenfirsttime = true
            pref FX 0
            launch
            expect value splash.gameopenfirsttime = false
            expect pref FX = 0
            wait-for scene Main 5
            wait 0.5
            expect pref FX = 1
            expect events mainMenuOpen = 2
            """, "relaunch.scn");
        Assert.True(r.ExitCode == 0, r.Message);
    }

    [Fact]
    public void Clock_moves_by_spans_and_runs_on_with_the_game()
    {
        var r = ScenarioRunner.Run("""
            clock 2026-03-01T10:00:00
            clock +1d2h3m4s
            clock -4s
            expect value Device.Clock.Now = 2026-03-02T12:03:00
            launch
            wait 2
            expect value Device.Clock.Now = 2026-03-02T12:03:02
            """, "clock.scn");
        Assert.True(r.ExitCode == 0, r.Message);
    }
}
