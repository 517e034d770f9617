using System.Numerics;
using Skyway.Engine.Audio;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;
using Skyway.Engine.Storage;
using Skyway.Engine.UI;
using Skyway.Game.Content.Cars;
using Skyway.Game.Content.Levels;
using Skyway.Game.Driving;
using Skyway.Game.Garage;
using Skyway.Game.Level;
using Skyway.Game.Track.Cameras;
using Skyway.Vehicle;

namespace Skyway.Game.Content.Scenes;

/// <summary>
/// The level scene: the loader with every level's track template, sky and start points, the five cars, the
/// chase camera, the driving controls, the run controller and the HUD.
/// </summary>
public static class LevelScene
{
    /// <summary>
    /// Length of the per-level arrays. Level n sits at index n - 1, so level 1 is at 0 and level
    /// 108 at 107.
    /// </summary>
    public const int LevelCount = 108;
    /// <summary>
    /// Four more than LevelCount, because the bonus level takes five slots where each other level
    /// takes one.
    /// </summary>
    public const int StartCubeCount = 112;

    /// <summary>
    /// The order of the steps matters: the camera must exist before the controls are given it, and
    /// the HUD builders must run before the input wiring reads their buttons.
    /// </summary>
    public static void Build()
    {
        int level = PrefStore.GetInt("OpenedLevel");
        LevelData? data = null;
        string? problem = null;
        IReadOnlyList<int> available = [];
        // The two reads fail separately. If the list of levels cannot be read, available stays
        // empty and no track is registered; if only this level's data fails, the other tracks
        // still are. Exceptions outside the three named types go on to the caller.
        try
        {
            available = LevelLibrary.AvailableLevels;
            data = LevelLibrary.Load(level);
        }
        catch (Exception e) when (e is LevelFileException or IOException or ArgumentException) { problem = e.Message; }

        var loading = new GameObject("LevelLoading").AddComponent<LevelLoading>();
        loading.skyBox = SkyTable.All.ToArray();
        loading.levelsSkybox = new int[LevelCount];
        loading.levels = new Func<GameObject>?[LevelCount];
        foreach (int n in available)
        {
            // Numbers outside 1 to LevelCount have no slot in the arrays and would index past
            // their ends.
            if (n < 1 || n > LevelCount) continue;
            int number = n;
            // Only this level's sky is read; the others are read when they are played.
            if (n == level && data != null) loading.levelsSkybox[n - 1] = data.Sky;
            // Only a delegate is stored here. The level's data is loaded, and its track built,
            // when the delegate is called, so this loop reads no track. Slots of levels that are
            // not available stay null.
            loading.levels[n - 1] = () => TrackBuilder.Build(LevelLibrary.Load(number));
        }
        loading.startCubes = StartCubes(level, data);

        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Intensity = 1.1f;
        sun.Transform.EulerAngles = new Vector3(48, -35, 0);
        loading.directional_Light = light;
        RenderSettings.Fog = true;
        new GameObject("SkidMarks").AddComponent<SkidMarks>();

        BuildCars(loading);
        BuildOpponents();
        BuildCamera(loading);

        var controlsObject = new GameObject("Controls");
        var controls = controlsObject.AddComponent<CustomAdditionToControls>();
        var inputs = controlsObject.AddComponent<VehicleInputs>();
        LevelHud.BuildSounds(controls);
        // Reads the rig that BuildCamera stored in the loader, so it has to come after that call.
        controls.CarCamera = loading.mainCam;

        var run = new GameObject("GamePlay").AddComponent<GamePlay>();
        run.timerr = LevelTimes(level, data);
        BuildRunSounds(run);
        BuildIntroCamera();
        var canvas = Ui.Canvas("LevelCanvas");
        LevelHud.Build(canvas, controls, loading, run);
        TrackHud.Build(canvas, controls, loading);
        TutorialHud.Build(canvas, controls);
        RunScreens.Build(canvas, run, loading, controls);
        // The button fields are filled while the HUD is built, so these lines must stay below the
        // HUD calls. The "!" marks only quiet the compiler: a button that was not built, or has no
        // PressButton, fails here or leaves a null input.
        inputs.gasButton = controls.racebutton!.GetComponent<PressButton>();
        inputs.brakeButton = controls.brakebutton!.GetComponent<PressButton>();
        inputs.leftButton = controls.leftbtn!.GetComponent<PressButton>();
        inputs.rightButton = controls.rightbtn!.GetComponent<PressButton>();
        inputs.handbrakeButton = controls.handbreak!.GetComponent<PressButton>();
        inputs.nitroButton = controls.nosarrows!.GetComponent<PressButton>();
        inputs.nitroButtonSteering = controls.nosbtnsteering!.GetComponent<PressButton>();
        inputs.steeringWheel = loading.steeringWheel!.AddComponent<SteeringWheel>();
        // The wheel has no dead zone, so any turn off centre counts as steering. Tilt must pass
        // 0.1 to either side: a tilt of 0.08 releases both directions.
        inputs.SteerWheelChanged += v => SteerCallback(controls, v, 0);
        inputs.TiltSteerChanged += v => SteerCallback(controls, v, 0.1f);

        SettingsPanel.Build(canvas, levelScene: true);

        // The fallback text covers the case where no exception was caught and there is still no
        // data.
        if (problem != null || data == null) MissingLevel(canvas, run, level, problem ?? $"level {level} has no data file");
    }

