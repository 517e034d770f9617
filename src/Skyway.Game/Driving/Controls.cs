using Skyway.Engine.Audio;
using Skyway.Engine.Input;
using Skyway.Engine.Scenes;
using Skyway.Engine.Storage;
using Skyway.Engine.Timing;
using Skyway.Engine.UI;
using Skyway.Game.Core;
using Skyway.Game.Level;
using Skyway.Vehicle;

namespace Skyway.Game.Driving;

/// <summary>
/// The settings panel of the menu and of the level's pause menu: control scheme, sound effects, music,
/// fading of idle buttons and, in a level, the steering sensitivity. In a level it also puts the saved
/// scheme and sound state in force when the level starts.
/// </summary>
// After the driving controls (-100) have laid out their default arrows, so the saved scheme wins.
[ExecutionOrder(-90)]
public sealed class Controls : Behaviour
{
    public static Controls? instance;
    /// <summary>The steering-wheel scheme was the last one chosen.</summary>
    public static bool steeringbool;

    // Selection marks of the five scheme buttons.
    public GameObject? btn, tilt, steering, taptosteerr, tilttosteerr;
    // Both faces of each switch: the "off" face is the button that turns the thing off, shown while it is on.
    public GameObject? soundOn, soundOff, musicOn, musicOff;
    public GameObject? visibilityon, visibilityoff;
    public GameObject? settingpanel;
    public AudioSource? guiSound;

    const int MenuScene = 1, LevelScene = 2;

    /// <summary>Saved keys of the schemes, in the order their marks and operations are listed.</summary>
    public static readonly string[] SchemeKeys = ["btns", "tilt", "steering", "taptosteer", "tilttosteer"];

    /// <summary>Engine sound values with effects on: lowest and highest pitch, lowest, highest and idle volume.</summary>
    public static readonly float[] EngineSoundOn = [0.5f, 1.7f, 0.6f, 0.75f, 0.2f];

    static int SceneIndex => SceneManager.ActiveScene?.BuildIndex ?? -1;

    // A controller of a scene that has gone counts as missing, so the steps that need it end their block.
    static CustomAdditionToControls Driving =>
        CustomAdditionToControls.Instance is { IsDestroyed: false } c ? c : throw new InvalidOperationException("no driving controls in this scene");

    static GamePlay Run =>
        GamePlay.instance is { IsDestroyed: false } g ? g : throw new InvalidOperationException("no level run in this scene");

    static VehicleController PlayerCar =>
        VehicleController.current is { IsDestroyed: false } v ? v : throw new InvalidOperationException("no player car in this scene");

    protected override void Start()
    {
        instance = this;
        checkSounds();
        Guard.Run(() =>
        {
            if (PrefStore.GetInt("OpenedLevel") <= 4)
            {
                PrefStore.SetInt("steering", 0);
                PrefStore.SetInt("btns", 1);
            }
            if (!SchemeKeys.Any(PrefStore.HasKey))
            {
                PrefStore.SetInt("btns", 1);
                return;
            }
            // Tilt is looked at first, so the early levels' forced arrows leave a saved tilt in place.
            if (PrefStore.GetInt("tilt") == 1) selectTilt();
            else if (PrefStore.GetInt("btns") == 1) selectBtns();
            else if (PrefStore.GetInt("steering") == 1) selectSteering();
            else if (PrefStore.GetInt("taptosteer") == 1) taptosteer();
            else if (PrefStore.GetInt("tilttosteer") == 1) TilttoSteer();
        });
    }

    /// <summary>Shows the switches as the saved state says and, in a level, applies the effects switch.</summary>
    public void checkSounds()
    {
        Guard.Run(() =>
        {
            bool music = PrefStore.GetInt("Sound") == 1;
            musicOff!.SetActive(music);
            musicOn!.SetActive(!music);
        });
        Guard.Run(() =>
        {
            bool effects = PrefStore.GetInt("FX") != 0;
            soundOn!.SetActive(!effects);
            soundOff!.SetActive(effects);
            if (SceneIndex != LevelScene) return;
            if (effects) soundOnBtn();
            else soundOffBtn();
        });
    }

    // ---------- control schemes ----------

    public void selectBtns() => Select(0, () => Driving.arrowscontrols());

    public void selectTilt() => Select(1, () => Driving.TiltControls());

    public void selectSteering() => Select(2, () => Driving.SteeringControls());

    public void taptosteer() => Select(3, () => Driving.doubleBreakandNos());

    public void TilttoSteer() => Select(4, () => Driving.tilttoSteer());

    GameObject?[] Marks => [btn, tilt, steering, taptosteerr, tilttosteerr];

