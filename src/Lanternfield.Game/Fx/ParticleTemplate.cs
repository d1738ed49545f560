using System.Numerics;
using Lanternfield.Engine.Pooling;

namespace Lanternfield.Game.Fx;

/// <summary>An effect template and the rotation its root is authored with.</summary>
public sealed record ParticleTemplate(Template Template, Quaternion Rotation)
{
    public ParticleTemplate(Template template) : this(template, Quaternion.Identity) { }
}
