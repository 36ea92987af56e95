using System.Numerics;
using Breachline.Engine.Animations;
using Breachline.Engine.Scenes;
using Breachline.Kit.Characters;

namespace Breachline.Kit.Rigs;

/// <summary>The pose writers of <see cref="HumanoidPoses"/>: the legs layer shared by every state and each state's upper body.</summary>
public abstract partial class HumanoidPoses
{
    enum Upper { Ready, Aim, CoverLeft, CoverRight, CornerAim }

    // Degrees: X pitches a hanging limb backward when positive, an upright one forward.
    static readonly ArmKey[] ReloadKeys =
    [
        new(0f, new(-38f, 34f, 0f), -64f),
        new(0.3f, new(-15f, 25f, 0f), -95f),
        new(0.5f, new(10f, 5f, -10f), -40f),
        new(0.75f, new(-20f, 28f, 0f), -100f),
        new(0.88f, new(-30f, 30f, 0f), -115f),
        new(1f, new(-38f, 34f, 0f), -64f),
    ];

    /// <summary>
    /// The keys must rise in At, because ArmKey.Sample takes the first key not yet passed. The
    /// shares 0.4 and 0.65 are also the turning points of the shoulder twist in WriteThrow, so
    /// change them together.
    /// </summary>
    static readonly ArmKey[] ThrowKeys =
    [
        new(0f, new(-40f, 30f, 0f), -60f),
        new(0.4f, new(-190f, 10f, 0f), -100f),
        new(0.65f, new(-80f, 10f, 0f), -10f),
        new(0.82f, new(-50f, 20f, 0f), -20f),
        new(1f, new(-40f, 30f, 0f), -60f),
    ];

    RigPart pelvis, torso, head, leftUpperArm, leftLowerArm, rightUpperArm, rightLowerArm,
        leftUpperLeg, leftLowerLeg, rightUpperLeg, rightLowerLeg;
    float crouchAmount, stride, phase, frameDelta;
    // The turns of the frame being written, in the order made, with those of the frame before (see Turn).
    readonly (Vector3 Degrees, Quaternion Rotation)[] turns = FreshTurns();
    int turnCursor;
    Upper upper;
    bool aimedThisFrame;
    Motor? motor;

    /// <summary>Most degrees the chest is turned to bring the gun onto the aim point; beyond it the body's own turn has to catch up.</summary>
    const float MostAimCorrection = 70f;

    void DefineParts()
    {
        pelvis = Part(RigParts.Pelvis);
        torso = Part(RigParts.Torso);
        head = Part(RigParts.Head);
        leftUpperArm = Part(RigParts.LeftUpperArm);
        leftLowerArm = Part(RigParts.LeftLowerArm);
        rightUpperArm = Part(RigParts.RightUpperArm);
        rightLowerArm = Part(RigParts.RightLowerArm);
        leftUpperLeg = Part(RigParts.LeftUpperLeg);
        leftLowerLeg = Part(RigParts.LeftLowerLeg);
        rightUpperLeg = Part(RigParts.RightUpperLeg);
        rightLowerLeg = Part(RigParts.RightLowerLeg);
    }

    /// <summary>How far the legs are bent into a crouch, 0 standing … 1 down (smoothed).</summary>
    public float CrouchAmount => crouchAmount;

    /// <summary>How wide the stride swings, 0 still … 1 a full run (smoothed).</summary>
    public float Stride => stride;

    // ---------------------------------------------------------------- states

    void WriteStill(Pose pose, float time)
    {
        // Serves both Idle and Crouch: the crouch itself comes from Legs. The sway is 1.2 degrees
        // either way, about 3.9 seconds a cycle.
        Legs(pose);
        UpperBody(pose, Upper.Ready);
        Rotate(pose, torso, 1.2f * MathF.Sin(time * 1.6f), 0f, 0f);
    }

    void WriteRun(Pose pose, float time)
    {
        Legs(pose);
        UpperBody(pose, Upper.Ready);
    }

    void WriteAim(Pose pose, float time)
    {
        Legs(pose);
        UpperBody(pose, Upper.Aim);
    }

    void WriteCoverLeft(Pose pose, float time)
    {
        Legs(pose);
        UpperBody(pose, Upper.CoverLeft);
    }

