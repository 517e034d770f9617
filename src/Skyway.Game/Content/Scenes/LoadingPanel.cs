/*
 * Builds a hidden loading panel under the given canvas and returns it. All three cards are made up
 * front and handed to LoadingRandomAd, while the bar goes to loadingscript; the caller keeps the
 * panel and switches it on when loading starts.
 */
using System.Numerics;
using Skyway.Engine.Scenes;
using Skyway.Game.Content.Art;
using Skyway.Game.Core;

namespace Skyway.Game.Content.Scenes;

/// <summary>The full-screen panel shown while a level loads: a random promotional card, a tip and a filling bar.</summary>
public static class LoadingPanel
{
    public static GameObject Build(GameObject canvas, string name)
    {
        var panel = Ui.Fill(canvas, name);
        var bg = Ui.Decorate(panel, Palette.Navy, 0);
        bg.GradientBottom = Palette.Darken(Palette.SkyTop, 0.6f);
        var cards = new GameObject[3];
        // Each index needs both a picture and a tip, so raising the card count means extending
        // Icons.LoadingTips too, or the lookup fails.
        for (int i = 0; i < cards.Length; i++)
        {
            var card = Ui.Node(panel, $"Card{i}", Ui.Center, new Vector2(0, -60), new Vector2(640, 360));
            Ui.Picture(card, "Picture", Icons.LoadingCard(i), Ui.Center, Vector2.Zero, new Vector2(640, 360));
            Ui.Label(card, "Tip", Icons.LoadingTips[i], 30, Ui.Bottom, new Vector2(0, 60), new Vector2(1000, 50), bold: true);
            // The cards share one position, so they start hidden; more than one showing would
            // overlap.
            card.SetActive(false);
            cards[i] = card;
        }
        panel.AddComponent<LoadingRandomAd>().Ads = cards;
        var bar = Ui.FillBar(panel, "LoadingBar", Ui.Bottom, new Vector2(0, -70), new Vector2(620, 30), Palette.Accent, Palette.PanelLight);
        bar.FillAmount = 0;
        panel.AddComponent<loadingscript>().loadingbar = bar;
        Ui.Label(panel, "LoadingText", "Loading...", 26, Ui.Bottom, new Vector2(0, -24), new Vector2(400, 40), Palette.TextDim, bold: true);
        panel.SetActive(false);
        return panel;
    }
}
