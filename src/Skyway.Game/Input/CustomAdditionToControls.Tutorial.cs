using Skyway.Engine.Storage;
using Skyway.Engine.Timing;
using Skyway.Engine.UI;
using Skyway.Game.Level;

namespace Skyway.Game.Input;

// The tutorial run starts on a bare screen; its steps bring the controls back one by one.
public sealed partial class CustomAdditionToControls
{
    /// <summary>Bare screen, on the tutorial track only.</summary>
    public void alloff()
    {
        if (PrefStore.GetInt("OpenedLevel") != 46) return;
        foreach (var b in new[] { leftbtn, rightbtn, brakebutton })
            Guard.Run(() => b!.GetChild(0).GetComponent<Image>()!.Enabled = false);
        foreach (var go in new[] { hitspanel, timepanel, respawnbtn, cambtn, pausebtn, speedbtn, levelpanel, nosbarpanel, nosarrows })
            Guard.Run(() => go!.SetActive(false));
        Guard.Run(() => SteeringImage!.Enabled = false);
        Guard.Run(() => NosImage1!.Enabled = false);
        Guard.Run(() => LevelLoading.instance!.positionImage!.SetActive(false));
    }

    /// <summary>Brings the HUD back.</summary>
    public void allbuttonsactive()
    {
        foreach (var b in new[] { leftbtn, rightbtn, brakebutton })
            Guard.Run(() => b!.GetChild(0).GetComponent<Image>()!.Enabled = true);
        foreach (var go in new[] { timepanel, respawnbtn, cambtn, pausebtn, speedbtn, nosbarpanel, levelpanel })
            Guard.Run(() => go!.SetActive(true));
    }
}
