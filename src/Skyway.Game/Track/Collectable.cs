using System.Globalization;
using System.Numerics;
using Skyway.Engine.Audio;
using Skyway.Engine.Physics;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;
using Skyway.Engine.Storage;
using Skyway.Engine.Timing;
using Skyway.Game.Analytics;
using Skyway.Game.Content.Levels;
using Skyway.Game.Driving;
using Skyway.Game.Level;
using Skyway.Vehicle;

namespace Skyway.Game.Track;

/// <summary>
/// The player's car meeting the tagged volumes of the track: pickups, checkpoints, glass, stunt ramps, boost
/// strips and breakable props. After a stunt ramp it also flies the car: spins, rolls or settles it toward the
/// ramp's landing attitude, and gives the car its normal physics back once a wheel is on the ground.
/// </summary>
public sealed class Collectable : Behaviour
{
    public static Collectable? instance;

    // Car body while a stunt ramp carries it, and on the road.
    public const float AirMass = 10000, AirDrag = 0.2f, AirAngularDrag = 100;
    public const float NormalMass = 2350, NormalDrag = 0.08f, NormalAngularDrag = 0.1f;
    public const float TripleSpin = 7.85f, SingleSpin = 4.5f, RollRate = 5.8f;
    public const float SpinSpeed = 120, RightRollSpeed = 80;
    public const float BoostForce = 2_000_000;
    public const float GlassBack = 3.6f;

    /// <summary>Panes broken since the car was made, in the order they broke.</summary>
    public List<GameObject> glase = new();
    public int i;
    public GameObject? jumpeffect;
    /// <summary>The attitude the settle step turns the car toward: child 0 of the last ramp entered.</summary>
    public Transform? childofcol;
    public bool jumpcheckZminus;
    public bool simplejumpcheck;
    public bool stablecarcheck;
    public bool rotate360check;
    public bool dampingcheck;
    public bool onetime;
    public bool tempcheck;
    public float timeCount;
    public float rotvalue;
    public int checkpointindex;

    /// <summary>A spin ramp is in progress (the chase camera and the finish read it too).</summary>
    public bool jumpcheck
    {
        get => StuntState.jumpcheck;
        set => StuntState.jumpcheck = value;
    }

    /// <summary>A left roll ramp is in progress (the chase camera reads it too).</summary>
    public bool jumpcheckZ
    {
        get => StuntState.jumpcheckZ;
        set => StuntState.jumpcheckZ = value;
    }

    static CustomAdditionToControls Controls => CustomAdditionToControls.Instance ?? throw new InvalidOperationException("no driving controls in the scene");

