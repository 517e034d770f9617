/*
 * Builds the screens where the player picks a mode and then a level, and the dialogs that sell a
 * mode or report it complete. BuildModes runs the builders of ModesKit, which store their objects
 * and texts in fields of main and tie buttons to Main's methods by name. The Modes table feeds
 * them all with level ranges, names and tints; it is indexed by mode minus 1, and the level arrays
 * on main by level minus 1. Locked and open states are separate objects in the same place, a cover
 * on a mode card and a lock beside a level button, so showing one means hiding the other.
 */
using System.Globalization;
using System.Numerics;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;
using Skyway.Engine.UI;
using Skyway.Game.Content.Art;
using Skyway.Game.Garage;

namespace Skyway.Game.Content.Scenes;

// The mode panel, the level panel with its hundred buttons, and the mode unlock panels.
public static partial class MenuScene
{
    /// <summary>
    /// The level numbers 20, 50 and 75 are the last levels of the mode before, written out by hand;
    /// LockCover reads the same numbers from the Modes table, so a change there must be repeated
    /// here. Mode 1 gets no unlock panel, which is why modevideotxt1 belongs to mode 2 and so on.
    /// The prices come from the Main constants that the covers show too.
    /// </summary>
    static void BuildModes(Main main, GameObject canvas)
    {
        ModesKit.BuildModePanel(main, canvas);
        ModesKit.BuildLevelPanel(main, canvas);
        main.MODE2LOCK = ModesKit.UnlockPanel(main, canvas, 2, 20, Icons.Key, Main.Mode2Keys, nameof(Main.unlockmode2usingkeys),
                                              nameof(Main.backmode2lockbtnclick), out main.modevideotxt1, 4);
        main.MODE3LOCK = ModesKit.UnlockPanel(main, canvas, 3, 50, Icons.Coin, Main.Mode3Coins, nameof(Main.unlockmode3usingcoins),
                                              nameof(Main.backmode3lockbtnclick), out main.modevideotxt2, 4);
        main.MODE4LOCK = ModesKit.UnlockPanel(main, canvas, 4, 75, Icons.Key, Main.Mode4Keys, nameof(Main.unlockmode4usingkeys),
                                              nameof(Main.backmode4lockbtnclick), out main.modevideotxt3, 5);
        main.successfullycompletedmode = ModesKit.CompletedPanel(main, canvas);
    }

    /// <summary>A mode's levels and name, as its card and level panel show them (mode 0..3).</summary>
    public static (int First, int Last, string Name) ModeInfo(int mode) =>
        (ModesKit.Modes[mode].First, ModesKit.Modes[mode].Last, ModesKit.Modes[mode].Name);

    /// <summary>Layout and art of the mode and level panels.</summary>
    static class ModesKit
    {
        /// <summary>
        /// The ranges must follow each other without gaps and cover 1 to 100, because Grid fills
        /// main's hundred-entry arrays from them: a gap leaves null entries, and a level above 100
        /// runs past the end.
        /// </summary>
        public static readonly (int First, int Last, string Name, Color Tint)[] Modes =
        [
            (1, 20, "ROOKIE SKIES", Color.Hex("#2FBF4A")),
            (21, 50, "CLOUD RUNNER", Color.Hex("#1E8BE0")),
            (51, 75, "STORM RIDGE", Color.Hex("#FF8A1F")),
            (76, 100, "SKY LEGEND", Color.Hex("#E8413C")),
        ];

        const float TopBar = 86;
        /// <summary>
        /// Five columns fill the viewport exactly: 5 cells of 168, 4 gaps of 20 and 20 of padding
        /// on each side make 960. Change the columns, the cell, the gap or the padding and
        /// Viewport.X has to follow.
        /// </summary>
        const int Columns = 5;
        static readonly Vector2 Cell = new(168, 136);
        const float GapX = 20, GapY = 22, Pad = 20;
        /// <summary>
        /// At 526 high the viewport shows three full rows, which end at 472, and the top of a
        /// fourth, a sign that there is more to scroll to.
        /// </summary>
        static readonly Vector2 Viewport = new(960, 526);
        static readonly Color Slate = Color.Hex("#3A4660");

