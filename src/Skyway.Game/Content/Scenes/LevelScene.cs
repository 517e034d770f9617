using System.Numerics;
using Skyway.Engine.Scenes;
using Skyway.Engine.UI;
using Skyway.Game.Level;

namespace Skyway.Game.Content.Scenes;

/// <summary>The level scene: its controllers and HUD.</summary>
public static class LevelScene
{
    public static void Build()
    {
        var loading = new GameObject("LevelLoading").AddComponent<LevelLoading>();
        var canvas = Ui.Canvas("LevelCanvas");
        var bg = Ui.Backdrop(canvas, "Background", Palette.SkyTop);
        bg.GradientBottom = Palette.SkyBottom;
        bg.RaycastTarget = false;
        var card = Ui.Panel(canvas, "LevelCard", Ui.Center, Vector2.Zero, new Vector2(620, 300), Palette.PanelDark, 28).GameObject;
        loading.levelTxt = Ui.Label(card, "LevelNumber", "", 56, Ui.Top, new Vector2(0, 30), new Vector2(560, 70), Palette.Gold, bold: true, pivot: Ui.Top);
        Ui.Label(card, "Message", "This track is still being built.", 30, Ui.Center, new Vector2(0, -10), new Vector2(560, 50));
        var home = Ui.Button(card, "HomeButton", "HOME", loading, nameof(LevelLoading.home), Ui.Bottom, new Vector2(0, -30),
                             new Vector2(240, 70), Palette.Accent, fontSize: 36, pivot: Ui.Bottom);
        home.IsDefault = true;
    }
}
