using System.Numerics;
using Skyway.Engine.Scenes;
using Skyway.Game.Ads;
using Skyway.Game.Garage;

namespace Skyway.Game.Content.Scenes;

// Where the menu's screens show the promoted games' tiles.
public static partial class MenuScene
{
    static void BuildMenuPromo(Main main)
    {
        var ads = main.adsScript!;
        // Under the play column, clear of the banners at the top and of the key strip at the bottom.
        if (main.mainPanel?.Find("PlayColumn") is { } left)
            ads.mainAds = PromoTileSpot.Build(left, "PromoTiles", ads, Ui.Top, new Vector2(0, 336), new Vector2(330, 116), Ui.Top);
        // Below the question: the panel hides the menu, so the tiles are all there is besides it.
        if (main.quitPanel != null)
            ads.quitAds = PromoTileSpot.Build(main.quitPanel, "PromoTiles", ads, Ui.Bottom, new Vector2(0, -36), new Vector2(460, 132), Ui.Bottom);
    }

    static void BuildSettingsPromo(Main main, GameObject panel)
    {
        var ads = main.adsScript!;
        // In the card's header, between its title and its close mark: the rest of the card is all settings.
        ads.settingads = PromoTileSpot.Build(panel, "PromoTiles", ads, Ui.Top, new Vector2(200, 28), new Vector2(440, 64), Ui.Top);
        // Opening the settings does not ask for tiles itself: the panel turns its own while it is up.
        panel.AddComponent<PromoPanel>().list = nameof(CustomAds.settingads);
    }

    /// <summary>
    /// The garage's tiles, at a spot of its panel: for the garage's builder to call once its panel is made. The
    /// garage asks for them by the list's name when it opens.
    /// </summary>
    public static void BuildGaragePromo(Main main, GameObject carPanel, Vector2 anchor, Vector2 pos, Vector2 size, Vector2? pivot = null)
    {
        var ads = main.adsScript!;
        ads.GARAGEads = PromoTileSpot.Build(carPanel, "PromoTiles", ads, anchor, pos, size, pivot);
    }
}
