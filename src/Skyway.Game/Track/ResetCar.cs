using System.Collections;
using Skyway.Engine.Physics;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;
using Skyway.Game.Driving;
using Skyway.Game.Level;
using Skyway.Vehicle;

namespace Skyway.Game.Track;

/// <summary>
/// A place where a car can get stuck: once the player's car has stood below walking pace inside for four
/// seconds, the reset button starts its attention animation, until the car moves on or leaves.
/// </summary>
public sealed class ResetCar : Behaviour
{
    public const float StillSpeed = 5;

    /// <summary>Whole seconds counted so far.</summary>
    public int counter;
    /// <summary>A count is running.</summary>
    public bool check;
    public Coroutine? counterRoutine;

    static CustomAdditionToControls Controls => CustomAdditionToControls.Instance ?? throw new InvalidOperationException("no driving controls in the scene");

    protected override void OnTriggerStay(Collider other)
    {
        if (!PlayerTrigger.IsPlayer(other)) return;
        Guard.Run(() =>
        {
            if (Controls.playercarspeed < StillSpeed)
            {
                if (check) return;
                check = true;
                counterRoutine = StartCoroutine(timecalculate());
            }
            else StopCounting();
        });
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!PlayerTrigger.IsPlayer(other)) return;
        Guard.Run(StopCounting);
    }

    void StopCounting()
    {
        StopCoroutine(counterRoutine);
        Hint!.Enabled = false;
        counter = 0;
        check = false;
    }

    static Animator? Hint => Controls.resetbutton!.GetComponent<Animator>();

    public IEnumerator timecalculate()
    {
        yield return new WaitForSeconds(1);
        Guard.Run(() =>
        {
            var car = LevelLoading.instance!.player!.GetComponent<VehicleController>()!;
            if (car.speed >= StillSpeed) StopCounting();
            else if (counter == 3)
            {
                counter = 0;
                Hint!.Enabled = true;
            }
            else
            {
                counter += 1;
                counterRoutine = StartCoroutine(timecalculate());
            }
        });
    }
}
