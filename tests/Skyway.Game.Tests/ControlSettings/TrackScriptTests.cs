/*
 * Runs the track's small scripts in bare scenes and checks what they change. For the triggers,
 * Build puts three scripts on one volume and two bodies far from it, and MoveTo sets a body inside
 * or outside and gives the physics a few frames to notice. The second test needs no bodies: it
 * lets about a second pass and compares the scrolled texture and the circling camera with the
 * expected rates.
 */
using System.Numerics;
using Skyway.Engine.Physics;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;
using Skyway.Game.Track.Cameras;
using Skyway.Game.Track.Scripts;

namespace Skyway.Game.Tests.ControlSettings;

/// <summary>The one-purpose trigger scripts of the track, driven through by a body tagged "Player".</summary>
[Collection("app")]
public sealed class TrackScriptTests
{
    /// <summary>
    /// Filled by Build while the scene loads. Volume carries the trigger and the scripts, and
    /// Stranger differs from Car in its tag and name.
    /// </summary>
    sealed class Track
    {
        public GameObject Car = null!, Volume = null!, Stranger = null!;
        public Animator Animation = null!;
        public MeshRenderer Sign = null!;
        public MeshRenderer[] Containers = new MeshRenderer[3];
        public Material Glass = new("glass") { Transparent = true };
    }

    static GameObject Body(string name, string tag, Vector3 at)
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 4);
        var rb = go.AddComponent<Rigidbody>();
        // Kinematic and without gravity, so a body stays where the test puts it and is not pushed
        // or dropped between frames.
        rb.IsKinematic = true;
        rb.UseGravity = false;
        return go;
    }

    static TestScene Build(Track t) => new(() =>
    {
        t.Volume = new GameObject("Volume");
        var box = t.Volume.AddComponent<BoxCollider>();
        box.Size = new Vector3(10, 4, 6);
        box.IsTrigger = true;
        t.Animation = t.Volume.AddComponent<Animator>();
        t.Animation.AddState("pop", _ => { }, 0.5f);
        t.Animation.DefaultState = "pop";
        // Off at first, so finding it enabled later shows that the trigger did it.
        t.Animation.Enabled = false;
        t.Volume.AddComponent<PlayAnimation>();
        t.Sign = t.Volume.AddComponent<MeshRenderer>();
        t.Volume.AddComponent<OffGo>();
        var swap = t.Volume.AddComponent<containertransparent>();
        swap.transparentmaterial = t.Glass;
        for (int k = 0; k < 3; k++)
        {
            var c = new GameObject("Container" + k);
            t.Containers[k] = c.AddComponent<MeshRenderer>();
            // Two materials, so the test can tell a swap of all slots from a swap of the first
            // alone.
            t.Containers[k].Materials.AddRange([new Material("paint"), new Material("rust")]);
            swap.containers[k] = c;
        }
        // The volume is 6 deep and a body 4 long, so they overlap within 5 of the centre along Z.
        // At -30 a body is well outside.
        t.Car = Body("Car", "Player", new Vector3(0, 0, -30));
        t.Stranger = Body("Other", "OP", new Vector3(0, 0, -30));
    });

    /// <summary>
    /// Jumps the body straight to z without passing through the space between. The three frames let
    /// the overlap be found and the scripts respond.
    /// </summary>
    static void MoveTo(TestScene scene, GameObject body, float z)
    {
        body.Transform.Position = new Vector3(0, 0, z);
        scene.Frames(3);
    }

    [Fact]
    public void Only_the_player_sets_them_off_and_the_animation_plays_only_the_first_time()
    {
        var t = new Track();
        using var scene = Build(t);
        scene.Frames(2);

        // The stranger goes first, while nothing has been set off yet; after the car's pass its
        // lack of effect could not be seen.
        MoveTo(scene, t.Stranger, 0);
        Assert.False(t.Animation.Enabled);
        Assert.True(t.Sign.Enabled);
        Assert.Equal("paint", t.Containers[0].Materials[0].Name);

        MoveTo(scene, t.Car, 0);
        Assert.True(t.Animation.Enabled);
        Assert.True(t.Animation.IsPlaying);
        Assert.False(t.Sign.Enabled);
        Assert.All(t.Containers, c => Assert.All(c.Materials, m => Assert.Same(t.Glass, m)));

        // One second, enough for the animation to end, so that a second start would be noticeable.
        scene.Frames(60);
        Assert.False(t.Animation.IsPlaying);
        MoveTo(scene, t.Car, -30);
        MoveTo(scene, t.Car, 0);
        // Only 0.05 s after the car's return, so a replay would still be running here.
        Assert.False(t.Animation.IsPlaying);
    }

    [Fact]
    public void The_arrow_texture_runs_with_game_time_and_the_showcase_camera_circles_its_target()
    {
        Material arrows = new("arrows");
        CameraRotate? showcase = null;
        GameObject? target = null;
        using var scene = new TestScene(() =>
        {
            var sign = new GameObject("Arrows");
            sign.AddComponent<MeshRenderer>().Material = arrows;
            sign.AddComponent<Arrow_scroll>();
            target = new GameObject("Car");
            target.Transform.Position = new Vector3(3, 0, 4);
            var cam = new GameObject("Showcase");
            cam.Transform.Position = new Vector3(3, 2, -6);
            showcase = cam.AddComponent<CameraRotate>();
            showcase.target = target;
        });
        // Roughly one second, which makes the expected texture offset about -0.6 and the expected
        // turn about ten degrees.
        scene.Frames(61);
        Assert.Equal(-0.6f * (float)Skyway.Engine.Timing.Time.Elapsed, arrows.TextureOffset.X, 4);
        Assert.Equal(0, arrows.TextureOffset.Y);
        Assert.Equal(new Vector3(3, 0, 4), showcase!.point);
        // Ten degrees a second round the target, at a constant distance from the pivot.
        var start = new Vector3(3, 2, -6) - showcase.point;
        var now = showcase.Transform.Position - showcase.point;
        Assert.Equal(start.Length(), now.Length(), 3);
        // Measured in the ground plane, leaving out height: the start offset (0, 2, -10) becomes
        // (0, -10). Acos gives the size of the turn, not its direction, and the check rounds it to
        // whole degrees.
        float turned = MathF.Acos(Vector2.Dot(Vector2.Normalize(new(start.X, start.Z)), Vector2.Normalize(new(now.X, now.Z)))) * 180 / MathF.PI;
        Assert.Equal(10, turned, 0);
    }
}
