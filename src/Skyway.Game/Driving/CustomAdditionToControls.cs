/*
 * Turns the player's control scheme and button presses into pedal states, body mass and drag,
 * nitro and camera views for one level. Start finds the chosen car, makes it current and lays out
 * the default arrows, and later code may call another scheme method to replace that layout. Each
 * scheme goes through Scheme, which resets everything with falseall before its own layout runs.
 * Brake and nitro handlers press and release the same PressButton pedals from code, so the race
 * pedal is normally held without a finger on it. Steps sit in separate Guard.Run blocks, so a
 * missing scene object ends its own block only.
 */
using System.Collections;
using System.Numerics;
using Skyway.Engine.Audio;
using Skyway.Engine.Input;
using Skyway.Engine.Physics;
using Skyway.Engine.Platform;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;
using Skyway.Engine.Storage;
using Skyway.Engine.Timing;
using Skyway.Engine.UI;
using Skyway.Game.Level;
using Skyway.Vehicle;

namespace Skyway.Game.Driving;

/// <summary>
/// The level's driving controls: lays out the on-screen buttons of the chosen scheme, holds the pedals
/// from code so the car drives by itself unless the player brakes, runs the nitro bar, the start push,
/// the stuck check, the camera views and the fading of idle buttons.
/// </summary>
[ExecutionOrder(-100)]
public sealed partial class CustomAdditionToControls : Behaviour
{
    public static CustomAdditionToControls? Instance;

    // Pedals and steer buttons.
    public GameObject? racebutton, brakebutton, handbreak, leftbtn, rightbtn;
    /// <summary>
    /// The rectangle falseall places for the brake; the tap-to-steer scheme moves it further right.
    /// </summary>
    public RectTransform? breakk;
    public GameObject? break1, tiltbreakoriginal, racebtn;
    public GameObject? nosarrows, nostilt1, nostilt2, nosbtnsteering;
    public Image? SteeringImage;
    /// <summary>
    /// Replaced whole by each scheme's layout, so fading touches only the images that scheme lists.
    /// </summary>
    public List<Image> fadebuttons = new();

    // Car, camera and physics.
    public GameObject? Currentplayer;
    /// <summary>
    /// Null until Start has found the car, which is why the brake handlers test it first.
    /// </summary>
    public Rigidbody? playersRigidbody;
    public GameObject? CarCamera;
    public GameObject? hoodcam;
    /// <summary>
    /// A force, not a speed: against the start mass of 500 it gives an acceleration of 90000 / 500
    /// = 180.
    /// </summary>
    public float StartingSpeed = 90000;
    public float playercarspeed;
    /// <summary>
    /// Seconds left before a stuck car is respawned; StuckCheck refills it whenever the car is not
    /// stuck.
    /// </summary>
    public float timeremaining = 4;
    /// <summary>
    /// The current view: 0 is the near chase camera, 1 the far chase camera, -1 the hood camera.
    /// </summary>
    public int camcount;
    /// <summary>
    /// A copy of the saved "Screenbtns" choice, renewed by onscreenbtnclick, so that
    /// FadeIdleButtons need not read the store each frame.
    /// </summary>
    public bool checkscreen;
    /// <summary>
    /// True only in the tilt scheme, where the player works the race pedal; releasing the brake
    /// then leaves both pedals as they are.
    /// </summary>
    public bool manualcontrolcheck;

    // Nitro.
    public Image? Nosbar, NosImage1, NosImage2, NosImage3, NosImage4;
    public Material? NosColorMaterial;
    /// <summary>
    /// Flame tints by index: 0 when nitro is off, 1 while it burns.
    /// </summary>
    public Color[] noscolors = [new Color(1, 1, 1, 0.4f), new Color(1, 0.55f, 0.1f, 1)];
    public AudioSource? NosSound;
    /// <summary>
    /// Set while a drain chain runs, so a second press does not start another one and empty the bar
    /// twice as fast.
    /// </summary>
    public bool NosOneTime;
    /// <summary>
    /// The newest link of the drain chain. Each link stores its successor here, so stopping this
    /// one stops the drain.
    /// </summary>
    public Coroutine? nosroutine;
    public bool noscameraeffect;
    public bool complete360;

    // Sounds of track events, switched with the effects and played by the track.
    public AudioSource? coinpickupSound, NosPickupSound, orbitralloopsound, simplejump, oneroll, tripleroll, wrecksound, damagesound;

