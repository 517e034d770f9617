using Skyway.Engine.Scenes;

namespace Skyway.Engine.Physics;

/// <summary>
/// Notices cheaply that code moved an object or any parent up to a stop (the root, or a body's object):
/// transform versions only grow, so their sum changes whenever one does. Hundreds of static track pieces
/// are checked every step, so the chain is kept as a flat array.
/// </summary>
internal struct TransformWatch
{
    Transform[]? chain;
    GameObject? parent;
    GameObject? stop;
    long signature;

    public void Capture(Transform self, GameObject? stopAt)
    {
        stop = stopAt;
        parent = self.GameObject.Parent;
        int n = 0;
        for (var g = self.GameObject; g != null && g != stopAt; g = g.Parent) n++;
        if (chain == null || chain.Length != n) chain = new Transform[n];
        int i = 0;
        for (var g = self.GameObject; g != null && g != stopAt; g = g.Parent) chain[i++] = g.Transform;
        signature = Sum();
    }

    /// <summary>True once per move; the new state is taken as seen.</summary>
    public bool Changed()
    {
        var c = chain;
        if (c == null) return false;
        long s = Sum();
        if (s == signature && (c.Length == 0 || c[0].GameObject.Parent == parent)) return false;
        if (c.Length > 0) Capture(c[0], stop);
        return true;
    }

    /// <summary>Takes the current state as seen (after the physics world wrote the transform itself).</summary>
    public void Accept() => signature = Sum();

    readonly long Sum()
    {
        long s = 0;
        var c = chain!;
        for (int i = 0; i < c.Length; i++) s += c[i].Version;
        return s;
    }
}
