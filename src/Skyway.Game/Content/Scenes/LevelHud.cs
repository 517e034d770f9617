using System.Numerics;
using Skyway.Engine.Audio;
using Skyway.Engine.Scenes;
using Skyway.Engine.Storage;
using Skyway.Engine.UI;
using Skyway.Game.Content.Art;
using Skyway.Game.Driving;
using Skyway.Game.Level;

namespace Skyway.Game.Content.Scenes;

/// <summary>The level's HUD: level and speed readouts, nitro bar, camera button, the driving buttons of every scheme and the notices.</summary>
public static class LevelHud
{
    public static void Build(GameObject canvas, CustomAdditionToControls controls, LevelLoading loading, GamePlay run)
    {
        var hud = Ui.Fill(canvas, "HUD");
        run.gamePlay = hud;

        BuildLevelPanel(hud, controls, loading);

        // Top right: camera button and the speed readout.
        var cam = Ui.Button(hud, "CameraButton", "", controls, nameof(CustomAdditionToControls.oncameraSwitchbtnclick), Ui.TopRight,
                            new Vector2(-24, 20), new Vector2(76, 76), Palette.PanelLight, pivot: Ui.TopRight);
        Ui.Picture(cam.GameObject, "Icon", Icons.CameraIcon, Ui.Center, Vector2.Zero, new Vector2(46, 46));
        controls.cambtn = cam.GameObject;

        // The number ends a space's width before the unit: "140 km/h".
        var speed = Ui.Panel(hud, "Speed", Ui.TopRight, new Vector2(-116, 20), new Vector2(190, 76), Palette.PanelDark, 24, Ui.TopRight).GameObject;
        var speedTxt = Ui.Label(speed, "Value", "0", 46, Ui.Left, new Vector2(10, -4), new Vector2(106, 70), align: TextAnchor.MiddleRight, bold: true, pivot: Ui.Left);
        Ui.Label(speed, "Unit", "km/h", 20, Ui.Left, new Vector2(128, 8), new Vector2(56, 30), Palette.TextDim, TextAnchor.MiddleLeft, bold: true, pivot: Ui.Left);
        speed.AddComponent<SpeedReadout>().value = speedTxt;
        controls.speedbtn = speed;

        // Nitro bar under the level number.
        var nosPanel = Ui.Node(hud, "NosBarPanel", Ui.TopLeft, new Vector2(24, 96), new Vector2(300, 40));
        Ui.Picture(nosPanel, "Icon", Icons.Nitro, Ui.Left, Vector2.Zero, new Vector2(40, 40));
        controls.Nosbar = Ui.FillBar(nosPanel, "Nosbar", Ui.Left, new Vector2(48, 0), new Vector2(240, 24), Palette.Cyan, Palette.PanelDark);
        controls.nosbarpanel = nosPanel;

        BuildDrivingButtons(hud, controls, loading);
        BuildLegend(hud);

        var position = Ui.Panel(hud, "PositionPanel", Ui.Top, new Vector2(0, 20), new Vector2(200, 64), Palette.PanelDark, 20, Ui.Top).GameObject;
        Ui.Label(position, "Caption", "POS", 20, Ui.Left, new Vector2(18, 0), new Vector2(60, 40), Palette.TextDim, TextAnchor.MiddleLeft, bold: true, pivot: Ui.Left);
        Ui.Label(position, "Racing_position", "1", 40, Ui.Left, new Vector2(78, 0), new Vector2(50, 56), Palette.Gold, TextAnchor.MiddleRight, bold: true, pivot: Ui.Left);
        Ui.Label(position, "Racing_Total", "/1", 26, Ui.Left, new Vector2(130, 4), new Vector2(56, 40), Palette.TextLight, TextAnchor.MiddleLeft, bold: true, pivot: Ui.Left);
        position.SetActive(false);
        loading.positionImage = position;

        var start = Ui.Panel(canvas, "StartPanel", Ui.Top, new Vector2(0, 150), new Vector2(520, 70), Palette.Accent, 22, Ui.Top).GameObject;
        Ui.Caption(start, "Text", "BACK ON TRACK", 36);
        var pop = start.AddComponent<Tween>();
        pop.From = new Vector3(0.7f);
        pop.To = Vector3.One;
        start.SetActive(false);
        loading.startPanel = start;

        // The run's screens and notices go between the HUD and the no-video notices, which may open over any of them.
        Ui.Fill(canvas, RunScreens.ScreensLayer);
        Ui.Fill(canvas, RunScreens.NoticesLayer);
        loading.AdsNotAvailable = Notice(canvas, "AdsNotAvailable", loading, nameof(LevelLoading.deactiveadsnotavailable));
        loading.AdsNotAvailable2 = Notice(canvas, "AdsNotAvailable2", loading, nameof(LevelLoading.deactiveadsnotavailable2));
        Ui.Fill(canvas, RunScreens.CoverLayer);
    }