    // HUD pieces other parts show and hide.
    public GameObject? hitspanel, timepanel, respawnbtn, cambtn, pausebtn, speedbtn, nosbarpanel, levelpanel, resetbutton;
    public GameObject? wreckimage, wreckimage1, wrongway;
    public Slider? steeringsensitivity;

    // Tutorial objects (the tutorial run and the nitro hint).
    public GameObject? rightarrows, leftarrows, handbraketutorial, nosarrowspointer1;

    /// <summary>
    /// Read from the store at each use. Level 46 is the tutorial track and gets its own rules
    /// below.
    /// </summary>
    static int OpenedLevel => PrefStore.GetInt("OpenedLevel");

    /// <summary>
    /// Gives null for a missing object as well as for one without a PressButton. StuckCheck counts
    /// that as not pressed, while callers that use "!" end their block.
    /// </summary>
    PressButton? Pedal(GameObject? go) => go?.GetComponent<PressButton>();

    protected override void Awake()
    {
        // A live instance keeps its place; one left from a scene that has gone is replaced.
        if (Instance == null || Instance.IsDestroyed) Instance = this;
    }

    protected override void Start()
    {
        // A pause can leave time scaled to 0.001, and the level would then barely move.
        Guard.Run(() => Time.TimeScale = 1);
        // While driving the arrow keys steer; they move no menu focus.
        Guard.Run(() => GameObject.Runtime.Ui.KeyboardNavigation = false);
        // Later steps need the car found here: the particles, the hood camera, the brake's drag
        // and the nitro flames all go through Currentplayer or its body.
        Guard.Run(() =>
        {
            Currentplayer = LevelLoading.instance!.playerCars[PrefStore.GetInt("Player")];
            Pedal(racebutton)!.Release();
            Pedal(brakebutton)!.Release();
            playersRigidbody = Currentplayer.GetComponent<Rigidbody>();
            var car = Currentplayer.GetComponent<VehicleController>()!;
            car.MakeCurrent();
            // A material already assigned to the field is kept; only an empty field takes the
            // car's own.
            NosColorMaterial ??= Currentplayer.GetComponent<Content.Cars.CarRig>()?.NitroFlame;
            car.BoostAllowed = false;
            GetComponent<VehicleInputs>()!.controller = car;
        });
        // Must follow the pedal releases above, because falseall presses the race pedal again and
        // the car would otherwise stand still.
        Guard.Run(() =>
        {
            arrowscontrols();
            solidallbuttons();
        });
        Guard.Run(() =>
        {
            PlayCarParticles();
            // The car's child order is a contract: 1 holds the nitro flames, 2 and 3 the
            // particles, 9 the hood camera. Reordering a car's children breaks these lookups.
            hoodcam = Currentplayer!.GetChild(9);
        });
        Guard.Run(() => handbraketutorial!.GetChild(0).GetComponent<Image>()!.Enabled = false);
        Guard.Run(() =>
        {
            // Written only when no choice is saved, so a stored 0 survives. The tutorial track
            // leaves the key unset.
            if (OpenedLevel != 46 && !PrefStore.HasKey("Screenbtns")) PrefStore.SetInt("Screenbtns", 1);
        });
    }

    void PlayCarParticles()
    {
        Currentplayer!.GetChild(2).GetComponent<ParticleSystem>()?.Play();
        Currentplayer.GetChild(3).GetComponent<ParticleSystem>()?.Play();
    }

    protected override void Update()
    {
        Guard.Run(DesktopKeys);
        Guard.Run(FadeIdleButtons);
        // Levels above 46 get no stuck check; 46 itself still does.
        if (OpenedLevel > 46) return;
        Guard.Run(StuckCheck);
    }

    // The vehicle package's inputs turn the driving keys into presses of these same buttons.
    void DesktopKeys()
    {
        if (PlayerInput.WasPressed(InputAction.Camera)) oncameraSwitchbtnclick();
    }

    /// <summary>The vehicle package reads nitro from the scheme's own nitro buttons.</summary>
    void WireNitroButtons()
    {
        if (GetComponent<VehicleInputs>() is not { } inputs) return;
        // Reads which buttons are active, so it must run after the layout. Tilt shows two, and
        // each input gets one. Arrows show one, and the second input falls back to nosbtnsteering.
        // With the wheel both inputs get that same button.
        var shown = new[] { nosarrows, nostilt1, nostilt2, nosbtnsteering }.Where(b => b is { ActiveSelf: true }).ToList();
        inputs.nitroButton = Pedal(shown.ElementAtOrDefault(0));
        inputs.nitroButtonSteering = Pedal(shown.ElementAtOrDefault(1) ?? nosbtnsteering);
    }

