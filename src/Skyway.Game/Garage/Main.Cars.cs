using Skyway.Engine.Scenes;
using Skyway.Engine.UI;

namespace Skyway.Game.Garage;

// The garage: browsing, buying, unlocking and selecting the five cars.
public sealed partial class Main
{
    /// <summary>The car shown on the turntable while the garage is open.</summary>
    public int carIndex;
    /// <summary>The garage was opened from the level panel: selecting starts the level.</summary>
    public bool check;
    /// <summary>An upgrade or customisation sub-panel is open.</summary>
    public bool check4;
    /// <summary>Request flag: a car-unlock video.</summary>
    public bool carwatchvideo;
    /// <summary>The not-enough-keys panel was opened for a 10-key offer.</summary>
    public bool keys10check;
    /// <summary>The pending, held-back load of the level scene.</summary>
    public AsyncOperation? async;

    public GameObject? carPanel, animatedcamera, dragcam, dragpanel, fadeimage;
    public GameObject? selectBtn, purchaseBtn, watchvideocar, carPriceBtn;
    public Text? carPriceTxt, carvideotxt, buybtncointext;
    public GameObject? no_coinPanel, no_coinPanel500, no_KeyPanel5, no_KeyPanel10;
    public GameObject? BottomBar, CustomizedBottomBar, leftbtn, rightbtn;
    public GameObject? carsupgradePanel, carsdecalsPanel, carscolorsPanel, carsrimsPanel, carsmirrorsPanel, carsflagsPanel;

    // Filled in by the garage work; called from the menu and the mode panel.
    public void play() { }

    public void lastselectedcolorsDecalsRims1() { }
    public void lastselectedcolorsDecalsRims2() { }
    public void lastselectedcolorsDecalsRims3() { }
    public void lastselectedcolorsDecalsRims4() { }
    public void lastselectedcolorsDecalsRims5() { }
}
