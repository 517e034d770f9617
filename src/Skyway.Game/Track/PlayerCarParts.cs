using System.Numerics;
using Skyway.Engine.Physics;
using Skyway.Engine.Scenes;
using Skyway.Game.Content.Cars;

namespace Skyway.Game.Track;

/// <summary>What the track needs on each of the player's car models: the collectables and the wrong-way sensor.</summary>
public static class PlayerCarParts
{
    public const string SensorName = "WrongWaySensor";

    public static void Add(GameObject car)
    {
        car.AddComponent<Collectable>();
        // A body of its own, carried along by the car: its trigger is no part of the car's body, so the
        // track's volumes see the car once, and the car's pickups see each volume once.
        var sensor = new GameObject(SensorName, car);
        var body = sensor.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var box = sensor.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Shorter than the car: it follows the car a physics step behind, and must never reach a volume first.
        var layout = car.GetComponent<CarRig>()?.Layout;
        box.Size = layout != null ? new Vector3(layout.Width, 1.2f, layout.Length - 1.4f) : new Vector3(2, 1.2f, 3);
        box.Center = new Vector3(0, 0.9f, layout?.BodyCenter.Z ?? 0);
        sensor.AddComponent<wrongwaydetection>();
    }
}