    // The keys come first: in the menu the scheme operation has nothing to act on and only the choice is kept.
    void Select(int scheme, Action apply) => Guard.Run(() =>
    {
        for (int k = 0; k < SchemeKeys.Length; k++) PrefStore.SetInt(SchemeKeys[k], k == scheme ? 1 : 0);
        playGUISound();
        var marks = Marks;
        for (int k = 0; k < marks.Length; k++) marks[k]!.SetActive(k == scheme);
        steeringbool = scheme == 2;
        if (SceneIndex == LevelScene) apply();
    });

    // ---------- sound effects ----------

    public void soundOnBtn() => Guard.Run(() =>
    {
        playGUISound();
        soundOn!.SetActive(false);
        soundOff!.SetActive(true);
        PrefStore.SetInt("FX", 1);
        // The menu has no car and no track to switch: the choice is kept for the next level.
        if (SceneIndex != LevelScene) return;
        SetEngineSound(EngineSoundOn);
        SwitchEffects(true);
    });

    public void soundOffBtn() => Guard.Run(() =>
    {
        soundOn!.SetActive(true);
        soundOff!.SetActive(false);
        PrefStore.SetInt("FX", 0);
        if (SceneIndex != LevelScene) return;
        SetEngineSound([0, 0, 0, 0, 0]);
        SwitchEffects(false);
    });

    static void SetEngineSound(float[] v)
    {
        var car = PlayerCar;
        car.minEnginePitch = v[0];
        car.maxEnginePitch = v[1];
        car.minEngineVolume = v[2];
        car.maxEngineVolume = v[3];
        car.idleEngineVolume = v[4];
    }

    /// <summary>The track's and the run's sound sources, switched on or off themselves.</summary>
    static void SwitchEffects(bool on)
    {
        var d = Driving;
        Switch(on, d.coinpickupSound, d.NosPickupSound, d.NosSound, d.orbitralloopsound, d.damagesound, d.wrecksound,
               d.tripleroll, d.oneroll, d.simplejump);
        var g = Run;
        Switch(on, g.hitsoundeffect, g.completecoinssound, g.timeLeftsound, g.rewardSound, g.levelstartsound);
    }

    static void Switch(bool on, params AudioSource?[] sources)
    {
        foreach (var s in sources)
            if (s != null) s.Enabled = on;
    }

    // ---------- music ----------

    public void musicOnBtn() => Guard.Run(() =>
    {
        playGUISound();
        musicOn!.SetActive(false);
        musicOff!.SetActive(true);
        PrefStore.SetInt("Sound", 1);
        MusicSource.Enabled = true;
    });

    public void musicOffBtn() => Guard.Run(() =>
    {
        playGUISound();
        musicOn!.SetActive(true);
        musicOff!.SetActive(false);
        PrefStore.SetInt("Sound", 0);
        MusicSource.Enabled = false;
    });

    static AudioSource MusicSource =>
        SoundManager.instance!.GetComponent<AudioSource>() ?? throw new InvalidOperationException("the music holder has no sound source");

    // ---------- fading of idle buttons ----------

    public void onscreenbtnclckON() => Guard.Run(() =>
    {
        visibilityon!.SetActive(true);
        visibilityoff!.SetActive(false);
        PrefStore.SetInt("Screenbtns", 1);
        if (SceneIndex != MenuScene) Driving.onscreenbtnclick();
    });

    public void onscreenbtnclckOff() => Guard.Run(() =>
    {
        visibilityoff!.SetActive(true);
        visibilityon!.SetActive(false);
        PrefStore.SetInt("Screenbtns", 0);
        if (SceneIndex != MenuScene) Driving.onscreenbtnclick();
    });

    // ---------- steering sensitivity ----------

    /// <summary>The sensitivity slider moved: in a level the car's steer angle at high speed follows it.</summary>
    public void steeringsens() => Guard.Run(() =>
    {
        if (SceneIndex == LevelScene) Driving.SteeringSensitivityChange();
    });

    // ---------- closing ----------

    public void Back() => Guard.Run(() =>
    {
        settingpanel!.SetActive(false);
        // Opened from the pause menu, the game stays paused behind it.
        bool paused = GamePlay.instance is { IsDestroyed: false, pausePanel.ActiveSelf: true };
        Time.TimeScale = paused ? 0.001f : 1;
    });

    public void playGUISound() => Guard.Run(() =>
    {
        if (PrefStore.GetInt("FX") == 1) guiSound!.Play();
    });
}

/// <summary>
/// The desktop half of the settings panel: which keys drive the car (<see cref="KeyBindings"/>), window or
/// full screen, and vsync (<see cref="DisplayPrefs"/>); the desktop host reads the same saved choices.
/// </summary>
public sealed class DesktopSettings : Behaviour
{
    /// <summary>The names of the driving actions a player can put on other keys, in the order the panel lists them.</summary>
    public static readonly string[] Actions = Array.ConvertAll(KeyBindings.Rebindable, a => a.ToString());

