using System.Reflection;

namespace Skyway.Engine.Scenes;

/// <summary>
/// Anything attached to a game object. Components that override a lifecycle method take part in it;
/// the runtime looks the overrides up once per type.
/// </summary>
public abstract class Component
{
    GameObject? owner;
    bool enabled = true;
    internal long Serial;
    LifecycleInfo? lifecycle;
    // Looked up on every sort comparison and event send; the shared table takes a lock.
    internal LifecycleInfo Lifecycle => lifecycle ??= LifecycleInfo.For(GetType());
    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool DestroyPending;

    public GameObject GameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
    public Transform Transform => GameObject.Transform;
    public string Name => owner?.Name ?? GetType().Name;
    public string Tag => owner?.Tag ?? "";
    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether this kind of component has an on/off switch of its own (a transform does not).</summary>
    public virtual bool CanBeSwitched => true;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            owner?.Runtime.ComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && owner is { ActiveInHierarchy: true };

    internal void Attach(GameObject go) => owner = go;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }
    protected internal virtual void OnTriggerStay(Physics.Collider other) { }
    protected internal virtual void OnTriggerExit(Physics.Collider other) { }
    protected internal virtual void OnCollisionEnter(Physics.Collision collision) { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationPause(bool paused) { }

    public T? GetComponent<T>() where T : class => owner?.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    public override string ToString() => $"{Name} ({GetType().Name})";
}

/// <summary>Which lifecycle methods a component type overrides, found once per type.</summary>
internal sealed class LifecycleInfo
{
    static readonly Dictionary<Type, LifecycleInfo> Cache = new();

    public bool Update, LateUpdate, FixedUpdate, Triggers, Collision, Focus, Pause;
    public int Order;

    public static LifecycleInfo For(Type t)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var info)) return info;
            info = new LifecycleInfo
            {
                Update = Overrides(t, nameof(Component.Update)),
                LateUpdate = Overrides(t, nameof(Component.LateUpdate)),
                FixedUpdate = Overrides(t, nameof(Component.FixedUpdate)),
                Triggers = Overrides(t, nameof(Component.OnTriggerEnter)) || Overrides(t, nameof(Component.OnTriggerStay))
                           || Overrides(t, nameof(Component.OnTriggerExit)),
                Collision = Overrides(t, nameof(Component.OnCollisionEnter)),
                Focus = Overrides(t, nameof(Component.OnApplicationFocus)),
                Pause = Overrides(t, nameof(Component.OnApplicationPause)),
                Order = t.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0,
            };
            Cache[t] = info;
            return info;
        }
    }

    static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return m != null && m.DeclaringType != typeof(Component) && m.DeclaringType != typeof(Behaviour);
    }
}

/// <summary>Settles start order where it matters: lower runs first (wake, start, update). Default 0.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