    void FadeIdleButtons()
    {
        // With fading off, or on a desktop, the colours stay as they were last set.
        if (!checkscreen || !Device.IsMobilePlatform) return;
        // Any held pointer makes the whole list solid; otherwise alpha drops to 50 / 255, about
        // 0.2.
        var c = PlayerInput.PointerHeld ? new Color(1, 1, 1, 1) : new Color(1, 1, 1, 50 / 255f);
        foreach (var img in fadebuttons) img.Color = c;
    }

    float StuckReset => OpenedLevel == 46 ? 1.5f : 3f;

    void StuckCheck()
    {
        // The race pedal is usually held by code, so a car standing still counts as stuck even if
        // the player touches nothing.
        bool held = Pedal(racebutton)?.pressing == true || Pedal(brakebutton)?.pressing == true;
        bool stuck = playercarspeed < 5 && held;
        if (!stuck || GamePlay.instance is not { gamestart: true })
        {
            timeremaining = StuckReset;
            return;
        }
        // The limit is 3 s, or 1.5 s on the tutorial track. The frame after the count reaches zero
        // or less does the respawn, and a single frame at speed 5 or more starts the count afresh.
        if (timeremaining > 0)
        {
            timeremaining -= Time.DeltaTime;
            return;
        }
        Guard.Run(() => GamePlay.instance!.respawnOnBtn());
        Guard.Run(() => Pedal(racebutton)!.Release());
        timeremaining = StuckReset;
    }

    // ---------- schemes ----------

    /// <summary>Anchors given from the lower-left corner of the screen, as fractions.</summary>
    static void Anchor(RectTransform rt, float minX, float minY, float maxX, float maxY)
    {
        // Anchors here count from the top, so the heights are flipped and swap roles to keep min
        // below max: 0.056 to 0.267 from the bottom becomes 0.733 to 0.944. Zero position and size
        // then make the rectangle fill its anchors exactly.
        rt.AnchorMin = new Vector2(minX, 1 - maxY);
        rt.AnchorMax = new Vector2(maxX, 1 - minY);
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = Vector2.Zero;
    }

    /// <summary>
    /// Throws rather than returning null, so the caller's block ends with the object's name in the
    /// message.
    /// </summary>
    static Image ImageOf(GameObject go) => go.GetComponent<Image>() ?? throw new InvalidOperationException($"{go.Name} has no image");

    static Image ChildImage(GameObject go) => ImageOf(go.GetChild(0));

    /// <summary>
    /// The common starting point of all schemes: race pedal held, nitro and extra brake buttons
    /// hidden, moved buttons back in place. Whatever a layout changes must be undone here, or it
    /// leaks into the next scheme.
    /// </summary>
    public void falseall()
    {
        Guard.Run(() => Pedal(racebutton)!.Press());
        Guard.Run(() =>
        {
            Anchor(breakk!, 0.7014682f, 0.0564815f, 0.8369473f, 0.2672223f);
            breakk!.Transform.LocalScale = Vector3.One;
        });
        Guard.Run(() =>
        {
            nostilt1!.SetActive(false);
            nostilt2!.SetActive(false);
            nosarrows!.SetActive(false);
            nosbtnsteering!.SetActive(false);
        });
        Guard.Run(() => ImageOf(tiltbreakoriginal!).Color = Color.White);
        // Undoes tap-to-steer, which stretches the steer buttons and makes them transparent.
        Guard.Run(() =>
        {
            ChildImage(leftbtn!).Color = Color.White;
            leftbtn!.Transform.LocalScale = Vector3.One;
            Anchor(leftbtn.GetComponent<RectTransform>()!, 0.02757292f, 0.05666666f, 0.1630521f, 0.2674074f);
        });
        Guard.Run(() =>
        {
            ChildImage(rightbtn!).Color = Color.White;
            rightbtn!.Transform.LocalScale = Vector3.One;
            Anchor(rightbtn.GetComponent<RectTransform>()!, 0.1630526f, 0.05666666f, 0.2985318f, 0.2674074f);
        });
        Guard.Run(() =>
        {
            tiltbreakoriginal!.SetActive(false);
            break1!.SetActive(false);
            racebtn!.GetChild(0).SetActive(false);
        });
        manualcontrolcheck = false;
    }

