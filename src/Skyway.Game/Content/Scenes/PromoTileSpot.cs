using System.Numerics;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;
using Skyway.Engine.UI;
using Skyway.Game.Ads;
using Skyway.Game.Content.Art;
using Skyway.Game.UI;

namespace Skyway.Game.Content.Scenes;

/// <summary>
/// One spot of a screen where the promoted games' tiles take turns: the three tiles lie on top of each other,
/// all hidden, and the scene's cross-promotion component shows one at a time. A spot wider than tall lays its
/// tile out in a row (picture, then name and play), a taller one in a column.
/// </summary>
public static class PromoTileSpot
{
    /// <summary>The three promoted games, in the order of their pages.</summary>
    public static readonly (string Name, string Line)[] Games =
    [
        ("SUMMIT SPRINT", "Race up every hill"),
        ("NEON NIGHT DRIFT", "Slide through the city"),
        ("DUNE HOPPERS", "Fly over the sand"),
    ];

    static readonly Color Face = Color.Hex("#1A2F5E");

    /// <summary>The spot's tiles, one per promoted game, for the screen's list.</summary>
    public static GameObject[] Build(GameObject parent, string name, CustomAds ads, Vector2 anchor, Vector2 pos, Vector2 size, Vector2? pivot = null)
    {
        var spot = Ui.Node(parent, name, anchor, pos, size, pivot);
        var tiles = new GameObject[Games.Length];
        for (int game = 0; game < Games.Length; game++)
        {
            var b = Ui.Button(spot, $"PromoGame{game + 1}", "", ads, CustomAds.OpenerOf(game), Ui.Center, Vector2.Zero, size, Face, pivot: Ui.Center);
            var face = b.GetComponent<Image>()!;
            face.CornerRadius = 18;
            face.GradientBottom = Palette.Darken(Face, 0.7f);
            face.Outline = Palette.Gold;
            face.OutlineWidth = 3;
            var tile = b.GameObject;
            if (size.Y < 90) Strip(tile, game, size);
            else if (size.X > size.Y) Row(tile, game, size);
            else Column(tile, game, size);
            // Each turn brings its tile in with a small pop; in real time, so it pops on the pause screen too.
            var pop = tile.AddComponent<Tween>();
            pop.From = new Vector3(0.9f);
            pop.To = Vector3.One;
            pop.Duration = 0.22f;
            tile.SetActive(false);
            tiles[game] = tile;
        }
        return tiles;
    }

    static void Row(GameObject tile, int game, Vector2 size)
    {
        float picH = size.Y - 16, picW = picH * 1.6f;
        Picture(tile, game, new Vector2(8, 8), new Vector2(picW, picH));
        float x = 8 + picW + 14, w = size.X - x - 12;
        Ui.Label(tile, "Caption", "MORE GAMES", 15, Ui.TopLeft, new Vector2(x, 8), new Vector2(w, 20), Palette.Gold, TextAnchor.MiddleLeft, bold: true);
        var title = Ui.Label(tile, "Name", Games[game].Name, 24, Ui.TopLeft, new Vector2(x, 28), new Vector2(w, 30), Palette.TextLight,
                             TextAnchor.MiddleLeft, bold: true);
        title.BestFit = true;
        if (size.Y >= 128)
        {
            var line = Ui.Label(tile, "Line", Games[game].Line, 16, Ui.TopLeft, new Vector2(x, 58), new Vector2(w, 22), Palette.TextDim, TextAnchor.MiddleLeft);
            line.BestFit = true;
        }
        PlayPill(tile, Ui.BottomLeft, new Vector2(x, -10), new Vector2(MathF.Min(w, 150), 34), Ui.BottomLeft);
    }

    // A low strip for a header: picture, caption over name, and the play mark at the right end.
    static void Strip(GameObject tile, int game, Vector2 size)
    {
        float picH = size.Y - 12, picW = picH * 1.6f;
        Picture(tile, game, new Vector2(6, 6), new Vector2(picW, picH));
        const float pillW = 110;
        float x = 6 + picW + 12, w = size.X - x - pillW - 20;
        Ui.Label(tile, "Caption", "MORE GAMES", 14, Ui.TopLeft, new Vector2(x, 6), new Vector2(w, 18), Palette.Gold, TextAnchor.MiddleLeft, bold: true);
        var title = Ui.Label(tile, "Name", Games[game].Name, 22, Ui.TopLeft, new Vector2(x, 24), new Vector2(w, size.Y - 30), Palette.TextLight,
                             TextAnchor.MiddleLeft, bold: true);
        title.BestFit = true;
        PlayPill(tile, Ui.Right, new Vector2(-10, 0), new Vector2(pillW, 34), Ui.Right);
    }

    static void Column(GameObject tile, int game, Vector2 size)
    {
        Ui.Label(tile, "Caption", "MORE GAMES", 15, Ui.Top, new Vector2(0, 8), new Vector2(size.X - 16, 20), Palette.Gold, bold: true, pivot: Ui.Top);
        float picW = size.X - 16, picH = picW / 1.6f;
        Picture(tile, game, new Vector2(8, 32), new Vector2(picW, picH));
        var title = Ui.Label(tile, "Name", Games[game].Name, 20, Ui.Top, new Vector2(0, 38 + picH), new Vector2(size.X - 16, 28), Palette.TextLight,
                             bold: true, pivot: Ui.Top);
        title.BestFit = true;
        PlayPill(tile, Ui.Bottom, new Vector2(0, -10), new Vector2(MathF.Min(size.X - 24, 140), 34), Ui.Bottom);
    }

    static void Picture(GameObject tile, int game, Vector2 pos, Vector2 size)
    {
        var go = Ui.Node(tile, "Picture", Ui.TopLeft, pos, size);
        var img = go.AddComponent<Image>();
        img.RaycastTarget = false;
        go.AddComponent<LazyPicture>().paint = () => RewardArt.PromoTile(game);
    }

    // Looks like a button, but the whole tile is the one to press.
    static void PlayPill(GameObject tile, Vector2 anchor, Vector2 pos, Vector2 size, Vector2 pivot)
    {
        var pill = Ui.Panel(tile, "Play", anchor, pos, size, Palette.Go, size.Y / 2, pivot);
        pill.GradientBottom = Palette.Darken(Palette.Go, 0.78f);
        pill.RaycastTarget = false;
        var icon = Ui.Node(pill.GameObject, "Icon", Ui.Left, new Vector2(12, 0), new Vector2(18, 18), Ui.Left);
        var img = icon.AddComponent<Image>();
        img.RaycastTarget = false;
        img.PreserveAspect = true;
        icon.AddComponent<LazyPicture>().paint = () => RewardArt.Play;
        Ui.Label(pill.GameObject, "Label", "GET IT", 17, Ui.Left, new Vector2(36, 0), new Vector2(size.X - 44, size.Y - 6), bold: true,
                 align: TextAnchor.MiddleLeft, pivot: Ui.Left).BestFit = true;
    }
}
