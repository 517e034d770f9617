/*
 * Sets up one run of a level, then serves as the shared handle to its car, track and HUD parts.
 * Awake publishes the instance and turns the saved level number into a zero-based index. Start
 * builds the track, lets TrackParts add its scripts, calls loadPlayer and then applies the rules
 * that depend on the level number. OpponentGrid starts later and reads the track and aicarcheck
 * from here. The remaining methods serve the run itself: respawning, freezing, the win push and
 * the advert notices.
 */
using System.Collections;
using System.Globalization;
using Skyway.Engine.Physics;
using Skyway.Engine.Platform;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;
using Skyway.Engine.Storage;
using Skyway.Engine.Timing;
using Skyway.Engine.UI;
using Skyway.Game.Ads;
using Skyway.Game.Analytics;
using Skyway.Game.Content.Levels;
using Skyway.Game.Core;
using Skyway.Game.Driving;
using Skyway.Game.Garage;
using Skyway.Vehicle;

namespace Skyway.Game.Level;

/// <summary>
/// Prepares the level scene for the level in "OpenedLevel": sky, track, the chosen car in its saved look on
/// the start point, light and the per-level rules. It wakes and starts before every other level object.
/// </summary>
[ExecutionOrder(-1000)]
public sealed class LevelLoading : Behaviour
{
    public static LevelLoading? instance;
    /// <summary>The last checkpoint the car passed; none at level start.</summary>
    public static Transform? checkPoint;

    /// <summary>
    /// Zero-based: a saved level 12 is held as 11. Code that compares level numbers adds the 1 back
    /// first.
    /// </summary>
    public int openedLevel;
    public int playerCar;
    /// <summary>
    /// Offset added to the start point index. The bonus level sets it to 0 to 4, and StartPoint
    /// reads it again on a respawn.
    /// </summary>
    public int i;
    public GameObject? player;
    /// <summary>
    /// OpponentGrid.CountFor reads this flag and answers three cars when it is set.
    /// </summary>
    public bool aicarcheck;
    public bool orbitalrespawncheck;

    /// <summary>
    /// Indexed by openedLevel. A null entry builds no track, and loadPlayer then leaves the car
    /// where it stands.
    /// </summary>
    public Func<GameObject>?[] levels = [];
    /// <summary>
    /// Entries 100 to 104 are the five bonus starts, and the daily missions follow from 105, which
    /// is why their index is openedLevel + 4.
    /// </summary>
    public GameObject?[] startCubes = [];
    public GameObject[] playerCars = [];
    public GameObject[] playersBody = [];
    public GameObject[] car1Wheels = [], car2Wheels = [], car3Wheels = [], car4Wheels = [], car5Wheels = [];
    public SkyPreset[] skyBox = [];
    /// <summary>
    /// One entry per level, counted from 1: a value of 3 picks skyBox[2].
    /// </summary>
    public int[] levelsSkybox = [];
    public Material? Decalmat;
    public Light? directional_Light;
    public GameObject? mainCam, mainCamSub;
    public GameObject? startPanel;
    public Text? levelTxt, levelTxtfail, levelTxtpause, levelTxtfail2, levelTxtpause2;
    public GameObject? steeringWheel;
    public GameObject? positionImage;
    public Text? coinstext, dailymissioncointext;
    public GameObject? AdsNotAvailable, AdsNotAvailable2;
    /// <summary>The track built for this level (its root object).</summary>
    public GameObject? track;
    /// <summary>The tuning the car was given from its upgrades.</summary>
    public float CarEngineTorque, CarmaxSteerAngle, CarmaxSpeed, CarBrakeTorque;

    // What one upgrade step adds: modest, but felt after a few.
    public const float EngineStep = 0.06f, GripStep = 0.03f, SteerStep = 1f, SpeedStep = 4f, BrakeStep = 0.08f;

    /// <summary>
    /// These are level numbers counted from 1, so they are compared with openedLevel + 1, not with
    /// openedLevel.
    /// </summary>
    static readonly int[] NightLevels = [2, 4, 22];
    static readonly int[] ThreeCarLevels = [22, 24, 26, 28, 30, 32, 34, 36, 38, 40, 42, 44];

    protected override void Awake()
    {
        instance = this;
        // A tutorial step left unanswered (the tutorial quit or restarted mid-step) holds nothing in a new run:
        // left set, the next focus loss would stop that run's clock for good.
        Track.tutorialtag.appfocuscheck = false;
        openedLevel = PrefStore.GetInt("OpenedLevel") - 1;
        // A level number the game does not have (an edited save) has no sky, track or start: the scene says so.
        if (openedLevel >= 0 && openedLevel < levelsSkybox.Length) Guard.Run(() => skyBox[levelsSkybox[openedLevel] - 1].Apply());
        Guard.Run(() => NoticeBoard.Register(AdsNotAvailable!));
        Guard.Run(() => NoticeBoard.Register(AdsNotAvailable2!));
    }

