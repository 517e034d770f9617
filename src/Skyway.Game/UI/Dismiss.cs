using Skyway.Engine.Scenes;

namespace Skyway.Game.UI;

/// <summary>A notice's OK button: hides the notice (and anything else listed with it).</summary>
public sealed class Dismiss : Behaviour
{
    public GameObject[] targets = [];

    public void Hide()
    {
        foreach (var t in targets) t.SetActive(false);
        GameObject.Runtime.Ui.ClearFocus();
    }
}
