using Skyway.Engine.Scenes;
using Skyway.Game.Driving;

namespace Skyway.Game.Level;

/// <summary>The pause panel's settings button: opens the level's settings panel over the pause.</summary>
public sealed class SettingsLink : Behaviour
{
    public GamePlay? run;
    DesktopSettings? desktop;

    public void Open()
    {
        if (desktop == null || desktop.IsDestroyed)
        {
            desktop = GameObject.Runtime.FindObjectOfType<DesktopSettings>(includeInactive: true)
                      ?? throw new InvalidOperationException("the level has no settings panel to open");
        }
        desktop.Open();
    }
}
