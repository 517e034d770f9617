using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;

namespace Skyway.Game.Ads;

/// <summary>
/// Turns a panel's own tile list while the panel is up, for a panel whose opening does not ask for it (the
/// menu's settings): the list turning before comes back when the panel goes.
/// </summary>
public sealed class PromoPanel : Behaviour
{
    /// <summary>The name of the panel's list in the scene's cross-promotion component.</summary>
    public string list = "";

    string before = "";

    protected override void OnEnable() => Guard.Run(() =>
    {
        if (PromoTiles.Current is not CustomAds ads) return;
        before = ads.adsSetName;
        PromoTiles.Show(list);
    });

    protected override void OnDisable() => Guard.Run(() =>
    {
        if (PromoTiles.Current is not CustomAds ads || ads.adsSetName != list) return;
        if (before.Length > 0) PromoTiles.Show(before);
        else ads.stopAds();
    });
}