    /// <summary>
    /// The order matters: the reset would wipe a layout made before it, and the nitro wiring reads
    /// what the layout has shown. The five schemes share three modes; arrows and tap-to-steer both
    /// pass 0, the two tilt schemes both pass 1.
    /// </summary>
    void Scheme(int mode, Action layout)
    {
        falseall();
        Guard.Run(() => MobileControlSettings.inputMode = mode);
        Guard.Run(layout);
        Guard.Run(WireNitroButtons);
        // The on-screen wheel belongs to the wheel scheme alone; the steer arrows only to the touch schemes,
        // where tilt or the wheel steer they would only mislead.
        Guard.Run(() =>
        {
            SteeringImage!.GameObject.SetActive(mode == MobileControlSettings.SteeringWheel);
            leftbtn!.SetActive(mode == MobileControlSettings.TouchButtons);
            rightbtn!.SetActive(mode == MobileControlSettings.TouchButtons);
        });
    }

    public void arrowscontrols() => Scheme(0, () =>
    {
        tiltbreakoriginal!.SetActive(true);
        nosarrows!.SetActive(true);
        NosImage1!.Enabled = true;
        fadebuttons = [ChildImage(leftbtn!), ChildImage(rightbtn!), ImageOf(nosarrows), ImageOf(tiltbreakoriginal)];
    });

    public void TiltControls() => Scheme(1, () =>
    {
        tiltbreakoriginal!.SetActive(true);
        nostilt1!.SetActive(true);
        nostilt2!.SetActive(true);
        racebtn!.GetChild(0).SetActive(true);
        nosarrows!.SetActive(false);
        NosImage1!.Enabled = false;
        // Takes back the press made by falseall: here the player accelerates with the race button
        // shown above.
        Pedal(racebutton)!.Release();
        manualcontrolcheck = true;
        Anchor(breakk!, 0.7014682f, 0.0564815f, 0.8369473f, 0.2672223f);
        fadebuttons = [ChildImage(nostilt1), ChildImage(nostilt2), ImageOf(racebtn.GetChild(0)), ImageOf(tiltbreakoriginal)];
    });

    public void SteeringControls() => Scheme(2, () =>
    {
        tiltbreakoriginal!.SetActive(true);
        nosbtnsteering!.SetActive(true);
        nosarrows!.SetActive(false);
        NosImage1!.Enabled = false;
        fadebuttons = [ImageOf(tiltbreakoriginal), SteeringImage!];
    });

    public void doubleBreakandNos() => Scheme(0, () =>
    {
        nostilt1!.SetActive(true);
        nostilt2!.SetActive(true);
        tiltbreakoriginal!.SetActive(true);
        break1!.SetActive(true);
        nosarrows!.SetActive(false);
        NosImage1!.Enabled = false;
        var left = leftbtn!.GetComponent<RectTransform>()!;
        // The steer buttons become two invisible areas, the left up to 0.509 of the width and the
        // right from 0.515 on.
        Anchor(left, 0, 0.004885334f, 0.5091667f, 1);
        leftbtn.Transform.LocalScale = new Vector3(1, 1.8f, 1);
        ChildImage(leftbtn).Color = new Color(1, 1, 1, 0);
        var right = rightbtn!.GetComponent<RectTransform>()!;
        Anchor(right, 0.5145313f, 0, 0.996875f, 1);
        rightbtn.Transform.LocalScale = new Vector3(1, 1.8f, 1);
        ChildImage(rightbtn).Color = new Color(1, 1, 1, 0);
        Anchor(breakk!, 0.8383685f, 0.0564815f, 0.9738476f, 0.2672223f);
        breakk!.AnchoredPosition = new Vector2(0.1f, -0.1f);
        // The steer images are left out on purpose: fading sets colour and alpha together and
        // would make the invisible areas show.
        fadebuttons = [ChildImage(nostilt1), ChildImage(nostilt2), ChildImage(break1), ImageOf(tiltbreakoriginal)];
    });

    /// <summary>
    /// Steers by tilt like TiltControls, but keeps the race pedal held by falseall, so the car
    /// drives itself.
    /// </summary>
    public void tilttoSteer() => Scheme(1, () =>
    {
        tiltbreakoriginal!.SetActive(true);
        nosarrows!.SetActive(true);
        NosImage1!.Enabled = true;
        fadebuttons = [ImageOf(nosarrows), ImageOf(tiltbreakoriginal)];
    });

    // ---------- fading ----------

    public void onscreenbtnclick() => checkscreen = PrefStore.GetInt("Screenbtns") != 0;

    /// <summary>
    /// Works on the current list, so call it after a scheme has been laid out.
    /// </summary>
    public void solidallbuttons()
    {
        foreach (var img in fadebuttons) img.Color = Color.White;
    }

