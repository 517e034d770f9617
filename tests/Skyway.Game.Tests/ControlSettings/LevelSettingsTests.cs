/*
 * Drives the settings panel against a car, the driving controls and a GamePlay object in one
 * scene, and checks that its switches and slider reach them. Build creates these objects, gives
 * the two components their sound sources and keeps the references in a Level, which the tests read
 * after the first frame has applied the saved state. The scene index matters, because the slider
 * changes the car in a level and leaves it alone in the menu.
 */
using Skyway.Engine.Audio;
using Skyway.Engine.Scenes;
using Skyway.Engine.Storage;
using Skyway.Game.Content;
using Skyway.Game.Content.Scenes;
using Skyway.Game.Driving;
using Skyway.Game.Level;
using Skyway.Vehicle;

namespace Skyway.Game.Tests.ControlSettings;

/// <summary>The settings in a level: the effects switch silences the car and the track, the slider steers the car.</summary>
[Collection("app")]
public sealed class LevelSettingsTests
{
    /// <summary>
    /// Holds what Build creates. Its fields are null until the TestScene constructor has run the
    /// build callback, so they may be read only after that.
    /// </summary>
    sealed class Level
    {
        public VehicleController Car = null!;
        public CustomAdditionToControls Driving = null!;
        public GamePlay Run = null!;
        public SettingsPanel.Parts Settings = null!;
        public List<AudioSource> Sources = new();

        /// <summary>
        /// Read from the car at each access. The order must match Controls.EngineSoundOn and
        /// Silent, as the arrays are compared element by element.
        /// </summary>
        public float[] EngineValues => [Car.minEnginePitch, Car.maxEnginePitch, Car.minEngineVolume, Car.maxEngineVolume, Car.idleEngineVolume];
    }

    static TestScene Build(Level level, int sceneIndex, int fx) => new(() =>
    {
        var car = new GameObject("Car");
        level.Car = car.AddComponent<VehicleController>();
        level.Car.isPlayerCar = true;
        level.Driving = new GameObject("Controls").AddComponent<CustomAdditionToControls>();
        level.Run = new GameObject("GamePlay").AddComponent<GamePlay>();
        // Creates one source on its own object and records it, so the tests can check them
        // together without naming the fields.
        AudioSource S()
        {
            var s = new GameObject("Sound").AddComponent<AudioSource>();
            level.Sources.Add(s);
            return s;
        }
        var d = level.Driving;
        (d.coinpickupSound, d.NosPickupSound, d.NosSound, d.orbitralloopsound, d.damagesound) = (S(), S(), S(), S(), S());
        (d.wrecksound, d.tripleroll, d.oneroll, d.simplejump) = (S(), S(), S(), S());
        var r = level.Run;
        (r.hitsoundeffect, r.completecoinssound, r.timeLeftsound, r.rewardSound, r.levelstartsound) = (S(), S(), S(), S(), S());
        level.Settings = SettingsPanel.Build(Ui.Canvas("Canvas"), levelScene: true);
    }, prefs =>
    {
        prefs.SetInt("FX", fx);
        prefs.SetInt("OpenedLevel", 12);
    }, sceneIndex);

    static readonly float[] Silent = [0, 0, 0, 0, 0];

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void The_effects_switch_silences_and_restores_the_engine_and_all_fourteen_sources(int savedFx)
    {
        var level = new Level();
        using var scene = Build(level, sceneIndex: 2, fx: savedFx);
        scene.Frames(1);
        // Nine sources on the driving controls and five on GamePlay. The count comes first because
        // Assert.All would pass on an empty list.
        Assert.Equal(14, level.Sources.Count);
        // The level starts with the saved state in force.
        Assert.Equal(savedFx == 1 ? Controls.EngineSoundOn : Silent, level.EngineValues);
        Assert.All(level.Sources, s => Assert.Equal(savedFx == 1, s.Enabled));

        // In the row saved with 0 the effects are already off, so this also shows that switching
        // off twice does no harm to the state.
        level.Settings.Controls.soundOffBtn();
        Assert.Equal(0, PrefStore.GetInt("FX"));
        Assert.Equal(Silent, level.EngineValues);
        Assert.All(level.Sources, s => Assert.False(s.Enabled));
        // The object shown is the one for the other state: soundOn while silent, soundOff while
        // sounding.
        Assert.True(level.Settings.Controls.soundOn!.ActiveSelf);

        level.Settings.Controls.soundOnBtn();
        Assert.Equal(1, PrefStore.GetInt("FX"));
        // Written out rather than taken from Controls.EngineSoundOn, so a change to those values
        // shows up here: pitch 0.5 to 1.7, volume 0.6 to 0.75, idle volume 0.2.
        Assert.Equal([0.5f, 1.7f, 0.6f, 0.75f, 0.2f], level.EngineValues);
        Assert.All(level.Sources, s => Assert.True(s.Enabled));
        Assert.True(level.Settings.Controls.soundOff!.ActiveSelf);
    }

    [Theory]
    [InlineData(2, 9f)]
    [InlineData(1, 5f)]
    public void The_sensitivity_slider_sets_the_cars_steer_angle_at_speed_only_in_a_level(int sceneIndex, float expected)
    {
        var level = new Level();
        using var scene = Build(level, sceneIndex, fx: 1);
        // The constructor has already built the scene, but the value must be in place before the
        // first frame for the slider to start from it.
        level.Car.highspeedsteerAngle = 5;
        scene.Frames(1);
        // The level's driving controls were given the slider, and it starts at the car's own value.
        Assert.Same(level.Settings.Sensitivity, level.Driving.steeringsensitivity);
        Assert.Equal(5f, level.Settings.Sensitivity!.Value);
        // From 5 to 9. The slider and its label move in both scenes, and only the car's angle
        // differs: 9 at index 2, still 5 at index 1.
        level.Settings.Desktop.NudgeSensitivity(4);
        Assert.Equal(9f, level.Settings.Sensitivity.Value);
        Assert.Equal(expected, level.Car.highspeedsteerAngle);
        Assert.Equal("9\u00B0", level.Settings.Desktop.sensitivityValue!.Value);
        // The slider never leaves its range.
        level.Settings.Desktop.NudgeSensitivity(20);
        // Unclamped, the value would be 9 + 20 = 29.
        Assert.Equal(SettingsPanel.SensitivityMax, level.Settings.Sensitivity.Value);
    }
}