        /// <summary>
        /// Formats with the invariant culture, so the numbers look the same whatever the system's
        /// language settings are.
        /// </summary>
        static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

        /// <summary>A full-width layer under the top bar, so the balances stay in sight.</summary>
        static GameObject Layer(GameObject canvas, string name)
        {
            var go = new GameObject(name, canvas);
            // Stretches over the canvas, then takes TopBar off the height and moves the centre
            // down by half of it, so that only the upper edge gives way. On a canvas 720 high the
            // layer is 634 high and runs from 86 to 720.
            go.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.One, new Vector2(0, TopBar / 2), new Vector2(0, -TopBar));
            var dim = go.AddComponent<Image>();
            dim.Color = Color.Hex("#0B1633B8");
            dim.GradientBottom = Color.Hex("#13244AF0");
            return go;
        }

        /// <summary>
        /// Within ModesKit this hides the outer class's BackButton. Both take a GameObject, a Main
        /// and a string, but here the string is the handler's name and there it is the object's
        /// name, so a call moved between the classes still compiles and does the wrong thing.
        /// </summary>
        static Button BackButton(GameObject parent, Main main, string handler)
        {
            var b = Ui.Button(parent, "BackButton", "", main, handler, Ui.TopLeft, new Vector2(28, 18), new Vector2(150, 58), Palette.PanelLight);
            b.IsCancel = true;
            Ui.Picture(b.GameObject, "Arrow", Icons.ArrowLeft, Ui.Left, new Vector2(12, 0), new Vector2(34, 34));
            Ui.Label(b.GameObject, "Label", "BACK", 28, Ui.Left, new Vector2(54, 0), new Vector2(86, 50), align: TextAnchor.MiddleLeft, bold: true);
            return b;
        }

        /// <summary>
        /// Ui.Picture for square art, with one number for both sides; a pivot left out is passed on
        /// as null.
        /// </summary>
        static Image Pic(GameObject parent, string name, Texture2D sprite, Vector2 anchor, Vector2 pos, float size, Vector2? pivot = null) =>
            Ui.Picture(parent, name, sprite, anchor, pos, new Vector2(size, size), pivot);

        // ------------------------------------------------------------------ mode panel

