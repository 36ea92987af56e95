using System.Numerics;
using Breachline.Engine.Data;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Loading;
using Breachline.Engine.Physics;
using Breachline.Engine.Rendering;
using Breachline.Engine.Scenes;
using Breachline.Kit.Weapons;

namespace Breachline.Kit.Effects;

/// <summary>
/// Shows where each shot of a gun (or of every gun a character carries) went, in the frame it is fired: a glowing streak from the muzzle
/// to the point the round stopped (or to the end of its range), and a burst of sparks where it
/// struck something that is not a character (a character shows its own blood), with a dark mark
/// left on that surface for a few seconds. Streaks, sparks and marks are made once and reused in
/// turn, so firing builds nothing.
/// </summary>
public sealed class ShotTracer : Component, IValidated
{
    /// <summary>Longest pool a gun may ask for.</summary>
    public const int MostCopies = 32;

    /// <summary>The gun whose shots are shown; every gun on this object or below it when left empty.</summary>
    public Gun? Gun;

    public Color Color = new(1f, 0.9f, 0.55f);

    /// <summary>Thickness of the streak in metres.</summary>
    public float Width = 0.025f;

    /// <summary>Scaled seconds a streak stays up.</summary>
    public float Seconds = 0.06f;

    /// <summary>The sparks played where a round strikes something other than a character, or none.</summary>
    public Template? ImpactEffect;

    /// <summary>Streaks kept ready; a fast gun needs a few while earlier ones are still up.</summary>
    public int PoolSize = 4;

    /// <summary>Copies of the impact effect kept ready.</summary>
    public int ImpactPoolSize = 6;

    /// <summary>Bullet marks kept ready; the oldest is moved when a new shot needs one.</summary>
    public int MarkPoolSize = 16;

    /// <summary>Scaled seconds a bullet mark stays on the surface, its last quarter shrinking away.</summary>
    public float MarkSeconds = 4f;

    /// <summary>Width of a bullet mark in metres.</summary>
    public float MarkSize = 0.1f;

    public Color MarkColor = new(0.06f, 0.055f, 0.05f);

    // Standing off the surface by a few millimetres keeps the mark from flickering into it.
    const float MarkLift = 0.004f;

    readonly EffectPool impacts = new();
    Visual[] marks = Array.Empty<Visual>();
    double[] markGoneAt = Array.Empty<double>();
    int nextMark;
    readonly Action<Gun, ShotResult> onShot;
    readonly List<Gun> listening = new();
    Visual[] streaks = Array.Empty<Visual>();
    double[] hideAt = Array.Empty<double>();
    int next;

    public ShotTracer() => onShot = (gun, shot) => Show(gun.MuzzleRay.Origin, shot);

    /// <summary>Shots shown since the scene started.</summary>
    public int Shown { get; private set; }

    /// <summary>The streak of the last shot, or null before the first.</summary>
    public Visual? LastStreak { get; private set; }

    /// <summary>The bullet mark placed last, or null when no shot struck a surface yet.</summary>
    public Visual? LastMark { get; private set; }

    /// <summary>The impact copy played last, or null when no shot struck a surface yet.</summary>
    public SceneObject? LastImpact => impacts.LastShown;

    protected override void OnEnabled()
    {
        if (Gun is not null) listening.Add(Gun);
        else listening.AddRange(Owner.FindAllBelow<Gun>(includeInactive: true));
        if (listening.Count == 0) Log.WarnOnce($"{Owner.Path}: ShotTracer finds no Gun to follow; it shows nothing");
        foreach (var gun in listening) gun.Fired += onShot;
    }

    protected override void OnDisabled()
    {
        foreach (var gun in listening) gun.Fired -= onShot;
        listening.Clear();
        for (var i = 0; i < streaks.Length; i++)
            if (streaks[i].IsAlive()) streaks[i].Visible = false;
    }

    protected override void OnDestroyed()
    {
        foreach (var streak in streaks)
            if (streak.IsAlive()) Owner.Scene?.Destroy(streak.Owner);
        streaks = Array.Empty<Visual>();
        foreach (var mark in marks)
            if (mark.IsAlive()) Owner.Scene?.Destroy(mark.Owner);
        marks = Array.Empty<Visual>();
        impacts.Release(Owner.Scene);
    }

