using Skyway.Engine.Scenes;

namespace Skyway.Game.Track;

/// <summary>Shows its targets the first time its own object shows (a smashed prop lets its flying pieces loose).</summary>
public sealed class RevealOnShow : Behaviour
{
    public List<GameObject> Targets { get; } = new();
    bool done;

    protected override void OnEnable()
    {
        if (done) return;
        done = true;
        foreach (var t in Targets)
            if (!t.IsDestroyed) t.SetActive(true);
    }
}
