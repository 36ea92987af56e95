using System.Numerics;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Loading;
using Breachline.Engine.Physics;
using Breachline.Engine.Rendering;
using Breachline.Engine.Scenes;
using Breachline.Kit.Weapons;

namespace Breachline.Kit.Cameras;

/// <summary>
/// The player's camera: it circles a pivot above <see cref="Target"/> (the character) at
/// <see cref="Yaw"/> and <see cref="Pitch"/>, sits <see cref="Distance"/> behind it and off to the
/// shoulder, and is pulled in front of any solid level geometry between the pivot and where it
/// wants to be. It belongs on the main camera's object (beside its <see cref="ViewCamera"/> and,
/// for cut-scenes and approach views, a <see cref="CameraRig"/>); on any other object it moves that
/// object, and a camera below it rides along. It follows in the late step, after the character
/// moved; while an enabled rig sits on the same object the rig places the camera and uses this
/// pose as its fallback.
/// </summary>
/// <remarks>
/// Angles are degrees. Yaw turns about the vertical (0 looks along +Z, kept in [0, 360)); pitch is
/// positive looking down, the same angles <see cref="Transform.EulerAngles"/> reports, so the
/// game can copy a rotation's yaw straight into <see cref="Yaw"/>. Angles written directly are
/// held within the limits at the next late step; <see cref="AddTurn"/> and <see cref="SetAngles"/>
/// hold them at once.
/// </remarks>
public sealed class OrbitCamera : Component, IValidated
{
    /// <summary>The character the camera circles; without one it turns in place.</summary>
    public Transform? Target;

    /// <summary>Height of the pivot above the target's origin.</summary>
    public float PivotHeight = 1.6f;

    /// <summary>Offset from the pivot in the camera's frame: x to the right, y up, z forward.</summary>
    public Vector3 ShoulderOffset = new(0.6f, 0.15f, 0f);

    /// <summary>How far behind the pivot the camera sits, unzoomed and unobstructed.</summary>
    public float Distance = 3f;

    /// <summary>Horizontal angle in degrees.</summary>
    public float Yaw;

    /// <summary>Vertical angle in degrees, positive looking down.</summary>
    public float Pitch = 5f;

    public float MinPitch = -40f;
    public float MaxPitch = 60f;

    /// <summary>
    /// How far above the target's origin (its feet) the camera always stays, however far up it
    /// looks: looking up from behind the character never takes it under the floor it stands on.
    /// </summary>
    public float FloorClearance = 0.3f;

    /// <summary>Whether <see cref="Yaw"/> is held within <see cref="MinYaw"/>..<see cref="MaxYaw"/> (a standing point's field of view).</summary>
    public bool LimitYaw;

    /// <summary>Left end of the yaw range; the range may cross 0 (e.g. -30 to 90).</summary>
    public float MinYaw;

    /// <summary>Right end of the yaw range, at most 360 degrees past <see cref="MinYaw"/>.</summary>
    public float MaxYaw = 360f;

    /// <summary>Radius of the sphere swept from the pivot, so the near plane never clips a wall.</summary>
    public float CollisionRadius = 0.25f;

    /// <summary>Layers whose volumes pull the camera in.</summary>
    public int SolidLayers = PhysicsWorld.AllLayers;

    /// <summary>Only level geometry pulls the camera in; characters and props with a body passing through the view do not.</summary>
    public bool IgnoreBodies = true;

    /// <summary>Metres per second the camera eases back out once an obstacle is gone (pulling in is instant).</summary>
    public float ReturnSpeed = 6f;

    /// <summary>Vertical field of view in degrees, unzoomed.</summary>
    public float FieldOfView = 60f;

    /// <summary>Field of view when fully zoomed; the gun in hand may set it.</summary>
    public float ZoomFieldOfView = 30f;

    /// <summary>Distance behind the pivot when fully zoomed.</summary>
    public float ZoomDistance = 1.5f;

