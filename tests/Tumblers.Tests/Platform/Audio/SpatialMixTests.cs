/*
 * Checks how a source's place relative to a listener becomes a gain and a pan, first through the
 * distance falloff alone and then through the full mix with its blend and distance limits.
 */
using System.Numerics;
using Tumblers.Platform.Audio;

namespace Tumblers.Tests.Platform.Audio;

public class SpatialMixTests
{
    [Theory]
    [InlineData(0.5f, 1f, 1f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(2f, 1f, 0.4897959f)]
    [InlineData(10f, 1f, 0.0816327f)]
    [InlineData(50f, 1f, 0f)]
    [InlineData(80f, 1f, 0f)]
    [InlineData(4f, 2f, 0.4791667f)]
    public void Attenuation_is_full_inside_the_min_distance_and_reaches_zero_at_the_max(float distance, float min, float expected)
    {
        // Between the limits the gain is min / distance times the share of the range still ahead:
        // at 2 with limits 1 and 50 that is 1/2 × 48/49 = 0.4897959.
        Assert.Equal(expected, SpatialMix.Attenuation(distance, min, 50f), 5);
    }

    [Theory]
    [InlineData(5f, 0f, 0f, 0f, 1f)]
    [InlineData(-5f, 0f, 0f, 0f, -1f)]
    [InlineData(0f, 0f, -5f, 0f, 0f)]
    [InlineData(0f, 0f, 5f, 0f, 0f)]
    [InlineData(5f, 0f, -5f, 0f, 0.7071068f)]
    [InlineData(5f, 0f, 0f, 180f, -1f)]
    [InlineData(0f, 0f, -5f, 90f, 1f)]
    [InlineData(0.5f, 0f, 0f, 0f, 0.5f)]
    public void Pan_follows_the_side_of_the_listener_the_source_is_on(float x, float y, float z, float listenerYawDegrees, float expectedPan)
    {
        var listener = new AudioListener();
        listener.Set(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, listenerYawDegrees * MathF.PI / 180f));

        var mix = SpatialMix.Of(listener, new Vector3(x, y, z), 1f, 1f, 50f);

        // Pan is the offset along the listener's right: (5, 0, -5) gives 5 / 7.071 = 0.7071. At
        // 0.5, inside the min distance of 1, it shrinks to 0.5 instead of jumping to a full 1.
        Assert.Equal(expectedPan, mix.Pan, 4);
    }

    [Fact]
    public void The_spatial_blend_mixes_between_flat_and_positional()
    {
        var listener = new AudioListener { Position = new Vector3(0f, 0f, 10f) };
        var far = new Vector3(50f, 0f, 10f);

        Assert.Equal(SpatialMix.Flat, SpatialMix.Of(listener, far, 0f, 1f, 20f));
        Assert.Equal(new SpatialMix(0f, 1f), SpatialMix.Of(listener, far, 1f, 1f, 20f));
        // Past the max of 20 and due right, the positional mix is gain 0 and pan 1; halfway to the
        // flat gain 1 and pan 0, both are 0.5.
        Assert.Equal(new SpatialMix(0.5f, 0.5f), SpatialMix.Of(listener, far, 0.5f, 1f, 20f));
    }

    [Fact]
    public void A_source_at_the_listener_is_centred_and_full()
    {
        var listener = new AudioListener { Position = new Vector3(3f, 1f, 2f) };
        Assert.Equal(SpatialMix.Flat, SpatialMix.Of(listener, listener.Position, 1f, 1f, 50f));
    }
}
