using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;
using Skyway.Engine.Storage;
using Skyway.Engine.Timing;
using Skyway.Engine.UI;
using Skyway.Game.Ads;
using Skyway.Game.Analytics;
using Skyway.Game.Level;
using Skyway.Game.Track;
using Skyway.Vehicle;

namespace Skyway.Game.Driving;

// The tutorial run starts on a bare screen; its steps bring the controls back one by one. Each step is
// opened by a track volume (tutorialtag), which has already stopped the game, and ended by the player
// pressing the control it shows.
public sealed partial class CustomAdditionToControls
{
    // The tutorial's dialogues, glows, arrows and hint buttons (scene content).
    public GameObject? autoacceleratedailoguebox;
    public GameObject? rightdailoguebox, rightglow, righttutorialbutton;
    public GameObject? leftdailoguebox, leftglow, lefttutorialbutton;
    public GameObject? brakedailoguebox, brakeglow, brakearrows;
    public GameObject? nosdailoguebox, nosglow, nosarrowspointer, nosbtnfortutorial;
    public GameObject? homedailoguebox;
    /// <summary>Carries an animator with the state "BladesAnim", played when the brake step is answered.</summary>
    public GameObject? blades;

    /// <summary>The left-turn step has been answered once.</summary>
    public bool tempcheck1;

    public const float AutoAccelerateHintSeconds = 5;

    static int TutorialNo => PrefStore.GetInt("TutorialNo");

    static void SoundOn() => Guard.Run(() => Controls.instance!.soundOnBtn());

    static void Show(GameObject? go, bool on) => Guard.Run(() => go!.SetActive(on));

    static void ShowFace(GameObject? button, bool on) => Guard.Run(() => ChildImage(button!).Enabled = on);

    PressButton? Steer(bool right) => Pedal(right ? rightbtn : leftbtn);

    /// <summary>Bare screen, on the tutorial track only.</summary>
    public void alloff()
    {
        if (PrefStore.GetInt("OpenedLevel") != 46) return;
        foreach (var b in new[] { leftbtn, rightbtn, brakebutton }) ShowFace(b, false);
        foreach (var go in new[] { hitspanel, timepanel, respawnbtn, cambtn, pausebtn, speedbtn, levelpanel, nosbarpanel, nosarrows })
            Show(go, false);
        Guard.Run(() => SteeringImage!.Enabled = false);
        Guard.Run(() => NosImage1!.Enabled = false);
        Guard.Run(() => LevelLoading.instance!.positionImage!.SetActive(false));
    }

    /// <summary>Brings the HUD back.</summary>
    public void allbuttonsactive()
    {
        foreach (var b in new[] { leftbtn, rightbtn, brakebutton }) ShowFace(b, true);
        foreach (var go in new[] { timepanel, respawnbtn, cambtn, pausebtn, speedbtn, nosbarpanel, levelpanel }) Show(go, true);
    }

    // ---------- step 1: the car drives itself ----------

    public void activeautoacceleratepanel()
    {
        Show(autoacceleratedailoguebox, true);
        Guard.Run(() => Invoke(nameof(deactiveautoacceleratepanel), AutoAccelerateHintSeconds));
    }

    public void deactiveautoacceleratepanel()
    {
        Time.TimeScale = 1;
        tutorialtag.appfocuscheck = false;
        Show(autoacceleratedailoguebox, false);
        SoundOn();
        Guard.Run(() => LevelLoading.instance!.unfreezePlayer());
        Guard.Run(() => Pedal(racebutton)!.Press());
    }

    // ---------- step 2: nitro ----------

    public void nostutorialhit()
    {
        foreach (var go in new[] { nosbarpanel, nosbtnfortutorial, nosarrows }) Show(go, true);
        Guard.Run(() => NosImage1!.Enabled = true);
        foreach (var go in new[] { nosdailoguebox, nosglow, nosarrowspointer }) Show(go, true);
    }

    /// <summary>The tutorial's part of a nitro press: it answers the nitro step.</summary>
    public void nostutorialpress()
    {
        if (TutorialNo != 2) return;
        tutorialtag.appfocuscheck = false;
        deactivenostutorial();
    }

    public void deactivenostutorial()
    {
        Show(nosdailoguebox, false);
        Show(nosglow, false);
        Time.TimeScale = 1;
        SoundOn();
    }

    /// <summary>Step 3, on the way: the nitro step's pointer goes.</summary>
    public void deactivenospointer() => Show(nosarrowspointer, false);

    // ---------- step 4: right turn ----------

    public void righttutorialhit()
    {
        ShowFace(rightbtn, true);
        foreach (var go in new[] { rightdailoguebox, rightglow, rightarrows, righttutorialbutton }) Show(go, true);
    }

    public void tutorialrightbtnclick()
    {
        if (TutorialNo != 4) return;
        tutorialtag.appfocuscheck = false;
        deactiverighttutorial();
    }