    protected override void Start()
    {
        Guard.Run(() => levelProgressionAnalytics(1));
        // Clears a slowed clock, such as the 0.001 that complete.wait sets, so that the run starts
        // at normal speed.
        Time.TimeScale = 1;
        playerCar = PrefStore.GetInt("Player");
        if (openedLevel >= 0 && openedLevel < levels.Length && levels[openedLevel] is { } template)
            Guard.Run(() => track = GameObject.Instantiate(template));
        // The finish, fail and reset scripts exist only after this call, because the built track
        // carries just the places that ask for them.
        if (track != null) Guard.Run(() => TrackParts.Attach(track));
        Guard.Run(() =>
        {
            string number = (openedLevel + 1).ToString(CultureInfo.InvariantCulture);
            // Two of the labels name the level after this one: with openedLevel 11 they read 13
            // while the other three read 12.
            string next = (openedLevel + 2).ToString(CultureInfo.InvariantCulture);
            levelTxt!.Value = number;
            levelTxtfail!.Value = number;
            levelTxtpause!.Value = number;
            levelTxtfail2!.Value = next;
            levelTxtpause2!.Value = next;
        });
        // Needs playerCar and track from above, and sets player, which the light, mass and decal
        // steps below use.
        loadPlayer();
        int level = openedLevel + 1;
        Guard.Run(() =>
        {
            // A night level keeps its fog and the car's first child as they are; every other level
            // turns both off.
            if (Array.IndexOf(NightLevels, level) >= 0)
            {
                directional_Light!.Color = Color.Black;
            }
            else
            {
                directional_Light!.Color = Color.White;
                RenderSettings.Fog = false;
                player!.GetChild(0).SetActive(false);
            }
        });
        // True for the same levels on which OpponentGrid.RacingCount is above zero, since the
        // three-car levels all lie above 20.
        Guard.Run(() => positionImage!.SetActive(level > 20 && level != 46));
        aicarcheck = Array.IndexOf(ThreeCarLevels, level) >= 0;
        Guard.Run(() =>
        {
            // Levels 1 to 20 give every car the same mass and top speed. This runs after
            // ApplyUpgrades, so 140 replaces the upgraded top speed in the controller, while
            // CarmaxSpeed keeps the upgraded figure.
            if (level > 20) return;
            player!.GetComponent<Rigidbody>()!.Mass = 2650;
            player.GetComponent<VehicleController>()!.topSpeed = 140;
        });
        Guard.Run(() =>
        {
            if (level != 46) return;
            var body = playersBody[playerCar].GetComponent<MeshRenderer>()!;
            // Runs after loadPlayer has applied the saved look, so this material is the one that
            // stays in slot 1.
            body.Materials[1] = Decalmat!;
            CustomAdditionToControls.Instance!.checkscreen = false;
        });
    }

    GameObject[] WheelsOf(int car) => car switch
    {
        0 => car1Wheels, 1 => car2Wheels, 2 => car3Wheels, 3 => car4Wheels, _ => car5Wheels,
    };

