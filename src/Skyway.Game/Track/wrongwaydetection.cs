using System.Collections;
using Skyway.Engine.Physics;
using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;
using Skyway.Game.Driving;

namespace Skyway.Game.Track;

/// <summary>
/// Rides on the player's car with a box trigger of its own: a car that keeps driving into wrong-way
/// volumes gets the wrong-way sign after two seconds. While the brake is held (braking or reversing) no
/// wrong-way volume is noticed, and one the car is already in stays unnoticed until the car has left it.
/// </summary>
public sealed class wrongwaydetection : Behaviour
{
    public const string WrongTag = "Wrong";

    public static wrongwaydetection? instance;

    /// <summary>A wrong-way count is running.</summary>
    public bool wrongwaycheck;
    /// <summary>Seconds counted.</summary>
    public int wrongwaytime;
    public Coroutine? wrongwayroutine;

    // Wrong-way volumes the trigger is in, and those it was in when the brake went down.
    readonly HashSet<Collider> inside = new();
    readonly HashSet<Collider> passed = new();

    static CustomAdditionToControls? Controls => CustomAdditionToControls.Instance;

    BoxCollider Box => GetComponent<BoxCollider>() ?? throw new InvalidOperationException($"{Name} has no box trigger");

    protected override void Start()
    {
        if (instance == null || instance.IsDestroyed) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    static bool BrakeHeld => Controls?.brakebutton?.GetComponent<Skyway.Engine.UI.PressButton>() is { pressing: true };

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != WrongTag) return;
        inside.Add(other);
        if (passed.Contains(other) || BrakeHeld || wrongwaycheck) return;
        wrongwaycheck = true;
        wrongwayroutine = StartCoroutine(wrongwayrot());
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Tag != WrongTag) return;
        inside.Remove(other);
        // Leaving because the trigger was switched off for the brake is no real leaving.
        if (Box.Enabled) passed.Remove(other);
        Reset();
    }

    public IEnumerator wrongwayrot()
    {
        yield return new WaitForSeconds(1);
        if (wrongwaytime == 1) Guard.Run(() => Controls!.wrongway!.SetActive(true));
        else
        {
            wrongwaytime += 1;
            wrongwayroutine = StartCoroutine(wrongwayrot());
        }
    }

    void Reset()
    {
        Guard.Run(() => Controls!.wrongway!.SetActive(false));
        wrongwaytime = 0;
        wrongwaycheck = false;
        StopCoroutine(wrongwayroutine);
    }

    /// <summary>The brake went down: the sign goes, and no wrong-way volume is noticed until it comes up.</summary>
    public void onbreakpress()
    {
        Reset();
        passed.UnionWith(inside);
        Box.Enabled = false;
    }

    public void onbreakrelease() => Box.Enabled = true;
}
