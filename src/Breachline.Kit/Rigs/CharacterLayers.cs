namespace Breachline.Kit.Rigs;

/// <summary>
/// The collision layers of a character rig. The body capsule and the hit boxes sit on layers of
/// their own, so a gun can skip the capsule that encloses the hit boxes and a camera can skip both.
/// </summary>
public static class CharacterLayers
{
    /// <summary>The character's body capsule.</summary>
    public const int Body = 8;

    /// <summary>The hit boxes on the rig's parts (they become the ragdoll's colliders).</summary>
    public const int HitBoxes = 9;

    public const int BodyMask = 1 << Body;
    public const int HitBoxMask = 1 << HitBoxes;
}
