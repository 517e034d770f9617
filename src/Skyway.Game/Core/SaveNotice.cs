using System.Globalization;
using System.Numerics;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;
using Skyway.Engine.Storage;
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

/// <summary>
/// Watches the save while the game runs: when the disk refuses a write it says so over every screen and keeps
/// trying, says so again once the values are on disk, and asks before a quit would throw unsaved progress away.
/// </summary>
public sealed class SaveStatus : Behaviour
{
    public static SaveStatus? instance;
    public GameObject? banner;
    public Image? stripe;
    public Text? badge;
    public Text? message;
    public Text? detail;
    public GameObject? quitPanel;
    public Text? quitMessage;
    /// <summary>Real seconds between retries while writes fail.</summary>
    public float retryEvery = 10;
    public float savedShownFor = 5;

    ISaveHealth? health;
    float untilRetry;
    float savedLeft;
    bool troubleShown;
    DateTime troubleSince;

    /// <summary>The player chose to quit with progress unsaved, or everything got saved while the quit panel was up.</summary>
    public static bool QuitConfirmed { get; private set; }

    [AtAppStart]
    internal static void Clear()
    {
        instance = null;
        QuitConfirmed = false;
    }

    public static void Watch(ISaveHealth health)
    {
        var canvas = Ui.Canvas("SaveStatusCanvas", 110);
        GameObject.DontDestroyOnLoad(canvas);
        var status = canvas.AddComponent<SaveStatus>();
        status.health = health;

        // Below the screens' top bars (timer, balances), and never in the way of a click.
        var box = Ui.Panel(canvas, "SaveBanner", Ui.Top, new Vector2(0, 148), new Vector2(780, 84), Palette.Navy, 16, Ui.Top);
        box.Outline = Palette.Danger;
        box.OutlineWidth = 3;
        box.RaycastTarget = false;
        status.banner = box.GameObject;
        status.stripe = Ui.Panel(box.GameObject, "Badge", Ui.Left, new Vector2(18, 0), new Vector2(50, 50), Palette.Danger, 25, Ui.Left);
        status.stripe.RaycastTarget = false;
        status.badge = Ui.Caption(status.stripe.GameObject, "Mark", "!", 30);
        status.message = Ui.Label(box.GameObject, "Message", "", 24, Ui.TopLeft, new Vector2(84, 10), new Vector2(680, 34),
            align: TextAnchor.MiddleLeft, bold: true);
        status.message.BestFit = true;
        status.detail = Ui.Label(box.GameObject, "Detail", "", 18, Ui.TopLeft, new Vector2(84, 46), new Vector2(680, 26), Palette.TextDim,
            TextAnchor.MiddleLeft);
        status.detail.BestFit = true;
        status.banner.SetActive(false);

        var quit = Ui.Backdrop(canvas, "QuitPanel", new Color(0, 0, 0, 0.6f));
        status.quitPanel = quit.GameObject;
        var card = Ui.Panel(quit.GameObject, "Card", Ui.Center, Vector2.Zero, new Vector2(660, 320), Palette.Navy, 24);
        card.Outline = Palette.Danger;
        card.OutlineWidth = 4;
        Ui.Label(card.GameObject, "Title", "QUIT WITHOUT SAVING?", 36, Ui.Top, new Vector2(0, 28), new Vector2(600, 50), Palette.Gold,
            bold: true, pivot: Ui.Top);
        status.quitMessage = Ui.Label(card.GameObject, "Message", "", 22, Ui.Top, new Vector2(0, 92), new Vector2(580, 110),
            pivot: Ui.Top);
        status.quitMessage.Wrap = true;
        Ui.Button(card.GameObject, "KeepPlaying", "KEEP PLAYING", status, nameof(keepplayingbtn), Ui.Bottom, new Vector2(-150, -30),
            new Vector2(260, 70), Palette.Go, fontSize: 26, pivot: Ui.Bottom);
        Ui.Button(card.GameObject, "QuitAnyway", "QUIT ANYWAY", status, nameof(quitanywaybtn), Ui.Bottom, new Vector2(150, -30),
            new Vector2(260, 70), Palette.Danger, fontSize: 26, pivot: Ui.Bottom);
        status.quitPanel.SetActive(false);
        instance = status;
    }

    /// <summary>
    /// The host asks before it closes the game: true when nothing is left unsaved (after one more try); otherwise
    /// the quit panel comes up and the host keeps running until <see cref="QuitConfirmed"/>.
    /// </summary>
    public static bool MayQuit()
    {
        if (instance is not { health: { } health } status || status.IsDestroyed) return true;
        if (health.TryAgain()) return true;
        status.ShowTrouble(health.Trouble!);
        if (status.quitMessage != null)
            status.quitMessage.Value = $"{health.Trouble!.Reason}: progress since {Since(health.Trouble)} is not saved. If you quit now, it is lost.";
        status.quitPanel?.SetActive(true);
        return false;
    }

    public void keepplayingbtn() => Guard.Run(() => quitPanel!.SetActive(false));

    public void quitanywaybtn() => QuitConfirmed = true;

    protected override void Update()
    {
        if (health == null) return;
        float dt = Time.UnscaledDeltaTime;
        if (health.Trouble is { } trouble)
        {
            if (!troubleShown) untilRetry = retryEvery;
            untilRetry -= dt;
            if (untilRetry <= 0)
            {
                untilRetry = retryEvery;
                if (health.TryAgain())
                {
                    ShowSaved();
                    return;
                }
            }
            ShowTrouble(health.Trouble ?? trouble);
        }
        else if (troubleShown) ShowSaved();
        else if (savedLeft > 0)
        {
            savedLeft -= dt;
            if (savedLeft <= 0) Guard.Run(() => banner!.SetActive(false));
        }
    }

    void ShowTrouble(SaveTrouble trouble)
    {
        troubleShown = true;
        troubleSince = trouble.Since;
        savedLeft = 0;
        Guard.Run(() =>
        {
            message!.Value = $"{trouble.Reason}: progress since {Since(trouble)} is not saved yet";
            detail!.Value = $"Keep playing: the game tries again every {retryEvery:0} seconds and tells you when it is saved.";
            stripe!.Color = Palette.Danger;
            badge!.Value = "!";
            banner!.GetComponent<Image>()!.Outline = Palette.Danger;
            banner.SetActive(true);
        });
    }

    void ShowSaved()
    {
        troubleShown = false;
        savedLeft = savedShownFor;
        Guard.Run(() =>
        {
            message!.Value = "Progress is saved again";
            detail!.Value = $"Everything since {troubleSince:HH:mm} is on disk now.";
            stripe!.Color = Palette.Go;
            badge!.Value = "OK";
            banner!.GetComponent<Image>()!.Outline = Palette.Go;
            banner.SetActive(true);
        });
        // Everything got saved while the player was deciding: nothing is lost by closing.
        if (quitPanel is { ActiveSelf: true }) QuitConfirmed = true;
    }

    static string Since(SaveTrouble t) => t.Since.ToString("HH:mm", CultureInfo.InvariantCulture);
}
