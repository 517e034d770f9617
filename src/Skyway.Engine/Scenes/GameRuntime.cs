using Skyway.Engine.Input;
using Skyway.Engine.Timing;

namespace Skyway.Engine.Scenes;

/// <summary>
/// One app run: the object tree, the scenes, time, scheduling and physics. A frame is
/// input → fixed physics steps → Update → deferred calls and routines → LateUpdate → draw → end of frame
/// (destroys, scene switch-over).
/// </summary>
public sealed class GameRuntime : IDisposable
{
    /// <summary>
    /// Set by the constructor and cleared by Dispose; game objects take their runtime from here, so
    /// none can be made outside that span.
    /// </summary>
    public static GameRuntime? Current { get; private set; }

    readonly List<GameObject> roots = new();
    readonly List<Component> components = new();
    readonly PhaseList updates = new(), lateUpdates = new(), fixedUpdates = new();
    readonly List<Component> startQueue = new();
    // Membership of the start queue, so a level of many thousand parts wakes in linear time.
    readonly HashSet<Component> startQueued = new();
    readonly List<(GameObject? Obj, Component? Comp, double Due)> destroyQueue = new();
    readonly List<AsyncOperation> asyncLoads = new();
    readonly List<string> errors = new();
    SceneDefinition? pendingLoad;
    int buildDepth;
    long serial;
    double fixedAccumulator;

    public SceneCatalog Catalog { get; }
    public Scene? ActiveScene { get; private set; }
    public Scheduler Scheduler { get; } = new();
    public Physics.PhysicsWorld Physics { get; }
    public UI.UiSystem Ui { get; }
    public bool HasFocus { get; private set; } = true;
    public bool Paused { get; private set; }
    /// <summary>Set when a scene has just been switched to; cleared by whoever draws.</summary>
    public event Action<Scene>? SceneLoaded;
    /// <summary>Failures caught in game code (a method, a routine, a deferred call), newest last.</summary>
    public IReadOnlyList<string> Errors => errors;
    public Action<string>? ErrorSink { get; set; }

    public GameRuntime(SceneCatalog catalog, int seed = 1)
    {
        if (Current != null) throw new InvalidOperationException("Another game runtime is still running; dispose it first");
        Catalog = catalog;
        reportError = ReportError;
        leavesStartQueue = LeavesStartQueue;
        Current = this;
        Time.Reset();
        PlayerInput.Reset();
        Audio.AudioListener.Reset();
        UI.Button.ResetStatics();
        Rendering.RenderSettings.Reset();
        Rand.Seed(seed);
        Physics = new Physics.PhysicsWorld(this);
        Ui = new UI.UiSystem(this);
        Guard.Dropped = e => NoteError($"dropped: {e.GetType().Name}: {e.Message}{Where(e)}");
    }

    public void Dispose()
    {
        // Objects go while physics and Current are still in place, because OnDisable and OnDestroy
        // may use them. The copy is needed since DestroyNow removes from roots.
        foreach (var r in roots.ToArray()) DestroyNow(r);
        Physics.Clear();
        if (Current == this) Current = null;
    }

    internal long NextSerial() => ++serial;

    // ---------- registration ----------

    internal void Register(GameObject go)
    {
        if (go.Parent == null) roots.Add(go);
    }

    internal void RootChanged(GameObject go)
    {
        // Removing first prevents a double entry; an object that becomes a root again goes to the
        // end of the list.
        roots.Remove(go);
        if (go.Parent == null && !go.IsDestroyed) roots.Add(go);
    }

    internal void Register(Component c)
    {
        // Must come before the phase lists are filled: they sort by this number, and two
        // components of equal order and serial would count as one.
        c.Serial = NextSerial();
        components.Add(c);
        var info = c.Lifecycle;
        if (info.Update) updates.Add(c);
        if (info.LateUpdate) lateUpdates.Add(c);
        if (info.FixedUpdate) fixedUpdates.Add(c);
        if (buildDepth == 0 && c.GameObject.ActiveInHierarchy) Wake(c);
    }

    public IReadOnlyList<GameObject> Roots => roots;

