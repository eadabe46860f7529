using Engine.SceneGraph;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Conversions between the game's vector types and the solver's (same layout, same rotation convention).</summary>
internal static class JitterMath
{
    public static JVector ToJ(this Vec3 v) => new(v.X, v.Y, v.Z);

    public static Vec3 ToVec3(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(this Quat q) => new(q.X, q.Y, q.Z, q.W);

    public static Quat ToQuat(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static bool IsFinite(Vec3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(Quat q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>Sum of the pose versions from a node up to the root: changes whenever any pose on the chain changes.</summary>
    public static int ChainVersion(Node node, Node? stopAt = null)
    {
        var sum = 0;
        for (var n = node; n != null && n != stopAt; n = n.Parent) sum += n.PoseVersion;
        return sum;
    }
}
