using System.Globalization;
using Skyway.Engine.Scenes;
using Skyway.Engine.UI;

namespace Skyway.Game.Level;

/// <summary>
/// The bonus level's failure screen: the collect and double buttons say what they pay, and once the double
/// reward is paid (its button goes) collecting is over too.
/// </summary>
public sealed class BonusPayout : Behaviour
{
    public Text? collectLabel, doubleLabel, tally;
    public GameObject? doubleButton;

    protected override void OnEnable()
    {
        int picked = GamePlay.collectableValue;
        if (tally != null) tally.Value = $"{picked.ToString(CultureInfo.InvariantCulture)} COINS PICKED UP";
        if (collectLabel != null) collectLabel.Value = "COLLECT " + GamePlay.BonusCoins(picked, doubled: false).ToString(CultureInfo.InvariantCulture);
        if (doubleLabel != null) doubleLabel.Value = "DOUBLE " + GamePlay.BonusCoins(picked, doubled: true).ToString(CultureInfo.InvariantCulture);
    }

    protected override void LateUpdate()
    {
        if (doubleButton is { ActiveSelf: false }) GameObject.SetActive(false);
    }
}