        public static void BuildModePanel(Main main, GameObject canvas)
        {
            // The cards come first and the covers are added as the loop goes, all as children of
            // this panel. The panel is hidden only after the objects are stored on main.
            var panel = Layer(canvas, "ModePanel");
            BackButton(panel, main, nameof(Main.backMode));
            Ui.Label(panel, "Title", "SELECT MODE", 46, Ui.Top, new Vector2(0, 16), new Vector2(600, 64), Palette.Gold, bold: true, pivot: Ui.Top);

            string[] handlers = [nameof(Main.mode1_btn), nameof(Main.mode2_btn), nameof(Main.mode3_btn), nameof(Main.mode4_btn)];
            // One entry fewer than the handlers above, since mode 1 is never covered: the cover on
            // card m uses entry m - 1.
            string[] lockHandlers = [nameof(Main.mode2lockbtnclick), nameof(Main.mode3lockbtnclick), nameof(Main.mode4lockbtnclick)];
            var size = new Vector2(272, 440);
            var cards = new Button[4];
            var rings = new GameObject[4];
            var ribbons = new GameObject[4];
            for (int m = 0; m < 4; m++)
            {
                // Centres the row: the factors -1.5 to 1.5 times 296 put the cards at -444, -148,
                // 148 and 444, with 24 between neighbours. The 40 moves the row down, clear of the
                // title.
                var pos = new Vector2((m - 1.5f) * (size.X + 24), 40);
                var (first, last, name, tint) = Modes[m];
                var card = Ui.Button(panel, $"Mode{m + 1}Button", "", main, handlers[m], Ui.Center, pos, size, Palette.Darken(tint, 0.9f));
                card.HighlightTint = new Color(1.18f, 1.18f, 1.18f);
                cards[m] = card;
                var go = card.GameObject;
                var img = go.GetComponent<Image>()!;
                img.CornerRadius = 26;
                img.GradientBottom = Palette.Darken(tint, 0.45f);
                Ui.Label(go, "Mode", "MODE", 26, Ui.Top, new Vector2(0, 26), new Vector2(240, 34), Palette.TextDim, bold: true, pivot: Ui.Top);
                var badge = Ui.Panel(go, "Badge", Ui.Top, new Vector2(0, 62), new Vector2(132, 132), Color.Hex("#FFFFFF26"), 66, Ui.Top);
                badge.Shape = ImageShape.Circle;
                badge.Outline = Palette.Gold;
                badge.OutlineWidth = 5;
                badge.RaycastTarget = false;
                Ui.Caption(badge.GameObject, "Number", Num(m + 1), 84, Palette.TextLight);
                Ui.Label(go, "Name", name, 28, Ui.Top, new Vector2(0, 214), new Vector2(250, 40), Palette.Gold, bold: true, pivot: Ui.Top).BestFit = true;
                Ui.Label(go, "Levels", $"LEVELS {first}-{last}", 26, Ui.Top, new Vector2(0, 258), new Vector2(250, 36), bold: true, pivot: Ui.Top);
                // Both ends count, hence the + 1: levels 21 to 50 are 30 tracks.
                Ui.Label(go, "Count", $"{last - first + 1} STUNT TRACKS", 19, Ui.Top, new Vector2(0, 296), new Vector2(250, 28), Palette.TextDim, pivot: Ui.Top);
                var play = Ui.Panel(go, "Play", Ui.Bottom, new Vector2(0, -26), new Vector2(200, 62), Palette.Gold, 31, Ui.Bottom);
                play.GradientBottom = Color.Hex("#F2A20C");
                play.RaycastTarget = false;
                Ui.Caption(play.GameObject, "Label", "PLAY", 32, Palette.Navy);

                // The highlight of the mode to play next: a glowing ring and a ribbon.
                var ring = Ui.Ring(go, $"Mode_effectimg{m + 1}", 32, 6, -8).GameObject;
                Ui.PingPong(ring, TweenKind.Scale, Vector3.One, new Vector3(1.03f), 0.6f);
                rings[m] = ring;
                var ribbon = Ui.Panel(go, $"Mode_effectimg{m + 1}a", Ui.Top, new Vector2(0, -26), new Vector2(170, 40), Palette.Gold, 20, Ui.Top);
                ribbon.Outline = Color.Hex("#B8740A");
                ribbon.OutlineWidth = 3;
                ribbon.RaycastTarget = false;
                Ui.Caption(ribbon.GameObject, "Label", "NEXT UP", 22, Palette.Navy);
                // The tween sets the position itself, so its first value repeats the ribbon's
                // layout offset of -26, and the ribbon bobs 5 units up from there. Move the ribbon
                // and both values must move too, or it jumps when the tween starts.
                Ui.PingPong(ribbon.GameObject, TweenKind.Position, new Vector3(0, -26, 0), new Vector3(0, -31, 0), 0.5f);
                ribbons[m] = ribbon.GameObject;
                // Until the menu works out where the player is, the first mode is the one to play.
                ring.SetActive(m == 0);
                ribbon.GameObject.SetActive(m == 0);

                // The cover has the card's place and size but is a sibling, not a child, so hiding
                // it uncovers the card without touching it. The fields count covers, not modes:
                // Mode1LockBtn is the cover on mode 2.
                if (m == 1) main.Mode1LockBtn = LockCover(panel, main, lockHandlers[0], 2, pos, size);
                if (m == 2) main.Mode2LockBtn = LockCover(panel, main, lockHandlers[1], 3, pos, size);
                if (m == 3) main.Mode3LockBtn = LockCover(panel, main, lockHandlers[2], 4, pos, size);
            }
            // A completed mode's first press opens nothing; the panel says why.
            cards[1].AddListener(() => Acknowledge(main, main.modescompletecheck1));
            // The listener comes on top of the button's own handler. The flag is read inside the
            // lambda, at the moment of the press; read here, it would stay at the value it had
            // during building.
            cards[2].AddListener(() => Acknowledge(main, main.modescompletecheck2));
            // Receives the two arrays once the loop has filled them, so card and ring at the same
            // index belong to the same mode.
            panel.AddComponent<ModePanelFocus>().Set(cards, rings);
            (main.Mode_effectimg1, main.Mode_effectimg2, main.Mode_effectimg3, main.Mode_effectimg4) = (rings[0], rings[1], rings[2], rings[3]);
            (main.Mode_effectimg1a, main.Mode_effectimg2a, main.Mode_effectimg3a, main.Mode_effectimg4a) = (ribbons[0], ribbons[1], ribbons[2], ribbons[3]);
            main.mode_panel = panel;
            panel.SetActive(false);
        }