    // The wheel and tilt schemes report their steer every frame; the game's side effects follow it.
    static void SteerCallback(CustomAdditionToControls c, float input, float deadZone)
    {
        if (input < -deadZone) { c.lefttbtnclick(); c.rightbtnclickfalse(); }
        else if (input > deadZone) { c.rightbtnclick(); c.leftbtnclickfalse(); }
        else { c.rightbtnclickfalse(); c.leftbtnclickfalse(); }
    }

    /// <summary>Start points: one per numbered level, five for the bonus level, one per daily mission; this level's are placed.</summary>
    static GameObject?[] StartCubes(int level, LevelData? data)
    {
        var cubes = new GameObject?[StartCubeCount];
        // With no data the array keeps its full length and holds only nulls, so readers must check
        // a slot before using it.
        if (data == null) return cubes;
        var root = new GameObject("StartCubes");
        // Level 1 maps to slot 0. The bonus level starts at 100 and its five points fill 100 to
        // 104. Levels above it are shifted by 3 to make room for those extra points, so level 108
        // gets slot 111, the last one.
        int first = level == LevelNumbers.Bonus ? 100 : level > LevelNumbers.Bonus ? level + 3 : level - 1;
        // The second condition cuts off points that would run past the end of the array.
        for (int k = 0; k < data.StartPoints.Count && first + k < StartCubeCount; k++)
        {
            var (position, yaw) = data.StartPose(k);
            var cube = new GameObject($"StartCube{first + k}", root);
            cube.Transform.Position = position;
            cube.Transform.EulerAngles = new Vector3(0, yaw, 0);
            cubes[first + k] = cube;
        }
        return cubes;
    }

    /// <summary>
    /// Builds all five player cars, switched off, and files each one's object, body and wheels with
    /// the loader under the same index. Parts are found by child position, so this depends on the
    /// child order that the CarModels constants describe.
    /// </summary>
    static void BuildCars(LevelLoading loading)
    {
        loading.playerCars = new GameObject[5];
        loading.playersBody = new GameObject[5];
        for (int c = 0; c < 5; c++)
        {
            var car = LevelCars.Build(c, "Player");
            car.Name = $"PlayerCar{c + 1}";
            // The scene has the night lights on; the loader puts them out on day levels.
            car.GetChild(CarModels.NightLightsChild).SetActive(true);
            car.SetActive(false);
            loading.playerCars[c] = car;
            loading.playersBody[c] = car.GetChild(CarModels.BodyChild);
            // The four wheels must be consecutive children, starting at FirstWheelChild.
            var wheels = Enumerable.Range(0, 4).Select(w => car.GetChild(CarModels.FirstWheelChild + w)).ToArray();
            // The loader has a separate wheel field for each car, so the index has to be mapped by
            // hand; default is car index 4.
            switch (c)
            {
                case 0: loading.car1Wheels = wheels; break;
                case 1: loading.car2Wheels = wheels; break;
                case 2: loading.car3Wheels = wheels; break;
                case 3: loading.car4Wheels = wheels; break;
                default: loading.car5Wheels = wheels; break;
            }
        }
        loading.Decalmat = CarCatalogue.DecalsCar1[4];
    }