    /// <summary>
    /// Evaluated while it is walked, so a loop that adds or destroys components has to copy the
    /// result first.
    /// </summary>
    public IEnumerable<Component> AllComponents => components.Where(c => !c.IsDestroyed);

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy)) return t;
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        components.Where(c => c is T && !c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy)).Cast<T>().ToList();

    public GameObject? FindWithTag(string tag) => AllObjects().FirstOrDefault(g => g.Tag == tag && g.ActiveInHierarchy);

    public List<GameObject> FindAllWithTag(string tag) => AllObjects().Where(g => g.Tag == tag && g.ActiveInHierarchy).ToList();

    /// <summary>
    /// Parents come before their children, and siblings in list order. The stack hands out the last
    /// pushed first, hence the backward loops: roots A, B are pushed as B, A and come out as A, B.
    /// </summary>
    public IEnumerable<GameObject> AllObjects()
    {
        var stack = new Stack<GameObject>();
        for (int i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i]);
        while (stack.Count > 0)
        {
            var g = stack.Pop();
            if (g.IsDestroyed) continue;
            yield return g;
            for (int i = g.ChildCount - 1; i >= 0; i--) stack.Push(g.Children[i]);
        }
    }

    // ---------- lifecycle ----------

    void Wake(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            Call(c, "Awake", static x => x.Awake());
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            Call(c, "OnEnable", static x => x.OnEnable());
            if (!c.Started && startQueued.Add(c)) startQueue.Add(c);
            startsDue = true;
        }
    }

    void Sleep(Component c)
    {
        // Without an earlier OnEnable there is nothing to undo, so OnDisable is not called on a
        // component that never woke.
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        Call(c, "OnDisable", static x => x.OnDisable());
        if (c is Behaviour b) Scheduler.StopRoutinesOf(b);
    }

    internal void ComponentEnabledChanged(Component c)
    {
        // A component that has not had Awake needs nothing here, as Wake reads Enabled when its
        // turn comes.
        if (buildDepth > 0 || c.IsDestroyed || !c.Awoken || !c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled) Wake(c);
        else Sleep(c);
    }

    internal void HierarchyActivationChanged(GameObject go)
    {
        if (buildDepth > 0) return;
        bool active = go.ActiveInHierarchy;
        var list = new List<Component>();
        // Children switched off by their own flag are left out with their subtrees, since their
        // effective state did not change. The object itself is collected even when it has just
        // been switched off.
        CollectSubtree(go, list, onlyActiveSelf: true);
        list.Sort(OrderComparer.Instance);
        foreach (var c in list)
        {
            if (c.IsDestroyed) continue;
            // The activity is checked again for each component, because an earlier handler in this
            // loop may have switched objects off.
            if (active && c.GameObject.ActiveInHierarchy) Wake(c);
            else if (!active) Sleep(c);
        }
    }

    static void CollectSubtree(GameObject go, List<Component> into, bool onlyActiveSelf)
    {
        into.AddRange(go.Components);
        foreach (var child in go.Children)
            if (!onlyActiveSelf || child.ActiveSelf) CollectSubtree(child, into, onlyActiveSelf);
    }

    void WakeTree(IEnumerable<GameObject> trees)
    {
        var list = new List<Component>();
        foreach (var t in trees) CollectSubtree(t, list, onlyActiveSelf: true);
        // Sorting the whole batch makes execution order count across objects, not just within one.
        list.Sort(OrderComparer.Instance);
        foreach (var c in list)
            if (!c.IsDestroyed && c.GameObject.ActiveInHierarchy) Wake(c);
    }

    internal void Call(Component c, string what, Action<Component> action)
    {
        try { action(c); }
        catch (Exception e) { ReportError(e, $"{c.GetType().Name}.{what}"); }
    }

    // Made once: a method group passed each frame would be a new delegate each time.
    readonly Action<Exception, string> reportError;
    readonly Predicate<Component> leavesStartQueue;
    int destroyedComponents;

    public void ReportError(Exception e, string where) => NoteError($"{where}: {e.GetType().Name}: {e.Message}{Where(e)}");

    // The innermost frame of the game's own code that failed, so a dropped block can be found.
    static string Where(Exception e)
    {
        // The trace lists the innermost frame first, so the first match is the deepest one. The
        // slice drops "at ", and an exception without a trace gives an empty string.
        var line = e.StackTrace?.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.StartsWith("at Skyway", StringComparison.Ordinal));
        return line == null ? "" : $" ({line[3..]})";
    }

    void NoteError(string text)
    {
        // The list stops growing at 1000 entries, so a failure repeated each frame cannot fill
        // memory; the sink still gets every text.
        if (errors.Count < 1000) errors.Add(text);
        ErrorSink?.Invoke(text);
    }

    public GameObject Instantiate(Func<GameObject> template, GameObject? parent)
    {
        buildDepth++;
        GameObject made;
        try
        {
            made = template();
            if (parent != null) made.SetParent(parent, worldPositionStays: false);
        }
        finally { buildDepth--; }
        // An inner Instantiate leaves waking to the outermost one, so Awake sees the complete
        // tree.
        if (buildDepth == 0) WakeTree([made]);
        return made;
    }

    /// <summary>Builds objects with their wake steps held back until the whole tree exists.</summary>
    public void Build(Action build)
    {
        // Remembers the roots from before, so that the new ones can be told apart and woken.
        var before = new HashSet<GameObject>(roots);
        buildDepth++;
        try { build(); }
        finally { buildDepth--; }
        if (buildDepth == 0) WakeTree(roots.Where(r => !before.Contains(r)).ToList());
    }

    public void Destroy(GameObject obj, float delay = 0)
    {
        if (obj.IsDestroyed || obj.DestroyPending) return;
        if (delay <= 0) MarkDoomed(obj);
        // With Elapsed at 10 and a delay of 2.5 the entry falls due at 12.5, and the first
        // EndFrame at or after that destroys the object.
        destroyQueue.Add((obj, null, Time.Elapsed + delay));
    }

    public void Destroy(Component c)
    {
        if (c.IsDestroyed || c.DestroyPending) return;
        c.DestroyPending = true;
        destroyQueue.Add((null, c, Time.Elapsed));
    }

    // An object destroyed in its wake step neither starts nor updates before it goes.
    static void MarkDoomed(GameObject obj)
    {
        obj.DestroyPending = true;
        foreach (var c in obj.Components) c.DestroyPending = true;
        foreach (var child in obj.Children) MarkDoomed(child);
    }

    void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        // Children go first, then the components, then the object, so OnDestroy can still reach
        // its own object and the parents above it. Both loops walk copies, because each call
        // removes from the list.
        foreach (var child in obj.Children.ToArray()) DestroyNow(child);
        foreach (var c in obj.Components.ToArray()) DestroyNow(c);
        obj.IsDestroyed = true;
        obj.ClearParentOnDestroy();
        roots.Remove(obj);
    }

    void DestroyNow(Component c)
    {
        if (c.IsDestroyed) return;
        Sleep(c);
        if (c.Awoken) Call(c, "OnDestroy", static x => x.OnDestroy());
        c.IsDestroyed = true;
        if (c is Behaviour b) Scheduler.Forget(b);
        updates.Remove(c);
        lateUpdates.Remove(c);
        fixedUpdates.Remove(c);
        // Left in the start queue and the component list, which are swept in one pass (removing one by one
        // from their middle made tearing down a big level quadratic).
        startQueued.Remove(c);
        destroyedComponents++;
        c.GameObject.RemoveComponent(c);
    }

    /// <summary>
    /// Marks the root, because a scene switch checks the flag on roots and keeps or destroys whole
    /// trees.
    /// </summary>
    public void DontDestroyOnLoad(GameObject obj) => obj.Root.Persistent = true;

    // ---------- focus and pause ----------

    public void SetFocus(bool focus)
    {
        if (HasFocus == focus) return;
        HasFocus = focus;
        Broadcast(c => c.Lifecycle.Focus, c => c.OnApplicationFocus(focus), "OnApplicationFocus");
    }

    public void SetPaused(bool paused)
    {
        if (Paused == paused) return;
        Paused = paused;
        Broadcast(c => c.Lifecycle.Pause, c => c.OnApplicationPause(paused), "OnApplicationPause");
    }

    void Broadcast(Func<Component, bool> wants, Action<Component> action, string what)
    {
        // The sorted copy lets handlers add or destroy components; those destroyed on the way are
        // skipped.
        foreach (var c in components.Where(c => !c.IsDestroyed && wants(c) && c.GameObject.ActiveInHierarchy).OrderBy(c => c, OrderComparer.Instance).ToList())
            if (!c.IsDestroyed) Call(c, what, action);
    }

    // ---------- scenes ----------

    public void LoadFirstScene(int index = 0) => SwitchTo(Catalog[index]);

    /// <summary>
    /// Takes effect in EndFrame; a second request in the same frame replaces the first.
    /// </summary>
    internal void RequestLoad(SceneDefinition def) => pendingLoad = def;

    internal AsyncOperation RequestLoadAsync(SceneDefinition def)
    {
        // Asked twice (a double click, Enter held down): one load, which both callers hold and release.
        foreach (var pending in asyncLoads)
            if (pending.Target == def) return pending;
        var op = new AsyncOperation(def);
        asyncLoads.Add(op);
        return op;
    }

    void SwitchTo(SceneDefinition def)
    {
        foreach (var r in roots.Where(r => !r.Persistent).ToArray()) DestroyNow(r);
        // Time left over from the old scene must not cause fixed steps in the new one.
        fixedAccumulator = 0;
        ActiveScene = new Scene(def);
        // A scene that fails part-way still comes up with what was built, and the failure is reported.
        try { Build(def.Build); }
        catch (Exception e) { ReportError(e, $"building scene {def.Name}"); }
        SceneLoaded?.Invoke(ActiveScene);
    }

    // ---------- the frame ----------

    /// <summary>Runs one frame of dt real seconds. The host draws between <see cref="Tick"/> and <see cref="EndFrame"/>.</summary>
    public void Frame(float dt)
    {
        Tick(dt);
        EndFrame();
    }

    public void Tick(float dt)
    {
        Time.FrameCount++;
        Time.UnscaledDeltaTime = dt;
        Time.UnscaledElapsed += dt;
        float scaled = dt * Time.TimeScale;
        Time.FrameDelta = scaled;
        Time.Elapsed += scaled;

        Ui.ProcessInput();

        fixedAccumulator += scaled;
        int steps = 0;
        while (fixedAccumulator >= Time.FixedDeltaTime - 1e-7 && steps < 8)
        {
            fixedAccumulator -= Time.FixedDeltaTime;
            steps++;
            // FixedUpdate reads the true poses, not the interpolated ones last drawn.
            if (steps == 1) Physics.ShowTruePoses();
            FixedStep();
        }
        if (steps == 8) fixedAccumulator = Math.Min(fixedAccumulator, Time.FixedDeltaTime);
        Physics.Interpolate((float)(fixedAccumulator / Time.FixedDeltaTime));

        RunStarts();
        foreach (var c in Snapshot(updates))
            if (c.IsActiveAndEnabled && c.Started && !c.DestroyPending) Call(c, "Update", static x => x.Update());
        Scheduler.RunInvokes(reportError);
        Scheduler.RunCoroutines(reportError);
        // What an update or a routine showed starts now, so it is placed before this frame is drawn.
        RunStarts();
        foreach (var c in Snapshot(lateUpdates))
            if (c.IsActiveAndEnabled && c.Started) Call(c, "LateUpdate", static x => x.LateUpdate());
    }


    // The update lists can change while they run (objects made or destroyed): each phase walks an array that
    // is made again only after its list changed, and a walk already under way keeps the array it began with.
    static Component[] Snapshot(PhaseList list) => list.Items;

    /// <summary>The components of one update phase in run order.</summary>
    sealed class PhaseList
    {
        /// <summary>
        /// Finds entries by order and serial, so neither may change while a component is in the
        /// set.
        /// </summary>
        readonly SortedSet<Component> set = new(OrderComparer.Instance);
        Component[] items = [];
        bool changed;

        /// <summary>
        /// The set reports whether it really changed, so adding a present component or removing an
        /// absent one does not cost a new array.
        /// </summary>
        public void Add(Component c) => changed |= set.Add(c);

        public void Remove(Component c) => changed |= set.Remove(c);

        public Component[] Items
        {
            get
            {
                if (changed)
                {
                    items = [.. set];
                    changed = false;
                }
                return items;
            }
        }
    }

    void FixedStep()
    {
        Time.InFixedStep = true;
        try
        {
            Time.FixedElapsed += Time.FixedDeltaTime;
            foreach (var c in Snapshot(fixedUpdates))
                if (c.IsActiveAndEnabled && c.Started) Call(c, "FixedUpdate", static x => x.FixedUpdate());
            // Physics moves after the scripts' FixedUpdate, so forces or poses set there count in
            // this step; routines waiting for a fixed step resume after it.
            Physics.Step(Time.FixedDeltaTime);
            Scheduler.RunFixedWaits(reportError);
        }
        finally { Time.InFixedStep = false; }
    }

    // An object a start shows (the level's camera, shown once the car is placed) starts in the same frame, so
    // the first picture of a scene is drawn with everything in it placed.
    void RunStarts()
    {
        for (int pass = 0; pass < 4 && RunStartPass(); pass++) { }
    }

    // Set when a component wakes: only then can one in the start queue have become due.
    bool startsDue;

    bool RunStartPass()
    {
        if (!startsDue || startQueue.Count == 0) return false;
        startsDue = false;
        // Inactive components wait here for good; copying and sorting them every frame costs more than a check.
        bool due = false;
        foreach (var c in startQueue)
            if (c.IsDestroyed || c.DestroyPending || (!c.Started && c.IsActiveAndEnabled)) { due = true; break; }
        if (!due) return false;
        var batch = startQueue.ToArray();
        Array.Sort(batch, OrderComparer.Instance);
        bool started = false;
        foreach (var c in batch)
        {
            if (c.IsDestroyed || c.DestroyPending || c.Started || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            started = true;
            Call(c, "Start", static x => x.Start());
        }
        startQueue.RemoveAll(leavesStartQueue);
        return started;
    }

    bool LeavesStartQueue(Component c)
    {
        if (!c.IsDestroyed && !c.DestroyPending && !c.Started) return false;
        startQueued.Remove(c);
        return true;
    }

    public void EndFrame()
    {
        if (destroyQueue.Count > 0)
        {
            var now = Time.Elapsed;
            var due = destroyQueue.Where(d => d.Due <= now).ToList();
            destroyQueue.RemoveAll(d => d.Due <= now);
            foreach (var (obj, comp, _) in due)
            {
                if (obj != null) DestroyNow(obj);
                if (comp != null) DestroyNow(comp);
            }
        }
        if (destroyedComponents > 0)
        {
            components.RemoveAll(static c => c.IsDestroyed);
            destroyedComponents = 0;
        }

        SceneDefinition? next = null;
        if (pendingLoad != null)
        {
            next = pendingLoad;
            pendingLoad = null;
        }
        else
        {
            foreach (var op in asyncLoads)
            {
                op.FramesLoading++;
                op.Progress = Math.Min(0.9f, op.FramesLoading * 0.3f);
                if (next == null && op.Progress >= 0.9f && op.AllowSceneActivation)
                {
                    next = op.Target;
                    op.Progress = 1;
                    op.IsDone = true;
                }
            }
            asyncLoads.RemoveAll(o => o.IsDone);
        }
        if (next == null) return;
        // Loads the scene being left still had pending belong to it: the switch ends them.
        asyncLoads.Clear();
        SwitchTo(next);
    }

    sealed class OrderComparer : IComparer<Component>
    {
        public static readonly OrderComparer Instance = new();

        public int Compare(Component? a, Component? b)
        {
            if (ReferenceEquals(a, b)) return 0;
            if (a is null) return -1;
            if (b is null) return 1;
            int oa = a.Lifecycle.Order, ob = b.Lifecycle.Order;
            // Lower order runs first, and equal orders run by age: order -10 with serial 7 comes
            // before order 0 with serial 3.
            return oa != ob ? oa.CompareTo(ob) : a.Serial.CompareTo(b.Serial);
        }
    }
}
