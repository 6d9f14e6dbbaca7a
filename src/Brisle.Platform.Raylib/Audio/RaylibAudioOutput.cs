using Brisle.Platform.Engine;
using Raylib_cs;

namespace Brisle.Platform.Audio.Raylib;

/// <summary>
/// Plays clips on the machine's audio device. Each clip is uploaded once, on its first play; every voice gets
/// its own playback of it (sharing the uploaded samples), so two sources of one clip do not cut each other off.
/// Without a device (build machines, virtual displays) it behaves as the silent output, after one warning.
/// Main thread only. Disposing unloads every clip and closes the device.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(int Voice, AudioClip Clip), Sound> playbacks = new();
    private readonly Dictionary<int, Sound> current = new();
    private readonly SilentAudioOutput? silent;
    private bool disposed;

    private RaylibAudioOutput(SilentAudioOutput? silent) => this.silent = silent;

    /// <summary>True when sounds are heard; false when the output fell back to silence.</summary>
    public bool HasDevice => silent == null;

    /// <summary>
    /// Opens the default audio device. A missing or failing device is one warning on <paramref name="log"/>
    /// and a silent output, never an exception.
    /// </summary>
    public static RaylibAudioOutput Open(AppLog log)
    {
        try
        {
            // The device layer reports its own failure too; the warning below is the one the player's log gets.
            AlsaMessages.Mute();
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib_cs.Raylib.InitAudioDevice();
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (Raylib_cs.Raylib.IsAudioDeviceReady()) return new RaylibAudioOutput(null);
            log.Warning("No audio device: sounds are off.");
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Warning("No audio device: sounds are off (" + ex.Message + ").");
        }
        return new RaylibAudioOutput(new SilentAudioOutput());
    }

    public void Play(int voice, AudioClip clip)
    {
        if (silent != null) { silent.Play(voice, clip); return; }
        if (disposed) return;
        if (current.TryGetValue(voice, out Sound playing)) Raylib_cs.Raylib.StopSound(playing);
        Sound sound = PlaybackOf(voice, clip);
        current[voice] = sound;
        // Stopping rewinds, so a sound still playing starts again from its first sample.
        Raylib_cs.Raylib.StopSound(sound);
        Raylib_cs.Raylib.PlaySound(sound);
    }

    public void Stop(int voice)
    {
        if (silent != null) { silent.Stop(voice); return; }
        if (disposed) return;
        if (current.Remove(voice, out Sound playing)) Raylib_cs.Raylib.StopSound(playing);
    }

    public bool IsPlaying(int voice)
    {
        if (silent != null) return silent.IsPlaying(voice);
        return !disposed && current.TryGetValue(voice, out Sound playing) && Raylib_cs.Raylib.IsSoundPlaying(playing);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (silent != null) return;
        foreach (Sound s in current.Values) Raylib_cs.Raylib.StopSound(s);
        foreach (KeyValuePair<(int Voice, AudioClip Clip), Sound> p in playbacks)
            if (!IsBase(p.Key.Clip, p.Value)) Raylib_cs.Raylib.UnloadSoundAlias(p.Value);
        foreach (Sound s in uploaded.Values) Raylib_cs.Raylib.UnloadSound(s);
        playbacks.Clear();
        uploaded.Clear();
        current.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
    }

    private Sound PlaybackOf(int voice, AudioClip clip)
    {
        if (playbacks.TryGetValue((voice, clip), out Sound sound)) return sound;
        if (!uploaded.TryGetValue(clip, out Sound shared))
        {
            // The first voice of a clip plays the upload itself; later voices get a playback sharing its samples.
            shared = Upload(clip);
            uploaded[clip] = shared;
            sound = shared;
        }
        else sound = Raylib_cs.Raylib.LoadSoundAlias(shared);
        playbacks[(voice, clip)] = sound;
        return sound;
    }

    private bool IsBase(AudioClip clip, Sound sound) =>
        uploaded.TryGetValue(clip, out Sound shared) && shared.Stream.Buffer == sound.Stream.Buffer;

    private static unsafe Sound Upload(AudioClip clip)
    {
        // The device copies (and converts) the samples, so pinning them for the call is enough.
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = samples,
            };
            return Raylib_cs.Raylib.LoadSoundFromWave(wave);
        }
    }
}
