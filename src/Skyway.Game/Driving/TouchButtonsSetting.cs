using Skyway.Engine.Scenes;
using Skyway.Engine.Storage;
using Skyway.Game.Level;

namespace Skyway.Game.Driving;

/// <summary>
/// The settings panel's choice of when the on-screen driving buttons are drawn in full: only while the mouse
/// is in use (the default), or always. Its two faces are the two states; clicking one picks the other.
/// </summary>
public sealed class TouchButtonsSetting : Behaviour
{
    /// <summary>Shown while the buttons follow the mouse; its click picks "always".</summary>
    public GameObject? withMouseFace;
    /// <summary>Shown while the buttons are always drawn; its click picks "with the mouse".</summary>
    public GameObject? alwaysFace;
    public Controls? controls;

    protected override void Start() => Refresh();

    protected override void OnEnable() => Refresh();

    public void ShowAlways() => Choose(true);

    public void ShowWithMouse() => Choose(false);

    void Choose(bool always)
    {
        PrefStore.SetInt(TouchButtonFade.AlwaysKey, always ? 1 : 0);
        controls?.playGUISound();
        Refresh();
    }

    public void Refresh()
    {
        bool always = TouchButtonFade.Always;
        withMouseFace?.SetActive(!always);
        alwaysFace?.SetActive(always);
    }
}
