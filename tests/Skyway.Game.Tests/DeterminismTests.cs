using System.Numerics;
using Skyway.Engine.Input;
using Skyway.Engine.Scenes;
using Skyway.Engine.Storage;
using Skyway.Game.Core;
using Skyway.Vehicle;

namespace Skyway.Game.Tests;

/// <summary>
/// A headless run repeats exactly: same seed, same frames, same car poses to the last bit. Jitter's default
/// solver gave runs that matched inside one process and parted from process to process after about 12 s of
/// this race. One process cannot show that; this guards against a run leaking into the next.
/// </summary>
[Collection("app")]
public sealed class DeterminismTests
{
    // Level 22 races the player's car against three computer cars; by 15 s they have touched ramps and each other
    // often enough that any change in the order contacts are solved shows up in the poses.
    const int Level = 22;
    const int Frames = 900;

    static List<(string Name, Vector3 Position, Quaternion Rotation)> Race(int seed)
    {
        var prefs = new MemoryPrefBackend();
        prefs.SetInt("TutorialLevel", 1);
        prefs.SetInt("Sound", 0);
        using var app = GameApp.Launch(prefs, null, seed);
        for (int i = 0; i < 600 && app.Runtime.ActiveScene?.Name != "Main"; i++) app.Runtime.Frame(1 / 60f);
        Assert.Equal("Main", app.Runtime.ActiveScene?.Name);
        prefs.SetInt("OpenedLevel", Level);
        SceneManager.LoadScene("GamePlay");
        PlayerInput.Apply(new InputFrame());
        for (int i = 0; i < Frames; i++) app.Runtime.Frame(1 / 60f);
        return app.Runtime.FindObjectsOfType<VehicleController>()
            .Select(c => (c.GameObject.Name, c.Transform.Position, c.Transform.Rotation))
            .OrderBy(c => c.Name, StringComparer.Ordinal)
            .ToList();
    }

    [Fact]
    public void Two_runs_of_a_level_with_computer_cars_end_with_every_car_in_the_same_pose()
    {
        var first = Race(seed: 1);
        // Nothing of the first run (statics, shape ids, identity hashes) may steer the second.
        var second = Race(seed: 1);

        Assert.Equal(4, first.Count);
        // The cars really raced (a run where nothing moves would repeat trivially).
        Assert.All(first, c => Assert.True(c.Position.Length() > 100, $"{c.Name} stayed at {c.Position}"));
        for (int i = 0; i < first.Count; i++)
        {
            Assert.Equal(first[i].Name, second[i].Name);
            Assert.True(first[i].Position == second[i].Position && first[i].Rotation == second[i].Rotation,
                $"{first[i].Name}: {first[i].Position} {first[i].Rotation} then {second[i].Position} {second[i].Rotation}");
        }
    }
}