    Rigidbody Body => GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"{Name} has no body");

    protected override void Start()
    {
        if (instance != null && !instance.IsDestroyed) return;
        instance = this;
        // The flags the camera reads outlive a level; a new car starts on the ground.
        jumpcheck = false;
        jumpcheckZ = false;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // ---------- what the car drives into ----------

    protected override void OnTriggerEnter(Collider other) => Guard.Run(() => Dispatch(other.GameObject));

    void Dispatch(GameObject hit)
    {
        switch (hit.Tag)
        {
            case "CheckPoint": CheckPoint(hit); break;
            case "Glass": BreakGlass(hit); break;
            case "Jump": TakeOff(hit, Controls.tripleroll, spin: TripleSpin); break;
            case "JumpOne": TakeOff(hit, Controls.oneroll, spin: SingleSpin); break;
            case "SimpleJump": TakeOff(hit, Controls.simplejump); break;
            case "jumpZ": TakeOff(hit, Controls.tripleroll, roll: -1); break;
            case "jumpZMinus":
                if (Controls.playercarspeed > RightRollSpeed) TakeOff(hit, Controls.tripleroll, roll: 1);
                break;
            case "nos":
                Consume(hit);
                Controls.NosPickupSound?.Play();
                Controls.SetNitroCharge(1);
                break;
            case "coin":
                Consume(hit);
                Controls.coinpickupSound?.Play();
                if (OnBonusLevel) CountCoin();
                break;
            case "key":
                Consume(hit);
                Controls.coinpickupSound?.Play();
                if (OnBonusLevel) GamePlay.KeycollectableValue += 1;
                break;
            case "force":
                Body.AddForce(Transform.Forward * BoostForce, ForceMode.Force);
                break;
            case "addrb":
                hit.GetChild(0).SetActive(false);
                hit.GetChild(1).SetActive(true);
                Controls.damagesound?.Play();
                break;
        }
    }

    static bool OnBonusLevel => PrefStore.GetInt("OpenedLevel") == LevelNumbers.Bonus;

    // The bonus level counts what it pays out, and shows the count.
    static void CountCoin()
    {
        GamePlay.collectableValue += 1;
        Guard.Run(() => GamePlay.instance!.collectableTxt!.Value = GamePlay.collectableValue.ToString(CultureInfo.InvariantCulture));
    }

    void CheckPoint(GameObject point)
    {
        checkpointindex += 1;
        Guard.Run(() => ANALYTICS.instance!.generalanalytics(
            "Level" + PrefStore.GetInt("OpenedLevel").ToString(CultureInfo.InvariantCulture) + "CheckPoint"
            + checkpointindex.ToString(CultureInfo.InvariantCulture)));
        LevelLoading.checkPoint = point.Transform;
    }

    /// <summary>A pickup is taken once: its volume goes off, the bottle or coin hides and its burst shows.</summary>
    static void Consume(GameObject pickup)
    {
        pickup.GetComponent<BoxCollider>()!.Enabled = false;
        pickup.GetChild(0).SetActive(false);
        pickup.GetChild(1).SetActive(true);
    }

    void BreakGlass(GameObject pane)
    {
        glase.Add(pane);
        i += 1;
        // The pane's own sound follows the player's sound-effects setting like the controls' sounds do.
        if (PrefStore.GetInt("FX") != 0) pane.GetComponent<AudioSource>()?.Play();
        var shatter = pane.GetChild(0);
        shatter.SetActive(true);
        shatter.GetComponent<ParticleSystem>()!.Play();
        pane.GetComponent<BoxCollider>()!.Enabled = false;
        pane.GetComponent<MeshRenderer>()!.Enabled = false;
        for (int k = 1; k <= 4; k++) pane.GetChild(k).GetComponent<MeshRenderer>()!.Enabled = false;
        Invoke(nameof(activeagain), GlassBack);
    }

    /// <summary>Every pane broken so far comes back whole (panes already back are put back again).</summary>
    public void activeagain() => Guard.Run(() =>
    {
        for (int k = 0; k < glase.Count; k++)
        {
            var pane = glase[k];
            var shatter = pane.GetChild(0);
            shatter.SetActive(false);
            shatter.GetComponent<ParticleSystem>()?.Clear();
            pane.GetComponent<BoxCollider>()!.Enabled = true;
            pane.GetComponent<MeshRenderer>()!.Enabled = true;
            for (int f = 1; f <= 4; f++) pane.GetChild(f).GetComponent<MeshRenderer>()!.Enabled = true;
        }
    });

    // ---------- stunt ramps ----------

    /// <param name="spin">degrees per frame of a spin ramp, 0 for none</param>
    /// <param name="roll">-1 a left roll, +1 a right roll, 0 none</param>
    void TakeOff(GameObject ramp, AudioSource? sound, float spin = 0, int roll = 0)
    {
        var c = Controls;
        if (c.camcount == -1) simplejumpcheck = true;
        else if (spin > 0)
        {
            jumpcheck = true;
            rotvalue = spin;
            onetime = false;
            stablecarcheck = true;
            dampingcheck = false;
        }
        else if (roll != 0)
        {
            if (roll < 0) jumpcheckZ = true;
            else jumpcheckZminus = true;
            Invoke(nameof(now180rotatefalse), 1.8f);
            dampingcheck = false;
            stablecarcheck = false;
        }
        else simplejumpcheck = true;

        sound?.Play();
        SetBody(AirMass, AirDrag, AirAngularDrag);
        Guard.Run(() => c.hoodcam!.GetComponent<Animator>()!.Play("rev"));
        GameObject.GetChild(2).SetActive(false);
        GameObject.GetChild(3).SetActive(false);
        jumpeffect = JumpEffect;
        if (spin == 0) ShowJumpEffect();
        childofcol = ramp.GetChild(0).Transform;
        timeCount = 0;
        Invoke(nameof(tempchecktrue), 1);
    }

    GameObject JumpEffect => GameObject.GetChild(1).GetChild(2);

    void ShowJumpEffect()
    {
        jumpeffect = JumpEffect;
        jumpeffect.SetActive(true);
        for (int k = 0; k < 5; k++) jumpeffect.GetChild(k).GetComponent<ParticleSystem>()?.Play();
    }

    void SetBody(float mass, float drag, float angularDrag)
    {
        var body = Body;
        body.Mass = mass;
        body.Drag = drag;
        body.AngularDrag = angularDrag;
    }

    public void tempchecktrue() => tempcheck = true;

    public void nowrotate() => Guard.Run(() =>
    {
        stablecarcheck = false;
        rotate360check = true;
        if (!dampingcheck)
        {
            Chase!.RotationDamping = 0;
            dampingcheck = true;
        }
        Invoke(nameof(rotate360checkfalse), 1.3f);
    });

    public void rotate360checkfalse() => Guard.Run(() =>
    {
        onetime = true;
        stablecarcheck = true;
        rotate360check = false;
        ShowJumpEffect();
    });

    public void now180rotatefalse() => stablecarcheck = true;

    public void nowcompleterotatefalse() => Guard.Run(() => Controls.complete360 = false);

    static ChaseCamera? Chase => CustomAdditionToControls.Instance?.CarCamera?.GetComponent<ChaseCamera>();

    // After every other per-frame step: the car's attitude in the air.
    protected override void LateUpdate() => Guard.Run(AttitudeControl);

    void AttitudeControl()
    {
        // Amounts are tuned per frame at 60 frames a second.
        float frames = Time.FrameFactor;
        if (jumpcheck)
        {
            if (stablecarcheck)
            {
                Settle(0.4f);
                if (Controls.playercarspeed > SpinSpeed && !onetime) Invoke(nameof(nowrotate), 0.3f);
            }
            else if (rotate360check) Transform.Rotate(0, rotvalue * frames, 0);
        }
        if (simplejumpcheck) Settle(0.3f);
        if (jumpcheckZ)
        {
            if (stablecarcheck) Settle(0.2f);
            else Transform.Rotate(0, 0, -RollRate * frames);
        }
        if (jumpcheckZminus)
        {
            if (stablecarcheck) Settle(0.2f);
            else Transform.Rotate(0, 0, RollRate * frames);
        }
        if (Controls.complete360)
        {
            Time.TimeScale = 0.5f;
            Transform.Rotate(0, 3 * frames, 0);
            Invoke(nameof(nowcompleterotatefalse), 5);
        }
        if (tempcheck && GameObject.GetComponentInChildren<Wheel>(includeInactive: true) is { IsGrounded: true }) falseaircontrols();
    }

    /// <summary>Turns the car part of the way from where it is toward the ramp's attitude; the part grows every frame.</summary>
    void Settle(float rate)
    {
        var target = childofcol ?? throw new InvalidOperationException("no ramp attitude to settle toward");
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, target.Rotation, Math.Clamp(timeCount, 0, 1));
        timeCount += Time.DeltaTime * rate;
    }

    /// <summary>Ends any stunt jump and gives the car its normal physics (on landing, and when the car is put back).</summary>
    public void falseaircontrols() => Guard.Run(() =>
    {
        stablecarcheck = false;
        rotate360check = false;
        jumpcheck = false;
        jumpcheckZ = false;
        simplejumpcheck = false;
        jumpcheckZminus = false;
        tempcheck = false;
        Guard.Run(() => Chase!.RotationDamping = 3);
        SetBody(NormalMass, NormalDrag, NormalAngularDrag);
        foreach (int k in (int[])[2, 3])
        {
            var fx = GameObject.GetChild(k);
            fx.SetActive(true);
            fx.GetComponent<ParticleSystem>()?.Play();
        }
        jumpeffect?.SetActive(false);
    });
}
