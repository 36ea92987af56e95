using System.Numerics;
using Breachline.Engine.Scenes;

namespace Breachline.Engine.Physics;

/// <summary>What a ray or sweep query touched: the volume, the point on it, its surface normal there and how far along the query.</summary>
public readonly struct RayHit
{
    public RayHit(Volume volume, Vector3 point, Vector3 normal, float distance)
    {
        Volume = volume;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Volume Volume { get; }
    public Vector3 Point { get; }

    /// <summary>Unit normal of the surface at the hit, facing the query; the reverse of the query direction for a start inside.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance from the query's origin along its direction; 0 when it started inside the volume.</summary>
    public float Distance { get; }

    /// <summary>The object carrying the volume.</summary>
    public SceneObject Object => Volume.Owner;

    /// <summary>The body the volume moves with, or null for level geometry.</summary>
    public PhysicsBody? Body => Volume.Body;
}
