/*
 * Builds the on-screen objects for simulated adverts out of a fixed table of house ads, and words
 * the countdown of a full-screen one. Banner and Card each pick a table entry by the ad number in
 * the view or card they are given, lay it out under the canvas passed in, and wire clicks to
 * methods of the AdNetworks host by name. Nothing here keeps track of what was built: Banner
 * returns an inactive object for its caller to activate, and Card returns the parts that change
 * over time. Words computes the texts for those parts from the card's state and touches no object
 * itself.
 */
using System.Numerics;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;
using Skyway.Engine.UI;
using Skyway.Game.Content;
using Skyway.Game.Content.Art;

namespace Skyway.Game.Ads;

/// <summary>
/// What the simulated networks advertise: the game's own modes, cars and daily missions, with the game's art.
/// Builds the banner and card objects drawn on the ads' top canvases.
/// </summary>
public static class HouseAds
{
    /// <summary>
    /// Art is a function rather than a texture, so filling the table paints or loads nothing; the
    /// picture is fetched when a banner or card is built.
    /// </summary>
    public sealed record HouseAd(string Title, string Line, string Call, Func<Texture2D> Art, Color Tint);

    public static readonly IReadOnlyList<HouseAd> All =
    [
        new("SKY LOOPS MODE", "Levels 51 to 75: loops, gaps and longer jumps.", "PLAY NOW", () => Icons.LoadingCard(1), Color.Hex("#3C6BFF")),
        new("FIVE STUNT CARS", "Buy, upgrade and paint your dream car in the garage.", "OPEN GARAGE", () => Icons.TitleArt, Color.Hex("#FF4F6A")),
        new("DAILY MISSIONS", "Seven new missions every day. Win coins and keys!", "PLAY MISSIONS", () => RewardArt.Trophy, Color.Hex("#1FA67A")),
        new("NITRO RUSH", "Collect nitro on the track and fly past the clock.", "DRIVE", () => Icons.LoadingCard(0), Color.Hex("#FF8A1F")),
    ];

    /// <summary>Where a position code puts a banner: the anchor and pivot on the window.</summary>
    public static Vector2 Anchor(int position) => position switch
    {
        0 => Ui.Top,
        1 => Ui.Bottom,
        2 => Ui.TopLeft,
        3 => Ui.TopRight,
        4 => Ui.BottomLeft,
        5 => Ui.BottomRight,
        _ => Ui.Center,
    };

    /// <summary>
    /// Only Banner gets the 320 by 50 strip; every other size value falls to the 300 by 250 box,
    /// and Banner below splits its two layouts on the same test.
    /// </summary>
    public static Vector2 SizeOf(AdSize size) => size == AdSize.Banner ? new Vector2(320, 50) : new Vector2(300, 250);

    /// <summary>A banner view's picture on the banner canvas; hidden until the view is drawn.</summary>
    public static GameObject Banner(GameObject canvas, AdNetworks host, BannerView view, int index)
    {
        // The remainder wraps a growing ad number round the table: with four entries, number 5
        // shows entry 1. A negative number would give a negative index and throw.
        var ad = All[view.HouseAd % All.Count];
        var anchor = Anchor(view.Position);
        var size = SizeOf(view.Size);
        // The index travels as the button's argument, so a click tells the host which banner it
        // came from.
        var b = Ui.Button(canvas, $"Banner{index}", "", host, nameof(AdNetworks.bannerClicked), anchor, Vector2.Zero, size,
                          Palette.Navy, argument: index);
        // Arrows and Tab move between the game's own buttons, never onto an ad.
        b.Navigable = false;
        var img = b.GetComponent<Image>()!;
        img.CornerRadius = 6;
        img.Outline = Palette.Gold;
        img.GradientBottom = Palette.Darken(ad.Tint, 0.55f);
        img.Color = Palette.Darken(ad.Tint, 0.85f);
        var go = b.GameObject;
        if (view.Size == AdSize.Banner)
        {
            // The strip is filled left to right: the picture covers 4 to 80, and the texts start
            // at 86 and end by 282, short of the AD mark that begins at 291 (320 - 3 - 26).
            Ui.Picture(go, "Art", ad.Art(), Ui.Left, new Vector2(4, 0), new Vector2(76, 44));
            Ui.Label(go, "Title", ad.Title, 17, Ui.TopLeft, new Vector2(86, 4), new Vector2(190, 22), Palette.Gold, TextAnchor.MiddleLeft, bold: true);
            var line = Ui.Label(go, "Line", ad.Line, 12, Ui.TopLeft, new Vector2(86, 25), new Vector2(196, 22), Palette.TextLight, TextAnchor.MiddleLeft);
            line.BestFit = true;
        }
        else
        {
            Ui.Picture(go, "Art", ad.Art(), Ui.Top, new Vector2(0, 10), new Vector2(280, 124));
            Ui.Label(go, "Title", ad.Title, 24, Ui.Top, new Vector2(0, 136), new Vector2(280, 32), Palette.Gold, bold: true);
            var line = Ui.Label(go, "Line", ad.Line, 16, Ui.Top, new Vector2(0, 168), new Vector2(270, 40), Palette.TextLight);
            line.Wrap = true;
            var call = Ui.Panel(go, "Call", Ui.Bottom, new Vector2(0, -8), new Vector2(170, 30), Palette.Go, 15);
            // The panel only looks like a button; letting the pointer through leaves the click to
            // the banner's own button beneath.
            call.RaycastTarget = false;
            Ui.Caption(call.GameObject, "Label", ad.Call, 16);
        }
        AdTag(go);
        go.SetActive(false);
        return go;
    }

