/*
 * Holds one node of the scene tree: its parent link, child list and components, while the wake,
 * sleep and destroy steps are left to the current GameRuntime. The constructor registers the node
 * as a root, and SetParent then moves it between a parent's child list and the runtime's root
 * list, changing both ends of the link together. SetActive and SetParent compare ActiveInHierarchy
 * before and after, and tell the runtime when the answer flipped. Component lookups go through the
 * list in the order of attachment and skip destroyed ones.
 */
namespace Skyway.Engine.Scenes;

/// <summary>An object of the scene tree: name, tag, active flag, ordered children, components.</summary>
public sealed class GameObject
{
    readonly List<GameObject> children = new();
    readonly List<Component> components = new();
    bool activeSelf = true;
    /// <summary>
    /// Set as soon as a destroy without delay is queued; a delayed one leaves it false, so the
    /// object keeps running until its time comes.
    /// </summary>
    internal bool DestroyPending;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public GameObject? Parent { get; private set; }
    public GameRuntime Runtime { get; }
    public bool IsDestroyed { get; internal set; }
    /// <summary>Survives scene changes (only meaningful on a root object).</summary>
    public bool Persistent { get; internal set; }
    internal long Serial { get; }

    public GameObject(string name = "GameObject", GameObject? parent = null)
    {
        Runtime = GameRuntime.Current ?? throw new InvalidOperationException("No game runtime is running");
        Name = name;
        Transform = new Transform(this);
        Serial = Runtime.NextSerial();
        // Parent is still null here, so the object enters the root list first; SetParent below
        // takes it out again.
        Runtime.Register(this);
        if (parent != null) SetParent(parent, worldPositionStays: false);
    }

    public bool ActiveSelf => activeSelf;

    /// <summary>
    /// Walks up through the ancestors on each read, so nothing is cached that a parent change could
    /// make stale.
    /// </summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var g = this; g != null; g = g.Parent)
                if (!g.activeSelf || g.IsDestroyed) return false;
            return true;
        }
    }

    public IReadOnlyList<GameObject> Children => children;
    public int ChildCount => children.Count;
    public IReadOnlyList<Component> Components => components;

    public GameObject GetChild(int index) =>
        index >= 0 && index < children.Count
            ? children[index]
            : throw new ArgumentOutOfRangeException(nameof(index), $"'{Name}' has {children.Count} children, no child {index}");

    public GameObject Root
    {
        get
        {
            var g = this;
            while (g.Parent != null) g = g.Parent;
            return g;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        // Under an inactive parent the own flag changes but the effective state does not, so no
        // component is woken or put to sleep.
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        if (wasActive != ActiveInHierarchy) Runtime.HierarchyActivationChanged(this);
    }

    public void SetParent(GameObject? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        // Climbs from the new parent to its root; meeting this object there would close a loop,
        // and the walks up and down the tree would not end.
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot be its own ancestor");
        bool wasActive = ActiveInHierarchy;
        // The world pose has to be read before the links change, since it is written back under
        // the new parent.
        var worldPos = Transform.Position;
        var worldRot = Transform.Rotation;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        Runtime.RootChanged(this);
        if (worldPositionStays)
        {
            Transform.Position = worldPos;
            Transform.Rotation = worldRot;
        }
        if (wasActive != ActiveInHierarchy) Runtime.HierarchyActivationChanged(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)(Activator.CreateInstance(type) ?? throw new ArgumentException($"cannot create {type.Name}"));
        AttachComponent(c);
        return c;
    }

    /// <summary>
    /// The owner and the list entry come before Register, because Register may run Awake at once,
    /// and Awake may ask for GameObject or look up its own component.
    /// </summary>
    void AttachComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' has been destroyed");
        c.Attach(this);
        components.Add(c);
        Runtime.Register(c);
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>
    /// Depth first: this object's own components win over those of its children, and a whole child
    /// subtree is searched before the next child.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(GameObject g, List<T> list, bool includeInactive)
        {
            // Tests the own flag on the way down, which is enough below the starting object;
            // inactive ancestors above it are not looked at.
            if (!includeInactive && !g.activeSelf) return;
            list.AddRange(g.GetComponents<T>());
            foreach (var c in g.children) Collect(c, list, includeInactive);
        }
    }

    /// <summary>
    /// Looks at direct children, not deeper, and returns the first with that name.
    /// </summary>
    public GameObject? Find(string childName)
    {
        foreach (var c in children)
            if (c.Name == childName) return c;
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Calls the method of that name on every component of this object that has one; none is no failure.</summary>
    public void SendMessage(string methodName)
    {
        // Works on a copy, since a called method may add or remove components.
        foreach (var c in components.ToArray())
        {
            if (c.IsDestroyed || Timing.Scheduler.FindMethod(c.GetType(), methodName) is not { } m) continue;
            try { m.Invoke(c, null); }
            catch (System.Reflection.TargetInvocationException e) { Runtime.ReportError(e.InnerException ?? e, $"{c.GetType().Name}.{methodName}"); }
        }
    }

    /// <summary>Builds an object from a template (a builder function); its wake steps run once it is complete.</summary>
    public static GameObject Instantiate(Func<GameObject> template, GameObject? parent = null)
    {
        var rt = GameRuntime.Current ?? throw new InvalidOperationException("No game runtime is running");
        return rt.Instantiate(template, parent);
    }

    /// <summary>
    /// Null does nothing. The runtime queues the object and takes it apart in EndFrame, so it can
    /// still be used for the rest of the frame.
    /// </summary>
    public static void Destroy(GameObject? obj, float delay = 0) => obj?.Runtime.Destroy(obj, delay);

    public static void Destroy(Component? component) => component?.GameObject.Runtime.Destroy(component);

    public static void DontDestroyOnLoad(GameObject obj) => obj.Runtime.DontDestroyOnLoad(obj);

    public static GameObject? FindWithTag(string tag) => GameRuntime.Current?.FindWithTag(tag);

    public static List<GameObject> FindGameObjectsWithTag(string tag) => GameRuntime.Current?.FindAllWithTag(tag) ?? new();

    internal void DetachChild(GameObject child) => children.Remove(child);

    /// <summary>
    /// Unlinks without RootChanged, so a destroyed child does not turn up among the roots.
    /// </summary>
    internal void ClearParentOnDestroy()
    {
        Parent?.children.Remove(this);
        Parent = null;
    }

    public override string ToString() => Name;
}
