using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;
using Skyway.Engine.UI;

namespace Skyway.Game.UI;

/// <summary>A picture painted the first time it is shown, so a level does not paint what its run never shows.</summary>
public sealed class LazyPicture : Behaviour
{
    public Func<Texture2D>? paint;

    protected override void OnEnable()
    {
        if (paint == null || GetComponent<Image>() is not { Sprite: null } img) return;
        img.Sprite = paint();
    }
}
