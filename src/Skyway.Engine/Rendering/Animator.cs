using Skyway.Engine.Scenes;

namespace Skyway.Engine.Rendering;

/// <summary>
/// Named animations written in code: each state is a function of its time in seconds, applied every frame
/// while it plays (in game time, times <see cref="Speed"/>). A state that does not loop holds its last pose.
/// </summary>
public sealed class Animator : Component
{
    sealed record State(string Name, Action<float> Apply, float Length, bool Loop);

    readonly Dictionary<string, State> states = new(StringComparer.Ordinal);
    State? current;
    float time;
    bool playing;

    public float Speed { get; set; } = 1;
    /// <summary>Runs in real time (menus animating while the game is held still).</summary>
    public bool UnscaledTime { get; set; }
    /// <summary>A state played when the animator wakes, if set.</summary>
    public string? DefaultState { get; set; }
    /// <summary>Raised with the state's name when a non-looping state reaches its end.</summary>
    public event Action<string>? Finished;

    public string? CurrentState => current?.Name;
    /// <summary>Seconds into the current state.</summary>
    public float StateTime => time;
    public float NormalizedTime => current is { Length: > 0 } s ? time / s.Length : 1;
    public bool IsPlaying => playing;
    public IEnumerable<string> StateNames => states.Keys;

    public Animator AddState(string name, Action<float> apply, float length, bool loop = false)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("an animation state needs a name", nameof(name));
        ArgumentNullException.ThrowIfNull(apply);
        if (!(length >= 0)) throw new ArgumentOutOfRangeException(nameof(length), $"state '{name}' has length {length}; it must be 0 or more");
        states[name] = new State(name, apply, length, loop);
        return this;
    }

    public bool HasState(string name) => states.ContainsKey(name);

    /// <summary>Starts a state from its beginning (or a point in it, 0..1) and applies its first pose at once.</summary>
    public void Play(string name, float normalizedStart = 0)
    {
        if (!states.TryGetValue(name, out var s))
            throw new KeyNotFoundException($"animator on '{Name}' has no state '{name}' (it has: {string.Join(", ", states.Keys)})");
        current = s;
        time = Math.Clamp(normalizedStart, 0, 1) * s.Length;
        playing = true;
        s.Apply(time);
    }

    /// <summary>Holds the current pose where it is.</summary>
    public void Stop() => playing = false;

    protected internal override void Start()
    {
        if (current == null && DefaultState != null) Play(DefaultState);
    }

    protected internal override void Update()
    {
        if (!playing || current == null) return;
        float dt = (UnscaledTime ? Timing.Time.UnscaledDeltaTime : Timing.Time.FrameDelta) * Speed;
        Advance(dt);
    }

    /// <summary>Moves the current state on by dt seconds (the frame update does this).</summary>
    public void Advance(float dt)
    {
        if (!playing || current is not { } s) return;
        time += dt;
        bool ended = false;
        if (s.Loop)
        {
            if (s.Length > 0)
            {
                time %= s.Length;
                if (time < 0) time += s.Length;
            }
            else time = 0;
        }
        else if (time >= s.Length || time < 0)
        {
            time = Math.Clamp(time, 0, s.Length);
            playing = false;
            ended = true;
        }
        s.Apply(time);
        if (ended) Finished?.Invoke(s.Name);
    }
}
