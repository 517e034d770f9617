/*
 * Checks what a tutorial volume does when a body enters it, for each saved TutorialNo and
 * OpenedLevel, and how the dialogues name bound keys. Build sets up the volume, the hidden hint
 * objects and three bodies parked short of it, and DriveThrough moves one of them in and out. The
 * tests then read the saved step, analytics events, time scale and visible hints. Saved values,
 * time scale and tutorialtag.appfocuscheck are static state, so both classes sit in the "app"
 * collection, whose tests run one after another.
 */
using System.Numerics;
using Skyway.Engine.Physics;
using Skyway.Engine.Scenes;
using Skyway.Engine.Storage;
using Skyway.Engine.Timing;
using Skyway.Engine.UI;
using Skyway.Game.Analytics;
using Skyway.Game.Driving;
using Skyway.Game.Platform;
using Skyway.Game.Tests.ControlSettings;
using Skyway.Game.Track;
using Skyway.Game.UI;

namespace Skyway.Game.Tests.Tutorial;

/// <summary>
/// One tutorial volume on a bare road, the controls' arrows and hint objects beside it, and bodies that
/// drive through: what the saved step makes of an entry, and who uses the volume up.
/// </summary>
[Collection("app")]
public sealed class TutorialTagTests
{
    /// <summary>
    /// Handles to one scene's objects, filled in by Build. Events collects the analytics names in
    /// the order they are sent.
    /// </summary>
    sealed class Road
    {
        public GameObject Volume = null!, Car = null!, Computer = null!, Loose = null!;
        public CustomAdditionToControls Controls = null!;
        public readonly List<string> Events = new();
    }

