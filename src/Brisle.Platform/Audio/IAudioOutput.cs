namespace Brisle.Platform.Audio;

/// <summary>Where sounds are heard. A machine without an audio device gets the silent output.</summary>
public interface IAudioOutput
{
    /// <summary>Starts the clip from its beginning on the voice, cutting off what the voice was playing.</summary>
    void Play(int voice, AudioClip clip);
    void Stop(int voice);
    bool IsPlaying(int voice);
}

/// <summary>Plays nothing and never fails; it still tells how long a started clip would be heard.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private readonly Dictionary<int, (AudioClip Clip, DateTime Started)> voices = new();
    private readonly object gate = new();

    public void Play(int voice, AudioClip clip) { lock (gate) voices[voice] = (clip, DateTime.UtcNow); }
    public void Stop(int voice) { lock (gate) voices.Remove(voice); }

    public bool IsPlaying(int voice)
    {
        lock (gate)
            return voices.TryGetValue(voice, out var v) && (DateTime.UtcNow - v.Started).TotalSeconds < v.Clip.Length;
    }
}