        static void Acknowledge(Main main, bool completedPress)
        {
            // Shows the panel only if the flag is set and the press has not opened the level
            // panel. If main.levelPanel is still null the pattern does not match and nothing
            // happens, and a missing completion panel is passed over as well.
            if (completedPress && main.levelPanel is { ActiveSelf: false }) main.successfullycompletedmode?.SetActive(true);
        }

        /// <summary>The cover over a locked mode's card: what opens it, and its price; a press opens its unlock panel.</summary>
        static GameObject LockCover(GameObject panel, Main main, string handler, int mode, Vector2 pos, Vector2 size)
        {
            // Takes the mode as the player sees it, 2 to 4, while the object's name counts from 1:
            // mode 3 gives Mode2LockBtn. Returns the button's object so that the caller can store
            // it for hiding later.
            var cover = Ui.Button(panel, $"Mode{mode - 1}LockBtn", "", main, handler, Ui.Center, pos, size, Color.Hex("#2A3350"));
            var img = cover.GetComponent<Image>()!;
            img.CornerRadius = 26;
            img.GradientBottom = Color.Hex("#0E1426");
            img.Outline = Slate;
            cover.HighlightTint = new Color(1.5f, 1.5f, 1.5f);
            var go = cover.GameObject;
            Ui.Label(go, "Mode", $"MODE {mode}", 34, Ui.Top, new Vector2(0, 24), new Vector2(240, 44), Palette.TextDim, bold: true, pivot: Ui.Top);
            Pic(go, "Lock", Icons.Lock, Ui.Top, new Vector2(0, 80), 120, Ui.Top);
            Ui.Label(go, "Locked", "LOCKED", 30, Ui.Top, new Vector2(0, 212), new Vector2(240, 40), bold: true, pivot: Ui.Top);
            // The last level of the mode before this one: mode 3 reads Modes[1].Last, which is 50.
            // Mode 1 has none before it and would index -1 and throw.
            int need = Modes[mode - 2].Last;
            Ui.Label(go, "Rule", $"Finish level {need}\nor unlock it now", 20, Ui.Top, new Vector2(0, 256), new Vector2(240, 56), Palette.TextDim,
                     pivot: Ui.Top).Wrap = true;
            // The last arm stands for mode 4, so another mode added to the table would show mode
            // 4's price until it gets an arm of its own.
            var (icon, price) = mode switch
            {
                2 => (Icons.Key, Main.Mode2Keys),
                3 => (Icons.Coin, Main.Mode3Coins),
                _ => (Icons.Key, Main.Mode4Keys),
            };
            var pill = Ui.Panel(go, "Price", Ui.Bottom, new Vector2(0, -26), new Vector2(200, 62), Palette.Accent, 31, Ui.Bottom);
            pill.GradientBottom = Palette.Darken(Palette.Accent, 0.75f);
            pill.RaycastTarget = false;
            Pic(pill.GameObject, "Icon", icon, Ui.Left, new Vector2(18, 0), 42);
            Ui.Label(pill.GameObject, "Value", Num(price), 32, Ui.Left, new Vector2(68, 0), new Vector2(120, 50), align: TextAnchor.MiddleLeft, bold: true);
            return go;
        }

