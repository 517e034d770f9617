using Skyway.Engine.Physics;
using Skyway.Engine.Scenes;
using Skyway.Engine.Storage;
using Skyway.Engine.Timing;
using Skyway.Engine.UI;
using Skyway.Game.Analytics;
using Skyway.Game.Driving;
using Skyway.Game.Level;

namespace Skyway.Game.Track;

/// <summary>
/// A step volume of the tutorial run. The saved step number decides what the next volume the car reaches
/// does: move the step on quietly, or stop the game a moment later and show the next control. The volume
/// holds no step of its own, so the volumes only have to lie along the track in the order of the steps.
/// On levels 2 to 4 the same volume shows that level's steering arrows.
/// </summary>
public sealed partial class tutorialtag : Behaviour
{
    /// <summary>A tutorial step holds the game paused: regaining focus must not start it again.</summary>
    public static bool appfocuscheck;

    /// <summary>The car was put back after the handbrake step (the respawn raises it).</summary>
    public static bool collider;

    /// <summary>How long after the entry a step stops the game: the car is just past the volume.</summary>
    public const float StepDelay = 0.05f;

    static CustomAdditionToControls? Hub => CustomAdditionToControls.Instance;

    static int TutorialNo => PrefStore.GetInt("TutorialNo");

    protected override void OnTriggerEnter(Collider other)
    {
        // Whatever comes first uses the volume up, a computer car as much as the player.
        Guard.Run(() => GetComponent<BoxCollider>()!.Enabled = false);
        if ((other.AttachedRigidbody?.Tag ?? other.Tag) != "Player") return;
        Guard.Run(ShowLevelArrows);
        Guard.Run(NextStep);
    }

    static void ShowLevelArrows()
    {
        switch (PrefStore.GetInt("OpenedLevel"))
        {
            case 2: Hub!.rightarrows!.SetActive(true); break;
            case 3 or 4: Hub!.leftarrows!.SetActive(true); break;
        }
    }

    void NextStep()
    {
        switch (TutorialNo)
        {
            case 0: Hint(nameof(autoaccelrationtutorial)); break;
            case 1: Hint(nameof(nostutorial)); break;
            case 2:
                PrefStore.SetInt("TutorialNo", 3);
                Hub!.deactivenospointer();
                break;
            case 3: Hint(nameof(righttutorial)); break;
            case 4: Hint(nameof(lefttutorial)); break;
            case 5: Hint(nameof(braketutorial)); break;
            case 6:
                PrefStore.SetInt("TutorialNo", 7);
                Hub!.handbrakeoff();
                break;
            case 7: Hint(nameof(tutorialcomplete)); break;
        }
    }

    // The hint's sound goes off at once; the hint itself comes a moment later.
    void Hint(string step)
    {
        Guard.Run(() => Controls.instance!.soundOffBtn());
        Invoke(step, StepDelay);
    }

    static void Event(string name) => Guard.Run(() => ANALYTICS.instance!.generalanalytics(name));

    /// <summary>The car drives itself: the first hint stops no time, it holds the car instead.</summary>
    public void autoaccelrationtutorial()
    {
        Event("AutoAccelerationTutorial");
        Guard.Run(() => PrefStore.SetInt("TutorialNo", 1));
        Guard.Run(() => LevelLoading.instance!.freezePlayer());
        Guard.Run(() => Hub!.racebutton!.GetComponent<PressButton>()!.Release());
        Guard.Run(() =>
        {
            appfocuscheck = true;
            Hub!.activeautoacceleratepanel();
        });
    }

    public void nostutorial() => PausedStep("NosTutorial", 2, c => c.nostutorialhit());

    public void righttutorial() => PausedStep("RightTutorial", 4, c => c.righttutorialhit());

    public void lefttutorial() => PausedStep("LeftTutorial", 5, c => c.leftttutorialhit());

    public void braketutorial() => PausedStep("BrakeTutorial", 6, c => c.braketutorialhit());

    public void tutorialcomplete() => PausedStep("TutorialCompletePanel", 8, c => c.hometutorialhit());

    // The step number is written before anything can fail, so a missing hint never repeats a step.
    static void PausedStep(string analyticsEvent, int step, Action<CustomAdditionToControls> hint)
    {
        Event(analyticsEvent);
        Guard.Run(() =>
        {
            PrefStore.SetInt("TutorialNo", step);
            appfocuscheck = true;
            Time.TimeScale = 0;
            hint(Hub!);
        });
    }
}
