using Brisle.Platform.Engine;

namespace Brisle.Platform.Audio;

/// <summary>
/// Plays one clip. Playing restarts the clip from its start, also while it is still sounding. The sound
/// goes to the host's output (silent without an audio device); a failing output is logged, never thrown.
/// </summary>
public sealed class AudioSource : Component
{
    private static int nextVoice;
    private readonly int voice = Interlocked.Increment(ref nextVoice);

    [field: Wired] public AudioClip? Clip { get; set; }

    /// <summary>How many times the source was played; tests read it since there may be nothing to hear.</summary>
    public int PlayCount { get; private set; }

    public static IAudioOutput OutputOf(HostContext host) => host.TryGet<IAudioOutput>() ?? host.GetOrAdd<IAudioOutput>(static _ => new SilentAudioOutput());

    public bool IsPlaying => PlayCount > 0 && Safe(() => OutputOf(Scene.Host).IsPlaying(voice));

    public void Play()
    {
        if (Clip == null) return;
        PlayCount++;
        AudioClip clip = Clip;
        Safe(() => { OutputOf(Scene.Host).Play(voice, clip); return true; });
    }

    public void Stop() => Safe(() => { OutputOf(Scene.Host).Stop(voice); return true; });

    protected internal override void OnDestroyed() => Stop();

    private bool Safe(Func<bool> call)
    {
        try { return call(); }
        catch (Exception ex)
        {
            Scene.Host.Log.Warning("audio output failed: " + ex.Message);
            return false;
        }
    }
}
