/*
 * Checks when objects wake, start, hide and die, and how scene changes are timed. Small behaviours
 * write their callbacks to one shared log, and the tests compare that log with the expected order.
 * Building or showing an object wakes it at once, whereas starts and scene switches wait for a
 * frame, so many checks come in pairs around a call to Frames. Tests that read the log clear it
 * before they build their world.
 */
using Skyway.Engine.Scenes;

namespace Skyway.Engine.Tests.Scenes;

[Collection("runtime")]
public sealed class LifecycleTests
{
    /// <summary>
    /// Static, so that the behaviours, which the engine creates, can write to it. Entries from an
    /// earlier test would stay in it without a Clear.
    /// </summary>
    static readonly List<string> Log = new();

    sealed class Early : Behaviour
    {
        protected internal override void Awake() => Log.Add("early.awake");
        protected internal override void Start() => Log.Add("early.start");
    }

    /// <summary>
    /// Without a declared order Early would wake first, since the test adds it first; -100 moves
    /// this one ahead.
    /// </summary>
    [ExecutionOrder(-100)]
    sealed class First : Behaviour
    {
        protected internal override void Awake() => Log.Add("first.awake");
        protected internal override void OnEnable() => Log.Add("first.enable");
        protected internal override void Start() => Log.Add("first.start");
        protected internal override void OnDisable() => Log.Add("first.disable");
        protected internal override void OnDestroy() => Log.Add("first.destroy");
    }

    sealed class Keeper : Behaviour
    {
        protected internal override void Awake()
        {
            Log.Add("keeper.awake");
            // Moves the object out of the scene's lifetime, so the next scene change leaves it
            // alive.
            GameObject.DontDestroyOnLoad(GameObject);
        }
    }

    [Fact]
    public void Declared_order_settles_wake_and_start_and_scene_changes_replace_all_but_survivors()
    {
        Log.Clear();
        using var w = new TestWorld(() =>
        {
            new GameObject("a").AddComponent<Early>();
            new GameObject("b").AddComponent<First>();
            new GameObject("k").AddComponent<Keeper>();
        });
        // Each part is woken and enabled before the next one wakes, and no start has run yet.
        Assert.Equal(["first.awake", "first.enable", "early.awake", "keeper.awake"], Log);
        w.Frames(1);
        // Skips the four wake entries already checked above.
        Assert.Equal(["first.start", "early.start"], Log.Skip(4));

        Log.Clear();
        SceneManager.LoadScene("other");
        // LoadScene only asks for the change; the old scene stays active until the next frame.
        Assert.Equal("test", SceneManager.ActiveScene?.Name);
        w.Frames(1);
        Assert.Equal("other", SceneManager.ActiveScene?.Name);
        Assert.Equal(["first.disable", "first.destroy"], Log);
        // Only the survivor is left as a root, as "other" brings no objects of its own.
        Assert.Equal(["k"], w.Runtime.Roots.Select(r => r.Name));
    }

    [Fact]
    public void A_held_back_background_load_switches_only_when_released()
    {
        using var w = new TestWorld();
        var op = SceneManager.LoadSceneAsync(1);
        op.AllowSceneActivation = false;
        w.Frames(30);
        Assert.Equal("test", SceneManager.ActiveScene?.Name);
        // Progress stops at 0.9 while activation is held back, however many frames pass, so
        // waiting for 1 here would never end.
        Assert.Equal(0.9f, op.Progress, 3);
        op.AllowSceneActivation = true;
        w.Frames(1);
        Assert.Equal("other", SceneManager.ActiveScene?.Name);
        Assert.True(op.IsDone);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scene_change_asked_for_twice_loads_once(bool secondAtOnce)
    {
        using var w = new TestWorld();
        int loads = 0;
        // Subscribed after the world is built, so the loading of "test" is not counted.
        w.Runtime.SceneLoaded += _ => loads++;
        var first = SceneManager.LoadSceneAsync(1);
        first.AllowSceneActivation = false;
        w.Frames(2);
        // Index 1 and the name "other" mean the same scene. A second background request must
        // return the operation already running, and an immediate one must not add a second load.
        if (secondAtOnce) SceneManager.LoadScene(1);
        else Assert.Same(first, SceneManager.LoadSceneAsync("other"));
        first.AllowSceneActivation = true;
        // Many more frames than the switch needs, to give a second load time to show itself.
        w.Frames(30);
        Assert.Equal(1, loads);
        Assert.Equal("other", SceneManager.ActiveScene?.Name);
    }

    [Fact]
    public void Hiding_a_parent_hides_its_children_and_showing_wakes_a_never_active_child()
    {
        Log.Clear();
        using var w = new TestWorld();
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c", parent);
        // The child is active itself but its parent is hidden, so adding a part must not wake it
        // yet.
        child.AddComponent<First>();
        Assert.Empty(Log);
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);
        Assert.Equal(["first.awake", "first.enable"], Log);
        parent.SetActive(false);
        Assert.Equal("first.disable", Log[^1]);
        // Hiding the parent changes ActiveInHierarchy only; the child's own flag stays set.
        Assert.True(child.ActiveSelf);
    }