    protected override void OnFrame()
    {
        var now = Clock.Now;
        for (var i = 0; i < streaks.Length; i++)
            if (streaks[i].Visible && now >= hideAt[i]) streaks[i].Visible = false;
        for (var i = 0; i < marks.Length; i++)
        {
            if (!marks[i].Visible) continue;
            var left = (float)(markGoneAt[i] - now);
            if (left <= 0f) marks[i].Visible = false;
            else
            {
                var width = MarkSize * MathF.Min(1f, left / (0.25f * MarkSeconds));
                marks[i].Size = new Vector3(width, width, marks[i].Size.Z);
            }
        }
    }

    /// <summary>Shows a shot that left <paramref name="from"/>: its streak, and sparks where it struck a surface.</summary>
    public void Show(Vector3 from, in ShotResult shot)
    {
        if (!shot.Fired) return;
        Ready();
        var to = shot.Point;
        var along = to - from;
        var length = along.Length();
        if (length > 1e-3f && streaks.Length > 0)
        {
            var streak = streaks[next];
            hideAt[next] = Clock.Now + Seconds;
            next = (next + 1) % streaks.Length;
            var t = streak.Transform;
            t.Position = from + along * 0.5f;
            t.Rotation = Transform.LookRotation(along / length, MathF.Abs(along.Y / length) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
            streak.Size = new Vector3(Width, Width, length);
            streak.Color = Color;
            streak.Visible = true;
            LastStreak = streak;
        }
        if (shot.IsHit && shot.Hit.HitBox is null)
        {
            if (ImpactEffect is not null) impacts.Play(to, shot.Normal, 0.02f);
            Mark(shot);
        }
        Shown++;
    }

    // A body that moves would carry its mark away from the world point it was left at: only
    // what stands still is marked.
    void Mark(in ShotResult shot)
    {
        if (marks.Length == 0 || MarkSeconds <= 0f || shot.Hit.Volume?.Body is { Kind: BodyKind.Dynamic }) return;
        var normal = shot.Normal;
        if (normal.LengthSquared() < 1e-8f) return;
        normal = Vector3.Normalize(normal);
        var mark = marks[nextMark];
        markGoneAt[nextMark] = Clock.Now + MarkSeconds;
        nextMark = (nextMark + 1) % marks.Length;
        var t = mark.Transform;
        t.Position = shot.Point + normal * MarkLift;
        // Its thin side along the normal: the mark lies flat on the surface, its face outward.
        t.Rotation = Transform.LookRotation(normal, MathF.Abs(normal.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        mark.Size = new Vector3(MarkSize, MarkSize, 0.002f);
        mark.Color = MarkColor;
        mark.Visible = true;
        LastMark = mark;
    }

    void Ready()
    {
        if (streaks.Length == 0)
        {
            var count = Math.Clamp(PoolSize, 1, MostCopies);
            streaks = new Visual[count];
            hideAt = new double[count];
            for (var i = 0; i < count; i++)
            {
                var obj = Scene.CreateObject($"{Owner.Name} Tracer {i}");
                streaks[i] = obj.AddComponent<Visual>();
                streaks[i].Shape = ShapeKind.Box;
                streaks[i].Glow = 1f;
                streaks[i].CastsShadow = false;
                streaks[i].Visible = false;
            }
        }
        if (marks.Length == 0)
        {
            var count = Math.Clamp(MarkPoolSize, 1, MostCopies);
            marks = new Visual[count];
            markGoneAt = new double[count];
            for (var i = 0; i < count; i++)
            {
                var obj = Scene.CreateObject($"{Owner.Name} Bullet Mark {i}");
                marks[i] = obj.AddComponent<Visual>();
                marks[i].Shape = ShapeKind.Box;
                marks[i].CastsShadow = false;
                marks[i].Visible = false;
            }
        }
        if (ImpactEffect is not null) impacts.Fill(Scene, ImpactEffect, Math.Clamp(ImpactPoolSize, 1, MostCopies), Transform.Position);
    }

    protected override void OnStarted() => Ready();

    public void Validate(FieldErrors errors)
    {
        errors.Above(nameof(Width), Width, 0f, "metres");
        errors.AtLeast(nameof(Seconds), Seconds, 0f, "seconds");
        errors.Range(nameof(PoolSize), PoolSize, 1, MostCopies, "a count");
        errors.Range(nameof(ImpactPoolSize), ImpactPoolSize, 1, MostCopies, "a count");
        errors.Range(nameof(MarkPoolSize), MarkPoolSize, 1, MostCopies, "a count");
        errors.AtLeast(nameof(MarkSeconds), MarkSeconds, 0f, "seconds");
        errors.Above(nameof(MarkSize), MarkSize, 0f, "metres");
    }
}
