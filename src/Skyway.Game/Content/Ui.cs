/*
 * Builds UI objects in code for the scenes and holds the game's colours. Each helper makes a
 * GameObject, adds the components it needs, sets them up and returns the part the caller is likely
 * to go on changing. Placement comes from two roots: Node gives a fixed size at an anchor point,
 * Fill stretches over the parent, and the visible elements are layered on these. Parents must
 * exist first, so a screen is built from its canvas inwards, with the returned component's
 * GameObject serving as the next parent.
 */
using System.Numerics;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;
using Skyway.Engine.UI;
using Skyway.Game.UI;

namespace Skyway.Game.Content;

/// <summary>Builds UI objects for the scenes: canvases, panels, labels and buttons bound to handlers by name.</summary>
public static class Ui
{
    /// <summary>
    /// Points are fractions of the parent, x from left to right and y from top to bottom, and serve
    /// as both anchors and pivots. Positive y offsets go down, so something anchored at Bottom
    /// needs a negative y to move up into its parent.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0, 0), Top = new(0.5f, 0), TopRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f), Center = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1), Bottom = new(0.5f, 1), BottomRight = new(1, 1);

    /// <summary>
    /// The canvas has no parent. A caller that needs it to outlive a scene change passes it to
    /// DontDestroyOnLoad, as SaveNotice does.
    /// </summary>
    public static GameObject Canvas(string name, int sortOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    /// <summary>An empty rectangle anchored at a point of its parent (pivot at the same point unless given).</summary>
    public static GameObject Node(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name, parent);
        // With the pivot defaulting to the anchor, the offset is measured between matching points.
        // A 130 wide node at Right with x = -20 ends 20 units inside its parent's right edge.
        go.AddComponent<RectTransform>().Set(anchor, anchor, position, size, pivot ?? anchor);
        return go;
    }