    // The car takes the bend itself from here to the next volume.
    public void deactiverighttutorial()
    {
        foreach (var go in new[] { rightdailoguebox, rightglow, rightarrows }) Show(go, false);
        Time.TimeScale = 1;
        SoundOn();
        Guard.Run(() => Steer(right: true)!.Press());
    }

    // ---------- step 5: left turn ----------

    public void leftttutorialhit()
    {
        ShowFace(leftbtn, true);
        foreach (var go in new[] { leftdailoguebox, leftglow, leftarrows, lefttutorialbutton }) Show(go, true);
        Guard.Run(() => Steer(right: true)!.Release());
        Show(righttutorialbutton, false);
    }

    /// <summary>Answers the left step, once: its hint button stays up while the car turns by itself.</summary>
    public void tutorialleftbtnclick()
    {
        if (TutorialNo != 5 || tempcheck1) return;
        tempcheck1 = true;
        tutorialtag.appfocuscheck = false;
        deactivelefttutorial();
    }

    public void deactivelefttutorial()
    {
        foreach (var go in new[] { leftdailoguebox, leftglow, leftarrows }) Show(go, false);
        Time.TimeScale = 1;
        SoundOn();
        Guard.Run(() => Invoke(nameof(leftautoon), 0.2f));
    }

    public void leftautoon()
    {
        Guard.Run(() => Steer(right: false)!.Press());
        Guard.Run(() => Invoke(nameof(leftautooff), 1.2f));
    }

    public void leftautooff()
    {
        Guard.Run(() => Steer(right: false)!.Release());
        Show(lefttutorialbutton, false);
    }

    // ---------- step 6: brake ----------

    public void braketutorialhit()
    {
        ShowFace(brakebutton, true);
        Show(brakedailoguebox, true);
        Guard.Run(() => ChildImage(handbraketutorial!).Enabled = true);
        Show(brakeglow, true);
        Show(brakearrows, true);
    }

    /// <summary>The tutorial's part of a brake press: it answers the brake step.</summary>
    public void braketutorialpress()
    {
        if (TutorialNo != 6) return;
        // Every answer lets the focus rule go, or a lost focus would hold the run for good.
        tutorialtag.appfocuscheck = false;
        Guard.Run(() => CarCamera!.GetComponent<ChaseCamera>()!.RotationDamping = 0);
        Guard.Run(() => Invoke(nameof(nospointeropen), 1));
        deactivebraketutorial();
    }

    /// <summary>A brake press that does not hold the brake (the brake hint's own button).</summary>
    public void tutorialbreak()
    {
        Guard.Run(() => playersRigidbody!.Drag = 2);
        Guard.Run(() => Pedal(racebutton)!.Release());
        Guard.Run(braketutorialpress);
        Guard.Run(onscreenbtnclick);
    }

    public void deactivebraketutorial()
    {
        foreach (var go in new[] { brakedailoguebox, brakeglow, brakearrows }) Show(go, false);
        Guard.Run(() => blades!.GetComponent<Animator>()!.Play("BladesAnim"));
        SoundOn();
        Time.TimeScale = 1;
    }

    /// <summary>Step 7, on the way: the brake step's after-effects end.</summary>
    public void handbrakeoff()
    {
        Guard.Run(() => ChildImage(handbraketutorial!).Enabled = false);
        Guard.Run(() => CarCamera!.GetComponent<ChaseCamera>()!.RotationDamping = 3);
        Show(nosarrowspointer1, false);
    }

    // ---------- step 8: done ----------

    public void hometutorialhit()
    {
        Show(homedailoguebox, true);
        foreach (var b in new[] { leftbtn, rightbtn, brakebutton }) ShowFace(b, false);
        Show(nosbarpanel, false);
        Show(nosarrows, false);
        Guard.Run(() => NosImage1!.Enabled = false);
        Show(resetbutton, false);
        // From here on the tutorial counts as done: the next launch goes to the menu.
        Guard.Run(() => PrefStore.SetInt("TutorialLevel", 1));
    }

    public void homebtnclick()
    {
        Time.TimeScale = 1;
        tutorialtag.appfocuscheck = false;
        Guard.Run(() => ANALYTICS.instance!.generalanalytics("TutorialCompleteBtnClick"));
        Guard.Run(() =>
        {
            AdCalls.Banners(a => a.HideSmallAdmobBannerBottomLeft());
            Invoke(nameof(hidesmalladmobbannershowinterstitial), 0.01f);
        });
        // The way to the menu does not hang on the ads.
        Guard.Run(() => GamePlay.instance!.loadingPanel!.SetActive(true));
        Guard.Run(() => Invoke(nameof(loadmainmenu), 3));
    }

    public void hidesmalladmobbannershowinterstitial()
    {
        AdCalls.Banners(a => a.Show_VideoNetwork_Admob());
        AdCalls.Banners(a => a.ShowLargeAdmobBannerTopRight());
        AdCalls.Banners(a => a.ShowLargeAdmobBanner());
        AdCalls.Banners(a => a.HideSmallAdmobBannerLevels());
    }

    public void loadmainmenu() => Guard.Run(() => SceneManager.LoadScene(1));
}
