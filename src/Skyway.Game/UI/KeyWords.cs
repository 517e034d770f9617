using System.Globalization;
using Skyway.Engine.Scenes;
using Skyway.Engine.UI;
using Skyway.Game.Driving;

namespace Skyway.Game.UI;

/// <summary>Writes a text with the player's keys in it ("{Nitro}" becomes "Shift"), each time it is shown.</summary>
public sealed class KeyWords : Behaviour
{
    public Text? label;
    public string template = "";
    public bool upper;
    /// <summary>Follows the keys while shown, for a text that stays up while the player rebinds them.</summary>
    public bool live;

    public void Set(Text target, string text, bool upper = false)
    {
        label = target;
        template = text;
        this.upper = upper;
        Refresh();
    }

    protected override void OnEnable() => Refresh();

    protected override void LateUpdate()
    {
        if (live) Refresh();
    }

    public void Refresh()
    {
        if (label == null) return;
        var s = template;
        foreach (var action in DesktopSettings.Actions) s = s.Replace("{" + action + "}", KeyWord(action), StringComparison.Ordinal);
        if (upper) s = s.ToUpperInvariant();
        if (label.Value != s) label.Value = s;
    }

    /// <summary>The first key of an action as a player says it: "Shift", "D", "Up".</summary>
    public static string KeyWord(string action)
    {
        int code = DesktopSettings.KeysOf(action)[0];
        if (code is KeyCodes.LeftShift or KeyCodes.RightShift) return "Shift";
        var name = KeyCodes.Name(code);
        return name.Length <= 1 ? name : CultureInfo.InvariantCulture.TextInfo.ToTitleCase(name.ToLowerInvariant());
    }
}
