using System.Numerics;
using Breachline.Engine.Physics;
using Breachline.Engine.Scenes;

namespace Breachline.Engine.Tests.Physics;

/// <summary>Tiny scenes built in code: a host, boxes, spheres and bodies placed where a test needs them.</summary>
static class PhysicsFixture
{
    public static BoxVolume Box(Scene scene, string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxVolume>();
        box.Size = size;
        box.Layer = layer;
        box.Trigger = trigger;
        return box;
    }

    public static SphereVolume Sphere(Scene scene, string name, Vector3 position, float radius, bool trigger = false)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        var sphere = obj.AddComponent<SphereVolume>();
        sphere.Radius = radius;
        sphere.Trigger = trigger;
        return sphere;
    }

    public static PhysicsBody Body(Volume volume, BodyKind kind = BodyKind.Dynamic, float mass = 1f, bool gravity = true)
    {
        var body = volume.Owner.AddComponent<PhysicsBody>();
        body.Kind = kind;
        body.Mass = mass;
        body.UseGravity = gravity;
        return body;
    }
}

/// <summary>Records every trigger entry its object is told about.</summary>
public sealed class EntryRecorder : Component
{
    // Room for a long run, so a steady-frame allocation check does not see the list grow.
    public readonly List<Volume> Entered = new(256);

    protected internal override void OnVolumeEntered(Volume other) => Entered.Add(other);
}
