using System.Reflection;
using Jitter2.Collision;

namespace Skyway.Engine.Physics;

/// <summary>
/// The tree's table of shape pairs that may touch, kept small. Jitter walks every slot of it before each step and
/// starts it at 16,384 slots; our races keep a few dozen pairs in it, so that walk alone was a third of a step.
/// The table and its rehash are Jitter's own and private: this is the one place the engine reaches past Jitter's
/// public surface, and an upgrade of Jitter2 must check it again (the field "potentialPairs" and its
/// "Resize(int)"). If a later Jitter changes their shape this does nothing and the world keeps the large table.
/// </summary>
internal sealed class JitterPairTable
{
    /// <summary>Slots the table starts with; it still doubles the usual way once it is half full.</summary>
    public const int Slots = 512;

    readonly DynamicTree tree;
    readonly Action<int>? resize;

    /// <summary>Cuts the new world's table down with Jitter's own rehash, and keeps that rehash to cut it back later.</summary>
    public JitterPairTable(DynamicTree tree)
    {
        this.tree = tree;
        var set = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance)?.GetValue(tree);
        var method = set?.GetType().GetMethod("Resize", BindingFlags.NonPublic | BindingFlags.Instance, [typeof(int)]);
        if (method == null) return;
        resize = (Action<int>?)Delegate.CreateDelegate(typeof(Action<int>), set, method, throwOnBindFailure: false);
        resize?.Invoke(Slots);
    }

    /// <summary>
    /// A busy moment (a car climbing a loop overlaps a few hundred of its triangles) grows the table, and Jitter
    /// then never lets it below 16,384 slots again, so every later step walked them all. Once the pairs are few
    /// again the table goes back to its small size.
    /// </summary>
    public void Trim()
    {
        if (resize == null) return;
        var (slots, count) = tree.HashSetInfo;
        if (slots > Slots && count * 8 <= Slots) resize(Slots);
    }
}