    void WriteCoverRight(Pose pose, float time)
    {
        Legs(pose);
        UpperBody(pose, Upper.CoverRight);
    }

    void WriteCornerAim(Pose pose, float time)
    {
        Legs(pose);
        UpperBody(pose, Upper.CornerAim);
    }

    void WriteFire(Pose pose, float time)
    {
        Legs(pose);
        // A shot is always taken aimed, around the corner when the character leans out of cover.
        ArmsAndTorso(pose, upper == Upper.CornerAim ? Upper.CornerAim : Upper.Aim);
        // The kick climbs to 1 in the first 0.04 s, then falls in a straight line to 0 at
        // FireKickSeconds. At 0.095 s it is 1 - 0.055 / 0.11 = 0.5, so the arms turn by -4.5
        // degrees.
        var k = time < 0.04f ? time / 0.04f : MathF.Max(0f, 1f - (time - 0.04f) / (FireKickSeconds - 0.04f));
        Rotate(pose, rightUpperArm, -9f * k, 0f, 0f);
        Rotate(pose, leftUpperArm, -9f * k, 0f, 0f);
        Shift(pose, rightUpperArm, new Vector3(0f, 0f, -0.04f * k));
        Rotate(pose, torso, -4f * k, 0f, 0f);
        Rotate(pose, head, -3f * k, 0f, 0f);
    }

    void WriteReload(Pose pose, float time)
    {
        Legs(pose);
        // The floor of 0.3 s keeps a zero or tiny reload time from dividing badly. The state lasts
        // as long as the Reload flag is set, which can outlast the reload time; progress then
        // stays at 1 and the arm rests on the last key, which equals the first.
        var progress = Math.Clamp(time / MathF.Max(0.3f, Animation.GetFloat(KitParameters.ReloadTime)), 0f, 1f);
        Arm(pose, rightUpperArm, rightLowerArm, new Vector3(-30f, -18f, 0f), -62f);
        var (leftUpper, leftElbow) = ArmKey.Sample(ReloadKeys, progress);
        Arm(pose, leftUpperArm, leftLowerArm, leftUpper, leftElbow);
        Rotate(pose, head, 18f * MathF.Sin(MathF.PI * progress), 0f, 0f);
    }

    void WriteThrow(Pose pose, float time)
    {
        Legs(pose);
        var progress = Math.Clamp(time / ThrowSeconds, 0f, 1f);
        Arm(pose, rightUpperArm, rightLowerArm, new Vector3(-22f, -14f, 0f), -58f);
        var (leftUpper, leftElbow) = ArmKey.Sample(ThrowKeys, progress);
        Arm(pose, leftUpperArm, leftLowerArm, leftUpper, leftElbow);
        // The shoulders wind back with the arm and whip round as it comes over.
        var twist = progress < 0.4f ? 25f * progress / 0.4f
            : progress < 0.65f ? 25f - 45f * (progress - 0.4f) / 0.25f
            : -20f + 20f * (progress - 0.65f) / 0.35f;
        // The twist's three pieces meet at their ends: 0 to 25 degrees at 0.4, down to -20 at 0.65
        // and back to 0 at 1, so the torso never jumps. The pitch is also 0 at both ends.
        Rotate(pose, torso, 6f * MathF.Sin(MathF.PI * progress), twist, 0f);
    }

    void WriteFlinch(Pose pose, float time)
    {
        Legs(pose);
        // Calls ArmsAndTorso directly, not UpperBody, so the jolt plays over the remembered
        // posture: a hit in left cover keeps the left cover pose.
        ArmsAndTorso(pose, upper);
        // Half a sine wave: 0 at the start, 1 at 0.125 s and 0 again at FlinchSeconds.
        var jolt = MathF.Sin(MathF.PI * Math.Clamp(time / FlinchSeconds, 0f, 1f));
        Rotate(pose, torso, -16f * jolt, 0f, 0f);
        Rotate(pose, head, -20f * jolt, 0f, 0f);
        Rotate(pose, rightUpperArm, 12f * jolt, 0f, 0f);
        Rotate(pose, leftUpperArm, 12f * jolt, 0f, 0f);
    }

