/*
 * Builds the 3D garage behind the menu and the interface for browsing, buying and viewing the
 * cars. BuildGarage is the entry point: it makes the stage with its cars, then the cameras, the
 * car panel, the free look layer with the fade, and last the not-enough panels. The builders hand
 * their results over by storing them in fields of the Main they are given, and their buttons are
 * tied to Main's methods by name. Showroom, DeckHeight and StandRadius are shared, so lights,
 * haze, camera background and the parts of the stand stay matched. Except for the stage, the first
 * car and the menu camera, the main pieces start hidden.
 */
using System.Numerics;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;
using Skyway.Engine.UI;
using Skyway.Game.Content.Art;
using Skyway.Game.Content.Cars;
using Skyway.Game.Garage;
using Color = Skyway.Engine.Rendering.Color;

namespace Skyway.Game.Content.Scenes;

// The garage stage, its cameras, the five turntable cars and the car panel.
public static partial class MenuScene
{
    /// <summary>Height of the stand's deck, where the cars stand.</summary>
    const float DeckHeight = 0.2f;
    /// <summary>
    /// Radius of the turning deck, and the base of everything round it: the plinth reaches 0.25
    /// further out, the glow ring runs at 0.12 outside, and the studs sit 0.35 inside. Changing it
    /// moves them all together, but not the cameras, whose positions are fixed numbers.
    /// </summary>
    const float StandRadius = 3.1f;

    /// <summary>
    /// The look is used in three places: BuildStage applies it and aims the key light along
    /// SunDirection, and View clears each camera to FogColor. FogColor equals SkyHorizon, and the
    /// floor can only fade out without a visible edge while the clear colour is the same as the
    /// fog.
    /// </summary>
    static readonly SkyLook Showroom = new()
    {
        SkyTop = Color.Hex("#05070E"), SkyHorizon = Color.Hex("#1B2338"), SkyBottom = Color.Hex("#121828"),
        SunDisc = false, Fog = true, FogColor = Color.Hex("#1B2338"), FogStart = 7, FogEnd = 22,
        AmbientColor = Color.Hex("#9AA6C2"), AmbientGroundColor = Color.Hex("#3C4250"),
        SunColor = Color.Hex("#FFF6EA"), SunIntensity = 1.1f,
        SunDirection = Vector3.Normalize(new Vector3(-0.45f, -0.8f, -0.4f)),
    };

    /// <summary>
    /// Expects the canvas to hold its Background child already, and main.coinTxt to be set if the
    /// coin counter is to get its pulse; a missing one of either is passed over without an error.
    /// </summary>
    static void BuildGarage(Main main, GameObject canvas)
    {
        // The stage is the menu's backdrop: a flat picture behind the panels would hide it.
        foreach (var child in canvas.Children)
            if (child.Name == "Background") child.SetActive(false);

        BuildStage(main);
        BuildCameras(main);
        BuildCarPanel(main, canvas);
        BuildFreeLook(main, canvas);

        // All four not-enough panels share this one canvas, apart from the menu's own, and each
        // starts hidden. The offers are passed as plain strings, so the compiler does not check
        // them; NotEnoughPanel looks each one up when it builds.
        var notEnough = Ui.Canvas("NotEnoughCanvas", 6);
        main.no_coinPanel = NotEnoughPanel(notEnough, main, "no_coinPanel", keys: false, 1000, "reward1000coinsNotenoughcash");
        main.no_coinPanel500 = NotEnoughPanel(notEnough, main, "no_coinPanel500", keys: false, 500, "reward500coinsNotenoughcash");
        main.no_KeyPanel5 = NotEnoughPanel(notEnough, main, "no_KeyPanel5", keys: true, 5, "reward5keysNotenoughcash");
        main.no_KeyPanel10 = NotEnoughPanel(notEnough, main, "no_KeyPanel10", keys: true, 10, "reward5keysNotenoughcash");

        // The coin counter's attention pulse when a car costs more than the player has.
        if (main.coinTxt is { } coins && coins.GameObject.GetComponent<Tween>() == null)
        {
            // The test above keeps a second call from stacking another Tween on the counter. With
            // PlayOnEnable off the pulse waits until it is played; it then starts at 1.35 times
            // the size and settles at exactly 1, so the counter is left at its normal scale.
            var pulse = coins.GameObject.AddComponent<Tween>();
            pulse.Kind = TweenKind.Scale;
            pulse.From = new Vector3(1.35f, 1.35f, 1);
            pulse.To = Vector3.One;
            pulse.Duration = 0.45f;
            pulse.PlayOnEnable = false;
        }
        main.GameObject.AddComponent<GarageKeys>();
    }