    // The little mark every ad carries.
    static void AdTag(GameObject parent)
    {
        var tag = Ui.Panel(parent, "AdTag", Ui.TopRight, new Vector2(-3, 3), new Vector2(26, 16), Palette.Gold, 4);
        tag.RaycastTarget = false;
        Ui.Caption(tag.GameObject, "Label", "AD", 11, Palette.Navy);
    }

    /// <summary>The parts of a card the host updates while it counts down.</summary>
    public sealed class CardParts
    {
        public required GameObject Root;
        public required Text Countdown;
        public required Image Bar;
        public required Text CloseLabel;
    }

    /// <summary>A full-screen card over everything: a shade that takes every click, the house ad, a countdown and a close button.</summary>
    public static CardParts Card(GameObject canvas, AdNetworks host, AdCard card)
    {
        var ad = All[card.HouseAd % All.Count];
        var root = Ui.Fill(canvas, "AdCard");
        Ui.Decorate(root, new Color(0.02f, 0.04f, 0.1f, 0.92f), 0);
        // The box hangs from the root, as the close button further down does, so the shade stays
        // behind both.
        var box = Ui.Panel(root, "Box", Ui.Center, new Vector2(0, 10), new Vector2(820, 560), Palette.Darken(ad.Tint, 0.6f), 30);
        box.GradientBottom = Palette.Navy;
        box.Outline = Palette.Gold;
        box.OutlineWidth = 4;
        var g = box.GameObject;
        // Kinds other than Interstitial and Video, including one added later, are headed as
        // rewarded.
        string kind = card.Kind switch
        {
            AdCardKind.Interstitial => "ADVERTISEMENT",
            AdCardKind.Video => "VIDEO AD",
            _ => "REWARDED AD",
        };
        Ui.Label(g, "Kind", kind, 22, Ui.TopLeft, new Vector2(30, 18), new Vector2(300, 34), Palette.TextDim, TextAnchor.MiddleLeft, bold: true);
        // The picture's frame is itself a button with no text, so a click on the art reaches
        // cardClicked, while the rest of the box has no click handler.
        var art = Ui.Button(g, "Art", "", host, nameof(AdNetworks.cardClicked), Ui.Top, new Vector2(0, 62), new Vector2(560, 280),
                            new Color(1, 1, 1, 0.08f));
        art.GetComponent<Image>()!.Outline = null;
        Ui.Picture(art.GameObject, "Picture", ad.Art(), Ui.Center, Vector2.Zero, new Vector2(540, 270));
        Ui.Label(g, "Title", ad.Title, 46, Ui.Top, new Vector2(0, 352), new Vector2(760, 60), Palette.Gold, bold: true).Outline = Palette.Navy;
        Ui.Label(g, "Line", ad.Line, 26, Ui.Top, new Vector2(0, 412), new Vector2(740, 40), Palette.TextLight);
        // Bar and countdown differ in height, 26 and 40, so their bottom offsets differ too, -40
        // and -34; both end up centred 53 above the box's lower edge.
        var bar = Ui.FillBar(g, "Progress", Ui.Bottom, new Vector2(-90, -40), new Vector2(520, 26), Palette.Gold, Palette.PanelDark);
        var countdown = Ui.Label(g, "Countdown", "", 24, Ui.Bottom, new Vector2(250, -34), new Vector2(260, 40), Palette.TextLight,
                                 TextAnchor.MiddleLeft, bold: true);
        var close = Ui.Button(root, "Close", "", host, nameof(AdNetworks.closeAdCard), Ui.TopRight, new Vector2(-24, 24), new Vector2(180, 60),
                              Palette.Danger, fontSize: 26);
        close.IsCancel = true;
        // The button is made with an empty text and gets this caption instead, because the
        // caption's Text is what CardParts hands back for rewording.
        var closeLabel = Ui.Caption(close.GameObject, "Label", "CLOSE  X", 26);
        return new CardParts { Root = root, Countdown = countdown, Bar = bar, CloseLabel = closeLabel };
    }

    /// <summary>The countdown's words: what the player gets by waiting, and what closing now costs.</summary>
    public static (string Countdown, string Close) Words(AdCard card)
    {
        // Rounding up keeps the last second visible: 4.2 s left reads 5, 0.3 s reads 1, and 0
        // comes only once nothing remains.
        int left = (int)MathF.Ceiling(card.Remaining);
        if (!card.Rewarded) return (left > 0 ? $"Ad ends in {left} s" : "Thanks for watching!", "CLOSE  X");
        // A rewarded card goes by CountedDown, not by the rounded seconds, so the words promise
        // the reward only when the card itself says the wait is over.
        return card.CountedDown ? ("Reward earned!", "COLLECT  X") : ($"Reward in {left} s", "SKIP  X");
    }
}