    /// <summary>Top left: the level number, or the words a mission or the bonus level goes by.</summary>
    static void BuildLevelPanel(GameObject hud, CustomAdditionToControls controls, LevelLoading loading)
    {
        var (words, mission) = LevelTitle.Of(PrefStore.GetInt("OpenedLevel"));
        bool plain = words == "LEVEL";
        var levelPanel = Ui.Panel(hud, "LevelPanel", Ui.TopLeft, new Vector2(24, 20), new Vector2(plain ? 190 : 240, 64), Palette.PanelDark, 20).GameObject;
        var title = levelPanel.AddComponent<LevelTitle>();
        title.caption = mission != null || plain
            ? Ui.Label(levelPanel, "Caption", words, 20, Ui.Left, new Vector2(18, 0), new Vector2(plain ? 80 : 170, 40), Palette.TextDim,
                       TextAnchor.MiddleLeft, bold: true, pivot: Ui.Left)
            : Ui.Label(levelPanel, "Caption", words, 28, Ui.Center, Vector2.Zero, new Vector2(210, 56), Palette.Gold, bold: true);
        loading.levelTxt = Ui.Label(levelPanel, "Number", "", 40, Ui.Right, new Vector2(-18, 0), new Vector2(90, 56), Palette.Gold, TextAnchor.MiddleRight, bold: true, pivot: Ui.Right);
        title.number = loading.levelTxt;
        if (!plain)
        {
            // The level still writes its number there; the HUD shows the mission's own number instead.
            loading.levelTxt.GameObject.SetActive(false);
            title.number = mission == null ? null
                : Ui.Label(levelPanel, "Mission", mission, 40, Ui.Right, new Vector2(-18, 0), new Vector2(50, 56), Palette.Gold,
                           TextAnchor.MiddleRight, bold: true, pivot: Ui.Right);
        }
        controls.levelpanel = levelPanel;
    }

    /// <summary>
    /// Builds one hidden no-video notice. The close argument is the name of a method on loading,
    /// passed with nameof so that a rename is caught by the compiler; each of the two notices has
    /// its own.
    /// </summary>
    static GameObject Notice(GameObject canvas, string name, LevelLoading loading, string close)
    {
        var shade = Ui.Fill(canvas, name);
        Ui.Decorate(shade, new Engine.Rendering.Color(0, 0, 0, 0.55f), 0);
        var box = Ui.Panel(shade, "Box", Ui.Center, Vector2.Zero, new Vector2(560, 260), Palette.PanelDark, 26).GameObject;
        box.GetComponent<Image>()!.Outline = Palette.Cyan;
        Ui.Label(box, "Title", "NO VIDEO RIGHT NOW", 34, Ui.Top, new Vector2(0, 28), new Vector2(520, 50), Palette.Gold, bold: true, pivot: Ui.Top);
        Ui.Label(box, "Text", "There is no video to watch at the moment. Please try again later.", 24, Ui.Center, new Vector2(0, -6),
                 new Vector2(480, 70)).Wrap = true;
        var ok = Ui.Button(box, "Close", "OK", loading, close, Ui.Bottom, new Vector2(0, -24), new Vector2(200, 64), Palette.Accent, pivot: Ui.Bottom);
        ok.IsDefault = true;
        // Hidden only once it is complete; the caller keeps the returned object to show it later.
        shade.SetActive(false);
        return shade;
    }