    /// <summary>The key label of each action's row, in <see cref="Actions"/> order.</summary>
    public Text?[] keyLabels = new Text?[Actions.Length];
    /// <summary>The highlight of each row, shown while that row waits for a key.</summary>
    public GameObject?[] listeningMarks = new GameObject?[Actions.Length];
    /// <summary>A line under the key rows that says what is going on.</summary>
    public Text? hint;
    public GameObject? fullscreenOnFace, fullscreenOffFace, vsyncOnFace, vsyncOffFace;
    /// <summary>Marks of the fade-idle-buttons switch of <see cref="Controls"/>, shown as saved when the panel starts.</summary>
    public GameObject? fadeOnMark, fadeOffMark;
    public Slider? sensitivity;
    public Text? sensitivityValue;
    /// <summary>The panel's <see cref="Controls"/>, whose click sound these switches share.</summary>
    public Controls? controls;
    public Button? closeButton;

    /// <summary>The action waiting for a key, or null.</summary>
    public string? listening;
    long listenFrame = -1;

    public const string IdleHint = "Click a row, then press the key you want for it.";

    protected override void Start()
    {
        // While a row waits for its key, Esc cancels only the wait and no key presses a menu button.
        GameObject.Runtime.Ui.KeysTaken = () => listening != null && IsActiveAndEnabled;
        Guard.Run(() =>
        {
            bool fade = PrefStore.GetInt("Screenbtns", 1) != 0;
            fadeOnMark!.SetActive(fade);
            fadeOffMark!.SetActive(!fade);
        });
        // The slider starts where the player's car is, so opening the panel changes nothing by itself.
        Guard.Run(() =>
        {
            if (sensitivity != null && VehicleController.current is { IsDestroyed: false } car)
                sensitivity.SetWithoutNotify(car.highspeedsteerAngle);
        });
        Refresh();
    }

    protected override void Update()
    {
        if (listening == null)
        {
            // Back (Backspace, the pad's B) closes the panel as its close button does.
            if (PlayerInput.WasPressed(InputAction.Back)
                && closeButton is { IsActiveAndEnabled: true, Interactable: true } close)
                close.Click();
            return;
        }
        // The frame whose click or Enter started listening does not count, or Enter would bind itself.
        if (Time.FrameCount <= listenFrame) return;
        int key = PlayerInput.KeyPressed;
        if (key != 0) Capture(key);
    }

    /// <summary>Keys an action answers to now: its saved binding, else its defaults.</summary>
    public static int[] KeysOf(string action) => KeyBindings.KeysOf(ActionOf(action));

    static Skyway.Engine.Input.InputAction ActionOf(string action) =>
        Array.IndexOf(Actions, action) is var k && k >= 0 ? KeyBindings.Rebindable[k]
            : throw new ArgumentException($"'{action}' is not a driving action that can be rebound ({string.Join(", ", Actions)})", nameof(action));

    /// <summary>A row was clicked: the next key pressed goes to that action.</summary>
    public void Rebind(string action)
    {
        ActionOf(action);
        listening = action;
        listenFrame = Time.FrameCount;
        Click();
        Refresh();
        Guard.Run(() => hint!.Value = $"Press a key for {action.ToUpperInvariant()}  -  Esc cancels");
    }

    /// <summary>
    /// Gives the waiting action this key. A key another action had moves over, and that action takes this
    /// one's old key, so no key ever drives two actions.
    /// </summary>
    public void Capture(int key)
    {
        if (listening is not { } action) return;
        if (key == KeyCodes.Escape)
        {
            listening = null;
            Refresh();
            return;
        }
        if (Array.IndexOf(KeyBindings.Reserved, key) >= 0 || key <= 0)
        {
            Guard.Run(() => hint!.Value = $"{KeyCodes.Name(key)} is kept for the menus. Pick another key, or Esc.");
            return;
        }
        int previous = KeysOf(action)[0];
        foreach (var other in Actions)
            if (other != action && Array.IndexOf(KeysOf(other), key) >= 0)
                PrefStore.SetInt(KeyBindings.BindingKey(ActionOf(other)), previous);
        PrefStore.SetInt(KeyBindings.BindingKey(ActionOf(action)), key);
        listening = null;
        Refresh();
    }

    /// <summary>Opens the panel (the pause menu's settings button); the menu opens it through its own controller.</summary>
    public void Open()
    {
        Click();
        Guard.Run(() => controls!.settingpanel!.SetActive(true));
        Refresh();
    }

