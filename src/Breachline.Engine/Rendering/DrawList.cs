using System.Numerics;
using Breachline.Engine.Data;

namespace Breachline.Engine.Rendering;

/// <summary>The primitive shapes a <see cref="DrawItem"/> can be; the window host builds one mesh of each.</summary>
public enum ShapeKind { Box, Sphere, Capsule, Cylinder, Plane }

/// <summary>One primitive to draw: a unit shape placed by <see cref="World"/> (scale included).</summary>
public struct DrawItem
{
    public ShapeKind Shape;
    public Matrix4x4 World;
    public Color Color;
    /// <summary>0 lit normally … 1 fully self-lit (muzzle flashes, lamps).</summary>
    public float Glow;
    /// <summary>Characters and props get a blob shadow on the ground under them.</summary>
    public bool CastsShadow;
    /// <summary>0 none … 1 full: a bright edge where the surface turns away from the eye, so the shape stands out from what lies behind it.</summary>
    public float Rim;
}

/// <summary>One live particle, in world space.</summary>
public struct ParticleDraw
{
    public Vector3 Position;
    public float Size;
    public Color Color;
}

/// <summary>Where the main camera is this frame.</summary>
public struct CameraPose
{
    public Vector3 Position;
    public Quaternion Rotation;
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView;
    public float Near;
    public float Far;

    public readonly Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public readonly Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
}

/// <summary>The scene's lighting and atmosphere.</summary>
public struct LookSettings
{
    public Color Sky;
    public Color Ambient;
    public Vector3 SunDirection;
    public Color SunColor;
    public Color FogColor;
    /// <summary>Distance where fog starts and where it is total; Far 0 means no fog.</summary>
    public float FogNear;
    public float FogFar;

    public static LookSettings Default => new()
    {
        Sky = new Color(0.55f, 0.68f, 0.82f),
        Ambient = new Color(0.35f, 0.37f, 0.42f),
        SunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f)),
        SunColor = new Color(1f, 0.95f, 0.85f),
        FogColor = new Color(0.62f, 0.7f, 0.8f),
        FogNear = 40f,
        FogFar = 140f,
    };
}

/// <summary>
/// Everything the window host needs to draw a frame, rebuilt by the engine at the end of each
/// frame into reused arrays (no allocation in steady play). The host only reads it.
/// </summary>
public sealed class DrawList
{
    DrawItem[] items = new DrawItem[256];
    ParticleDraw[] particles = new ParticleDraw[512];

    public int ItemCount { get; private set; }
    public int ParticleCount { get; private set; }

    public ReadOnlySpan<DrawItem> Items => items.AsSpan(0, ItemCount);
    public ReadOnlySpan<ParticleDraw> Particles => particles.AsSpan(0, ParticleCount);

    public CameraPose Camera = DefaultCamera;
    /// <summary>False when the scene has no enabled main camera; <see cref="Camera"/> is then <see cref="DefaultCamera"/>.</summary>
    public bool HasCamera;
    public LookSettings Look = LookSettings.Default;

    /// <summary>The view used while a scene has no main camera: at the origin, looking down +Z.</summary>
    public static CameraPose DefaultCamera => new()
    {
        Position = Vector3.Zero,
        Rotation = Quaternion.Identity,
        FieldOfView = 60f,
        Near = 0.1f,
        Far = 500f,
    };

    public void Clear()
    {
        ItemCount = 0;
        ParticleCount = 0;
    }

    public void Add(in DrawItem item)
    {
        if (ItemCount == items.Length) Array.Resize(ref items, items.Length * 2);
        items[ItemCount++] = item;
    }

    public void AddParticle(in ParticleDraw p)
    {
        if (ParticleCount == particles.Length) Array.Resize(ref particles, particles.Length * 2);
        particles[ParticleCount++] = p;
    }
}
