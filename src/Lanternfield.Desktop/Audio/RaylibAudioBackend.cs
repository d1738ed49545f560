/*
 * Opens the sound device and maps the engine's voice ids onto raylib sounds and music streams.
 * TryOpen renders the clips in parallel, then fills one Bank per clip name; Play picks a slot in
 * that bank and records it in _voices, which Stop, SetGain, SetPitch, Pause and Resume look up. A
 * voice whose slot is taken by a newer one loses its entry, so later calls with its id do nothing
 * and cannot disturb the new owner. Update has to run regularly while music plays, and Dispose
 * releases the banks before it closes the device.
 */
using System.Runtime.InteropServices;
using Lanternfield.Engine;
using Lanternfield.Engine.Audio;
using Raylib_cs;

namespace Lanternfield.Desktop.Audio;

/// <summary>
/// Plays the engine's voices through raylib. Each clip name gets synthesised samples and a few sound
/// aliases sharing them, so one-shots overlap; a looping voice streams as music, which loops without a gap.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>
    /// One base sound and seven aliases: a ninth one-shot of the same clip takes over the one that
    /// started longest ago.
    /// </summary>
    private const int VoicesPerClip = 8;
    private const float MinPitch = 0.01f;

    private sealed class Bank
    {
        /// <summary>
        /// Kept after the sounds are loaded because EnsureMusic may need it much later, when the
        /// clip is first played as a loop.
        /// </summary>
        public required byte[] Wav;
        public Sound[] Sounds = [];
        /// <summary>
        /// The voice id holding each slot, in step with Sounds and Started. 0 marks a free slot, so
        /// a voice id must not be 0.
        /// </summary>
        public int[] Owners = [];
        public long[] Started = [];
        /// <summary>
        /// Unmanaged copy of Wav for the music stream. Non-null also means that making the stream
        /// has been tried, whether or not it worked.
        /// </summary>
        public byte* WavData;
        public Music Music;
        public bool HasMusic;
        /// <summary>
        /// The one looping voice this bank can hold, or 0 for none.
        /// </summary>
        public int MusicOwner;
    }

    private readonly record struct Slot(Bank Bank, int Index);   // Index -1: the bank's music

    /// <summary>
    /// Banks by clip name; _bankList holds the same banks for the walks in Update and Dispose, and
    /// BankFor adds to both.
    /// </summary>
    private readonly Dictionary<string, Bank> _banks = new(StringComparer.Ordinal);
    private readonly List<Bank> _bankList = new();
    private readonly Dictionary<int, Slot> _voices = new();
    /// <summary>
    /// Counts one-shots started, as a clock for Bank.Started; it orders starts without reading the
    /// time.
    /// </summary>
    private long _plays;

    private RaylibAudioBackend() { }

    /// <summary>
    /// Opens the audio device and makes every clip's samples; null (and one info line) without a device.
    /// Unless <paramref name="verbose"/>, the device probing is kept off the console.
    /// </summary>
    public static RaylibAudioBackend? TryOpen(IReadOnlyList<AudioClip> clips, ILogSink log, bool verbose)
    {
        try
        {
            // The first call into the native library, so a missing or unsuitable one shows up here
            // as an exception and not as a device that isn't ready.
            if (verbose) Raylib.InitAudioDevice();
            else OpenQuietly();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Write(LogLevel.Info, "No audio (" + e.Message + "): the game runs without sound.");
            return null;
        }
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Write(LogLevel.Info, "No audio device: the game runs without sound.");
            return null;
        }
        var backend = new RaylibAudioBackend();
        try
        {
            // The samples are made a clip to a core: one after another they took about 40 ms of the start.
            var wavs = new byte[clips.Count][];
            // Only Render runs on several threads, each writing its own element. The raylib calls
            // and the dictionary stay on the calling thread, in the loop below.
            Parallel.For(0, clips.Count, i => wavs[i] = Render(clips[i].Name, clips[i].Length));
            for (int i = 0; i < clips.Count; i++) backend.BankFor(clips[i].Name, clips[i].Length, wavs[i]);
            return backend;
        }
        catch (Exception e)
        {
            // Sound is a nicety: whatever broke while making the samples, the game plays on silently.
            backend.Dispose();
            log.Write(LogLevel.Warning, "Sounds could not be prepared (" + e.Message + "): the game runs without sound.");
            return null;
        }
    }

    private static void OpenQuietly()
    {
        // Two separate outputs are silenced: raylib's own log through its level, and what native
        // libraries write to standard error through QuietStderr. Standard error is restored before
        // the finally block runs, and the level ends at Warning even if opening throws.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            using var quiet = new QuietStderr();
            Raylib.InitAudioDevice();
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    public void Play(int voiceId, AudioClip clip, float gain, float pitch, bool loop)
    {
        var bank = BankFor(clip.Name, clip.Length);
        // If no stream could be made, a looping voice falls through and plays once as an ordinary
        // sound.
        if (loop && EnsureMusic(bank))
        {
            // A bank has a single stream, so a second looping voice of the clip takes it from the
            // first and restarts it.
            if (bank.MusicOwner != 0) _voices.Remove(bank.MusicOwner);
            Raylib.StopMusicStream(bank.Music);
            Raylib.SetMusicVolume(bank.Music, gain);
            Raylib.SetMusicPitch(bank.Music, MathF.Max(MinPitch, pitch));
            Raylib.PlayMusicStream(bank.Music);
            bank.MusicOwner = voiceId;
            _voices[voiceId] = new Slot(bank, -1);
            return;
        }
        int slot = FreeSlot(bank);
        // The slot may still belong to an older voice; forgetting that id keeps its later Stop
        // from silencing this sound.
        if (bank.Owners[slot] != 0) _voices.Remove(bank.Owners[slot]);
        var sound = bank.Sounds[slot];
        Raylib.StopSound(sound);
        Raylib.SetSoundVolume(sound, gain);
        Raylib.SetSoundPitch(sound, MathF.Max(MinPitch, pitch));
        Raylib.PlaySound(sound);
        bank.Owners[slot] = voiceId;
        // Counts from 1, so a used slot always ranks as newer than one still at its initial 0.
        bank.Started[slot] = ++_plays;
        _voices[voiceId] = new Slot(bank, slot);
    }

    public void Stop(int voiceId)
    {
        // Unknown ids are normal: the voice may have lost its slot to a newer one.
        if (!_voices.Remove(voiceId, out var slot)) return;
        if (slot.Index < 0)
        {
            Raylib.StopMusicStream(slot.Bank.Music);
            slot.Bank.MusicOwner = 0;
            return;
        }
        Raylib.StopSound(slot.Bank.Sounds[slot.Index]);
        slot.Bank.Owners[slot.Index] = 0;
    }

    public void SetGain(int voiceId, float gain)
    {
        if (!_voices.TryGetValue(voiceId, out var slot)) return;
        if (slot.Index < 0) Raylib.SetMusicVolume(slot.Bank.Music, gain);
        else Raylib.SetSoundVolume(slot.Bank.Sounds[slot.Index], gain);
    }

    public void SetPitch(int voiceId, float pitch)
    {
        if (!_voices.TryGetValue(voiceId, out var slot)) return;
        pitch = MathF.Max(MinPitch, pitch);
        if (slot.Index < 0) Raylib.SetMusicPitch(slot.Bank.Music, pitch);
        else Raylib.SetSoundPitch(slot.Bank.Sounds[slot.Index], pitch);
    }

    public void Pause(int voiceId)
    {
        if (!_voices.TryGetValue(voiceId, out var slot)) return;
        if (slot.Index < 0) Raylib.PauseMusicStream(slot.Bank.Music);
        else Raylib.PauseSound(slot.Bank.Sounds[slot.Index]);
    }

    public void Resume(int voiceId)
    {
        if (!_voices.TryGetValue(voiceId, out var slot)) return;
        if (slot.Index < 0) Raylib.ResumeMusicStream(slot.Bank.Music);
        else Raylib.ResumeSound(slot.Bank.Sounds[slot.Index]);
    }

    /// <summary>Music streams need topping up every frame.</summary>
    public void Update()
    {
        for (int i = 0; i < _bankList.Count; i++)
            if (_bankList[i].MusicOwner != 0) Raylib.UpdateMusicStream(_bankList[i].Music);
    }

    /// <summary>A free alias, else the one that started longest ago.</summary>
    private static int FreeSlot(Bank bank)
    {
        // Nothing here notices a sound reaching its end, so a slot is free only if unused or
        // stopped. With all eight held and Started at 9, 2, 3, 4, 5, 6, 7, 8, the scan moves from
        // index 0 to index 1 and stays there, since no later value is below 2.
        int oldest = 0;
        for (int i = 0; i < bank.Owners.Length; i++)
        {
            if (bank.Owners[i] == 0) return i;
            if (bank.Started[i] < bank.Started[oldest]) oldest = i;
        }
        return oldest;
    }

    private static byte[] Render(string name, float length) => WavEncoder.Encode(SoundSynth.Render(name, length), SoundSynth.SampleRate);

    /// <summary>
    /// Returns the clip's bank, making it on first use. The name alone is the key: a later call
    /// with another length gets the samples already made. Play passes no samples, so a clip not
    /// given to TryOpen is rendered during that call.
    /// </summary>
    private Bank BankFor(string name, float length, byte[]? rendered = null)
    {
        if (_banks.TryGetValue(name, out var bank)) return bank;
        var wav = rendered ?? Render(name, length);
        bank = new Bank { Wav = wav };

        var wave = Raylib.LoadWaveFromMemory(".wav", wav);
        var baseSound = Raylib.LoadSoundFromWave(wave);
        // The sound has its own copy of the samples by now, so the decoded wave can go.
        Raylib.UnloadWave(wave);
        bank.Sounds = new Sound[VoicesPerClip];
        bank.Sounds[0] = baseSound;
        for (int i = 1; i < VoicesPerClip; i++) bank.Sounds[i] = Raylib.LoadSoundAlias(baseSound);
        bank.Owners = new int[VoicesPerClip];
        bank.Started = new long[VoicesPerClip];

        _banks.Add(name, bank);
        _bankList.Add(bank);
        return bank;
    }

    /// <summary>
    /// Makes the bank's stream the first time the clip loops, so clips that never loop cost no
    /// unmanaged copy. A failed attempt is remembered and not repeated.
    /// </summary>
    private static bool EnsureMusic(Bank bank)
    {
        if (bank.WavData is not null) return bank.HasMusic;
        // The stream decodes from this memory while it plays, so it lives outside the managed heap.
        int size = bank.Wav.Length;
        bank.WavData = (byte*)NativeMemory.Alloc((nuint)size);
        bank.Wav.AsSpan().CopyTo(new Span<byte>(bank.WavData, size));
        fixed (byte* type = ".wav\0"u8)
            bank.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, bank.WavData, size);
        bank.HasMusic = Raylib.IsMusicValid(bank.Music);
        if (bank.HasMusic) bank.Music.Looping = true;
        return bank.HasMusic;
    }

    public void Dispose()
    {
        foreach (var bank in _bankList)
        {
            // Aliases share the sample data of Sounds[0], so they go first and the base sound
            // last.
            for (int i = bank.Sounds.Length - 1; i >= 1; i--) Raylib.UnloadSoundAlias(bank.Sounds[i]);
            if (bank.Sounds.Length > 0) Raylib.UnloadSound(bank.Sounds[0]);
            if (bank.HasMusic) Raylib.UnloadMusicStream(bank.Music);
            // Freed only after the stream is unloaded, because the stream reads from this memory.
            if (bank.WavData is not null) NativeMemory.Free(bank.WavData);
            bank.WavData = null;
        }
        _bankList.Clear();
        _banks.Clear();
        _voices.Clear();
        Raylib.CloseAudioDevice();
    }
}
