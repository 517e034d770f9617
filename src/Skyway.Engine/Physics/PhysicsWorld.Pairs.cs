using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Skyway.Engine.Physics;

/// <summary>
/// The tree's table of shape pairs that may touch. Jitter walks every slot of it before each step, and it
/// starts at 16,384 slots; our races keep a few dozen pairs in it, so that walk alone was a third of a step.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Slots the pair table starts with; it still doubles the usual way once it is half full.</summary>
    internal const int PairTableSlots = 512;

    /// <summary>
    /// Keeps pairs that can never make a contact out of the table: shapes of one body, two bodies that are
    /// not dynamic (the track's pieces with one another, a kinematic gate and the road), and triggers, which
    /// the world tests on its own after each step. A body that turns dynamic has its shapes rebuilt, and so
    /// finds its neighbours again.
    /// </summary>
    static bool MayTouch(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is IColliderShape ca && ca.Collider.IsTrigger) return false;
        if (proxyB is IColliderShape cb && cb.Collider.IsTrigger) return false;
        if (proxyA is RigidBodyShape sa && proxyB is RigidBodyShape sb)
        {
            var a = sa.RigidBody;
            var b = sb.RigidBody;
            if (a == b) return false;
            return a.MotionType == MotionType.Dynamic || b.MotionType == MotionType.Dynamic;
        }
        return true;
    }

    /// <summary>
    /// Cuts the new world's pair table down to a small one with Jitter's own rehash, and keeps that rehash to cut
    /// it back later. The table is Jitter's own and private; if a later Jitter changes its shape this does nothing
    /// and the world keeps the large table.
    /// </summary>
    void UseSmallPairTable(World world)
    {
        var set = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance)?.GetValue(world.DynamicTree);
        var resize = set?.GetType().GetMethod("Resize", BindingFlags.NonPublic | BindingFlags.Instance, [typeof(int)]);
        if (resize == null) return;
        resizePairTable = (Action<int>?)Delegate.CreateDelegate(typeof(Action<int>), set, resize, throwOnBindFailure: false);
        resizePairTable?.Invoke(PairTableSlots);
    }

    Action<int>? resizePairTable;

    /// <summary>
    /// A busy moment (a car climbing a loop overlaps a few hundred of its triangles) grows the table, and Jitter
    /// then never lets it below 16,384 slots again, so every later step walked them all. Once the pairs are few
    /// again the table goes back to its small size.
    /// </summary>
    void TrimPairTable()
    {
        if (resizePairTable == null) return;
        var (slots, count) = jitter!.DynamicTree.HashSetInfo;
        if (slots > PairTableSlots && count * 8 <= PairTableSlots) resizePairTable(PairTableSlots);
    }
}
