using Skyway.Engine.UI;
using Skyway.Game.Content;
using Skyway.Game.Content.Scenes;

namespace Skyway.Game.Tests.ControlSettings;

/// <summary>The built panel: every control a keyboard or gamepad player can land on, nothing covered, and what its cards say.</summary>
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

    [Fact]
    public void The_scheme_cards_say_what_the_keys_do_with_the_keys_as_bound_even_when_rebound_while_open()
    {
        SettingsPanel.Parts? parts = null;
        using var scene = new TestScene(() => parts = SettingsPanel.Build(Ui.Canvas("Canvas"), levelScene: false),
                                        prefs => prefs.SetInt("KeyBindLeft", 'J'));
        parts!.Panel.SetActive(true);
        scene.Frames(1);
        string Card(int k) => parts.Panel.GetComponentsInChildren<Button>().Single(b => b.Name == "Scheme" + k).GameObject.Find("Hint")!
            .GetComponent<Text>()!.Value;
        Assert.Equal("J / D steer, gas is automatic", Card(0));
        Assert.Equal("J / D tilt, hold W for gas", Card(1));
        Skyway.Engine.Storage.PrefStore.SetInt("KeyBindAccelerate", 'I');
        scene.Frames(1);
        Assert.Equal("J / D tilt, hold I for gas", Card(1));
        Assert.Equal("J / D tilt, gas is automatic", Card(4));
    }
}