    void WriteDeath(Pose pose, float time)
    {
        // Legs is skipped because the fall poses the legs itself, but the smoothed values still
        // need to follow the parameters.
        Advance();
        var t = Math.Clamp(time / 0.7f, 0f, 1f);
        // Squaring makes the fall gather speed: at 0.35 s t is 0.5 but only a quarter of the fall
        // is done. After 0.7 s the body stays down.
        var fall = t * t;
        var restHeight = pose.RestPosition(pelvis).Y;
        // Subtracting from the rest height brings a pelvis that starts at rest to a height of 0.13
        // whatever the rig's size; a rest height of 0.93 gives a drop of 0.8.
        Shift(pose, pelvis, new Vector3(0f, -(restHeight - 0.13f) * fall, -0.1f * fall));
        Rotate(pose, pelvis, -85f * fall, 0f, 0f);
        Rotate(pose, head, -20f * fall, 25f * fall, 0f);
        Arm(pose, leftUpperArm, leftLowerArm, new Vector3(-10f * fall, 0f, -55f * fall), -25f * fall);
        Arm(pose, rightUpperArm, rightLowerArm, new Vector3(-30f * fall, 0f, 70f * fall), -15f * fall);
        Leg(pose, leftUpperLeg, leftLowerLeg, -25f * fall, 35f * fall);
        Leg(pose, rightUpperLeg, rightLowerLeg, -5f * fall, 10f * fall);
    }

    void WriteCelebrate(Pose pose, float time)
    {
        Legs(pose);
        var pump = MathF.Sin(time * 8f);
        Arm(pose, rightUpperArm, rightLowerArm, new Vector3(-165f, -10f, 0f), -20f);
        Arm(pose, leftUpperArm, leftLowerArm, new Vector3(-150f + 12f * pump, 15f, 0f), -55f + 10f * pump);
        Rotate(pose, head, -15f, 0f, 0f);
    }

    // ---------------------------------------------------------------- layers

    /// <summary>Moves the smoothed crouch and stride toward the parameters and the stride's cycle on by one frame.</summary>
    void Advance()
    {
        turnCursor = 0;
        var anim = Animation;
        aimedThisFrame = false;
        frameDelta = anim.RealTime ? anim.Clock.RealDelta : anim.Clock.Delta;
        var crouchTarget = AnyHolds(crouchCues) ? 1f : 0f;
        var strideTarget = 0f;
        if (AnyHolds(moveCues))
        {
            var sprint = anim.GetBool(Sprinting) ? 1f : 0f;
            var wanted = MathF.Max(anim.GetFloat(KitParameters.MoveSpeed) / RunSpeed, MathF.Max(anim.GetFloat(MovementZ), sprint));
            strideTarget = Math.Clamp(wanted, 0.35f, 1f);
        }
        var follow = 1f - MathF.Exp(-12f * frameDelta);
        crouchAmount += (crouchTarget - crouchAmount) * follow;
        stride += (strideTarget - stride) * follow;
        var rate = (1.3f + 0.9f * stride) * MathF.Max(0f, anim.GetFloat(SpeedScale));
        phase = (phase + frameDelta * rate * MathF.Tau) % MathF.Tau;
    }

    /// <summary>Pelvis, legs and the torso's lean from the crouch and the stride.</summary>
    void Legs(Pose pose)
    {
        // Must come first: the lines below and the arm swings in ReadyArms and SwingArms read this
        // frame's phase and stride.
        Advance();
        var swing = MathF.Sin(phase) * stride;
        var c = crouchAmount;
        var bob = 0.035f * stride * MathF.Abs(MathF.Cos(phase));
        Shift(pose, pelvis, new Vector3(0f, -0.4f * c - bob, 0.05f * c));
        // The hips swing in opposite directions, and the last knee term is positive for half the
        // cycle on one leg and the other half on the other, so the knees lift in turn. With stride
        // 0 only the crouch remains: hip -72 and knee 98 degrees when fully down.
        Leg(pose, leftUpperLeg, leftLowerLeg, -72f * c - 32f * swing, 98f * c + 12f * stride + 50f * stride * MathF.Max(0f, MathF.Sin(phase - 1.2f)));
        Leg(pose, rightUpperLeg, rightLowerLeg, -72f * c + 32f * swing, 98f * c + 12f * stride + 50f * stride * MathF.Max(0f, -MathF.Sin(phase - 1.2f)));
        Rotate(pose, torso, 10f * stride + 14f * c, 0f, 0f);
    }

