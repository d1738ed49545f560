/*
 * Stands in for a real audio output in tests and checks the order of calls made on it. Play adds a
 * voice to Live, the setters replace its tuple with a changed copy, and Stop removes it, so a
 * voice must be started before it is changed or stopped. Starts, stops, pauses and resumes also go
 * into Calls as text; gain and pitch changes and Update do not.
 */
using Lanternfield.Engine.Audio;

namespace Lanternfield.Engine.Tests.Audio;

/// <summary>Keeps every call and the voices it believes are playing.</summary>
internal sealed class RecordingAudioBackend : IAudioBackend
{
    public readonly List<string> Calls = new();
    public readonly Dictionary<int, (string Clip, float Gain, float Pitch, bool Loop, bool Paused)> Live = new();
    public int Updates;

    public void Play(int voiceId, AudioClip clip, float gain, float pitch, bool loop)
    {
        Assert.False(Live.ContainsKey(voiceId), $"voice {voiceId} started twice");
        Live[voiceId] = (clip.Name, gain, pitch, loop, false);
        Calls.Add($"play {voiceId} {clip.Name}");
    }

    public void Stop(int voiceId)
    {
        Assert.True(Live.Remove(voiceId), $"voice {voiceId} stopped but not playing");
        Calls.Add($"stop {voiceId}");
    }

    public void SetGain(int voiceId, float gain)
    {
        Assert.True(Live.ContainsKey(voiceId), $"gain for dead voice {voiceId}");
        Live[voiceId] = Live[voiceId] with { Gain = gain };
    }

    public void SetPitch(int voiceId, float pitch)
    {
        Assert.True(Live.ContainsKey(voiceId), $"pitch for dead voice {voiceId}");
        Live[voiceId] = Live[voiceId] with { Pitch = pitch };
    }

    public void Pause(int voiceId)
    {
        // The indexer throws KeyNotFoundException for a voice that isn't live, so pausing one
        // fails the test without an assert.
        Live[voiceId] = Live[voiceId] with { Paused = true };
        Calls.Add($"pause {voiceId}");
    }

    public void Resume(int voiceId)
    {
        Live[voiceId] = Live[voiceId] with { Paused = false };
        Calls.Add($"resume {voiceId}");
    }

    public void Update() => Updates++;

    public float GainOf(int voiceId) => Live[voiceId].Gain;

    /// <summary>
    /// Sorted by ordinal so that the result doesn't depend on dictionary order; a clip playing on
    /// two voices appears twice.
    /// </summary>
    public List<string> LiveClips() => Live.Values.Select(v => v.Clip).Order(StringComparer.Ordinal).ToList();
}