    // Shows its object's hidden child from a start or an update, the way a level shows its camera.
    sealed class Shower : Behaviour
    {
        public GameObject? Hidden;
        public bool InUpdate;
        protected internal override void Start() { if (!InUpdate) Hidden!.SetActive(true); }
        protected internal override void Update() { if (InUpdate) Hidden!.SetActive(true); }
    }

    sealed class Placed : Behaviour
    {
        protected internal override void Start() => Log.Add("placed.start");
        protected internal override void Update() => Log.Add("placed.update");
        protected internal override void LateUpdate() => Log.Add("placed.late");
    }

    /// <summary>
    /// Shown in a start, the object still gets that frame's update. Shown in an update, it misses
    /// the update but must start and get its late update, so it is placed before drawing.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "placed.start", "placed.update", "placed.late" })]
    [InlineData(true, new[] { "placed.start", "placed.late" })]
    public void An_object_shown_by_a_start_or_an_update_starts_and_is_placed_before_that_frame_is_drawn(bool inUpdate, string[] firstFrame)
    {
        Log.Clear();
        using var w = new TestWorld(() =>
        {
            var hidden = new GameObject("camera");
            hidden.AddComponent<Placed>();
            // Hidden while the scene is still being built, before a frame can start it.
            hidden.SetActive(false);
            var shower = new GameObject("level").AddComponent<Shower>();
            shower.Hidden = hidden;
            shower.InUpdate = inUpdate;
        });
        // Runs one frame by hand, so the log can be read after the late updates and before the
        // frame is closed.
        w.Runtime.Tick(1 / 60f);
        Assert.Equal(firstFrame, Log);
        w.Runtime.EndFrame();
    }

    [Fact]
    public void A_part_starts_once_when_first_active_and_enabled_and_a_destroyed_one_never_does()
    {
        Log.Clear();
        using var w = new TestWorld();
        var flicker = new GameObject("f").AddComponent<First>();
        // Switching the part off and on before its first frame must not queue a second start.
        flicker.Enabled = false;
        flicker.Enabled = true;
        var doomed = new GameObject("d").AddComponent<First>();
        // Destroyed before a frame has run, so its start must be dropped; the single "first.start"
        // below belongs to flicker.
        GameObject.Destroy(doomed.GameObject);
        var hidden = new GameObject("h");
        hidden.SetActive(false);
        hidden.AddComponent<Early>();
        w.Frames(2);
        Assert.Equal(1, Log.Count(l => l == "first.start"));
        Assert.DoesNotContain("early.start", Log);
        Assert.DoesNotContain(doomed, w.Runtime.AllComponents);
        Assert.Contains(flicker, w.Runtime.AllComponents);

        // One that waited hidden starts when it is first shown, and only then.
        hidden.SetActive(true);
        w.Frames(2);
        Assert.Equal(1, Log.Count(l => l == "early.start"));
        Assert.Equal(1, Log.Count(l => l == "first.start"));
    }

    [Fact]
    public void Euler_angles_round_trip_in_roll_pitch_yaw_order()
    {
        using var w = new TestWorld();
        var go = new GameObject("t");
        // Angles are in degrees and come back from 0 up to 360: 350 must not return as -10, nor
        // 270 as -90.
        foreach (var e in new[] { new System.Numerics.Vector3(10, 20, 30), new(350, 90.5f, 0), new(0, 270, 45) })
        {
            go.Transform.EulerAngles = e;
            var back = go.Transform.EulerAngles;
            Assert.Equal(e.X, back.X, 2);
            Assert.Equal(e.Y, back.Y, 2);
            Assert.Equal(e.Z, back.Z, 2);
        }
        go.Transform.EulerAngles = new(0, 90, 0);
        Assert.Equal(1f, go.Transform.Forward.X, 4); // yawing right turns +Z toward +X
    }
}