    /// <summary>Scaled seconds a zoom takes in or out.</summary>
    public float ZoomTime = 0.2f;

    /// <summary>Whether the camera is zoomed (or zooming) in.</summary>
    public bool Zoomed;

    /// <summary>Whether the HUD shows the crosshair.</summary>
    public bool CrosshairEnabled = true;

    const float Skin = 0.05f;

    readonly List<RayHit> hits = new();
    ViewCamera? viewCamera;
    long poseFrame = -1;
    float pullIn;
    bool looking;
    float lookElapsed, lookTime, lookFromYaw, lookFromPitch, lookToYaw, lookToPitch;

    /// <summary>Progress of the zoom, 0 out to 1 in (before easing).</summary>
    public float ZoomAmount { get; private set; }

    /// <summary>Where the camera circles this frame.</summary>
    public Vector3 Pivot { get; private set; }

    /// <summary>The distance from the pivot after pull-in and zoom.</summary>
    public float CurrentDistance { get; private set; }

    /// <summary>The pose this camera wants this frame, whether it or the rig puts the camera there.</summary>
    public CameraPose Pose { get; private set; }

    /// <summary>True while a <see cref="LookAtPoint"/> turn is under way.</summary>
    public bool IsLooking => looking;

    /// <summary>
    /// From the camera through the screen's centre, as the camera was placed last (one frame back
    /// during the per-frame step, when guns fire).
    /// </summary>
    public ViewRay AimRay
    {
        get
        {
            var t = viewCamera.IsAlive() ? viewCamera.Transform : Transform;
            return new ViewRay(t.Position, t.Forward);
        }
    }

    /// <summary>Turns the camera by the given degrees and holds it within the limits; a turn interrupts a <see cref="LookAtPoint"/>.</summary>
    public void AddTurn(float yawDelta, float pitchDelta)
    {
        if (!float.IsFinite(yawDelta) || !float.IsFinite(pitchDelta))
        {
            Log.WarnOnce($"{Owner.Path}: OrbitCamera refused a turn of ({yawDelta}, {pitchDelta})");
            return;
        }
        if (yawDelta == 0f && pitchDelta == 0f) return;
        looking = false;
        Yaw += yawDelta;
        Pitch += pitchDelta;
        HoldAngles();
    }

    /// <summary>Sets both angles at once, held within the limits, ending any <see cref="LookAtPoint"/>.</summary>
    public void SetAngles(float yaw, float pitch)
    {
        if (!float.IsFinite(yaw) || !float.IsFinite(pitch))
        {
            Log.WarnOnce($"{Owner.Path}: OrbitCamera refused angles ({yaw}, {pitch})");
            return;
        }
        looking = false;
        Yaw = yaw;
        Pitch = pitch;
        HoldAngles();
    }

    /// <summary>Sets the yaw range and switches it on.</summary>
    public void SetYawLimits(float min, float max)
    {
        if (!float.IsFinite(min) || !float.IsFinite(max) || max < min)
        {
            Log.WarnOnce($"{Owner.Path}: OrbitCamera refused yaw limits {min}..{max}");
            return;
        }
        MinYaw = min;
        MaxYaw = MathF.Min(max, min + 360f);
        LimitYaw = true;
        HoldAngles();
    }


    /// <summary>Sets the pitch range (positive looks down) and holds the camera within it.</summary>
    public void SetPitchLimits(float min, float max)
    {
        if (!float.IsFinite(min) || !float.IsFinite(max) || max < min || min < -90f || max > 90f)
        {
            Log.WarnOnce($"{Owner.Path}: OrbitCamera refused pitch limits {min}..{max}");
            return;
        }
        MinPitch = min;
        MaxPitch = max;
        HoldAngles();
    }

