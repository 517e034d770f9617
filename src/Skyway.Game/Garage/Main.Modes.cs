using Skyway.Engine.Scenes;
using Skyway.Engine.UI;

namespace Skyway.Game.Garage;

// The four modes and the level panel.
public sealed partial class Main
{
    public Scrollbar? scrollbar;
    /// <summary>The four grids of level buttons, one per mode.</summary>
    public GameObject[] Modes_panel_OBJ = [];
    /// <summary>The unlock panels of modes 2, 3 and 4.</summary>
    public GameObject? MODE2LOCK, MODE3LOCK, MODE4LOCK;
    public GameObject? successfullycompletedmode;
    /// <summary>Request flag: a mode-unlock video.</summary>
    public bool modewatchvideocheck;
    public bool modescompletecheck1, modescompletecheck2;
    public int loadingTime;

    // Filled in by the mode-panel work; called from the menu start-up.
    public void setLevelAnim() { }

    public void restoreModeUnlocks() { }
}