        // ------------------------------------------------------------------ level panel

        public static void BuildLevelPanel(Main main, GameObject canvas)
        {
            // Needs main only as the place to store things: Grid writes to main.levels, main.locks
            // and main.starsParent, so those arrays are created further down, before the first
            // grid.
            var panel = Layer(canvas, "LevelPanel");
            BackButton(panel, main, nameof(Main.backLevelPanel));
            var title = Ui.Label(panel, "Title", "", 40, Ui.Top, new Vector2(0, 18), new Vector2(700, 56), Palette.Gold, bold: true, pivot: Ui.Top);
            title.BestFit = true;

            var view = Ui.Panel(panel, "Viewport", Ui.Top, new Vector2(-10, 90), Viewport, Color.Hex("#0B163380"), 22, Ui.Top).GameObject;
            // Cuts off the rows that lie outside the viewport; the grids are taller than it and
            // would otherwise be drawn over the title and the area below.
            view.AddComponent<RectMask>();
            var scroll = panel.AddComponent<ScrollRect>();
            var bar = Ui.Panel(panel, "Scrollbar", Ui.Top, new Vector2(Viewport.X / 2 + 8, 90), new Vector2(16, Viewport.Y), Color.Hex("#00000059"), 8,
                               Ui.TopLeft).GameObject;
            var scrollbar = bar.AddComponent<Scrollbar>();
            scrollbar.Vertical = true;
            scroll.VerticalScrollbar = scrollbar;

            // The three arrays run in step: index level - 1 gives a level's button, its lock and
            // the parent of its stars.
            main.levels = new GameObject[100];
            main.locks = new GameObject[100];
            main.starsParent = new GameObject[100];
            var grids = new GameObject[4];
            var ownViews = new List<ScrollRect>();
            for (int m = 0; m < 4; m++)
            {
                var (first, last, _, tint) = Modes[m];
                // Modes 3 and 4 keep the view's content as it was, so their grids scroll in views of their own on the same bar.
                var holder = view;
                if (m >= 2)
                {
                    // A filled child the size of the viewport gives the grid a scroll area of its
                    // own, named by the mode as shown, so m = 2 makes Mode3View. The holder stays
                    // active; only the grid in it is switched.
                    holder = Ui.Fill(view, $"Mode{m + 1}View");
                    var own = holder.AddComponent<ScrollRect>();
                    ownViews.Add(own);
                    // Every scroll area is tied to this one bar, so the bar serves whichever grid
                    // is shown and the grids must be shown one at a time.
                    own.VerticalScrollbar = scrollbar;
                    grids[m] = Grid(holder, main, m, first, last, tint);
                    own.Content = grids[m].GetComponent<RectTransform>();
                }
                else grids[m] = Grid(holder, main, m, first, last, tint);
                grids[m].SetActive(m == 0);
            }
            // The panel's own scroll area starts on the first grid, the one left active by the
            // loop. The second grid lies in the same viewport but has no scroll area of its own,
            // so this one's content must be changed to scroll it.
            scroll.Content = grids[0].GetComponent<RectTransform>();
            panel.AddComponent<LevelPanelView>().Set(grids, title, main.levels, scroll, ownViews.ToArray());
            // The field holds the same array that was built here, not a copy, so entry m is the
            // grid of mode m + 1.
            main.Modes_panel_OBJ = grids;
            main.scrollbar = scrollbar;
            main.levelPanel = panel;
            panel.SetActive(false);
        }