    /// <summary>
    /// Kinematic and without gravity, because the scene has no floor and the tests move the body by
    /// setting its position. It waits at z = -30, clear of the volume at the origin, which reaches
    /// only 2 units either way along z.
    /// </summary>
    static GameObject Body(string name, string tag)
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = new Vector3(0, 0, -30);
        go.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 4);
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        return go;
    }

    /// <summary>
    /// Starts inactive, so finding it active later shows that the volume switched it on.
    /// </summary>
    static GameObject Hidden(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    static TestScene Build(Road r, int level, int step)
    {
        // Static, so a value left by an earlier test would carry over; it is cleared before the
        // scene exists.
        tutorialtag.appfocuscheck = false;
        var scene = new TestScene(() =>
        {
            new GameObject("Analytics").AddComponent<ANALYTICS>();
            r.Controls = new GameObject("Controls").AddComponent<CustomAdditionToControls>();
            r.Controls.rightarrows = Hidden("RightArrows");
            r.Controls.leftarrows = Hidden("LeftArrows");
            r.Controls.autoacceleratedailoguebox = Hidden("AutoDialogue");
            r.Controls.nosdailoguebox = Hidden("NitroDialogue");
            r.Controls.nosarrowspointer = Hidden("NitroPointer");
            r.Volume = new GameObject("Volume");
            var box = r.Volume.AddComponent<BoxCollider>();
            box.Size = new Vector3(10, 4, 4);
            box.IsTrigger = true;
            r.Volume.AddComponent<tutorialtag>();
            r.Car = Body("Car", "Player");
            r.Computer = Body("Computer", "OP");
            r.Loose = Body("Crate", "");
        }, prefs =>
        {
            // Level and step are passed through the prefs callback, so the scene works from saved
            // values as the game does.
            prefs.SetInt("OpenedLevel", level);
            prefs.SetInt("TutorialNo", step);
        }, sceneIndex: 2);
        // Subscribed before the first frames, so an event sent by mistake before anything enters
        // would also be recorded.
        AnalyticsService.Sent += r.Events.Add;
        scene.Frames(2);
        return scene;
    }

    static void DriveThrough(TestScene scene, GameObject body)
    {
        // Placed straight at the volume's centre, so the entry comes from the overlap found while
        // these three frames run, not from a sweep along the road.
        body.Transform.Position = Vector3.Zero;
        scene.Frames(3);
        body.Transform.Position = new Vector3(0, 0, 30);
        // Long enough for a step's short delay: it runs in game time, which it then stops.
        scene.Frames(12);
    }

    /// <summary>
    /// Steps 0 to 7 move on by one, 2 and 6 of them silently, while 8 and above stay as they are.
    /// Step 0 is the exception among those that show something: it sets the focus flag but leaves
    /// time running.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "AutoAccelerationTutorial", 1f, true)]
    [InlineData(1, 2, "NosTutorial", 0f, true)]
    [InlineData(2, 3, null, 1f, false)]
    [InlineData(3, 4, "RightTutorial", 0f, true)]
    [InlineData(4, 5, "LeftTutorial", 0f, true)]
    [InlineData(5, 6, "BrakeTutorial", 0f, true)]
    [InlineData(6, 7, null, 1f, false)]
    [InlineData(7, 8, "TutorialCompletePanel", 0f, true)]
    [InlineData(8, 8, null, 1f, false)]
    [InlineData(12, 12, null, 1f, false)]
    public void The_saved_step_decides_what_the_players_entry_does(int before, int after, string? analyticsEvent, float timeScale, bool held)
    {
        var r = new Road();
        using var scene = Build(r, 46, before);

        DriveThrough(scene, r.Car);

        Assert.Equal(after, PrefStore.GetInt("TutorialNo"));
        // Compares the whole list, so a second event or a repeated one fails too.
        Assert.Equal(analyticsEvent == null ? [] : [analyticsEvent], r.Events);
        Assert.Equal(timeScale, Time.TimeScale);
        Assert.Equal(held, tutorialtag.appfocuscheck);
        // The collider goes off even for silent and finished steps: being entered uses the volume
        // up, whatever the step shows.
        Assert.False(r.Volume.GetComponent<BoxCollider>()!.Enabled);
        // The nitro step's pointer goes on the silent step that follows it.
        if (before == 2) Assert.False(r.Controls.nosarrowspointer!.ActiveSelf);
        if (before == 1) Assert.True(r.Controls.nosdailoguebox!.ActiveSelf);
    }

    [Fact]
    public void A_volume_works_once_and_shows_no_step_on_a_second_pass()
    {
        var r = new Road();
        // Step 2 is silent and leaves time running, so the second pass runs at normal speed. If
        // the volume still worked, that pass would send "RightTutorial", stop time and save step
        // 4.
        using var scene = Build(r, 46, 2);
        DriveThrough(scene, r.Car);
        Assert.Equal(3, PrefStore.GetInt("TutorialNo"));

        r.Car.Transform.Position = new Vector3(0, 0, -30);
        scene.Frames(3);
        DriveThrough(scene, r.Car);

        Assert.Equal(3, PrefStore.GetInt("TutorialNo"));
        Assert.Empty(r.Events);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData("Computer")]
    [InlineData("Crate")]
    public void Whatever_enters_first_uses_the_volume_up(string first)
    {
        var r = new Road();
        using var scene = Build(r, 46, 0);

        // Step 0 would normally open a dialogue, so the unchanged step and empty event list below
        // show that only the player's entry counts, even though this body disables the collider.
        DriveThrough(scene, first == "Computer" ? r.Computer : r.Loose);
        Assert.False(r.Volume.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(0, PrefStore.GetInt("TutorialNo"));

        DriveThrough(scene, r.Car);
        Assert.Equal(0, PrefStore.GetInt("TutorialNo"));
        Assert.Empty(r.Events);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(r.Controls.autoacceleratedailoguebox!.ActiveSelf);
    }

    /// <summary>
    /// Step 8 means the tutorial is finished, so only the level differs between rows. Levels 5 and
    /// 46 show that later levels get no arrows.
    /// </summary>
    [Theory]
    [InlineData(2, true, false)]
    [InlineData(3, false, true)]
    [InlineData(4, false, true)]
    [InlineData(5, false, false)]
    [InlineData(46, false, false)]
    public void After_the_tutorial_a_volume_only_shows_the_steering_arrows_of_levels_2_to_4(int level, bool right, bool left)
    {
        var r = new Road();
        using var scene = Build(r, level, 8);

        DriveThrough(scene, r.Car);

        Assert.Equal(right, r.Controls.rightarrows!.ActiveSelf);
        Assert.Equal(left, r.Controls.leftarrows!.ActiveSelf);
        Assert.Equal(8, PrefStore.GetInt("TutorialNo"));
        Assert.Empty(r.Events);
    }

    [Fact]
    public void A_computer_car_shows_no_arrows_either()
    {
        var r = new Road();
        // Level 2 would show the right arrows to the player. The computer car goes first and uses
        // the volume up, so the player's pass after it shows nothing either.
        using var scene = Build(r, 2, 8);
        DriveThrough(scene, r.Computer);
        DriveThrough(scene, r.Car);
        Assert.False(r.Controls.rightarrows!.ActiveSelf);
    }
}

/// <summary>The dialogues name the player's own keys.</summary>
[Collection("app")]
public sealed class TutorialKeyWordsTests
{
    /// <summary>
    /// A bound value of 0 leaves the binding unsaved, so those rows check the default key; the
    /// others save a key code first. Left and right Shift share one word, while the right Control
    /// key keeps its side.
    /// </summary>
    [Theory]
    [InlineData("Nitro", 0, "Shift")]
    [InlineData("Right", 0, "D")]
    [InlineData("Left", 0, "A")]
    [InlineData("Brake", 0, "S")]
    [InlineData("Handbrake", 0, "Space")]
    [InlineData("Nitro", KeyCodes.RightShift, "Shift")]
    [InlineData("Nitro", KeyCodes.Up, "Up")]
    [InlineData("Brake", KeyCodes.RightControl, "R-Ctrl")]
    [InlineData("Right", 'L', "L")]
    public void A_key_is_named_as_a_player_says_it(string action, int bound, string word)
    {
        using var scene = new TestScene(() => { }, prefs =>
        {
            // The action is parsed from its name, so a misspelt row throws here instead of testing
            // the default.
            if (bound != 0) prefs.SetInt(KeyBindings.BindingKey(Enum.Parse<Skyway.Engine.Input.InputAction>(action)), bound);
        });
        Assert.Equal(word, KeyWords.KeyWord(action));
    }

    [Fact]
    public void A_dialogue_reads_the_binding_again_each_time_it_is_shown()
    {
        GameObject? box = null;
        Text? text = null;
        using var scene = new TestScene(() =>
        {
            box = new GameObject("Dialogue");
            text = new GameObject("Text", box).AddComponent<Text>();
            // The braces mark an action name to be replaced by its key word; the plain "NITRO"
            // must come through untouched.
            box.AddComponent<KeyWords>().Set(text, "Press {Nitro} or tap NITRO");
            box.SetActive(false);
        });
        scene.Frames(1);

        box!.SetActive(true);
        // No frame runs after SetActive, so the text has to be filled in as the box is activated.
        Assert.Equal("Press Shift or tap NITRO", text!.Value);

        box.SetActive(false);
        // Rebound while the box is hidden, so the new word can only appear if showing it reads the
        // binding again.
        PrefStore.SetInt(KeyBindings.BindingKey(Skyway.Engine.Input.InputAction.Nitro), KeyCodes.Space);
        box.SetActive(true);
        Assert.Equal("Press Space or tap NITRO", text.Value);
    }
}