    /// <summary>
    /// An on-screen control, anchored from the lower-left corner. Its picture is child 0, as the schemes
    /// expect, unless faceOnSelf puts it on the button itself (the arrows scheme's nitro button).
    /// </summary>
    static PressButton Pedal(GameObject parent, string name, Engine.Rendering.Texture2D icon, Vector2 anchorMin, Vector2 anchorMax,
                             Action? press = null, Action? release = null, bool faceOnSelf = false)
    {
        var go = new GameObject(name, parent);
        // The arguments measure y from the bottom while the rectangle measures it from the top, so
        // y is flipped and min and max trade places. The left arrow's 0.0567 to 0.2674 becomes
        // 0.7326 to 0.9433. With zero offsets the control scales with its parent.
        go.AddComponent<RectTransform>().Set(new Vector2(anchorMin.X, 1 - anchorMax.Y), new Vector2(anchorMax.X, 1 - anchorMin.Y), Vector2.Zero, Vector2.Zero);
        var hit = go.AddComponent<Image>();
        // Fully transparent, yet still there to catch presses over the whole rectangle.
        hit.Color = new Engine.Rendering.Color(1, 1, 1, 0);
        var pb = go.AddComponent<PressButton>();
        Image img;
        if (faceOnSelf)
        {
            img = hit;
            img.Color = Engine.Rendering.Color.White;
        }
        else
        {
            var face = new GameObject("Image", go);
            face.AddComponent<RectTransform>().Stretch();
            img = face.AddComponent<Image>();
            // The picture lets presses through to the hit area on its parent.
            img.RaycastTarget = false;
        }
        img.Sprite = icon;
        // The rectangle's shape follows the screen's, so without this the icon would be stretched.
        img.PreserveAspect = true;
        // The target is the image that carries the icon, which is the hit image itself when
        // faceOnSelf is set.
        pb.TargetGraphic = img;
        // The accelerator and handbrake pass no handlers, so nothing is subscribed for them here.
        if (press != null) pb.Pressed += press;
        if (release != null) pb.Released += release;
        return pb;
    }

    /// <summary>
    /// Lays a translucent radial gauge over a nitro button and returns its image so the controls
    /// can set the fill. Call it after Pedal: the picture then stays child 0 and the gauge comes
    /// second. On the arrows button, whose face is on itself, the gauge is child 0.
    /// </summary>
    static Image NitroFill(GameObject button)
    {
        var fill = new GameObject("Charge", button);
        fill.AddComponent<RectTransform>().Stretch(6);
        var img = fill.AddComponent<Image>();
        img.Color = new Engine.Rendering.Color(0.2f, 0.85f, 1f, 0.35f);
        img.Shape = ImageShape.Circle;
        img.FillMethod = FillMethod.Radial360;
        img.RaycastTarget = false;
        return img;
    }

    // Layouts are the arrows scheme's; the scheme operations move and show them.
    static void BuildDrivingButtons(GameObject hud, CustomAdditionToControls c, LevelLoading loading)
    {
        var root = Ui.Fill(hud, "DrivingButtons");
        var fade = root.AddComponent<TouchButtonFade>();
        fade.group = root.AddComponent<CanvasGroup>();
        c.leftbtn = Pedal(root, "Left", Icons.ArrowLeft, new(0.0276f, 0.0567f), new(0.1631f, 0.2674f), c.lefttbtnclick, c.leftbtnclickfalse).GameObject;
        c.rightbtn = Pedal(root, "Right", Icons.ArrowRight, new(0.1631f, 0.0567f), new(0.2985f, 0.2674f), c.rightbtnclick, c.rightbtnclickfalse).GameObject;
        var brake = Pedal(root, "Brake", Icons.BrakePedal, new(0.7015f, 0.0565f), new(0.8369f, 0.2672f), c.onbrakeBtnClick, c.onbrakeBtnNotClick);
        c.brakebutton = brake.GameObject;
        c.breakk = brake.GetComponent<RectTransform>();
        c.tiltbreakoriginal = brake.GameObject.GetChild(0);
        c.break1 = Pedal(root, "Brake2", Icons.BrakePedal, new(0.0276f, 0.30f), new(0.1631f, 0.51f), c.onbrakeBtnClick, c.onbrakeBtnNotClick).GameObject;
        var gas = Pedal(root, "Accelerator", Icons.GasPedal, new(0.8476f, 0.0565f), new(0.9760f, 0.2672f));
        c.racebutton = gas.GameObject;
        c.racebtn = gas.GameObject;
        c.handbreak = Pedal(root, "Handbrake", Icons.Handbrake, new(0.7385f, 0.2850f), new(0.8000f, 0.3950f)).GameObject;

        c.nosarrows = Pedal(root, "NitroArrows", Icons.Nitro, new(0.8476f, 0.2850f), new(0.9760f, 0.4950f), c.Nosbtnclick, c.NosbtnNotclick, faceOnSelf: true).GameObject;
        c.NosImage1 = NitroFill(c.nosarrows);
        c.nostilt1 = Pedal(root, "NitroTilt1", Icons.Nitro, new(0.0276f, 0.5300f), new(0.1320f, 0.7150f), c.Nosbtnclick, c.NosbtnNotclick).GameObject;
        c.NosImage2 = NitroFill(c.nostilt1);
        // Above the pedals, clear of the reset button over it at any window shape.
        c.nostilt2 = Pedal(root, "NitroTilt2", Icons.Nitro, new(0.8680f, 0.2950f), new(0.9724f, 0.4800f), c.Nosbtnclick, c.NosbtnNotclick).GameObject;
        c.NosImage3 = NitroFill(c.nostilt2);
        c.nosbtnsteering = Pedal(root, "NitroSteering", Icons.Nitro, new(0.8476f, 0.2850f), new(0.9760f, 0.4950f), c.Nosbtnclick, c.NosbtnNotclick).GameObject;
        c.NosImage4 = NitroFill(c.nosbtnsteering);

        // The nitro hint: an arrow over the nitro button, with the nitro key beside it, until nitro is used.
        // It sits beside the buttons, not among them, so it is drawn in full while they are faint, and above
        // the button rather than beside it, where the handbrake is.
        var pointer = Ui.Node(hud, "NitroPointer", new Vector2(0.912f, 1 - 0.505f), new Vector2(0, -4), new Vector2(64, 80), Ui.Bottom);
        var arrow = Ui.Picture(pointer, "Chevrons", TutorialHud.Sprites.ChevronsDown, Ui.Center, Vector2.Zero, new Vector2(64, 80), Ui.Center);
        arrow.Color = Palette.Gold;
        Ui.PingPong(arrow.GameObject, TweenKind.Position, new Vector3(0, -8, 0), new Vector3(0, 6, 0), 0.45f);
        TutorialHud.KeyCap(pointer, "KeyCap", "Nitro", new Vector2(-8, 0), Ui.Left).GetComponent<RectTransform>()!.Pivot = Ui.Right;
        pointer.SetActive(false);
        c.nosarrowspointer1 = pointer;

        var wheel = Ui.Picture(root, "SteeringWheel", Icons.SteeringWheel, Ui.BottomLeft, new Vector2(40, -40), new Vector2(230, 230), Ui.BottomLeft);
        wheel.RaycastTarget = true;
        c.SteeringImage = wheel;
        loading.steeringWheel = wheel.GameObject;
    }

