/*
 * Shows a message box on a canvas of its own that survives scene loads, until a countdown ends or
 * OK is clicked. Show builds the canvas and puts this behaviour on the canvas itself, not on the
 * box, so that close, reached from both Update and the button, destroys everything at once.
 */
using System.Numerics;
using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;
using Skyway.Engine.UI;
using Skyway.Game.Content;

namespace Skyway.Game.Core;

/// <summary>A one-time message over every screen (a save file set aside); it goes by itself or on OK.</summary>
public sealed class SaveNotice : Behaviour
{
    public static SaveNotice? instance;
    public Text? message;
    public float shownFor = 10;

    public static void Show(string text)
    {
        var canvas = Ui.Canvas("NoticeCanvas", 100);
        GameObject.DontDestroyOnLoad(canvas);
        var box = Ui.Panel(canvas, "SaveNotice", Ui.Top, new Vector2(0, 110), new Vector2(900, 130), Palette.Danger, 20, Ui.Top).GameObject;
        box.GetComponent<Image>()!.Outline = Palette.TextLight;
        var notice = canvas.AddComponent<SaveNotice>();
        notice.message = Ui.Label(box, "Message", text, 24, Ui.Left, new Vector2(24, 0), new Vector2(700, 110), align: TextAnchor.MiddleLeft);
        notice.message.Wrap = true;
        Ui.Button(box, "OkButton", "OK", notice, nameof(close), Ui.Right, new Vector2(-20, 0), new Vector2(130, 64), Palette.Navy, fontSize: 30);
        instance = notice;
    }

    protected override void Update()
    {
        // Unscaled time keeps the countdown running while game time is paused.
        shownFor -= Time.UnscaledDeltaTime;
        if (shownFor <= 0) close();
    }

    public void close() => GameObject.Destroy(GameObject);
}