    /// <summary>Every action back on its default keys.</summary>
    public void ResetKeys()
    {
        foreach (var a in KeyBindings.Rebindable) PrefStore.DeleteKey(KeyBindings.BindingKey(a));
        Click();
        listening = null;
        Refresh();
    }

    public void ToggleFullscreen()
    {
        DisplayPrefs.Fullscreen = !DisplayPrefs.Fullscreen;
        Click();
        Refresh();
    }

    public void ToggleVSync()
    {
        DisplayPrefs.VSync = !DisplayPrefs.VSync;
        Click();
        Refresh();
    }

    void Click() => controls?.playGUISound();

    /// <summary>Moves the sensitivity slider by whole steps, for keyboard and gamepad players.</summary>
    public void NudgeSensitivity(int steps) => Guard.Run(() =>
    {
        sensitivity!.Value += steps * SensitivityStep;
        ShowSensitivity();
    });

    public const float SensitivityStep = 1;

    /// <summary>The slider moved (by any means): show its value.</summary>
    public void ShowSensitivity() => Guard.Run(() =>
        sensitivityValue!.Value = sensitivity!.Value.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + "\u00B0");

    /// <summary>Shows the saved state on every row and switch.</summary>
    public void Refresh()
    {
        for (int k = 0; k < Actions.Length; k++)
        {
            int row = k;
            Guard.Run(() =>
            {
                bool waiting = listening == Actions[row];
                keyLabels[row]!.Value = waiting ? "PRESS A KEY" : string.Join(" / ", KeysOf(Actions[row]).Select(KeyCodes.Name));
                listeningMarks[row]?.SetActive(waiting);
            });
        }
        if (listening == null) Guard.Run(() => hint!.Value = IdleHint);
        Guard.Run(() =>
        {
            bool full = DisplayPrefs.Fullscreen;
            fullscreenOffFace!.SetActive(full);
            fullscreenOnFace!.SetActive(!full);
        });
        Guard.Run(() =>
        {
            bool vsync = DisplayPrefs.VSync;
            vsyncOffFace!.SetActive(vsync);
            vsyncOnFace!.SetActive(!vsync);
        });
        if (sensitivity != null) ShowSensitivity();
    }
}

/// <summary>The desktop host's keyboard codes the game needs to name: letters and digits are their capital character.</summary>
public static class KeyCodes
{
    public const int Space = 32, Escape = 256, Enter = 257, Tab = 258, Backspace = 259, Insert = 260, Delete = 261;
    public const int Right = 262, Left = 263, Down = 264, Up = 265, PageUp = 266, PageDown = 267, Home = 268, End = 269;
    public const int CapsLock = 280, F1 = 290, F11 = 300, F12 = 301, Keypad0 = 320, KeypadEnter = 335;
    public const int LeftShift = 340, LeftControl = 341, LeftAlt = 342, RightShift = 344, RightControl = 345, RightAlt = 346;
    public const int A = 65, C = 67, D = 68, P = 80, S = 83, W = 87;

    static readonly Dictionary<int, string> Names = new()
    {
        [Space] = "SPACE", [Escape] = "ESC", [Enter] = "ENTER", [Tab] = "TAB", [Backspace] = "BACKSPACE",
        [Insert] = "INSERT", [Delete] = "DELETE", [Right] = "RIGHT", [Left] = "LEFT", [Down] = "DOWN", [Up] = "UP",
        [PageUp] = "PAGE UP", [PageDown] = "PAGE DOWN", [Home] = "HOME", [End] = "END", [CapsLock] = "CAPS LOCK",
        [KeypadEnter] = "PAD ENTER", [330] = "PAD .", [331] = "PAD /", [332] = "PAD *", [333] = "PAD -", [334] = "PAD +",
        [LeftShift] = "L-SHIFT", [LeftControl] = "L-CTRL", [LeftAlt] = "L-ALT", [343] = "L-SUPER",
        [RightShift] = "R-SHIFT", [RightControl] = "R-CTRL", [RightAlt] = "R-ALT", [347] = "R-SUPER", [348] = "MENU",
        [39] = "'", [44] = ",", [45] = "-", [46] = ".", [47] = "/", [59] = ";", [61] = "=",
        [91] = "[", [92] = "\\", [93] = "]", [96] = "`",
    };

    /// <summary>What the panel shows for a key code.</summary>
    public static string Name(int code)
    {
        if (Names.TryGetValue(code, out var n)) return n;
        if (code is >= 'A' and <= 'Z' or >= '0' and <= '9') return ((char)code).ToString();
        if (code is >= F1 and <= F1 + 24) return "F" + (code - F1 + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (code is >= Keypad0 and <= Keypad0 + 9) return "PAD " + (code - Keypad0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return "KEY " + code.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
