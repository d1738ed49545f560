using Lanternfield.Engine.Audio;

namespace Lanternfield.Game.Fx;

/// <summary>One registered sound: what it plays and how; the manager makes its source.</summary>
public sealed class Sounds
{
    public string name = "";
    public AudioClip? Clip;

    /// <summary>0 to 1.</summary>
    public float Volume;

    public float Pitch = 1f;

    /// <summary>Made by the manager at creation.</summary>
    public AudioSource? Source;

    public bool PlayOnAwake;
    public bool loop;
}