    /// <summary>Three computer-driven cars, hidden until the grid puts them on the track.</summary>
    static void BuildOpponents()
    {
        var grid = new GameObject("Opponents").AddComponent<OpponentGrid>();
        grid.opponentcars = new GameObject[3];
        for (int k = 0; k < 3; k++)
        {
            // Picks models 2, 3 and 4 for the three cars. The remainder keeps the index within the
            // five models should more cars be added: a fourth would get model 0.
            int model = (k + 2) % 5;
            var car = LevelCars.Build(model, "OP");
            car.Name = $"ComputerCar{k + 1}";
            car.SetParent(grid.GameObject, worldPositionStays: false);
            var controller = car.GetComponent<VehicleController>()!;
            controller.maxEngineVolume = 0.35f;
            controller.minEngineVolume = 0.15f;
            controller.idleEngineVolume = 0.1f;
            // The driver component is added switched off, so the car does not steer itself until
            // something enables it.
            car.AddComponent<CarAIControl>().Enabled = false;
            var layout = CarModels.Layout(model);
            var clearance = car.AddComponent<CameraClearance>();
            // Half the height puts the box's underside at the car's own origin: a height of 1.4
            // gives a centre at 0.7 and a box from 0 to 1.4.
            clearance.Center = new Vector3(0, layout.Height / 2, layout.BodyCenter.Z);
            clearance.Size = new Vector3(layout.Width, layout.Height, layout.Length);
            car.SetActive(false);
            grid.opponentcars[k] = car;
        }
    }

    /// <summary>
    /// Splits the camera in two: the rig carries the chase components, and its child carries the
    /// camera, the shake and the finish turn. The finish turn sets only the child's local rotation,
    /// so it adds to the rig's pose and does not replace it. Both objects go to the loader, with
    /// the rig switched off.
    /// </summary>
    static void BuildCamera(LevelLoading loading)
    {
        var rig = new GameObject("MainCam");
        rig.AddComponent<ChaseCamera>();
        rig.AddComponent<ChaseCameraEffects>();
        var view = new GameObject("Camera", rig) { Tag = Camera.MainCameraTag };
        var camera = view.AddComponent<Camera>();
        camera.FieldOfView = 60;
        view.AddComponent<camerashake>();
        // At the finish the view turns out to the side and looks down on the car rolling out.
        var finish = view.AddComponent<Animator>();
        finish.AddState("FinishMove", t =>
        {
            // u runs from 0 to 1 over 1.6 seconds and k eases it at both ends. At 0.4 s, u is 0.25
            // and k about 0.16, a yaw of some 4 degrees; at 0.8 s both are 0.5, giving 14 degrees
            // of yaw and 4.5 of pitch; from 1.6 s on it holds 28 and 9.
            float u = MathF.Min(1, t / 1.6f), k = u * u * (3 - 2 * u);
            view.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(28 * k * MathUtil.Deg2Rad, 9 * k * MathUtil.Deg2Rad, 0);
        }, 1.6f);
        finish.DefaultState = "FinishMove";
        // The turn is the default state, so the animator stays disabled until the finish;
        // otherwise it would play at the start.
        finish.Enabled = false;
        rig.SetActive(false);
        loading.mainCam = rig;
        loading.mainCamSub = view;
    }

    /// <summary>
    /// Seconds per level. Only the level being played is read: reading every file would add a third of a
    /// second to each load, and a run only ever asks for its own.
    /// </summary>
    static float[] LevelTimes(int level, LevelData? data)
    {
        var times = new float[LevelCount];
        // Levels that were not read keep a time of 0, as does the current one when its data is
        // missing.
        if (data != null && level >= 1 && level <= LevelCount) times[level - 1] = data.Time;
        return times;
    }

