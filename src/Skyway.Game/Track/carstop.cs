using System.Collections;
using Skyway.Engine.Physics;
using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;
using Skyway.Game.Level;

namespace Skyway.Game.Track;

/// <summary>The stop zone behind the finish: ten quick rounds of braking bring the car to rest, then it is held there.</summary>
public sealed class carstop : Behaviour
{
    public const int Rounds = 10;

    /// <summary>Braking rounds done (never reset).</summary>
    public int i;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PlayerTrigger.IsPlayer(other)) return;
        StartCoroutine(stoppingCar());
    }

    public IEnumerator stoppingCar()
    {
        yield return null;
        var car = LevelLoading.instance!.player!;
        var body = car.GetComponent<Rigidbody>()!;
        i += 1;
        body.Drag += 1;
        body.AngularDrag += 1.5f;
        body.AddForce(Transform.Forward * 40, ForceMode.Force);
        yield return new WaitForSeconds(0.1f);
        if (i == Rounds)
        {
            body.IsKinematic = true;
            car.GetChild(4).SetActive(false);
        }
        else StartCoroutine(stoppingCar());
    }
}
