/*
 * Stands in for the audio output and records what it is told: Play adds a voice, SetGain updates
 * it and Stop removes it, while pitch and pause calls are ignored.
 */
using Lanternfield.Engine.Audio;

namespace Lanternfield.Game.Tests.Fx;

/// <summary>A backend that keeps the voices it was asked to play, with their current gain.</summary>
internal sealed class VoiceLog : IAudioBackend
{
    /// <summary>
    /// Grows with each play and keeps the names of stopped voices.
    /// </summary>
    public readonly List<string> Started = new();
    public readonly Dictionary<int, (string Clip, float Gain, bool Loop)> Live = new();

    public void Play(int voiceId, AudioClip clip, float gain, float pitch, bool loop)
    {
        Started.Add(clip.Name);
        Live[voiceId] = (clip.Name, gain, loop);
    }

    /// <summary>
    /// Also fails for a voice that was not started.
    /// </summary>
    public void Stop(int voiceId) => Assert.True(Live.Remove(voiceId), $"voice {voiceId} stopped twice");

    public void SetGain(int voiceId, float gain) => Live[voiceId] = Live[voiceId] with { Gain = gain };

    public void SetPitch(int voiceId, float pitch) { }

    public void Pause(int voiceId) { }

    public void Resume(int voiceId) { }

    public void Update() { }

    public bool IsPlaying(string clip) => Live.Values.Any(v => v.Clip == clip);

    /// <summary>
    /// Throws unless exactly one live voice plays the clip.
    /// </summary>
    public float GainOf(string clip) => Live.Values.Single(v => v.Clip == clip).Gain;
}
