using Skyway.Engine.Scenes;
using Skyway.Engine.UI;
using Skyway.Game.Content.Scenes;

namespace Skyway.Game.Garage;

/// <summary>
/// The level panel's title names the mode on show; Enter plays the marked next level; the grids that scroll in
/// views of their own scroll only while the panel's view does.
/// </summary>
public sealed class LevelPanelView : Behaviour
{
    GameObject[] grids = [];
    Text? title;
    GameObject[] levels = [];
    ScrollRect? view;
    ScrollRect[] followers = [];
    int shown = -1;

    public void Set(GameObject[] modeGrids, Text heading, GameObject[] levelButtons, ScrollRect panelView, ScrollRect[] ownViews) =>
        (grids, title, levels, view, followers) = (modeGrids, heading, levelButtons, panelView, ownViews);

    protected override void OnEnable() => FollowView();

    void FollowView()
    {
        if (view != null)
            foreach (var f in followers) f.Enabled = view.Enabled;
    }

    protected override void Update()
    {
        FollowView();
        int active = Array.FindIndex(grids, g => g.ActiveSelf);
        if (active != shown && title != null)
        {
            shown = active;
            var mode = active >= 0 ? MenuScene.ModeInfo(active) : default;
            title.Value = active < 0 ? "" : $"MODE {active + 1}  -  {mode.Name}  -  LEVELS {mode.First}-{mode.Last}";
        }
        foreach (var level in levels)
            if (level.GetComponent<Button>() is { } b) b.IsDefault = level.GetChild(0).ActiveSelf;
    }
}
