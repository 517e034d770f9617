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
    int selfVersion;

    public void Capture(Transform self, GameObject? stopAt)
    {
        stop = stopAt;
        parent = self.GameObject.Parent;
        int n = 0;
        for (var g = self.GameObject; g != null && g != stopAt; g = g.Parent) n++;
        if (chain == null || chain.Length != n) chain = new Transform[n];
        int i = 0;
        for (var g = self.GameObject; g != null && g != stopAt; g = g.Parent) chain[i++] = g.Transform;
        Accept();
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
    public void Accept()
    {
        signature = Sum();
        selfVersion = chain!.Length > 0 ? chain[0].Version : 0;
    }

    /// <summary>Nothing in the chain moved since the last capture or accept; unlike <see cref="Changed"/> it takes nothing as seen.</summary>
    public readonly bool Unchanged => chain is not { } c || (Sum() == signature && (c.Length == 0 || c[0].GameObject.Parent == parent));

    /// <summary>No parent up the chain moved or changed since the last capture or accept (the object itself may have).</summary>
    public readonly bool ParentsUnchanged =>
        chain is not { } c || c.Length == 0 || (c[0].GameObject.Parent == parent && Sum() - c[0].Version == signature - selfVersion);

    readonly long Sum()
    {
        long s = 0;
        var c = chain!;
        for (int i = 0; i < c.Length; i++) s += c[i].Version;
        return s;
    }
}
