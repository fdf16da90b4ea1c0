using Jitter2.LinearMath;

namespace Tumblers.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private const ulong FnvOffset = 14695981039346656037UL;
    private const ulong FnvPrime = 1099511628211UL;

    /// <summary>
    /// A hash of the exact bits of every body's position, orientation, velocity and spin, in the order the
    /// bodies joined the world, and of how many there are: two runs whose worlds hash alike at a step are in
    /// the same state to the last bit. Main thread, between steps.
    /// </summary>
    public ulong StateHash()
    {
        var hash = Mix(FnvOffset, (uint)_links.Count);
        for (var i = 0; i < _links.Count; i++)
        {
            var body = _links[i].Body;
            hash = Mix(hash, body.Position);
            var orientation = body.Orientation;
            hash = Mix(hash, orientation.X);
            hash = Mix(hash, orientation.Y);
            hash = Mix(hash, orientation.Z);
            hash = Mix(hash, orientation.W);
            hash = Mix(hash, body.Velocity);
            hash = Mix(hash, body.AngularVelocity);
        }

        return hash;
    }

    private static ulong Mix(ulong hash, in JVector vector) => Mix(Mix(Mix(hash, vector.X), vector.Y), vector.Z);

    private static ulong Mix(ulong hash, float value) => Mix(hash, BitConverter.SingleToUInt32Bits(value));

    private static ulong Mix(ulong hash, uint bits)
    {
        for (var i = 0; i < 4; i++)
        {
            hash = (hash ^ (bits & 0xFF)) * FnvPrime;
            bits >>= 8;
        }

        return hash;
    }
}