    // ------------------------------------------------------------------ the stage

    static void BuildStage(Main main)
    {
        Showroom.Apply();
        var stage = new GameObject("GarageStage");

        var key = new GameObject("KeyLight", stage);
        // The light stays at the origin, so looking at the point SunDirection is the same as
        // facing along that vector. Moved elsewhere, the light would turn to a different
        // direction.
        key.Transform.LookAt(Showroom.SunDirection);
        var sun = key.AddComponent<Light>();
        sun.Kind = LightKind.Directional;
        sun.Intensity = 1;
        // No point lights: under software GL each one costs the whole floor's pixels again (some 10 ms a frame).

        // A glossy floor that melts into the backdrop's haze, like a photo studio's curved wall.
        var floor = new GameObject("Floor", stage);
        // The disc is 0.1 thick and centred on its node, so lowering it by 0.05 puts its upper
        // face at height 0, the level from which the stand's heights are measured.
        floor.Transform.LocalPosition = new Vector3(0, -0.05f, 0);
        floor.AddComponent<MeshRenderer>().Set(MeshBuilder.Cylinder(34, 0.1f, 40),
            new Material("garage floor", Color.Hex("#1E2434")) { Specular = 0.8f, Shininess = 70 });

        // Upright light panels round the back, far enough to soften in the haze.
        var glow = new Material("garage light panel", Color.Hex("#6F95C8")) { Unlit = true, Fog = false };
        // One mesh and one material serve all the bars, so a change to either shows on the whole
        // ring.
        var panelMesh = MeshBuilder.Box(new Vector3(0.3f, 7f, 0.08f));
        for (int i = 0; i < 24; i++)
        {
            // 24 bars at 15 degree steps close a full circle of radius 19. The bars are 7 tall and
            // centred at 3.5, so they stand on the floor.
            float a = i * 15 * MathUtil.Deg2Rad;
            var bar = new GameObject("LightPanel" + i, stage);
            bar.Transform.LocalPosition = new Vector3(MathF.Sin(a) * 19, 3.5f, -MathF.Cos(a) * 19);
            // Turning by -a points each bar's broad face at the stand. For i = 6, a is 90 degrees:
            // the bar stands at x = 19, z = 0, and its Z axis turns to point along -X, back to the
            // centre.
            bar.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a);
            bar.AddComponent<MeshRenderer>().Set(panelMesh, glow);
        }

        var plinth = new GameObject("Plinth", stage);
        // Centred at 0.05 and 0.2 tall, the plinth runs from -0.05 to 0.15: its foot is sunk in
        // the floor and its top meets the underside of the deck.
        plinth.Transform.LocalPosition = new Vector3(0, DeckHeight / 2 - 0.05f, 0);
        plinth.AddComponent<MeshRenderer>().Set(MeshBuilder.Cylinder(StandRadius + 0.25f, DeckHeight, 48),
            new Material("stand plinth", Color.Hex("#1A1F2B")) { Specular = 0.3f, Shininess = 20 });
        var ring = new GameObject("StandGlow", stage);
        // At radius 3.22 with a tube of 0.05, the ring lies in the gap between the deck's edge at
        // 3.1 and the plinth's edge at 3.35. Its parent is the stage, so it does not turn.
        ring.Transform.LocalPosition = new Vector3(0, DeckHeight - 0.02f, 0);
        ring.AddComponent<MeshRenderer>().Set(MeshBuilder.Torus(StandRadius + 0.12f, 0.05f, 64, 6),
            new Material("stand glow", Color.Hex("#3FD0FF")) { Unlit = true });

