using Skyway.Engine.Scenes;

namespace Skyway.Game.Core;

/// <summary>The no-ads-available notices of the loaded scene, so anyone (the harness too) can ask whether one is up.</summary>
public static class NoticeBoard
{
    static readonly List<GameObject> notices = new();

    public static void Register(GameObject notice)
    {
        notices.RemoveAll(n => n.IsDestroyed);
        if (!notices.Contains(notice)) notices.Add(notice);
    }

    public static bool AnyShown => notices.Exists(n => !n.IsDestroyed && n.ActiveInHierarchy);

    [AtAppStart]
    internal static void Clear() => notices.Clear();
}