    void UpperBody(Pose pose, Upper kind)
    {
        upper = kind;
        ArmsAndTorso(pose, kind);
    }

    void ArmsAndTorso(Pose pose, Upper kind)
    {
        var anim = Animation;
        aimedThisFrame = kind is Upper.Aim or Upper.CornerAim;
        var side = kind == Upper.CoverLeft ? -1f : kind == Upper.CoverRight ? 1f : anim.GetFloat(KitParameters.CoverSide) < 0f ? -1f : 1f;
        switch (kind)
        {
            case Upper.Ready:
                if (anim.GetBool(Armed)) ReadyArms(pose);
                else SwingArms(pose);
                break;
            case Upper.Aim:
                AimArms(pose);
                break;
            case Upper.CornerAim:
                // Step out past the corner and lean the shoulders round it.
                Shift(pose, pelvis, new Vector3(0.3f * side, -0.05f, 0f));
                Rotate(pose, torso, 0f, 0f, -12f * side);
                Rotate(pose, head, 0f, 0f, 6f * side);
                AimArms(pose);
                break;
            default:
                // Shoulder to the wall, facing along it, gun held up, looking back over the shoulder.
                Rotate(pose, pelvis, 0f, 80f * side, 0f);
                Rotate(pose, torso, 0f, 0f, 8f * side);
                Rotate(pose, head, 0f, -35f * side, 0f);
                Arm(pose, rightUpperArm, rightLowerArm, new Vector3(-30f, -20f, 0f), -105f);
                Arm(pose, leftUpperArm, leftLowerArm, new Vector3(-45f, 30f, 0f), -95f);
                break;
        }
        if (kind != Upper.Aim && kind != Upper.CornerAim && anim.GetBool(KitParameters.GrenadeInHand))
            Arm(pose, leftUpperArm, leftLowerArm, new Vector3(-150f, 15f, 0f), -90f);
    }

    void ReadyArms(Pose pose)
    {
        if (OneHanded)
        {
            Arm(pose, rightUpperArm, rightLowerArm, new Vector3(-15f, -10f, 0f), -50f);
            Arm(pose, leftUpperArm, leftLowerArm, new Vector3(-10f + 20f * MathF.Sin(phase) * stride, 0f, -8f), -20f - 30f * stride);
            return;
        }
        Arm(pose, rightUpperArm, rightLowerArm, new Vector3(-22f, -14f, 0f), -58f);
        Arm(pose, leftUpperArm, leftLowerArm, new Vector3(-38f, 34f, 0f), -64f);
    }

    void SwingArms(Pose pose)
    {
        var swing = MathF.Sin(phase) * stride;
        // From -15 degrees when still to -55 at full stride. Each arm swings against the leg on
        // its own side.
        var elbow = -15f - 40f * stride;
        Arm(pose, leftUpperArm, leftLowerArm, new Vector3(38f * swing, 0f, -6f), elbow);
        Arm(pose, rightUpperArm, rightLowerArm, new Vector3(-38f * swing, 0f, 6f), elbow);
    }

    void AimArms(Pose pose)
    {
        // Negative X lifts a hanging arm forward, so a LookHeight of 1 gives -35 and takes the
        // one-handed right arm from -88 to -123 degrees. Values beyond 1 either way are clamped.
        var look = -35f * Math.Clamp(Animation.GetFloat(LookHeight), -1f, 1f);
        if (OneHanded)
        {
            Arm(pose, rightUpperArm, rightLowerArm, new Vector3(-88f + look, -20f, 0f), 0f);
            Arm(pose, leftUpperArm, leftLowerArm, new Vector3(-85f + look, 28f, 0f), -10f);
        }
        else
        {
            Arm(pose, rightUpperArm, rightLowerArm, new Vector3(-82f + look, -28f, 0f), -12f);
            Arm(pose, leftUpperArm, leftLowerArm, new Vector3(-78f + look, 38f, 0f), -38f);
        }
        Rotate(pose, head, 6f - 0.5f * look, 0f, 0f);
    }

