using System.Numerics;
using Skyway.Engine.Physics;
using Skyway.Engine.Scenes;
using Skyway.Game.Content.Cars;
using Skyway.Game.Level;
using Skyway.Vehicle;

namespace Skyway.Game.Content.Scenes;

/// <summary>Puts the driving parts on a car model: body, collider, four ray-cast wheels and the controller.</summary>
public static class LevelCars
{
    public const float NormalMass = 2350, NormalDrag = 0.08f;

    public static GameObject Build(int car, string tag)
    {
        var model = CarModels.Build(car);
        model.Tag = tag;
        var layout = CarModels.Layout(car);

        var body = model.AddComponent<Rigidbody>();
        body.Mass = NormalMass;
        body.Drag = NormalDrag;
        body.AngularDrag = 0.1f;

        // The shell's box, kept clear of the road so only the wheels touch it, and as wide as all that is drawn
        // (wheels, the jeep's arch flares; the mirrors are kept inside it), so nothing passes into a barrier
        // beside the car. It is only as long as the shell: longer, its ends catch on the foot of a ramp.
        var box = model.AddComponent<BoxCollider>();
        float bottom = MathF.Max(0.32f, layout.BodyCenter.Y - layout.BodySize.Y / 2);
        float top = layout.BodyCenter.Y + layout.BodySize.Y / 2;
        var drawn = model.GetChild(CarModels.BodyChild).GetComponent<Engine.Rendering.MeshRenderer>()?.Mesh?.Bounds;
        float half = MathF.Max(MathF.Max(layout.BodySize.X, layout.Width) / 2, drawn is { } d ? MathF.Max(-d.Min.X, d.Max.X) : 0);
        box.Center = new Vector3(layout.BodyCenter.X, (bottom + top) / 2, layout.BodyCenter.Z);
        box.Size = new Vector3(half * 2, top - bottom, layout.BodySize.Z);
        box.Friction = 0.3f;

        for (int w = 0; w < 4; w++)
        {
            var wheel = model.GetChild(CarModels.FirstWheelChild + w).AddComponent<Wheel>();
            wheel.Radius = layout.WheelRadius;
            wheel.Width = layout.WheelWidth;
            wheel.Steer = w < 2;
            wheel.Handbrake = w >= 2;
        }
        // Child 1 holds only effects, mostly hidden: the respawn blink shows on the body.
        model.AddComponent<VehicleController>().blinkAlso = model.GetChild(CarModels.BodyChild);
        model.AddComponent<CarShadow>();
        if (tag == "Player") Track.PlayerCarParts.Add(model);
        return model;
    }
}
