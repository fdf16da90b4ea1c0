namespace Tumblers.Platform.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> and its relatives read the vector they are given.</summary>
public enum ForceMode
{
    /// <summary>Newtons, acting for one fixed step: the change of velocity is force / mass × step.</summary>
    Force = 0,

    /// <summary>Metres per second squared for one fixed step, mass ignored.</summary>
    Acceleration = 5,

    /// <summary>Newton-seconds, at once: the change of velocity is impulse / mass.</summary>
    Impulse = 1,

    /// <summary>Metres per second added to the velocity, mass ignored.</summary>
    VelocityChange = 2,
}