    /// <summary>
    /// Puts all the run's sounds on the GamePlay object itself. Only the time warning loops, so
    /// whoever starts it must also stop it.
    /// </summary>
    static void BuildRunSounds(GamePlay run)
    {
        AudioSource Source(string name, string clip, bool loop = false, float volume = 1) => LevelHud.Sound(run.GameObject, name, clip, loop, volume);
        run.guiSound = Source("Click", "click");
        run.levelstartsound = Source("LevelStart", "countdown");
        run.timeLeftsound = Source("TimeLeft", "timewarning", loop: true, volume: 0.8f);
        run.completecoinssound = Source("CompleteCoins", "coin");
        run.hitsoundeffect = Source("Hit", "crash");
        run.rewardSound = Source("Reward", "reward");
    }

    /// <summary>The camera of the intro and the end screens, with the shots' anchors and the start stand.</summary>
    static void BuildIntroCamera()
    {
        var rig = new GameObject("StartAnim") { Tag = IntroCamera.StartAnimTag };
        var camera = rig.AddComponent<Camera>();
        camera.FieldOfView = 55;
        camera.Depth = -1;
        // Built disabled, so adding this second camera does not change the view by itself.
        camera.Enabled = false;
        rig.AddComponent<IntroCamera>();
        // The three shot anchors are created before the stand, which makes them the rig's first
        // children; keep that order if children are looked up by position.
        for (int k = 0; k < 3; k++) new GameObject($"Shot{k + 1}", rig);
        var stand = new GameObject("StartStand", rig);
        var glow = new Material("StartStandGlow", new Color(0.25f, 0.85f, 1f, 0.55f)) { Unlit = true, Transparent = true, Additive = true, DoubleSided = true };
        var ring = new GameObject("Ring", stand);
        ring.AddComponent<MeshRenderer>().Set(MeshBuilder.Torus(3.1f, 0.12f, 40, 8), glow);
        var disc = new GameObject("Disc", stand);
        var mb = new MeshBuilder();
        mb.AddDisc(Vector3.Zero, Vector3.UnitY, 2.9f, 40);
        disc.AddComponent<MeshRenderer>().Set(mb.ToMesh("StartStandDisc"),
            new Material("StartStandFloor", new Color(0.2f, 0.7f, 1f, 0.22f)) { Unlit = true, Transparent = true, DoubleSided = true });
    }

    /// <summary>A level that cannot be played says why and offers the way home.</summary>
    /// <summary>The most of a broken level's message the level scene shows: what fits its card.</summary>
    public const int MaxProblemLength = 280;

    /// <summary>
    /// A message cut to what the card holds (drawing megabytes of one would hang the window), keeping its start
    /// (the file) and its end (what is wrong with it).
    /// </summary>
    public static string ShownProblem(string problem)
    {
        if (problem.Length <= MaxProblemLength) return problem;
        int tail = MaxProblemLength * 2 / 3, head = MaxProblemLength - tail - 3;
        return $"{problem[..head]} … {problem[^tail..]}";
    }

    static void MissingLevel(GameObject canvas, GamePlay run, int level, string problem)
    {
        var shade = Ui.Fill(canvas, "MissingLevel");
        var bg = Ui.Decorate(shade, Palette.SkyTop, 0);
        bg.GradientBottom = Palette.SkyBottom;
        var card = Ui.Panel(shade, "Card", Ui.Center, Vector2.Zero, new Vector2(760, 340), Palette.PanelDark, 28).GameObject;
        Ui.Label(card, "Title", $"LEVEL {level} IS NOT READY", 44, Ui.Top, new Vector2(0, 30), new Vector2(700, 60), Palette.Gold, bold: true, pivot: Ui.Top);
        var text = Ui.Label(card, "Problem", ShownProblem(problem), 22, Ui.Center, new Vector2(0, -10),
                            new Vector2(680, 120), Palette.TextDim);
        text.Wrap = true;
        var home = Ui.Button(card, "HomeButton", "HOME", run, nameof(GamePlay.main), Ui.Bottom, new Vector2(0, -30),
                             new Vector2(240, 70), Palette.Accent, fontSize: 36, pivot: Ui.Bottom);
        home.IsDefault = true;
    }
}