    /// <summary>
    /// Turns smoothly over <paramref name="seconds"/> (scaled) until the camera, from where it is
    /// now, faces <paramref name="point"/>; 0 seconds turns at once. The end angles are held
    /// within the limits.
    /// </summary>
    public void LookAtPoint(Vector3 point, float seconds)
    {
        if (!CameraMath.AnglesOf(point - Pose.Position, out var yaw, out var pitch)) return;
        if (!float.IsFinite(seconds) || seconds <= 0f)
        {
            SetAngles(yaw, pitch);
            return;
        }
        looking = true;
        lookElapsed = 0f;
        lookTime = seconds;
        lookFromYaw = Yaw;
        lookFromPitch = Pitch;
        lookToYaw = yaw;
        lookToPitch = pitch;
    }

    protected override void OnEnabled()
    {
        viewCamera = Owner.Find<ViewCamera>() ?? Owner.FindBelow<ViewCamera>();
        Pose = new CameraPose
        {
            Position = Transform.Position,
            Rotation = Transform.Rotation,
            FieldOfView = FieldOfView,
            Near = viewCamera?.Near ?? 0.1f,
            Far = viewCamera?.Far ?? 500f,
        };
    }

    protected override void OnLateFrame()
    {
        UpdatePose();
        if (Owner.Find<CameraRig>() is { IsActiveAndEnabled: true }) return;
        Transform.Position = Pose.Position;
        Transform.Rotation = Pose.Rotation;
        if (viewCamera.IsAlive()) viewCamera.FieldOfView = Pose.FieldOfView;
    }

    /// <summary>Works out this frame's <see cref="Pose"/>; later calls in the same frame keep it.</summary>
    internal void UpdatePose()
    {
        if (poseFrame == Clock.Frame) return;
        poseFrame = Clock.Frame;
        var dt = Clock.Delta;

        ZoomAmount = ZoomTime > 0f
            ? CameraMath.MoveTowards(ZoomAmount, Zoomed ? 1f : 0f, dt / ZoomTime)
            : Zoomed ? 1f : 0f;
        var zoom = CameraMath.SmoothStep(ZoomAmount);
        var fov = FieldOfView + (ZoomFieldOfView - FieldOfView) * zoom;
        var distance = ZoomedDistance();

        if (looking) StepLook(dt);
        HoldAngles();
        var rotation = Transform.FromEuler(new Vector3(Pitch, Yaw, 0f));

        var position = Pose.Position;
        if (Target.IsAlive())
        {
            Pivot = Target.Position + new Vector3(0f, PivotHeight, 0f);
            var desired = Pivot + Vector3.Transform(new Vector3(ShoulderOffset.X, ShoulderOffset.Y, ShoulderOffset.Z - distance), rotation);
            position = PullIn(desired, dt);
        }

        Pose = new CameraPose
        {
            Position = position,
            Rotation = rotation,
            FieldOfView = fov,
            Near = viewCamera.IsAlive() ? viewCamera.Near : Pose.Near,
            Far = viewCamera.IsAlive() ? viewCamera.Far : Pose.Far,
        };
    }

    void StepLook(float dt)
    {
        lookElapsed += dt;
        var t = CameraMath.SmoothStep(lookElapsed / lookTime);
        Yaw = lookFromYaw + CameraMath.DeltaAngle(lookFromYaw, lookToYaw) * t;
        Pitch = lookFromPitch + (lookToPitch - lookFromPitch) * t;
        if (lookElapsed >= lookTime) looking = false;
    }

    void HoldAngles()
    {
        if (!float.IsFinite(Yaw)) Yaw = 0f;
        if (!float.IsFinite(Pitch)) Pitch = 0f;
        Yaw = LimitYaw ? CameraMath.ClampYaw(Yaw, MinYaw, MaxYaw) : Transform.Normalize(Yaw);
        var max = MathF.Max(MinPitch, MaxPitch);
        Pitch = Math.Clamp(Pitch, MathF.Min(MathF.Max(MinPitch, FloorPitch()), max), max);
    }