        static GameObject Grid(GameObject parent, Main main, int mode, int first, int last, Color tint)
        {
            // Adding Columns - 1 before dividing rounds up, so a part-filled row still counts. 20
            // levels give 24 / 5 = 4 rows, 30 give 6 and 25 give 5.
            int count = last - first + 1, rows = (count + Columns - 1) / Columns;
            // The height takes one gap fewer than there are rows: 4 rows come to 40 + 544 + 66 =
            // 650. That is more than the viewport's 526, so even the shortest grid scrolls.
            var size = new Vector2(Viewport.X, Pad * 2 + rows * Cell.Y + (rows - 1) * GapY);
            var grid = Ui.Node(parent, $"Mode{mode + 1}Grid", Ui.TopLeft, Vector2.Zero, size, Ui.TopLeft);
            // Must be the same number as the layout below uses, or moving up and down by keys
            // would land in the wrong column.
            grid.AddComponent<GridNavigation>().Columns = Columns;
            for (int lv = first; lv <= last; lv++)
            {
                // The place within the mode, from 0; the remainder by Columns gives the column and
                // the quotient the row. Level 27 in mode 2 has i = 6, so column 1 and row 1, which
                // puts its slot at x = 208, y = 178.
                int i = lv - first;
                var slot = Ui.Node(grid, $"Slot{lv}", Ui.TopLeft,
                                   new Vector2(Pad + (i % Columns) * (Cell.X + GapX), Pad + (i / Columns) * (Cell.Y + GapY)), Cell, Ui.TopLeft);
                // The button and the lock are both made for each level and fill the same slot, so
                // opening a level later is only a matter of switching which one is active.
                main.levels[lv - 1] = LevelButton(slot, main, lv, tint, out main.starsParent[lv - 1]);
                main.locks[lv - 1] = LockedLevel(slot, lv);
                // Level 1 is always open; every other level opens when the one before it is won.
                main.levels[lv - 1].SetActive(lv == 1);
                main.locks[lv - 1].SetActive(lv != 1);
            }
            return grid;
        }

        static GameObject LevelButton(GameObject slot, Main main, int level, Color tint, out GameObject stars)
        {
            // The hundred buttons share the handler selectLevel, so each one carries its level
            // number as the last argument to tell them apart.
            var b = Ui.Button(slot, $"Level{level}", "", main, nameof(Main.selectLevel), Ui.Center, Vector2.Zero, Cell, tint, level);
            b.HighlightTint = new Color(1.22f, 1.22f, 1.22f);
            var go = b.GameObject;
            var img = go.GetComponent<Image>()!;
            img.GradientBottom = Palette.Darken(tint, 0.5f);
            img.CornerRadius = 20;

            // Children 0 and 1: the marker of the next level to play.
            var ring = Ui.Ring(go, "NextRing", 26, 6, -7).GameObject;
            // The ring and the tag are made before anything else on the button to keep the child
            // positions named above; a child added ahead of them would shift the marker's indexes.
            // Both start hidden.
            Ui.PingPong(ring, TweenKind.Scale, Vector3.One, new Vector3(1.05f), 0.5f);
            ring.SetActive(false);
            var tag = Ui.Panel(go, "NextTag", Ui.TopRight, new Vector2(10, -12), new Vector2(74, 30), Palette.Gold, 15, Ui.TopRight);
            tag.Outline = Color.Hex("#B8740A");
            tag.RaycastTarget = false;
            Ui.Caption(tag.GameObject, "Label", "PLAY", 18, Palette.Navy);
            // As with the mode ribbon, the first value repeats the tag's layout offset, so the two
            // have to be changed together.
            Ui.PingPong(tag.GameObject, TweenKind.Position, new Vector3(10, -12, 0), new Vector3(10, -16, 0), 0.45f);
            tag.GameObject.SetActive(false);

            var number = Ui.Label(go, "Number", Num(level), 56, Ui.Top, new Vector2(0, 10), new Vector2(150, 72), bold: true, pivot: Ui.Top);
            number.Outline = Palette.Darken(tint, 0.35f);

            // Children 0-2 the empty slots, 3-5 the stars earned.
            stars = Ui.Node(go, "Stars", Ui.Bottom, new Vector2(0, -12), new Vector2(132, 38), Ui.Bottom);
            // One loop makes both sets. s % 3 gives the place, at x = -42, 0 or 42, so each star
            // lies on its slot: s = 4 is Star2, in the middle over Slot1. The stars come later and
            // are 38 wide against 36, so a star that is shown covers its slot.
            for (int s = 0; s < 6; s++)
            {
                var star = Pic(stars, s < 3 ? $"Slot{s}" : $"Star{s - 2}", Icons.Star, Ui.Center, new Vector2(((s % 3) - 1) * 42, 0), s < 3 ? 36 : 38);
                if (s < 3) star.Color = new Color(0, 0, 0, 0.35f);
                else star.GameObject.SetActive(false);
            }
            return go;
        }

