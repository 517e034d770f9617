using System.Numerics;
using Skyway.Engine.Scenes;
using Skyway.Engine.UI;
using Skyway.Game.Content.Art;
using Skyway.Game.Garage;

namespace Skyway.Game.Content.Scenes;

/// <summary>The menu scene: balances on top, and a choice of level and car.</summary>
public static partial class MenuScene
{
    public static void Build()
    {
        var main = new GameObject("Main").AddComponent<Main>();
        var canvas = Ui.Canvas("MenuCanvas");
        var bg = Ui.Backdrop(canvas, "Background", Palette.SkyTop);
        bg.GradientBottom = Palette.SkyBottom;
        bg.RaycastTarget = false;

        var top = Ui.Panel(canvas, "TopBar", Ui.Top, Vector2.Zero, new Vector2(1280, 86), Palette.PanelDark, 0).GameObject;
        top.GetComponent<RectTransform>()!.Set(new Vector2(0, 0), new Vector2(1, 0), Vector2.Zero, new Vector2(0, 86), new Vector2(0.5f, 0));
        Ui.Label(top, "GameName", "SKYWAY STUNTS", 40, Ui.Left, new Vector2(32, 0), new Vector2(500, 60), align: TextAnchor.MiddleLeft, bold: true);
        main.coinTxt = Counter(top, "Coins", Icons.Coin, new Vector2(-300, 0));
        main.keytext = Counter(top, "Keys", Icons.Key, new Vector2(-60, 0));
        SettingsButton(top, main);

        var card = Ui.Panel(canvas, "ChoicePanel", Ui.Center, new Vector2(0, 40), new Vector2(640, 420), Palette.PanelDark, 28).GameObject;
        card.GetComponent<Image>()!.Outline = Palette.Cyan;
        Ui.Label(card, "Heading", "CHOOSE YOUR RUN", 40, Ui.Top, new Vector2(0, 30), new Vector2(600, 60), Palette.Gold, bold: true, pivot: Ui.Top);
        main.chosenLevelTxt = Chooser(card, "Level", new Vector2(0, -70), main, nameof(Main.levelDown), nameof(Main.levelUp));
        main.chosenCarTxt = Chooser(card, "Car", new Vector2(0, 30), main, nameof(Main.carDown), nameof(Main.carUp));
        var play = Ui.Button(card, "PlayButton", "PLAY", main, nameof(Main.playChosen), Ui.Bottom, new Vector2(0, -36),
                             new Vector2(300, 84), Palette.Go, fontSize: 44, pivot: Ui.Bottom);
        play.IsDefault = true;

        var settings = SettingsPanel.Build(Ui.Canvas("SettingsCanvas", 5), levelScene: false);
        settings.Close.Bind(main, nameof(Main.closeControl));
        main.controlPanel = settings.Panel;

        main.loadingPanel = LoadingPanel.Build(Ui.Canvas("LoadingCanvas", 10), "LoadingPanel");
        BuildGarage(main, canvas);
        BuildModes(main, canvas);
    }

    static void SettingsButton(GameObject top, Main main)
    {
        var b = Ui.Button(top, "SettingsButton", "", main, nameof(Main.controls), Ui.Right, new Vector2(-530, 0), new Vector2(200, 56),
                          Palette.PanelLight, pivot: Ui.Right);
        b.GetComponent<Image>()!.Outline = Palette.Cyan;
        Ui.Picture(b.GameObject, "Gear", SettingsArt.Gear, Ui.Left, new Vector2(10, 0), new Vector2(40, 40));
        Ui.Label(b.GameObject, "Label", "SETTINGS", 26, Ui.Left, new Vector2(58, 0), new Vector2(134, 50), align: TextAnchor.MiddleLeft, bold: true);
    }

    static Text Counter(GameObject top, string name, Engine.Rendering.Texture2D icon, Vector2 pos)
    {
        var box = Ui.Panel(top, name, Ui.Right, pos, new Vector2(210, 56), Palette.PanelLight, 28, pivot: Ui.Right).GameObject;
        Ui.Picture(box, "Icon", icon, Ui.Left, new Vector2(6, 0), new Vector2(48, 48));
        return Ui.Label(box, "Value", "0", 32, Ui.Right, new Vector2(-20, 0), new Vector2(140, 50), align: TextAnchor.MiddleRight, bold: true);
    }

    static Text Chooser(GameObject parent, string name, Vector2 pos, Main main, string down, string up)
    {
        var row = Ui.Node(parent, name + "Chooser", Ui.Center, pos, new Vector2(560, 80));
        Ui.Button(row, "Previous", "<", main, down, Ui.Left, Vector2.Zero, new Vector2(80, 80), Palette.Cyan, fontSize: 44);
        Ui.Button(row, "Next", ">", main, up, Ui.Right, Vector2.Zero, new Vector2(80, 80), Palette.Cyan, fontSize: 44);
        return Ui.Label(row, "Value", "", 44, Ui.Center, Vector2.Zero, new Vector2(360, 80), bold: true);
    }
}
