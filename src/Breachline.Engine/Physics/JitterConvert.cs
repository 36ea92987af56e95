using System.Numerics;
using Jitter2.LinearMath;

namespace Breachline.Engine.Physics;

/// <summary>Conversions between our maths types and Jitter's (same layout, same conventions).</summary>
static class JitterConvert
{
    public static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToV(in JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToQ(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