        static GameObject LockedLevel(GameObject slot, int level)
        {
            // A plain panel, not a button, so pressing a locked level starts nothing. It takes the
            // full cell, as the level button does.
            var cover = Ui.Panel(slot, $"Lock{level}", Ui.Center, Vector2.Zero, Cell, Slate, 20);
            cover.GradientBottom = Palette.Darken(Slate, 0.6f);
            cover.Outline = Color.Hex("#56627E");
            cover.OutlineWidth = 2;
            var go = cover.GameObject;
            Pic(go, "Lock", Icons.Lock, Ui.Center, new Vector2(0, -14), 60).Color = new Color(0.85f, 0.85f, 0.85f);
            Ui.Label(go, "Number", Num(level), 26, Ui.Bottom, new Vector2(0, -8), new Vector2(140, 34), Palette.TextDim, bold: true, pivot: Ui.Bottom);
            return go;
        }

        // ------------------------------------------------------------------ unlock and completion panels

        // The menu's own panel look, with the modes' cyan edge.
        static GameObject Modal(GameObject canvas, string name, Vector2 size, out GameObject card) =>
            Screen(canvas, name, size, Palette.Cyan, out card, dim: 0.62f);

        /// <summary>
        /// Fills a dialog for a mode from 2 to 4 and returns its root. It does not set whether the
        /// root is active; that stays as Screen leaves it. The count's text goes out through
        /// videosLeft so that the caller can keep it and change it later.
        /// </summary>
        public static GameObject UnlockPanel(Main main, GameObject canvas, int mode, int needLevel, Texture2D priceIcon, int price,
                                             string buyHandler, string closeHandler, out Text? videosLeft, int videos)
        {
            var root = Modal(canvas, $"MODE{mode}LOCK", new Vector2(700, 430), out var card);
            var tint = Modes[mode - 1].Tint;
            var head = Ui.Panel(card, "Header", Ui.Top, Vector2.Zero, new Vector2(700, 84), tint, 28, Ui.Top);
            head.GradientBottom = Palette.Darken(tint, 0.6f);
            head.RaycastTarget = false;
            Ui.Caption(head.GameObject, "Title", $"UNLOCK MODE {mode}", 40);
            var close = Ui.Button(card, "CloseButton", "X", main, closeHandler, Ui.TopRight, new Vector2(-14, 14), new Vector2(56, 56), Palette.Danger,
                                  fontSize: 30, pivot: Ui.TopRight);
            close.GetComponent<Image>()!.Shape = ImageShape.Circle;
            close.IsCancel = true;
            Pic(card, "Lock", Icons.Lock, Ui.TopLeft, new Vector2(40, 110), 96, Ui.TopLeft);
            // For mode 3 this reads "STORM RIDGE: levels 51-75." and then "Finish level 50 to open
            // it, or open it now." The range comes from the table, the level to finish from the
            // argument.
            var text = Ui.Label(card, "Text", $"{Modes[mode - 1].Name}: levels {Modes[mode - 1].First}-{Modes[mode - 1].Last}.\n" +
                                $"Finish level {needLevel} to open it, or open it now.", 24, Ui.TopLeft, new Vector2(156, 112), new Vector2(510, 92),
                                align: TextAnchor.MiddleLeft, pivot: Ui.TopLeft);
            text.Wrap = true;

            var buy = Ui.Button(card, "Buy", "", main, buyHandler, Ui.BottomLeft, new Vector2(40, -40), new Vector2(300, 150), Palette.Accent);
            buy.IsDefault = true;
            Ui.Label(buy.GameObject, "Caption", "UNLOCK NOW", 26, Ui.Top, new Vector2(0, 16), new Vector2(280, 36), bold: true, pivot: Ui.Top);
            var cost = Ui.Node(buy.GameObject, "Cost", Ui.Bottom, new Vector2(0, -22), new Vector2(220, 60), Ui.Bottom);
            Pic(cost, "Icon", priceIcon, Ui.Left, Vector2.Zero, 56);
            Ui.Label(cost, "Value", Num(price), 44, Ui.Left, new Vector2(66, 0), new Vector2(150, 60), align: TextAnchor.MiddleLeft, bold: true);

            // The unlock panels share this handler and pass it no mode number, so the handler has
            // to find out by other means which mode the video counts for.
            var watch = Ui.Button(card, "WatchVideos", "", main, nameof(Main.watchvideomodesunlock), Ui.BottomRight, new Vector2(-40, -40),
                                  new Vector2(300, 150), Color.Hex("#1E8BE0"));
            Ui.Label(watch.GameObject, "Caption", "WATCH VIDEOS", 26, Ui.Top, new Vector2(0, 16), new Vector2(280, 36), bold: true, pivot: Ui.Top);
            var left = Ui.Node(watch.GameObject, "Left", Ui.Bottom, new Vector2(0, -22), new Vector2(240, 60), Ui.Bottom);
            Pic(left, "Icon", RewardArt.Video, Ui.Left, Vector2.Zero, 56);
            // The number passed in is only the text to begin with; nothing here counts it down.
            videosLeft = Ui.Label(left, "Count", Num(videos), 44, Ui.Left, new Vector2(66, 0), new Vector2(60, 60), Palette.Gold,
                                  TextAnchor.MiddleLeft, bold: true);
            Ui.Label(left, "Caption", "LEFT", 24, Ui.Left, new Vector2(130, 2), new Vector2(100, 60), Palette.TextDim, TextAnchor.MiddleLeft, bold: true);
            return root;
        }

