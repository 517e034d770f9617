using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Skyway.Engine.Physics;

/// <summary>
/// The tree's table of shape pairs that may touch: which pairs go into it at all, and keeping it small
/// (<see cref="JitterPairTable"/>), since Jitter walks every slot of it before each step.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>The new world's table, cut down (see <see cref="JitterPairTable"/>).</summary>
    JitterPairTable? pairTable;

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
}
