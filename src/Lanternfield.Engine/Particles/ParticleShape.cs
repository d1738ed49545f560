namespace Lanternfield.Engine.Particles;

/// <summary>
/// Where particles start and which way they fly, in the system's local space. The hemisphere and the
/// cone open along the local forward axis (+z); turn the object to aim them.
/// </summary>
public enum ParticleShape
{
    /// <summary>Anywhere inside the radius, flying straight out from the centre.</summary>
    Sphere,

    /// <summary>The forward half of the sphere.</summary>
    Hemisphere,

    /// <summary>From a disc of the radius, flying within the cone angle of forward.</summary>
    Cone,
}