    public void fadeallbuttons()
    {
        foreach (var img in fadebuttons) img.Color = new Color(1, 1, 1, 50 / 255f);
    }

    /// <summary>
    /// The slider's value goes in unchanged, so its own range is the only limit. DesktopSettings
    /// goes the other way at its start and sets its slider from this angle.
    /// </summary>
    public void SteeringSensitivityChange() =>
        Guard.Run(() => VehicleController.current!.highspeedsteerAngle = steeringsensitivity!.Value);

    // ---------- start push ----------

    public void autospeed()
    {
        Guard.Run(() => Pedal(racebutton)!.Press());
        Guard.Run(() =>
        {
            // A light body with little drag makes the push count; revertingvalues ends this after
            // 5 s.
            playersRigidbody!.Mass = 500;
            playersRigidbody.Drag = 0.01f;
        });
        Guard.Run(() =>
        {
            // Level 10 gets the light body but neither push. Elsewhere a second push follows after
            // half a second.
            if (OpenedLevel != 10)
            {
                PushForward();
                Invoke(nameof(addforceagain), 0.5f);
            }
        });
        Guard.Run(() => Invoke(nameof(revertingvalues), 5));
        Guard.Run(PlayCarParticles);
    }

    /// <summary>
    /// The direction is the reverse of this object's own forward axis, not the car's.
    /// </summary>
    void PushForward() => playersRigidbody!.AddForce(-Transform.Forward * StartingSpeed, ForceMode.Force);

    public void addforceagain() => Guard.Run(PushForward);

    /// <summary>
    /// The normal driving values, restored by name through Invoke after the start push and after
    /// each brake release; renaming it without nameof would break those calls.
    /// </summary>
    public void revertingvalues() => Guard.Run(() =>
    {
        playersRigidbody!.Mass = 2350;
        playersRigidbody.Drag = 0.08f;
    });

    // ---------- brake ----------

    // Before the car is built (a level's first frames) the pedals have no body to weigh down: the rest of the block waits.
    public void onbrakeBtnClick()
    {
        Guard.Run(() =>
        {
            // Drag 2 is 25 times the normal 0.08, so the body itself slows the car along with the
            // brake pedal.
            if (playersRigidbody is { } body) body.Drag = 2;
        });
        Guard.Run(() => Pedal(racebutton)!.Release());
        Guard.Run(() => Pedal(brakebutton)!.Press());
        Guard.Run(onscreenbtnclick);
    }

    public void onbrakeBtnNotClick()
    {
        Guard.Run(() =>
        {
            if (playersRigidbody is not { } body) return;
            // For 5 s the car weighs 1350 instead of 2350, so the same thrust speeds it up about
            // 1.7 times as fast after braking.
            body.Mass = 1350;
            body.Drag = 0.01f;
            Invoke(nameof(revertingvalues), 5);
            if (!manualcontrolcheck)
            {
                Pedal(racebutton)!.Press();
                Pedal(brakebutton)!.Release();
            }
        });
        // Letting go of the brake also ends a nitro burn.
        Guard.Run(NosbtnNotclick);
    }

    // ---------- steer ----------

    public void rightbtnclick()
    {
        Guard.Run(() =>
        {
            // The hint arrow goes once the player steers: the right one on level 2, the left one
            // on levels 3 and 4.
            if (OpenedLevel == 2) Instance!.rightarrows!.SetActive(false);
        });
        Guard.Run(() => Wheel.instance?.addcustomskidmarks());
        Guard.Run(onscreenbtnclick);
    }

    public void lefttbtnclick()
    {
        Guard.Run(() =>
        {
            if (OpenedLevel is 3 or 4) Instance!.leftarrows!.SetActive(false);
        });
        Guard.Run(() => Wheel.instance?.addcustomskidmarks());
        Guard.Run(onscreenbtnclick);
    }

    public void rightbtnclickfalse() { }

    public void leftbtnclickfalse() { }

    // ---------- nitro ----------

    IEnumerable<Image?> NosImages => [Nosbar, NosImage1, NosImage2, NosImage3, NosImage4];

    /// <summary>Sets the charge on the bar and the four images that mirror it.</summary>
    public void SetNitroCharge(float value)
    {
        // Only Nosbar is read as the charge; the other images must get the same value or the
        // schemes would show different bars.
        foreach (var img in NosImages)
            if (img != null) img.FillAmount = value;
    }