    /// <summary>
    /// Whether the gun in hand is brought onto the motor's aim point once the pose is on, by
    /// turning the chest: the player's rig, whose shots go where the crosshair is, shows its gun
    /// pointing there whatever the stance.
    /// </summary>
    protected virtual bool AimsGunAtTarget => false;

    protected override void OnPosed()
    {
        if (!AimsGunAtTarget || !aimedThisFrame) return;
        motor ??= Animation.Owner.Find<Motor>();
        if (motor is not { IsDead: false, AimPoint: { } point, CurrentGun: { } gun } || TransformOf(torso) is not { } chest) return;
        // Twice: turning the chest also moves the muzzle a little, and the second pass takes that up.
        for (var pass = 0; pass < 2; pass++)
        {
            var muzzle = gun.MuzzleRay;
            var wanted = point - muzzle.Origin;
            if (wanted.LengthSquared() < 0.25f) return;
            chest.Rotation = Quaternion.Normalize(TurnBetween(muzzle.Direction, Vector3.Normalize(wanted), MostAimCorrection) * chest.Rotation);
        }
    }

    /// <summary>The shortest turn from direction <paramref name="from"/> to <paramref name="to"/>, at most <paramref name="mostDegrees"/>.</summary>
    static Quaternion TurnBetween(Vector3 from, Vector3 to, float mostDegrees)
    {
        var axis = Vector3.Cross(from, to);
        var sin = axis.Length();
        var cos = Vector3.Dot(from, to);
        if (sin < 1e-6f) return Quaternion.Identity;
        var angle = MathF.Min(MathF.Atan2(sin, cos), mostDegrees * (MathF.PI / 180f));
        return Quaternion.CreateFromAxisAngle(axis / sin, angle);
    }

    // ---------------------------------------------------------------- helpers

    void Arm(Pose pose, RigPart upperArm, RigPart lowerArm, Vector3 shoulder, float elbow)
    {
        Rotate(pose, upperArm, shoulder.X, shoulder.Y, shoulder.Z);
        Rotate(pose, lowerArm, elbow, 0f, 0f);
    }

    void Leg(Pose pose, RigPart upperLeg, RigPart lowerLeg, float hip, float knee)
    {
        Rotate(pose, upperLeg, hip, 0f, 0f);
        Rotate(pose, lowerLeg, knee, 0f, 0f);
    }

    /// <summary>Turns the part further by Euler degrees in its own frame, on top of what this frame's pose already gave it.</summary>
    void Rotate(Pose pose, RigPart part, float x, float y, float z) =>
        pose.SetRotation(part, pose.Rotation(part) * Turn(new Vector3(x, y, z)));

    /// <summary>
    /// The rotation of Euler <paramref name="degrees"/>. A frame's writers make their turns in the
    /// same order frame after frame, and most of them (a held aim, a cover pose, a standing leg)
    /// by the same angles as the frame before: such a turn takes the rotation made then, bit for
    /// bit the same, instead of three sines and cosines more.
    /// </summary>
    Quaternion Turn(Vector3 degrees)
    {
        var k = turnCursor++;
        if (k >= turns.Length) return Transform.FromEuler(degrees);
        ref var memo = ref turns[k];
        if (!SameBits(memo.Degrees, degrees))
        {
            memo.Degrees = degrees;
            memo.Rotation = Transform.FromEuler(degrees);
        }
        return memo.Rotation;
    }

    static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    static (Vector3, Quaternion)[] FreshTurns()
    {
        var turns = new (Vector3, Quaternion)[48];
        Array.Fill(turns, (Vector3.Zero, Transform.FromEuler(Vector3.Zero)));
        return turns;
    }

    /// <summary>
    /// Shifts add up: fully crouched and still, Legs lowers the pelvis by 0.4 and a corner aim by
    /// another 0.05, 0.45 in all.
    /// </summary>
    static void Shift(Pose pose, RigPart part, Vector3 by) => pose.SetPosition(part, pose.Position(part) + by);
}