    /// <summary>
    /// Dresses, places and tunes the chosen car while setting it up, and activates it last.
    /// ApplyUpgrades changes the controller's values in place, so a second call on the same car
    /// would add the upgrades again.
    /// </summary>
    public void loadPlayer()
    {
        int c = playerCar;
        // The look is saved per car, with the car index at the end of the key: car 2 reads
        // "CurrentColor2".
        int color = PrefStore.GetInt("CurrentColor" + c), decal = PrefStore.GetInt("CurrentDecal" + c);
        int flag = PrefStore.GetInt("CurrentFlag" + c), rim = PrefStore.GetInt("CurrentRim" + c);
        var body = Guard.Run(() => playersBody[c].GetComponent<MeshRenderer>(), null);
        Guard.Run(() => body!.Materials[CarCatalogue.BodySlot[c]].Color = CarCatalogue.CarColors[color]);
        Guard.Run(() => body!.Materials[CarCatalogue.MirrorSlot[c]].Color = CarCatalogue.Carmirrors[PrefStore.GetInt("CurrentMirror" + c)]);
        Guard.Run(() =>
        {
            // Flag and decal materials apply only with colour 0, and each only when the other is
            // 0. Flag 3 with decal 0 shows flag 3; flag 0 with decal 2 shows decal 2. When all are
            // 0 both steps run, and the later decal material stays.
            if (color == 0 && decal == 0) body!.Materials[CarCatalogue.BodySlot[c]] = CarCatalogue.CarsMattFlag[flag];
        });
        Guard.Run(() =>
        {
            if (color == 0 && flag == 0) body!.Materials[CarCatalogue.BodySlot[c]] = CarCatalogue.DecalsCar(c + 1)[decal];
        });
        Guard.Run(() =>
        {
            foreach (var wheel in WheelsOf(c))
                for (int r = 0; r < wheel.ChildCount; r++) wheel.GetChild(r).SetActive(r == rim);
        });
        Guard.Run(() =>
        {
            // Set before the track check, so the later steps have a car even when no track was
            // built.
            player = playerCars[c];
            // Nor a bonus or daily run to count.
            if (track == null) return;
            GameObject start;
            if (openedLevel == 100)
            {
                // The first bonus run marks itself as used and stores the time; later runs leave
                // both alone until the flag is 0 again.
                if (PrefStore.GetInt("BonusLevel") == 0)
                {
                    PrefStore.SetInt("BonusLevel", 1);
                    PrefStore.SetText("sysString", IClock.Format(Device.Clock.Now));
                }
                i = PrefStore.GetInt("StartPointBonusLevel");
                start = startCubes[100 + i]!;
                // Saves the start for the next bonus run, going 0, 1, 2, 3, 4 and back to 0. The
                // field i keeps the current one for respawns.
                PrefStore.SetInt("StartPointBonusLevel", i == 4 ? 0 : i + 1);
            }
            else if (openedLevel >= 101)
            {
                if (PrefStore.GetInt("DailyMission") == 0)
                {
                    PrefStore.SetInt("DailyMission", 1);
                    // Mission flags count from 0, so a stored day number of 3 marks
                    // "Dailymision2".
                    PrefStore.SetInt("Dailymision" + (PrefStore.GetInt("dailylevelnum") - 1), 1);
                    PrefStore.SetText("sysStrings", IClock.Format(Device.Clock.Now));
                }
                start = startCubes[openedLevel + 4]!;
                // Index 107 is the seventh mission. Its start clears all seven flags, including
                // the one that may just have been set above, so this must come after the marking.
                if (openedLevel == 107)
                    for (int k = 0; k < 7; k++) PrefStore.SetInt("Dailymision" + k, 0);
            }
            else start = startCubes[openedLevel + i]!;
            player.Transform.Position = start.Transform.Position;
            player.Transform.EulerAngles = start.Transform.EulerAngles;
        });
        Guard.Run(() => ApplyUpgrades(c));
        Guard.Run(() =>
        {
            player!.SetActive(true);
            // Counts runs with car index 3 and stops once the counter reaches 10.
            if (c == 3 && PrefStore.GetInt("Achievement8") != 10)
                PrefStore.AddInt("Achievement8", 1);
            mainCam!.GetComponent<ChaseCamera>()?.SetTarget(player.Transform);
            mainCam.SetActive(true);
        });
    }

    /// <summary>The start point loading used for this level.</summary>
    public GameObject? StartPoint => openedLevel == 100 ? startCubes[100 + i]
        : openedLevel >= 101 ? startCubes[openedLevel + 4]
        : startCubes[openedLevel + i];

    /// <summary>Moves the car back: to the last checkpoint with a short banner, else to the start at once.</summary>
    public void respawnPlayer()
    {
        // The checkpoint is static and can outlive the scene that set it, so a destroyed one is
        // ignored and the car goes to the start.
        if (checkPoint != null && !checkPoint.GameObject.IsDestroyed)
        {
            StartCoroutine(respawnRoutine());
            return;
        }
        var body = player!.GetComponent<Rigidbody>()!;
        body.Constraints = RigidbodyConstraints.FreezeAll;
        var start = StartPoint!.Transform;
        player.Transform.Position = start.Position;
        player.Transform.EulerAngles = start.EulerAngles;
        body.Constraints = RigidbodyConstraints.None;
    }