    public void Nosbtnclick()
    {
        Guard.Run(() =>
        {
            // A nearly empty bar, at 0.02 or less, lights nothing.
            if (Nosbar!.FillAmount > 0.02f)
            {
                if (!NosOneTime)
                {
                    NosOneTime = true;
                    nosroutine = StartCoroutine(Nosbarvaluedecrease());
                }
                // The flames come with the car: before it is built there is nothing to light.
                if (Currentplayer is not { ChildCount: > 1 } player) return;
                player.GetChild(1).GetChild(1).SetActive(true);
                if (NosColorMaterial != null) NosColorMaterial.Tint = noscolors[1];
                noscameraeffect = true;
                NosSound?.Play();
                if (VehicleController.current is { } car) car.BoostAllowed = true;
            }
            else StopCoroutine(nosroutine);
        });
        Guard.Run(onscreenbtnclick);
        // Runs whether or not there was charge: a nitro press also resumes driving and lets the
        // handbrake go.
        Guard.Run(() =>
        {
            Pedal(racebutton)!.Press();
            Pedal(handbreak)!.Release();
        });
        Guard.Run(() => Invoke(nameof(nospointerclose), 0.5f));
    }

    public IEnumerator Nosbarvaluedecrease()
    {
        // Taken before the wait, so the real wait is measured. One of 0.06 s drains 0.0075 * 1.5 =
        // 0.01125.
        double began = Time.Elapsed;
        yield return new WaitForSeconds(0.04f);
        if (Nosbar!.FillAmount > 0)
        {
            // A wait ends on the first frame after its time, so scale the step by the time that really
            // passed: a full bar lasts 5.3 s at any frame rate.
            float drain = 0.0075f * (float)((Time.Elapsed - began) / 0.04);
            foreach (var img in NosImages)
                if (img != null) img.FillAmount -= drain;
            // Each link makes one step and starts the next; the empty bar ends the chain through
            // NosbtnNotclick.
            nosroutine = StartCoroutine(Nosbarvaluedecrease());
        }
        else NosbtnNotclick();
    }

    public void NosbtnNotclick()
    {
        // Before the car is set up (the level's first frame) it has no flames to put out.
        Guard.Run(() =>
        {
            if (Currentplayer is not { ChildCount: > 1 } car) return;
            var fx = car.GetChild(1);
            // Child 1 is the flame Nosbtnclick lights; the others listed are put out with it.
            foreach (int k in (int[])[1, 3, 4, 5, 6]) fx.GetChild(k).SetActive(false);
        });
        Guard.Run(() =>
        {
            if (NosColorMaterial != null) NosColorMaterial.Tint = noscolors[0];
        });
        Guard.Run(() =>
        {
            noscameraeffect = false;
            NosSound?.Stop();
            // Thrust comes only while the bar burns.
            if (VehicleController.current is { } car) car.BoostAllowed = false;
        });
        // Lets the next press start a new drain. The charge left on the bar is kept.
        NosOneTime = false;
        StopCoroutine(nosroutine);
    }

    // ---------- camera ----------

    public void oncameraSwitchbtnclick()
    {
        // The views cycle 0, 1, -1 and back to 0. The switch goes by the old value, and each case
        // overwrites the increment.
        int old = camcount;
        camcount++;
        Guard.Run(() =>
        {
            var chase = CarCamera!.GetComponent<ChaseCamera>()!;
            switch (old)
            {
                case 0:
                    chase.distance = 6;
                    chase.height = 2;
                    camcount = 1;
                    break;
                case 1:
                    // Only one of the two cameras is active at a time, so each case that changes
                    // camera switches both.
                    CarCamera.SetActive(false);
                    hoodcam!.SetActive(true);
                    camcount = -1;
                    break;
                case -1:
                    CarCamera.SetActive(true);
                    hoodcam!.SetActive(false);
                    chase.distance = 4.9f;
                    chase.height = 1.4f;
                    camcount = 0;
                    break;
            }
        });
    }

    // ---------- nitro pointer ----------

    public void nospointeropen()
    {
        // Called by name one second after the tutorial's brake step is answered; the pointer shows
        // the way to nitro and replaces the steer arrows. Nosbtnclick closes it half a second
        // after a nitro press.
        Guard.Run(() => nosarrowspointer1!.SetActive(true));
        Guard.Run(() => rightarrows!.SetActive(false));
        Guard.Run(() => leftarrows!.SetActive(false));
    }

    public void nospointerclose() => Guard.Run(() => nosarrowspointer1!.SetActive(false));
}
