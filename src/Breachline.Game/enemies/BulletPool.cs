using System.Numerics;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;

namespace Breachline.Game;

/// <summary>
/// Keeps the enemies' bullets, on the object every bullet lives under: a bullet that is put away
/// waits here, hidden and at rest, until a shot of the same template takes it again, so steady
/// fire creates objects only until the most bullets ever in flight at once exist.
/// </summary>
public sealed class BulletPool : Component
{
    readonly Dictionary<Template, Stack<BulletForceAndDamage>> Free = new();

    /// <summary>The pool on <paramref name="parent"/>'s object, added on first use.</summary>
    public static BulletPool On(Transform parent) => parent.Owner.Find<BulletPool>() ?? parent.Owner.AddComponent<BulletPool>();

    /// <summary>Bullets made so far, in flight or waiting.</summary>
    public int Made { get; private set; }

    /// <summary>A bullet of <paramref name="template"/> launched from <paramref name="position"/>, or null (logged) when the template carries no <see cref="BulletForceAndDamage"/>.</summary>
    public BulletForceAndDamage? Take(Template template, Vector3 position, Quaternion rotation)
    {
        if (!Free.TryGetValue(template, out var waiting)) Free[template] = waiting = new Stack<BulletForceAndDamage>();
        BulletForceAndDamage? bullet = null;
        while (waiting.Count > 0 && bullet is null)
        {
            var candidate = waiting.Pop();
            if (candidate.IsAlive()) bullet = candidate;
        }
        if (bullet is null)
        {
            var obj = Spawn(template, position, rotation, Transform);
            bullet = obj.Find<BulletForceAndDamage>();
            if (bullet is null)
            {
                Log.ErrorOnce($"template \"{template.Name}\" has no BulletForceAndDamage on its root; enemy shots fly no bullet");
                Destroy(obj);
                return null;
            }
            Made++;
        }
        bullet.Launch(this, template, position, rotation);
        return bullet;
    }

    internal void Return(Template template, BulletForceAndDamage bullet)
    {
        if (!Free.TryGetValue(template, out var waiting)) Free[template] = waiting = new Stack<BulletForceAndDamage>();
        waiting.Push(bullet);
    }
}
