using System.Numerics;

namespace Breachline.Engine.Audio;

/// <summary>How far and to which side a sound is from the listener, as loudness and stereo pan.</summary>
public static class SoundSpatial
{
    /// <summary>
    /// Full loudness within <paramref name="minDistance"/>, falling off inversely with distance and
    /// tapering to silence at <paramref name="maxDistance"/>, so there is no jump at the edge.
    /// </summary>
    public static float Attenuation(float distance, float minDistance, float maxDistance)
    {
        if (!(distance > minDistance)) return 1f;
        if (distance >= maxDistance) return 0f;
        return minDistance / distance * (maxDistance - distance) / (maxDistance - minDistance);
    }

    /// <summary>
    /// The pan of a sound at <paramref name="point"/> for a listener at <paramref name="listener"/>
    /// turned by <paramref name="listenerRotation"/>: the sideways part of the direction, so a sound
    /// straight ahead or behind is centred and one to the right is +1.
    /// </summary>
    public static float Pan(Vector3 listener, Quaternion listenerRotation, Vector3 point)
    {
        var offset = point - listener;
        var length = offset.Length();
        if (length < 1e-4f) return 0f;
        var local = Vector3.Transform(offset / length, Quaternion.Inverse(listenerRotation));
        return Math.Clamp(local.X, -1f, 1f);
    }
}
