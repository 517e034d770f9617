using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;

namespace Skyway.Engine.UI;

/// <summary>A clickable control. Its click runs the handlers bound to it, in order.</summary>
public sealed class Button : Component
{
    readonly List<HandlerBinding> onClick = new();
    readonly List<Action> listeners = new();

    public bool Interactable { get; set; } = true;
    /// <summary>The graphic tinted to show hover, press and the disabled state (usually the button's own image).</summary>
    public Graphic? TargetGraphic { get; set; }
    public Color HighlightTint { get; set; } = new(1.08f, 1.08f, 1.08f);
    public Color PressedTint { get; set; } = new(0.8f, 0.8f, 0.8f);
    public Color DisabledTint { get; set; } = new(0.55f, 0.55f, 0.55f, 0.8f);
    /// <summary>Pressed by Enter when nothing else is focused (the panel's default action).</summary>
    public bool IsDefault { get; set; }
    /// <summary>False for a button the keyboard and pad focus pass over (an ad banner): the mouse still clicks it.</summary>
    public bool Navigable { get; set; } = true;
    /// <summary>Pressed by Esc, Backspace or the pad's B while it is the frontmost such button: the panel's way back.</summary>
    public bool IsCancel { get; set; }

    public IReadOnlyList<HandlerBinding> OnClick => onClick;

    public Button Bind(Scenes.Component target, string method, object? argument = null)
    {
        onClick.Add(new HandlerBinding(target, method, argument));
        return this;
    }

    /// <summary>Binds the handler with this button itself as its argument.</summary>
    public Button BindSelf(Scenes.Component target, string method) => Bind(target, method, this);

    public void AddListener(Action action) => listeners.Add(action);

    public void ClearBindings()
    {
        onClick.Clear();
        listeners.Clear();
    }

    /// <summary>What a click does: every bound handler, then the code listeners.</summary>
    public void Click()
    {
        foreach (var b in onClick.ToArray()) b.Invoke();
        foreach (var l in listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { GameObject.Runtime.ReportError(e, $"{Name} click"); }
        }
        Clicked?.Invoke(this);
    }

    /// <summary>Raised after every click (the game plays its click sound here).</summary>
    public static event Action<Button>? Clicked;

    internal static void ResetStatics() => Clicked = null;
}

/// <summary>An on-screen control held down: pressing while a finger (or the mouse) is on it.</summary>
public sealed class PressButton : Component
{
    public bool Interactable { get; set; } = true;
    /// <summary>The vehicle controls read this name as given.</summary>
    public bool pressing { get; private set; }
    public Graphic? TargetGraphic { get; set; }
    public event Action? Pressed;
    public event Action? Released;

    public void Press()
    {
        if (pressing) return;
        pressing = true;
        Raise(Pressed, "press");
    }

    public void Release()
    {
        if (!pressing) return;
        pressing = false;
        Raise(Released, "release");
    }

    void Raise(Action? a, string what)
    {
        try { a?.Invoke(); }
        catch (Exception e) { GameObject.Runtime.ReportError(e, $"{Name} {what}"); }
    }

    protected internal override void OnDisable() => Release();
}
