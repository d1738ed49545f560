namespace Lanternfield.Engine.Audio;

/// <summary>Audio sources, the mixer and the backend that plays them.</summary>
public sealed class AudioSystem
{
    internal AudioSystem(World world) { _ = world; }
}
