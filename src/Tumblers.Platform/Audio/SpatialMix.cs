using System.Numerics;

namespace Tumblers.Platform.Audio;

/// <summary>
/// How loud and how far left or right a source is heard: <see cref="Gain"/> in [0, 1] multiplies the
/// source's volume, <see cref="Pan"/> runs from −1 (left) through 0 (centre) to +1 (right).
/// </summary>
public readonly record struct SpatialMix(float Gain, float Pan)
{
    /// <summary>A flat sound: full gain, centred.</summary>
    public static readonly SpatialMix Flat = new(1f, 0f);

    /// <summary>
    /// The mix of a source at <paramref name="position"/> heard by <paramref name="listener"/>.
    /// <paramref name="spatialBlend"/> 0 gives a flat sound, 1 a fully positional one, values between blend.
    /// </summary>
    public static SpatialMix Of(AudioListener listener, Vector3 position, float spatialBlend, float minDistance, float maxDistance)
    {
        var blend = Math.Clamp(spatialBlend, 0f, 1f);
        if (blend == 0f)
        {
            return Flat;
        }

        var offset = position - listener.Position;
        var distance = offset.Length();
        var gain = Attenuation(distance, minDistance, maxDistance);
        var pan = 0f;
        if (distance > 1e-4f)
        {
            pan = Vector3.Dot(offset / distance, listener.Right);

            // Inside the min distance the sound is around the listener's head, so it pans less and a source
            // passing through the listener does not jump from one ear to the other.
            if (minDistance > 0f && distance < minDistance)
            {
                pan *= distance / minDistance;
            }
        }

        return new SpatialMix(1f + (gain - 1f) * blend, Math.Clamp(pan * blend, -1f, 1f));
    }

    /// <summary>
    /// Distance attenuation: 1 up to <paramref name="minDistance"/>, then falling like min/distance and
    /// bent so that it reaches exactly 0 at <paramref name="maxDistance"/>; 0 beyond. Distances in world units.
    /// </summary>
    public static float Attenuation(float distance, float minDistance, float maxDistance)
    {
        var min = MathF.Max(minDistance, 1e-3f);
        if (distance <= min)
        {
            return 1f;
        }

        if (distance >= maxDistance || maxDistance <= min)
        {
            return 0f;
        }

        var atMax = min / maxDistance;
        return (min / distance - atMax) / (1f - atMax);
    }
}