    /// <summary>
    /// Shows the banner, waits 0.2 seconds, moves the car to the checkpoint, and holds it frozen
    /// for another 0.2 seconds before letting go. The checkpoint is read after the first wait, so
    /// one passed in the meantime is used.
    /// </summary>
    public IEnumerator respawnRoutine()
    {
        Guard.Run(() => startPanel!.SetActive(true));
        yield return new WaitForSeconds(0.2f);
        Guard.Run(() =>
        {
            startPanel!.GetComponent<Tween>()?.Restart();
            var body = player!.GetComponent<Rigidbody>()!;
            body.Constraints = RigidbodyConstraints.FreezeAll;
            player.Transform.Position = checkPoint!.Position;
            player.Transform.EulerAngles = checkPoint.EulerAngles;
            body.AngularDrag = 20;
        });
        yield return new WaitForSeconds(0.2f);
        Guard.Run(() =>
        {
            var body = player!.GetComponent<Rigidbody>()!;
            // Writes a fixed value in place of the 20 used during the hold; the drag the car had
            // before is not remembered.
            body.AngularDrag = 2.5f;
            body.Constraints = RigidbodyConstraints.None;
            startPanel!.SetActive(false);
        });
        yield return null;
    }

    /// <summary>The garage's upgrades tune the car: engine pull, grip and steering, top speed, brakes.</summary>
    void ApplyUpgrades(int c)
    {
        // Limits a saved step to 0 to 5, so an edited save cannot tune a car further. At step 5
        // the engine factor is 1 + 0.06 * 5 = 1.3.
        static int Step(string key) => Math.Clamp(PrefStore.GetInt(key), 0, 5);
        var car = player!.GetComponent<VehicleController>()!;
        car.engineTorque *= 1 + EngineStep * Step("Engine" + c);
        int handling = Step("Handle" + c);
        car.FrontGrip *= 1 + GripStep * handling;
        car.RearGrip *= 1 + GripStep * handling;
        car.steerAngle += SteerStep * handling;
        car.topSpeed += SpeedStep * Step("Speed" + c);
        car.brakeTorque *= 1 + BrakeStep * Step("Brakes" + c);
        (CarEngineTorque, CarmaxSteerAngle, CarmaxSpeed, CarBrakeTorque) = (car.engineTorque, car.steerAngle, car.topSpeed, car.brakeTorque);
    }

    /// <summary>
    /// Holds the car by making its body kinematic, apart from the constraints that respawning uses;
    /// unfreezePlayer is its counterpart.
    /// </summary>
    public void freezePlayer() => Guard.Run(() => player!.GetComponent<Rigidbody>()!.IsKinematic = true);

    public void unfreezePlayer() => Guard.Run(() => player!.GetComponent<Rigidbody>()!.IsKinematic = false);

    /// <summary>
    /// Takes 1 for start, 2 for complete and 3 for fail; other numbers send nothing.
    /// </summary>
    public void levelProgressionAnalytics(int indexcam)
    {
        switch (indexcam)
        {
            case 1: ANALYTICS.instance!.levelStartAnalytics(); break;
            case 2: ANALYTICS.instance!.levelCompleteAnalytics(); break;
            case 3: ANALYTICS.instance!.levelFailAnalytics(); break;
        }
    }

    public void levelWin() => StartCoroutine(levelWinAnim());

    IEnumerator levelWinAnim()
    {
        // The push follows this object's own forward direction, not the car's.
        Guard.Run(() => player!.GetComponent<Rigidbody>()!.AddForce(Transform.Forward * 40, ForceMode.Force));
        yield return new WaitForSeconds(1);
    }

    public void Adsnotavailable() => Guard.Run(() => AdsNotAvailable!.SetActive(true));

    public void Adsnotavailable2() => Guard.Run(() => AdsNotAvailable2!.SetActive(true));

    /// <summary>
    /// Closing the first notice: a continue that was asked for and could not be had fails the level; a double
    /// reward that could not be had leaves the large banner up.
    /// </summary>
    public void deactiveadsnotavailable()
    {
        Guard.Run(() => AdsNotAvailable!.SetActive(false));
        if (GamePlay.instance is { IsDestroyed: false, checkl: true } run)
        {
            // Cleared before the level fails, so closing the notice again does not fail it twice.
            // The return leaves GamePlay.chk untouched for this close.
            run.checkl = false;
            Guard.Run(() => run.respawnPanel!.SetActive(false));
            run.levelFailed();
            return;
        }
        if (GamePlay.chk)
        {
            GamePlay.chk = false;
            AdCalls.Banners(a => a.ShowLargeAdmobBanner());
        }
    }

    public void deactiveadsnotavailable2() => Guard.Run(() => AdsNotAvailable2!.SetActive(false));

    public void On_steering()
    {
        Guard.Run(() =>
        {
            if (!Controls.steeringbool) return;
            steeringWheel!.SetActive(false);
            // The image is enabled while its object is hidden, so the wheel is drawn as soon as
            // the object is next activated.
            steeringWheel.GetComponent<Image>()!.Enabled = true;
        });
    }
}