        // The turning deck: its studs show it turn; the cars ride on it.
        var deck = new GameObject("Turntable", stage);
        // The turning part is this parent node. The deck, its studs and the cars hang below it and
        // turn along, while the plinth and the glow ring hang on the stage and stand still.
        deck.AddComponent<Turntable>();
        var top = new GameObject("Deck", deck);
        // The deck is 0.06 thick and centred at 0.18, so its upper face is at 0.21. That is the
        // height given to the car holder below; change one and the cars sink or float.
        top.Transform.LocalPosition = new Vector3(0, DeckHeight - 0.02f, 0);
        top.AddComponent<MeshRenderer>().Set(MeshBuilder.Cylinder(StandRadius, 0.06f, 48),
            new Material("stand deck", Color.Hex("#3A4356")) { Specular = 0.6f, Shininess = 48 });
        var stud = MeshBuilder.Box(new Vector3(0.22f, 0.03f, 0.5f));
        var studGlow = new Material("stand stud", Color.Hex("#9FE6FF")) { Unlit = true };
        for (int i = 0; i < 16; i++)
        {
            // 16 studs at 22.5 degree steps fill the circle. Here the rotation is +a, because the
            // position uses +cos: each stud's long side points outwards, covering radius 2.5 to
            // 3.0 and so staying inside the deck's edge.
            float a = i * 22.5f * MathUtil.Deg2Rad;
            var s = new GameObject("Stud" + i, top);
            // The height is measured from the deck's middle, so 0.03 is its upper face. Half of
            // the 0.03 thick stud is sunk and 0.015 shows above.
            s.Transform.LocalPosition = new Vector3(MathF.Sin(a) * (StandRadius - 0.35f), 0.03f, MathF.Cos(a) * (StandRadius - 0.35f));
            s.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a);
            s.AddComponent<MeshRenderer>().Set(stud, studGlow);
        }

        var holder = new GameObject("Cars", deck);
        holder.Transform.LocalPosition = new Vector3(0, DeckHeight + 0.01f, 0);
        main.cars = new GameObject[CarCatalogue.Cars];
        for (int c = 0; c < CarCatalogue.Cars; c++)
        {
            var car = GarageCars.Build(c, holder);
            // The shadow's height is 0.22, a hundredth above the deck's face, so that the two
            // surfaces do not coincide and flicker. GarageCars.Build must give the car a
            // BlobShadow, or this line throws.
            car.GetComponent<BlobShadow>()!.GroundPoint = new Vector3(0, DeckHeight + 0.02f, 0);
            // The cars all stand in the same place, so just one may be visible at a time; the
            // first is shown to begin with.
            car.SetActive(c == 0);
            main.cars[c] = car;
        }
        // Built dressed: the menu's start applies the saved looks again, as does leaving a sub-panel.
        main.lastselectedcolorsDecalsRims1();
        // These calls come after the loop, when every entry of main.cars is filled. They are
        // written out one by one, so a change to CarCatalogue.Cars resizes the loop but not this
        // list.
        main.lastselectedcolorsDecalsRims2();
        main.lastselectedcolorsDecalsRims3();
        main.lastselectedcolorsDecalsRims4();
        main.lastselectedcolorsDecalsRims5();
    }

    /// <summary>
    /// The stage camera shows the menu; the garage view, the customisation view and the free look each draw
    /// over it while shown (a higher depth wins).
    /// </summary>
    static void BuildCameras(Main main)
    {
        // The only view left active, and the only one not stored on main: it is the picture that
        // remains when the views above it are switched off.
        View("MenuCamera", new Vector3(6.4f, 2.5f, 7.9f), new Vector3(0, 0.75f, 0), 38, depth: 0);
        main.maincamera = View("GarageCamera", new Vector3(5.3f, 2.4f, 6.5f), new Vector3(0, 0.8f, 0), 36, depth: 1);
        main.maincamera.SetActive(false);
        // This view aims about 1.75 units beside the stand's centre, so the car sits to one side
        // of the picture. The other views aim at points above the centre.
        main.animatedcamera = View("CustomizeCamera", new Vector3(7.5f, 2.6f, 5.2f), new Vector3(-1.0f, 0.55f, 1.44f), 38, depth: 2);
        main.animatedcamera.SetActive(false);
        // FreeLookCamera is attached to this object, so it goes on and off together with the view.
        main.dragcam = View("FreeLookCamera", new Vector3(0, 2, 7), new Vector3(0, 0.6f, 0), 40, depth: 3);
        main.dragcam.AddComponent<FreeLookCamera>();
        main.dragcam.SetActive(false);
    }

    /// <summary>
    /// Makes an active camera and returns its object, so the caller decides whether to hide it. The
    /// position is set before LookAt because the direction is worked out from where the camera
    /// stands.
    /// </summary>
    static GameObject View(string name, Vector3 at, Vector3 lookAt, float fov, float depth)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.Transform.LookAt(lookAt);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.Near = 0.3f;
        // Far enough to take in the light panels: the menu camera stands some 10.5 units from the
        // centre and the panels 19 beyond it, well inside 80.
        cam.Far = 80;
        cam.Depth = depth;
        // A plain haze behind the stage: the floor fades into it, and no sky is drawn.
        cam.ClearColor = Showroom.FogColor;
        return go;
    }

    // ------------------------------------------------------------------ the car panel

    static void BuildCarPanel(Main main, GameObject canvas)
    {
        // The rest of the panel hangs under this node, which is hidden only at the end. Switching
        // it on later shows just the children whose own state is active, so the key icon, the
        // second bar and the hint stay hidden.
        var panel = Ui.Fill(canvas, "carPanel");
        main.carPanel = panel;

        main.carNameTxt = Ui.Label(panel, "CarName", "", 46, Ui.Top, new Vector2(0, 104), new Vector2(700, 60), bold: true, pivot: Ui.Top);
        // The width is written for five dots at 30 units each. Dot c starts at c * 30 + 8, so the
        // fifth covers 128 to 142 of 150 and leaves the same 8 units free on both sides. More cars
        // need a wider node.
        var dots = Ui.Node(panel, "CarDots", Ui.Top, new Vector2(0, 170), new Vector2(5 * 30, 14), Ui.Top);
        main.carDots = new Image[CarCatalogue.Cars];
        for (int c = 0; c < CarCatalogue.Cars; c++)
        {
            var dot = Ui.Panel(dots, "Dot" + c, Ui.Left, new Vector2(c * 30 + 8, 0), new Vector2(14, 14), Color.White, 7);
            dot.RaycastTarget = false;
            main.carDots[c] = dot;
        }

        main.leftbtn = Arrow(panel, main, "leftbtn", nameof(Main.previousCar), Icons.ArrowLeft, Ui.Left, new Vector2(36, -20));
        main.rightbtn = Arrow(panel, main, "rightbtn", nameof(Main.nextCar), Icons.ArrowRight, Ui.Right, new Vector2(-36, -20));

        // The locked car's price: a lock and what it costs.
        var price = Ui.Panel(panel, "carPriceBtn", Ui.Bottom, new Vector2(0, -146), new Vector2(400, 76), Palette.PanelDark, 38, Ui.Bottom);
        price.Outline = Palette.Gold;
        price.OutlineWidth = 3;
        price.RaycastTarget = false;
        main.carPriceBtn = price.GameObject;
        Ui.Picture(price.GameObject, "Lock", Icons.Lock, Ui.Left, new Vector2(16, 0), new Vector2(54, 54));
        Ui.Label(price.GameObject, "Locked", "LOCKED", 26, Ui.Left, new Vector2(76, 0), new Vector2(130, 50), Palette.TextDim,
                 TextAnchor.MiddleLeft, bold: true);
        main.carPriceTxt = Ui.Label(price.GameObject, "carPriceTxt", "0", 38, Ui.Right, new Vector2(-78, 0), new Vector2(170, 56),
                                    Palette.Gold, TextAnchor.MiddleRight, bold: true);
        main.priceCoinIcon = Ui.Picture(price.GameObject, "Coin", Icons.Coin, Ui.Right, new Vector2(-18, 0), new Vector2(50, 50)).GameObject;
        main.priceKeyIcon = Ui.Picture(price.GameObject, "Key", Icons.Key, Ui.Right, new Vector2(-18, 0), new Vector2(50, 50)).GameObject;
        // The coin and key icons lie in the same spot beside the price, so one must be hidden
        // whenever the other shows; the coin is the starting choice.
        main.priceKeyIcon.SetActive(false);

        var bar = Ui.Node(panel, "BottomBar", Ui.Bottom, Vector2.Zero, new Vector2(1280, 120), Ui.Bottom);
        // Replaces the fixed 1280 width given above. The anchors span the whole lower edge (y runs
        // downwards here, so 1 is the bottom), a width of 0 adds nothing to that span, and the bar
        // stays 120 high on any screen width.
        bar.GetComponent<RectTransform>()!.Set(new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 120), new Vector2(0.5f, 1));
        var shade = bar.AddComponent<Image>();
        shade.Color = Color.Hex("#0A1228B3");
        shade.GradientBottom = Color.Hex("#0A1228F2");
        // The shade is only a picture; with it out of the hit test, a press beside the buttons is
        // not taken by the bar.
        shade.RaycastTarget = false;
        main.BottomBar = bar;

        BackButton(bar, main, "BackButton");
        var look = Ui.Button(bar, "dragcambtn", "", main, nameof(Main.carclick), Ui.Left, new Vector2(236, 0), new Vector2(250, 74),
                             Palette.PanelLight, pivot: Ui.Left);
        look.GetComponent<Image>()!.Outline = Palette.Cyan;
        Ui.Picture(look.GameObject, "Icon", Icons.CameraIcon, Ui.Left, new Vector2(14, 0), new Vector2(44, 44));
        Ui.Label(look.GameObject, "Label", "LOOK AROUND", 26, Ui.Left, new Vector2(66, 0), new Vector2(176, 60), align: TextAnchor.MiddleLeft, bold: true);
        main.dragcambtn = look.GameObject;

        var select = Ui.Button(bar, "selectBtn", "SELECT", main, nameof(Main.selectCar), Ui.Right, new Vector2(-30, 0), new Vector2(290, 84),
                               Palette.Go, fontSize: 40, pivot: Ui.Right);
        // SELECT and BUY have the same place and size and are both marked as default, so they are
        // meant to be shown in turn: the one on screen is then also the one the confirm key
        // presses.
        select.IsDefault = true;
        main.selectBtn = select.GameObject;

        var buy = Ui.Button(bar, "purchaseBtn", "", main, nameof(Main.purchaseCar), Ui.Right, new Vector2(-30, 0), new Vector2(290, 84),
                            Palette.Accent, pivot: Ui.Right);
        buy.IsDefault = true;
        Ui.Label(buy.GameObject, "Label", "BUY", 40, Ui.Top, new Vector2(0, 6), new Vector2(270, 46), bold: true, pivot: Ui.Top);
        main.buybtncointext = Ui.Label(buy.GameObject, "buybtncointext", "Coins", 22, Ui.Bottom, new Vector2(0, -8), new Vector2(270, 28),
                                       Color.Hex("#FFF1D6"), bold: true, pivot: Ui.Bottom);
        main.purchaseBtn = buy.GameObject;

        // The offset of -340 clears the button to its right: 30 margin, 290 width and a gap of 20.
        var video = Ui.Button(bar, "watchvideocar", "", main, nameof(Main.watchvideocarunlockbtnclick), Ui.Right, new Vector2(-340, 0),
                              new Vector2(290, 84), Color.Hex("#8A4DFF"), pivot: Ui.Right);
        Ui.Picture(video.GameObject, "Icon", RewardArt.Video, Ui.Left, new Vector2(14, 0), new Vector2(54, 54));
        Ui.Label(video.GameObject, "Label", "UNLOCK", 32, Ui.Left, new Vector2(76, -12), new Vector2(140, 40), align: TextAnchor.MiddleLeft, bold: true);
        Ui.Label(video.GameObject, "Videos", "videos left", 20, Ui.Left, new Vector2(76, 20), new Vector2(140, 26), Color.Hex("#E6DAFF"),
                 TextAnchor.MiddleLeft, bold: true);
        var count = Ui.Panel(video.GameObject, "Count", Ui.Right, new Vector2(-14, 0), new Vector2(58, 58), Color.Hex("#2A0F66"), 29, Ui.Right);
        count.RaycastTarget = false;
        main.carvideotxt = Ui.Caption(count.GameObject, "carvideotxt", "0", 32);
        main.watchvideocar = video.GameObject;

        // Shown with the upgrade and customisation panels instead of the garage's own bar.
        var custom = Ui.Node(panel, "CustomizedBottomBar", Ui.Bottom, Vector2.Zero, new Vector2(1280, 120), Ui.Bottom);
        // Laid out exactly like BottomBar, so one can replace the other without a jump. It has a
        // BACK button of its own because the first bar's is hidden along with that bar.
        custom.GetComponent<RectTransform>()!.Set(new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 120), new Vector2(0.5f, 1));
        BackButton(custom, main, "BackButton");
        custom.SetActive(false);
        main.CustomizedBottomBar = custom;

        // The first run's hint: a hand at the select button.
        var hint = Ui.Node(panel, "tutorialimage5", Ui.BottomRight, new Vector2(-110, -120), new Vector2(420, 170), Ui.BottomRight);
        var bubble = Ui.Panel(hint, "Bubble", Ui.TopLeft, Vector2.Zero, new Vector2(330, 64), Palette.Gold, 20);
        bubble.RaycastTarget = false;
        Ui.Caption(bubble.GameObject, "Text", "Tap SELECT to drive!", 28, Palette.Navy);
        var hand = Ui.Picture(hint, "Hand", RewardArt.Hand(0), Ui.BottomRight, new Vector2(-20, 0), new Vector2(100, 100), Ui.BottomRight);
        Ui.PingPong(hand.GameObject, TweenKind.Scale, Vector3.One, new Vector3(1.15f, 1.15f, 1), 0.5f);
        hint.SetActive(false);
        main.tutorialimage5 = hint;

        panel.SetActive(false);
    }

    /// <summary>
    /// Makes a round button that calls the named Main method. Callers pass nameof, so renaming the
    /// method breaks the build instead of leaving a dead arrow.
    /// </summary>
    static GameObject Arrow(GameObject parent, Main main, string name, string method, Texture2D icon, Vector2 anchor, Vector2 pos)
    {
        var b = Ui.Button(parent, name, "", main, method, anchor, pos, new Vector2(96, 96), Palette.PanelLight);
        var img = b.GetComponent<Image>()!;
        img.Shape = ImageShape.Circle;
        img.Outline = Palette.Cyan;
        Ui.Picture(b.GameObject, "Icon", icon, Ui.Center, Vector2.Zero, new Vector2(56, 56));
        return b.GameObject;
    }

    static void BackButton(GameObject bar, Main main, string name)
    {
        var back = Ui.Button(bar, name, "BACK", main, nameof(Main.backCarPanel), Ui.Left, new Vector2(30, 0), new Vector2(190, 74),
                             Palette.PanelLight, fontSize: 30, pivot: Ui.Left);
        back.GetComponent<Image>()!.Outline = Palette.Cyan;
        // Marks the button for the cancel key as well. Both bottom bars have one, which works as
        // long as only one bar is shown.
        back.IsCancel = true;
    }

    // ------------------------------------------------------------------ free look, fade, not-enough panels

    static void BuildFreeLook(Main main, GameObject canvas)
    {
        // Catches the drag everywhere but on its own button.
        var drag = Ui.Fill(canvas, "dragpanel");
        // A clear image draws nothing but still takes presses and drags; without an image the
        // layer would have no surface to hit.
        drag.AddComponent<Image>().Color = Color.Clear;
        var back = Ui.Button(drag, "BackToGarage", "BACK TO GARAGE", main, nameof(Main.deactivecarclick), Ui.TopLeft, new Vector2(30, 30),
                             new Vector2(300, 70), Palette.PanelLight, fontSize: 28);
        back.GetComponent<Image>()!.Outline = Palette.Cyan;
        // Default and cancel both lead back, so either key leaves the free look.
        back.IsDefault = true;
        back.IsCancel = true;
        var tip = Ui.Panel(drag, "Tip", Ui.Bottom, new Vector2(0, -30), new Vector2(620, 56), Palette.PanelDark, 28, Ui.Bottom);
        // Lets a drag that starts on the tip reach the layer beneath it.
        tip.RaycastTarget = false;
        Ui.Caption(tip.GameObject, "Text", "Drag, or use the arrows or right stick, to look around", 24, Palette.TextDim);
        drag.SetActive(false);
        main.dragpanel = drag;

        var fadeCanvas = Ui.Canvas("FadeCanvas", 8);
        var fade = Ui.Backdrop(fadeCanvas, "fadeimage", Color.Hex("#000000"));
        // While the fade is shown it takes the presses, so they do not reach the buttons under it.
        fade.RaycastTarget = true;
        fade.GameObject.AddComponent<CanvasGroup>();
        fade.GameObject.AddComponent<FadeFlash>();
        fade.GameObject.SetActive(false);
        main.fadeimage = fade.GameObject;
    }

    /// <summary>
    /// Builds one hidden offer panel and returns its root. For keys false and reward 500 the title
    /// reads NOT ENOUGH COINS, the message ends in "get 500 coins." and the button shows +500 with
    /// a coin.
    /// </summary>
    static GameObject NotEnoughPanel(GameObject canvas, Main main, string name, bool keys, int reward, string offer)
    {
        var panel = Ui.Backdrop(canvas, name, Color.Hex("#040916B8")).GameObject;
        var card = Ui.Panel(panel, "Card", Ui.Center, Vector2.Zero, new Vector2(660, 400), Palette.PanelDark, 28);
        card.Outline = Palette.Gold;
        card.OutlineWidth = 3;
        string what = keys ? "KEYS" : "COINS";
        Ui.Label(card.GameObject, "Title", "NOT ENOUGH " + what, 42, Ui.Top, new Vector2(0, 26), new Vector2(600, 56), Palette.Gold, bold: true, pivot: Ui.Top);
        Ui.Picture(card.GameObject, "Icon", keys ? Icons.Key : Icons.Coin, Ui.Center, new Vector2(-210, -6), new Vector2(120, 120));
        Ui.Label(card.GameObject, "Message", $"Watch a short video\nand get {reward} {what.ToLowerInvariant()}.", 30, Ui.Center,
                 new Vector2(70, -6), new Vector2(400, 110), align: TextAnchor.MiddleLeft);
        // The menu's reward panels pay these offers; until they exist the offer only asks for a video.
        string handler = typeof(Main).GetMethod(offer, Type.EmptyTypes) != null ? offer : nameof(Main.notenoughvideooffer);
        // The lookup above finds only a public method without parameters. If the name in offer is
        // misspelt, or the method is renamed, made private or given a parameter, nothing fails:
        // the button falls back to notenoughvideooffer.
        var watch = Ui.Button(card.GameObject, "WatchVideo", "", main, handler, Ui.Bottom, new Vector2(0, -30), new Vector2(380, 84),
                              Color.Hex("#8A4DFF"), pivot: Ui.Bottom);
        watch.IsDefault = true;
        Ui.Picture(watch.GameObject, "Icon", RewardArt.Video, Ui.Left, new Vector2(18, 0), new Vector2(54, 54));
        Ui.Label(watch.GameObject, "Label", $"+{reward}", 38, Ui.Left, new Vector2(84, 0), new Vector2(150, 60), align: TextAnchor.MiddleLeft, bold: true);
        Ui.Picture(watch.GameObject, "Reward", keys ? Icons.Key : Icons.Coin, Ui.Right, new Vector2(-22, 0), new Vector2(52, 52));
        // The X of each of these panels calls the same handler, which gets no word of which panel
        // it was pressed on.
        var close = Ui.Button(card.GameObject, "Close", "X", main, nameof(Main.deactive_not_coin), Ui.TopRight, new Vector2(-16, 16),
                              new Vector2(64, 64), Palette.Danger, fontSize: 34, pivot: Ui.TopRight);
        close.GetComponent<Image>()!.Shape = ImageShape.Circle;
        close.IsCancel = true;
        panel.SetActive(false);
        return panel;
    }
}
