using Skyway.Engine.Scenes;
using Skyway.Engine.UI;
using Skyway.Game.Content;
using Skyway.Game.Content.Scenes;

namespace Skyway.Game.Tests.ControlSettings;

/// <summary>The built panel: every control a keyboard or gamepad player can land on, nothing covered.</summary>
[Collection("app")]
public sealed class SettingsPanelTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_shown_button_of_the_open_panel_is_reachable_by_focus(bool levelScene)
    {
        SettingsPanel.Parts? parts = null;
        using var scene = new TestScene(() => parts = SettingsPanel.Build(Ui.Canvas("Canvas"), levelScene));
        parts!.Panel.SetActive(true);
        scene.Frames(2);

        var shown = parts.Panel.GetComponentsInChildren<Button>().Where(b => b.GameObject.ActiveInHierarchy).ToList();
        var reachable = scene.Runtime.Ui.ReachableButtons().Select(r => r.Button).ToHashSet();
        Assert.All(shown, b => Assert.True(reachable.Contains(b), $"{b.Name} cannot be reached"));
        // Five schemes, the close button, five switches and the touch buttons' choice, seven key rows and reset,
        // and the slider's two steps in a level.
        Assert.Equal(levelScene ? 22 : 20, shown.Count);
        Assert.Equal(levelScene, parts.Sensitivity != null);
    }
}