    // The lowest pitch (looking up) at which the camera, at its zoomed distance behind the pivot,
    // is still FloorClearance above the target's origin. Its height above the pivot is
    // sy·cos p + d·sin p (sy the shoulder's lift, d the distance back): R·sin(p + φ).
    float FloorPitch()
    {
        if (!Target.IsAlive() || !float.IsFinite(FloorClearance)) return -90f;
        var back = ZoomedDistance() - ShoulderOffset.Z;
        var lift = ShoulderOffset.Y;
        var r = MathF.Sqrt(back * back + lift * lift);
        if (r < 1e-4f) return -90f;
        var k = (FloorClearance - PivotHeight) / r;
        if (k <= -1f) return -90f;
        if (k >= 1f) return 90f;
        return (MathF.Asin(k) - MathF.Atan2(lift, back)) * 180f / MathF.PI;
    }

    float ZoomedDistance() => Distance + (ZoomDistance - Distance) * CameraMath.SmoothStep(ZoomAmount);

    /// <summary>The desired position, or the nearest point toward the pivot that no solid volume blocks.</summary>
    Vector3 PullIn(Vector3 desired, float dt)
    {
        var toward = desired - Pivot;
        var length = toward.Length();
        CurrentDistance = length;
        if (length < 1e-4f) return desired;
        var dir = toward / length;
        var free = length;
        if (CollisionRadius > 0f)
        {
            var count = Scene.Physics.SweepSphereAll(Pivot, CollisionRadius, dir, length, hits, SolidLayers);
            for (var i = 0; i < count; i++)
            {
                var v = hits[i].Volume;
                if (IgnoreBodies && v.Body != null) continue;
                if (Target != null && Holding.IsPartOf(v.Owner, Target.Owner)) continue;
                free = MathF.Max(0f, hits[i].Distance - Skin);
                break;
            }
        }
        var blocked = length - free;
        pullIn = blocked >= pullIn ? blocked : MathF.Max(blocked, pullIn - ReturnSpeed * dt);
        pullIn = Math.Clamp(pullIn, 0f, length);
        CurrentDistance = length - pullIn;
        return Pivot + dir * CurrentDistance;
    }

    public void Validate(FieldErrors errors)
    {
        errors.AtLeast(nameof(Distance), Distance, 0f);
        errors.AtLeast(nameof(ZoomDistance), ZoomDistance, 0f);
        errors.AtLeast(nameof(CollisionRadius), CollisionRadius, 0f);
        errors.AtLeast(nameof(ReturnSpeed), ReturnSpeed, 0f);
        errors.AtLeast(nameof(ZoomTime), ZoomTime, 0f);
        errors.Finite(nameof(PivotHeight), PivotHeight);
        errors.Finite(nameof(FloorClearance), FloorClearance);
        errors.Finite(nameof(Yaw), Yaw);
        errors.Finite(nameof(Pitch), Pitch);
        errors.Finite(nameof(ShoulderOffset), ShoulderOffset);
        Fov(errors, nameof(FieldOfView), FieldOfView);
        Fov(errors, nameof(ZoomFieldOfView), ZoomFieldOfView);
        errors.AtLeast(nameof(MinPitch), MinPitch, -90f, "degrees");
        errors.AtMost(nameof(MaxPitch), MaxPitch, 90f, "degrees");
        if (MinPitch > MaxPitch) errors.Add(nameof(MinPitch), $"{MinPitch} is above MaxPitch {MaxPitch}");
        errors.Finite(nameof(MinYaw), MinYaw);
        errors.Finite(nameof(MaxYaw), MaxYaw);
        if (MinYaw > MaxYaw) errors.Add(nameof(MinYaw), $"{MinYaw} is above MaxYaw {MaxYaw}");
        else if (MaxYaw - MinYaw > 360f) errors.Add(nameof(MaxYaw), "the yaw range spans more than 360 degrees");
    }

    internal static void Fov(FieldErrors errors, string field, float value)
    {
        errors.Range(field, value, 0f, 180f, "degrees", minIncluded: false, maxIncluded: false);
    }
}