        /// <summary>
        /// One dialog serves every mode that reports completion, so its text names none. It has a
        /// single button, marked as both default and cancel, so either key closes it.
        /// </summary>
        public static GameObject CompletedPanel(Main main, GameObject canvas)
        {
            var root = Modal(canvas, "ModeCompletePanel", new Vector2(600, 380), out var card);
            Pic(card, "Trophy", RewardArt.Trophy, Ui.Top, new Vector2(0, 28), 120, Ui.Top);
            Ui.Label(card, "Title", "MODE COMPLETE!", 44, Ui.Top, new Vector2(0, 156), new Vector2(560, 56), Palette.Gold, bold: true, pivot: Ui.Top);
            Ui.Label(card, "Text", "Every level of this mode is won. Press the mode again to replay its tracks.", 22, Ui.Top,
                     new Vector2(0, 214), new Vector2(520, 60), Palette.TextDim, pivot: Ui.Top).Wrap = true;
            var ok = Ui.Button(card, "OkButton", "OK", main, nameof(Main.backsuccessfullycompleted), Ui.Bottom, new Vector2(0, -26), new Vector2(220, 66),
                               Palette.Go, fontSize: 34, pivot: Ui.Bottom);
            ok.IsDefault = true;
            ok.IsCancel = true;
            return root;
        }
    }
}