    /// <summary>
    /// The keys, for the first seconds of a run: bottom centre, in the gap every scheme leaves between its
    /// controls on the left (ending at 30% of the width) and on the right (from 70%); the canvas is never
    /// narrower than 1280, so that gap is at least 516 wide.
    /// </summary>
    static void BuildLegend(GameObject hud)
    {
        var legend = Ui.Panel(hud, "KeyLegend", Ui.Bottom, new Vector2(0, -14), new Vector2(480, 76), Palette.PanelDark, 16, Ui.Bottom).GameObject;
        legend.GetComponent<Image>()!.RaycastTarget = false;
        var keys = legend.AddComponent<KeyLegend>();
        keys.driving = Ui.Label(legend, "Driving", "", 22, Ui.Top, new Vector2(0, 6), new Vector2(456, 32), Palette.TextLight, pivot: Ui.Top);
        keys.other = Ui.Label(legend, "Other", "", 20, Ui.Bottom, new Vector2(0, -6), new Vector2(456, 30), Palette.TextDim, pivot: Ui.Bottom);
        keys.driving.BestFit = true;
        keys.other.BestFit = true;
        Ui.FadeAway(legend, 6, 1.5f);
        keys.group = legend.GetComponent<CanvasGroup>();
    }

    /// <summary>A sound source on a child object of its own.</summary>
    public static AudioSource Sound(GameObject parent, string name, string clip, bool loop = false, float volume = 1)
    {
        // A child per sound gives each its own clip, loop and volume, so one can play without
        // cutting off another.
        var s = new GameObject(name, parent).AddComponent<AudioSource>();
        s.Clip = ClipLibrary.Get(clip);
        s.Loop = loop;
        s.Volume = volume;
        return s;
    }

    /// <summary>The sounds of track events, on the controls object.</summary>
    public static void BuildSounds(CustomAdditionToControls c)
    {
        AudioSource Source(string name, string clip, bool loop = false, float volume = 1) => Sound(c.GameObject, name, clip, loop, volume);
        c.coinpickupSound = Source("CoinPickup", "coin");
        c.NosPickupSound = Source("NitroPickup", "boost");
        // The only looping sound here, so it plays on until it is stopped.
        c.NosSound = Source("Nitro", "nitro", loop: true, volume: 0.8f);
        c.orbitralloopsound = Source("Loop", "boost");
        c.simplejump = Source("Jump", "jump");
        c.oneroll = Source("Roll", "jump");
        c.tripleroll = Source("TripleRoll", "reward");
        c.wrecksound = Source("Wreck", "crash");
        c.damagesound = Source("Damage", "hurdle");
    }
}
