using System.Numerics;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Loading;
using Breachline.Engine.Physics;
using Breachline.Engine.Routines;
using Breachline.Engine.Scenes;
using Breachline.Kit.Weapons;

namespace Breachline.Game;

/// <summary>
/// Flies a grenade along a fixed arc, 3 units high, to a point 2 units beside the player at the
/// grenade's own height, and lengthens its kit grenade's fuse by <see cref="speed"/> seconds. The
/// flight ends on the target: a frame that would step past the end of the arc puts the grenade
/// there. The kit grenade may go off before; at the end of the flight its body falls freely again.
/// </summary>
public sealed class EnemyGrenadeProjectile : Component, IValidated
{
    const float ArcHeight = 3f;
    const float ArcLength = 8f;
    const float Arrived = 0.15f;

    /// <summary>Progress along the arc per second (a pass takes 8 ÷ speed seconds) and seconds added to the fuse; 0 or less flies at 1.</summary>
    public float speed = 3f;

    /// <summary>Where the arc ends, chosen on first activation.</summary>
    public Vector3 targetPosition;

    protected override void OnStarted()
    {
        if (GameplayManager.Instance?.character is not { } player || !player.IsAlive())
        {
            Log.Error($"{Owner.Path}: EnemyGrenadeProjectile has no player to fly toward; it falls where it is");
            return;
        }
        targetPosition = FindPoint(player.Transform.Position, 2f, Random.Range(0, 360));
        targetPosition.Y = Transform.Position.Y;
        if (Owner.Find<Grenade>() is { } grenade) grenade.Fuse += speed;
        StartRoutine(throwGrenadeProjectilePath());
    }

    /// <summary><paramref name="c"/> plus (<paramref name="r"/>, 0, 0) turned by <paramref name="i"/> × 45° about the world's Z axis.</summary>
    public Vector3 FindPoint(Vector3 c, float r, int i)
    {
        var angle = i * 45f * (MathF.PI / 180f);
        return c + new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), 0f);
    }

    IEnumerator<Wait> throwGrenadeProjectilePath()
    {
        // Not above 0 takes in a speed that is not a number, which would fly the grenade nowhere.
        if (!(speed > 0f)) speed = 1f;
        var progress = 0f;
        var start = Transform.Position;
        var body = Owner.Find<PhysicsBody>();
        while (Vector3.Distance(Transform.Position, targetPosition) > Arrived)
        {
            yield return Wait.Frame;
            progress += Clock.Delta * speed;
            var end = progress >= ArcLength;
            Transform.Position = end ? targetPosition : Parabola(start, targetPosition, ArcHeight, progress / ArcLength);
            // The arc carries the grenade, not gravity: a body would otherwise gather a fall it never makes.
            if (body.IsAlive()) body.Velocity = Vector3.Zero;
            if (end) yield break;
        }
    }

    /// <summary>The point at <paramref name="t"/> (0..1) of an arc from <paramref name="start"/> to <paramref name="end"/> rising <paramref name="height"/> above the straight line at its middle.</summary>
    public static Vector3 Parabola(Vector3 start, Vector3 end, float height, float t)
    {
        var straight = Vector3.Lerp(start, end, t);
        return straight with { Y = -4f * height * t * t + 4f * height * t + straight.Y };
    }

    public void Validate(FieldErrors errors) => errors.Finite(nameof(speed), speed);
}