    /// <summary>An empty rectangle filling its parent.</summary>
    public static GameObject Fill(GameObject parent, string name, float margin = 0)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Stretch(margin);
        return go;
    }

    public static Image Panel(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color,
                              float radius = 18, Vector2? pivot = null)
    {
        var go = Node(parent, name, anchor, position, size, pivot);
        return Decorate(go, color, radius);
    }

    public static Image Backdrop(GameObject parent, string name, Color color)
    {
        var go = Fill(parent, name);
        var img = go.AddComponent<Image>();
        img.Color = color;
        return img;
    }

    /// <summary>
    /// RaycastTarget is not touched here, so a caller that wants clicks to pass through must turn
    /// it off on the returned image, as FillBar does with its frame.
    /// </summary>
    public static Image Decorate(GameObject go, Color color, float radius = 18)
    {
        var img = go.AddComponent<Image>();
        img.Color = color;
        // A radius of zero or less gives a plain rectangle.
        img.Shape = radius > 0 ? ImageShape.Rounded : ImageShape.Rectangle;
        img.CornerRadius = radius;
        return img;
    }

    public static Image Picture(GameObject parent, string name, Texture2D sprite, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = Node(parent, name, anchor, position, size, pivot);
        var img = go.AddComponent<Image>();
        img.Sprite = sprite;
        img.PreserveAspect = true;
        // Pictures take no clicks, so one laid over a button does not block it.
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A picture painted the first time it is shown, so a hidden panel costs nothing at start.</summary>
    public static Image LazyPicture(GameObject parent, string name, Func<Texture2D> paint, Vector2 anchor, Vector2 position, Vector2 size,
                                    Vector2? pivot = null)
    {
        var go = Node(parent, name, anchor, position, size, pivot);
        var img = go.AddComponent<Image>();
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        // As a type argument the name means the component, not this method. The image has no
        // sprite until that component runs the paint function.
        go.AddComponent<LazyPicture>().paint = paint;
        return img;
    }

    public static Text Label(GameObject parent, string name, string text, float fontSize, Vector2 anchor, Vector2 position, Vector2 size,
                             Color? color = null, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false, Vector2? pivot = null)
    {
        var go = Node(parent, name, anchor, position, size, pivot);
        var t = go.AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        // A Color cannot be a default parameter value, so null stands for the usual light text.
        t.Color = color ?? Palette.TextLight;
        t.Alignment = align;
        t.Bold = bold;
        return t;
    }

    /// <summary>A label filling its parent.</summary>
    public static Text Caption(GameObject parent, string name, string text, float fontSize, Color? color = null, bool bold = true,
                               TextAnchor align = TextAnchor.MiddleCenter)
    {
        var go = Fill(parent, name);
        var t = go.AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.Color = color ?? Palette.TextLight;
        t.Bold = bold;
        t.Alignment = align;
        t.BestFit = true;
        return t;
    }

    /// <summary>A rounded button with a label, its click bound to target.method(argument).</summary>
    public static Button Button(GameObject parent, string name, string label, Component target, string method, Vector2 anchor,
                                Vector2 position, Vector2 size, Color? color = null, object? argument = null, float fontSize = 30,
                                Vector2? pivot = null)
    {
        var go = Node(parent, name, anchor, position, size, pivot);
        // The radius stays below half the height, so low buttons keep their shape: 48 high gives
        // 20, while 64 high would give 26.7 and is capped at 22.
        var img = Decorate(go, color ?? Palette.Accent, MathF.Min(22, size.Y / 2.4f));
        img.GradientBottom = Palette.Darken(color ?? Palette.Accent, 0.78f);
        img.Outline = Palette.Darken(color ?? Palette.Accent, 0.55f);
        img.OutlineWidth = 3;
        var b = go.AddComponent<Button>();
        b.TargetGraphic = img;
        // The handler is found by its name, so pass nameof to keep a rename from breaking the
        // click. The target component must be added before the button is built.
        b.Bind(target, method, argument);
        // An empty label leaves the button without a caption object; null is not accepted.
        if (label.Length > 0) Caption(go, "Label", label, fontSize);
        return b;
    }

    /// <summary>A bar that fills from the left by its image's fill amount, inside a rounded frame.</summary>
    public static Image FillBar(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color fill, Color frame)
    {
        // Half the height as radius makes the ends fully round.
        var bg = Panel(parent, name + "Frame", anchor, position, size, frame, size.Y / 2);
        bg.RaycastTarget = false;
        var inner = Fill(bg.GameObject, name, 4);
        var img = inner.AddComponent<Image>();
        img.Color = fill;
        img.GradientBottom = Palette.Darken(fill, 0.8f);
        img.Shape = ImageShape.Rounded;
        // The inner bar loses the 4 unit margin at top and bottom, so its round ends need a
        // smaller radius: a 40 high frame has 20, the bar 16. The height must be above 8.
        img.CornerRadius = (size.Y - 8) / 2;
        img.FillMethod = FillMethod.Horizontal;
        img.RaycastTarget = false;
        // The caller gets the inner bar, not the frame, because its FillAmount shows the progress.
        return img;
    }

    /// <summary>A gold rounded outline over the whole parent (a selection or highlight mark) that lets clicks through.</summary>
    public static Image Ring(GameObject parent, string name, float cornerRadius, float width, float margin = 0)
    {
        var ring = Fill(parent, name, margin).AddComponent<Image>();
        // The clear fill leaves just the outline visible.
        ring.Color = Color.Clear;
        ring.Shape = ImageShape.Rounded;
        ring.CornerRadius = cornerRadius;
        ring.Outline = Palette.Gold;
        ring.OutlineWidth = width;
        ring.RaycastTarget = false;
        return ring;
    }

    /// <summary>A tween that goes from one value to the other and back for as long as it plays (a pulse, a bob, a shimmer).</summary>
    public static Tween PingPong(GameObject go, TweenKind kind, Vector3 from, Vector3 to, float duration, bool playOnEnable = true)
    {
        var t = go.AddComponent<Tween>();
        t.Kind = kind;
        t.From = from;
        t.To = to;
        t.Duration = duration;
        t.Loop = TweenLoop.PingPong;
        // With false the tween waits until other code starts it.
        t.PlayOnEnable = playOnEnable;
        return t;
    }

    /// <summary>Fades the object out after a delay of game time (a pause holds it), once shown.</summary>
    public static Tween FadeAway(GameObject go, float delay, float duration, bool playOnEnable = true)
    {
        // The group gives the object and its children one common alpha, so they fade together.
        go.AddComponent<CanvasGroup>();
        var fade = go.AddComponent<Tween>();
        fade.Kind = TweenKind.Alpha;
        fade.From = Vector3.One;
        fade.To = Vector3.Zero;
        fade.Delay = delay;
        fade.Duration = duration;
        fade.IgnoreTimeScale = false;
        fade.PlayOnEnable = playOnEnable;
        return fade;
    }
}

/// <summary>The game's colours: bright sky, warm accents, deep navy panels.</summary>
public static class Palette
{
    /// <summary>
    /// Keep these fields readonly: AppStatics.ResetAll skips readonly statics, but would set a
    /// writable colour to its default value at each launch.
    /// </summary>
    public static readonly Color SkyTop = Color.Hex("#1E6FD9");
    public static readonly Color SkyBottom = Color.Hex("#8FD3FF");
    public static readonly Color Navy = Color.Hex("#13244A");
    /// <summary>
    /// The last two hex digits are alpha: this is Navy at E6, 230 of 255 or about 90 percent
    /// opaque.
    /// </summary>
    public static readonly Color PanelDark = Color.Hex("#13244AE6");
    public static readonly Color PanelLight = Color.Hex("#24407AF0");
    public static readonly Color Accent = Color.Hex("#FF8A1F");
    public static readonly Color Go = Color.Hex("#2FBF4A");
    public static readonly Color Danger = Color.Hex("#E8413C");
    public static readonly Color Gold = Color.Hex("#FFC928");
    public static readonly Color Cyan = Color.Hex("#2EC5FF");
    public static readonly Color TextLight = Color.Hex("#FFFFFF");
    public static readonly Color TextDim = Color.Hex("#B9C8E8");

    /// <summary>
    /// Alpha is kept, so a translucent colour stays as translucent. Nothing is clamped; k belongs
    /// between 0 and 1, and 0.55 turns a channel of 0.8 into 0.44.
    /// </summary>
    public static Color Darken(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
