using Skyway.Engine.Scenes;

namespace Skyway.Game.UI;

/// <summary>Moves its object after all its siblings once the scene is built, so it draws over them.</summary>
public sealed class LastSibling : Behaviour
{
    protected override void Awake()
    {
        if (GameObject.Parent is not { } parent) return;
        GameObject.SetParent(null, worldPositionStays: false);
        GameObject.SetParent(parent, worldPositionStays: false);
    }
}
