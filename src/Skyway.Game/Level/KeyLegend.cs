using Skyway.Engine.Scenes;
using Skyway.Engine.Storage;
using Skyway.Engine.UI;
using Skyway.Game.UI;
using Skyway.Game.Driving;
using Skyway.Vehicle;

namespace Skyway.Game.Level;

/// <summary>
/// The strip of keys at the start of a level: what each key does in the scheme in force, with the keys the
/// player has bound. Only the tilt scheme has a gas key; in the others the car accelerates by itself.
/// </summary>
public sealed class KeyLegend : Behaviour
{
    /// <summary>The driving keys, and the keys for the view and the pause.</summary>
    public Text? driving, other;
    public CanvasGroup? group;

    static readonly string[] BindingKeys = DesktopSettings.Actions.Select(a => KeyBindings.BindingKey(Enum.Parse<Skyway.Engine.Input.InputAction>(a))).ToArray();
    int shownFor = int.MinValue;

    protected override void OnEnable() => Refresh(force: true);

    protected override void LateUpdate()
    {
        if (group is { Alpha: <= 0 }) return;
        Refresh(force: false);
    }

    /// <summary>The driving line for a scheme: manual = the player works the gas, mode = how the car is steered.</summary>
    public static string DrivingWords(bool manual, int mode)
    {
        string steer = mode == MobileControlSettings.DeviceTilt ? "tilt" : "steer";
        var parts = new List<string>();
        if (manual) parts.Add($"{KeyWords.KeyWord("Accelerate")} gas");
        parts.Add($"{KeyWords.KeyWord("Left")} / {KeyWords.KeyWord("Right")} {steer}");
        parts.Add($"{KeyWords.KeyWord("Brake")} brake");
        parts.Add($"{KeyWords.KeyWord("Nitro")} nitro");
        return string.Join("     ", parts);
    }

    public static string OtherWords() =>
        $"{KeyWords.KeyWord("Handbrake")} handbrake     {KeyWords.KeyWord("Camera")} camera     Esc pause";

    void Refresh(bool force)
    {
        bool manual = CustomAdditionToControls.Instance is { manualcontrolcheck: true };
        int mode = MobileControlSettings.inputMode;
        int signature = (manual ? 1 : 0) + 2 * mode;
        foreach (var key in BindingKeys) signature = signature * 31 + PrefStore.GetInt(key);
        if (!force && signature == shownFor) return;
        shownFor = signature;
        if (driving != null) driving.Value = DrivingWords(manual, mode);
        if (other != null) other.Value = OtherWords();
    }
}
