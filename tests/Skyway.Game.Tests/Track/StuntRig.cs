using System.Numerics;
using Skyway.Engine.Audio;
using Skyway.Engine.Physics;
using Skyway.Engine.Scenes;
using Skyway.Engine.UI;
using Skyway.Game.Content.Scenes;
using Skyway.Game.Driving;
using Skyway.Game.Tests.ControlSettings;
using Skyway.Game.Track;
using Skyway.Vehicle;

namespace Skyway.Game.Tests.Track;

/// <summary>
/// The player's car as the level builds it, with the driving controls it talks to (sounds, nitro images,
/// hood view, chase camera), floating high above nothing unless asked for a floor. Track volumes are plain
/// tagged triggers, moved onto the car to drive it into them.
/// </summary>
internal sealed class StuntRig
{
    public static readonly Vector3 Air = new(0, 60, 0);

    public GameObject Car = null!;
    public Collectable Stunts = null!;
    public Rigidbody Body = null!;
    public CustomAdditionToControls Controls = null!;
    public ChaseCamera Chase = null!;
    public readonly Dictionary<string, AudioSource> Sounds = new();

    public static TestScene Build(StuntRig rig, bool floor = false, int level = 30, Action? more = null) => new(() =>
    {
        var controls = new GameObject("Controls");
        rig.Controls = controls.AddComponent<CustomAdditionToControls>();
        foreach (var name in new[] { "tripleroll", "oneroll", "simplejump", "NosPickupSound", "coinpickupSound", "damagesound", "wrecksound" })
        {
            var s = new GameObject(name, controls).AddComponent<AudioSource>();
            s.Clip = ClipLibrary.Get("click");
            rig.Sounds[name] = s;
        }
        var c = rig.Controls;
        c.tripleroll = rig.Sounds["tripleroll"];
        c.oneroll = rig.Sounds["oneroll"];
        c.simplejump = rig.Sounds["simplejump"];
        c.NosPickupSound = rig.Sounds["NosPickupSound"];
        c.coinpickupSound = rig.Sounds["coinpickupSound"];
        c.damagesound = rig.Sounds["damagesound"];
        c.wrecksound = rig.Sounds["wrecksound"];
        c.Nosbar = new GameObject("Nosbar", controls).AddComponent<Image>();
        c.NosImage1 = new GameObject("Nos1", controls).AddComponent<Image>();
        var camera = new GameObject("CarCamera");
        rig.Chase = camera.AddComponent<ChaseCamera>();
        c.CarCamera = camera;

        rig.Car = LevelCars.Build(0, "Player");
        rig.Car.Transform.Position = floor ? new Vector3(0, 0.02f, 0) : Air;
        rig.Body = rig.Car.GetComponent<Rigidbody>()!;
        rig.Body.UseGravity = floor;
        rig.Stunts = rig.Car.GetComponent<Collectable>()!;
        c.hoodcam = rig.Car.GetChild(9);
        if (floor)
        {
            var ground = new GameObject("Ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        }
        more?.Invoke();
    }, prefs => prefs.SetInt("OpenedLevel", level));

    /// <summary>A stunt ramp's lip: a trigger with the given tag; child 0 is the attitude the car settles to.</summary>
    public static GameObject Ramp(string tag, Quaternion attitude)
    {
        var lip = new GameObject(tag) { Tag = tag };
        lip.Transform.Position = new Vector3(0, -200, 0);
        var box = lip.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(8, 6, 4);
        var marker = new GameObject("Attitude", lip);
        marker.Transform.Rotation = attitude;
        return lip;
    }

    /// <summary>Puts a volume where the car is; the car is inside it from the next physics step (within two frames).</summary>
    public void Drive(TestScene scene, GameObject volume, int frames = 2)
    {
        volume.Transform.Position = Car.Transform.Position;
        // A car at rest on the floor sleeps; cars meet volumes by driving into them.
        Body.WakeUp();
        scene.Frames(frames);
    }

    /// <summary>Takes a volume away from the car again.</summary>
    public static void Clear(TestScene scene, GameObject volume)
    {
        volume.Transform.Position = new Vector3(0, -200, 0);
        scene.Frames(2);
    }

    /// <summary>Runs <paramref name="seconds"/> of frames at <paramref name="fps"/>, adding up how far the car turns about one of its own axes.</summary>
    public float Turned(TestScene scene, float seconds, Vector3 localAxis, float fps = 60, Func<bool>? onlyWhile = null)
    {
        float total = 0;
        int frames = (int)MathF.Round(seconds * fps);
        for (int k = 0; k < frames; k++)
        {
            var before = Car.Transform.Rotation;
            scene.Runtime.Frame(1 / fps);
            if (onlyWhile != null && !onlyWhile()) continue;
            var step = Quaternion.Inverse(before) * Car.Transform.Rotation;
            var axis = new Vector3(step.X, step.Y, step.Z);
            float angle = 2 * MathF.Atan2(axis.Length(), step.W) * 180 / MathF.PI;
            if (angle > 180) angle -= 360;
            total += Vector3.Dot(axis, localAxis) >= 0 ? angle : -angle;
        }
        return total;
    }
}
