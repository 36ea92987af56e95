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

    /// <summary>
    /// The shoulder the camera looks over: 1 the right (as <see cref="ShoulderOffset"/> says), -1
    /// the left. The camera swings across to it over <see cref="SideSwapTime"/>; where a wall
    /// leaves no room beside the character it stays nearer the middle.
    /// </summary>
    public float ShoulderSide = 1f;

    /// <summary>Scaled seconds a swing from one shoulder to the other takes.</summary>
    public float SideSwapTime = 0.35f;

    /// <summary>How fast a shot's kick settles, per second (the share left after a second is e to the minus this).</summary>
    public float KickReturn = 10f;

    /// <summary>Degrees the view trembles at a full-strength <see cref="Shake"/>.</summary>
    public float ShakeDegrees = 1.4f;

    /// <summary>Scaled seconds a <see cref="Shake"/> lasts.</summary>
    public float ShakeTime = 0.3f;

    const float Skin = 0.05f;
    const float MostKick = 4f;

    readonly List<RayHit> hits = new();
    ViewCamera? viewCamera;
    long poseFrame = -1;
    float pullIn;
    bool looking;
    float side = 1f;
    float kickPitch, kickYaw, shakeLeft, shakeStrength, shakeClock;
    int kicks;
    float lookElapsed, lookTime, lookFromYaw, lookFromPitch, lookToYaw, lookToPitch;

    /// <summary>Progress of the zoom, 0 out to 1 in (before easing).</summary>
    public float ZoomAmount { get; private set; }

    /// <summary>Where the camera circles this frame.</summary>
    public Vector3 Pivot { get; private set; }

    /// <summary>The distance from the pivot after pull-in and zoom.</summary>
    public float CurrentDistance { get; private set; }

    /// <summary>The pose this camera wants this frame, whether it or the rig puts the camera there.</summary>
    public CameraPose Pose { get; private set; }

    /// <summary>Where the camera is between the shoulders now: 1 right … -1 left.</summary>
    public float CurrentSide => side;

    /// <summary>Degrees the view is turned off its aim by kicks and shakes this frame (they settle back to 0).</summary>
    public float ViewOffset => MathF.Abs(kickPitch) + MathF.Abs(kickYaw) + (shakeLeft > 0f ? shakeStrength * ShakeDegrees : 0f);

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

    /// <summary>Ends a <see cref="LookAtPoint"/> turn where it is.</summary>
    public void StopLooking() => looking = false;

    /// <summary>
    /// A shot's kick: the view jumps up by <paramref name="degrees"/> (a little to one side, in
    /// turn) and settles back at <see cref="KickReturn"/>; the angles the player aims with are
    /// untouched, so the aim comes back where it was.
    /// </summary>
    public void Kick(float degrees)
    {
        if (!float.IsFinite(degrees) || degrees <= 0f) return;
        kicks++;
        kickPitch = MathF.Min(MostKick, kickPitch + degrees);
        kickYaw = Math.Clamp(kickYaw + ((kicks & 1) == 0 ? 0.3f : -0.3f) * degrees, -MostKick, MostKick);
    }

    /// <summary>A short tremble of the view, <paramref name="strength"/> from 0 to 1 (a hit, a blast nearby).</summary>
    public void Shake(float strength)
    {
        if (!float.IsFinite(strength) || strength <= 0f) return;
        shakeStrength = MathF.Max(shakeLeft > 0f ? shakeStrength : 0f, MathF.Min(1f, strength));
        shakeLeft = ShakeTime;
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
        var wantedSide = ShoulderSide < 0f ? -1f : 1f;
        var position = Pose.Position;
        if (Target.IsAlive())
        {
            Pivot = Target.Position + new Vector3(0f, PivotHeight, 0f);
            wantedSide = RoomierSide(wantedSide, rotation);
            side = SideSwapTime > 0f ? CameraMath.MoveTowards(side, wantedSide, 2f * dt / SideSwapTime) : wantedSide;
            var shoulder = Pivot + Vector3.Transform(new Vector3(ShoulderOffset.X * side, ShoulderOffset.Y, 0f), rotation);
            var back = Vector3.Transform(new Vector3(0f, 0f, ShoulderOffset.Z - distance), rotation);
            position = PullIn(shoulder, back, dt);
        }
        else side = wantedSide;
        var view = rotation;
        if (StepShake(dt) is var (shakePitch, shakeYaw) && (kickPitch != 0f || kickYaw != 0f || shakePitch != 0f || shakeYaw != 0f))
            view = Transform.FromEuler(new Vector3(Pitch - kickPitch + shakePitch, Yaw + kickYaw + shakeYaw, 0f));
        rotation = view;

        Pose = new CameraPose
        {
            Position = position,
            Rotation = rotation,
            FieldOfView = fov,
            Near = viewCamera.IsAlive() ? viewCamera.Near : Pose.Near,
            Far = viewCamera.IsAlive() ? viewCamera.Far : Pose.Far,
        };
    }

    // A wall close beside the character on the wanted side leaves the camera behind his head:
    // it looks over the other shoulder instead when that one has clearly more room.
    float RoomierSide(float wanted, Quaternion rotation)
    {
        var reach = MathF.Abs(ShoulderOffset.X);
        if (reach < 1e-3f || CollisionRadius <= 0f) return wanted;
        Clear(Pivot, Vector3.Transform(new Vector3(ShoulderOffset.X * wanted, 0f, 0f), rotation), out var room);
        if (room >= reach * 0.6f) return wanted;
        Clear(Pivot, Vector3.Transform(new Vector3(-ShoulderOffset.X * wanted, 0f, 0f), rotation), out var other);
        return other > room + 0.1f ? -wanted : wanted;
    }

    // The kick settles and the shake runs out; the shake is a pair of fast waves, the same every time.
    (float, float) StepShake(float dt)
    {
        var settle = MathF.Exp(-MathF.Max(0f, KickReturn) * dt);
        kickPitch = MathF.Abs(kickPitch * settle) < 1e-3f ? 0f : kickPitch * settle;
        kickYaw = MathF.Abs(kickYaw * settle) < 1e-3f ? 0f : kickYaw * settle;
        if (shakeLeft <= 0f) return (0f, 0f);
        shakeLeft -= dt;
        shakeClock += dt;
        var envelope = ShakeTime > 0f ? Math.Clamp(shakeLeft / ShakeTime, 0f, 1f) : 0f;
        var amount = ShakeDegrees * shakeStrength * envelope;
        return (MathF.Sin(shakeClock * 71f) * amount, MathF.Sin(shakeClock * 53f + 1.3f) * amount);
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

    /// <summary>
    /// Where the camera can be: out from the pivot to the shoulder as far as nothing solid is in
    /// the way, then back from there along <paramref name="back"/> as far as nothing blocks it. A
    /// camera pulled in keeps its place beside the character, so the character stays off the
    /// middle of the view even in a narrow alley.
    /// </summary>
    Vector3 PullIn(Vector3 shoulder, Vector3 back, float dt)
    {
        var shoulderPoint = Pivot + Clear(Pivot, shoulder - Pivot, out _);
        var length = back.Length();
        if (length < 1e-4f)
        {
            CurrentDistance = Vector3.Distance(Pivot, shoulderPoint);
            return shoulderPoint;
        }
        var dir = back / length;
        Clear(shoulderPoint, back, out var free);
        var blocked = length - free;
        pullIn = blocked >= pullIn ? blocked : MathF.Max(blocked, pullIn - ReturnSpeed * dt);
        pullIn = Math.Clamp(pullIn, 0f, length);
        var position = shoulderPoint + dir * (length - pullIn);
        CurrentDistance = Vector3.Distance(Pivot, position);
        return position;
    }

    // The part of the move from <from> along <move> that no solid volume blocks (the camera's sphere kept off it).
    Vector3 Clear(Vector3 from, Vector3 move, out float free)
    {
        var length = move.Length();
        free = length;
        if (length < 1e-4f || CollisionRadius <= 0f) return move;
        var dir = move / length;
        var count = Scene.Physics.SweepSphereAll(from, CollisionRadius, dir, length, hits, SolidLayers);
        for (var i = 0; i < count; i++)
        {
            var v = hits[i].Volume;
            if (IgnoreBodies && v.Body != null) continue;
            if (Target != null && Holding.IsPartOf(v.Owner, Target.Owner)) continue;
            free = MathF.Max(0f, hits[i].Distance - Skin);
            break;
        }
        hits.Clear();
        return dir * free;
    }

    public void Validate(FieldErrors errors)
    {
        errors.AtLeast(nameof(Distance), Distance, 0f);
        errors.AtLeast(nameof(ZoomDistance), ZoomDistance, 0f);
        errors.AtLeast(nameof(CollisionRadius), CollisionRadius, 0f);
        errors.AtLeast(nameof(ReturnSpeed), ReturnSpeed, 0f);
        errors.AtLeast(nameof(ZoomTime), ZoomTime, 0f);
        errors.AtLeast(nameof(SideSwapTime), SideSwapTime, 0f);
        errors.AtLeast(nameof(KickReturn), KickReturn, 0f);
        errors.AtLeast(nameof(ShakeDegrees), ShakeDegrees, 0f);
        errors.AtLeast(nameof(ShakeTime), ShakeTime, 0f);
        errors.Range(nameof(ShoulderSide), ShoulderSide, -1f, 1f);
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
