using Skyway.Engine.Storage;

namespace Skyway.Game.Driving;

/// <summary>
/// The window choices of the settings panel, saved as "Fullscreen" and "VSync" (1 = on; vsync is on while its
/// key is absent). The desktop host applies them when they change; F11 goes through them too, so the panel
/// always shows what the window does.
/// </summary>
public static class DisplayPrefs
{
    public const string FullscreenKey = "Fullscreen", VSyncKey = "VSync";

    public static bool Fullscreen
    {
        get => PrefStore.GetInt(FullscreenKey) == 1;
        set => PrefStore.SetInt(FullscreenKey, value ? 1 : 0);
    }

    public static bool VSync
    {
        get => PrefStore.GetInt(VSyncKey, 1) != 0;
        set => PrefStore.SetInt(VSyncKey, value ? 1 : 0);
    }
}
