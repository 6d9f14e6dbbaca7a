/*
 * Checks how an AudioSource passes play calls to the IAudioOutput set on its host, and how it
 * behaves when none is set. The recording output is placed on the host before the source plays, so
 * the calls that reach it can be compared in order. Its Fail switch makes Play throw, which has to
 * come out as a logged warning and not as an exception in the caller.
 */
using Brisle.Platform.Audio;
using Brisle.Platform.Engine;

namespace Brisle.Tests.Platform.Audio;

public class AudioSourceTests
{
    private sealed class RecordingOutput : IAudioOutput
    {
        public List<string> Calls { get; } = new();
        public bool Fail { get; set; }

        public void Play(int voice, AudioClip clip)
        {
            // Throws before recording, so a failed play leaves no entry in Calls.
            if (Fail) throw new IOException("device gone");
            Calls.Add("play " + clip.Name);
        }

        public void Stop(int voice) => Calls.Add("stop");
        public bool IsPlaying(int voice) => Calls.Count > 0;
    }

    [Fact]
    public void EachPlayStartsTheClipAgainAndAFailingOutputIsAWarning()
    {
        using var h = new SceneHarness();
        var output = new RecordingOutput();
        h.Host.Set<IAudioOutput>(output);
        AudioSource source = h.Scene.CreateObject("sound").AddComponent<AudioSource>();
        source.Play();
        // With no clip set, Play must not reach the output.
        Assert.Empty(output.Calls);

        source.Clip = SoundSynth.Deal();
        source.Play();
        source.Play();
        Assert.Equal(new[] { "play " + source.Clip.Name, "play " + source.Clip.Name }, output.Calls);

        output.Fail = true;
        source.Play();
        // Play was called four times but the count is three, so the call without a clip and the
        // failing call are not both counted.
        Assert.Equal(3, source.PlayCount);
        Assert.Contains(h.Logs, l => l.Type == LogType.Warning && l.Message.Contains("device gone"));
    }

    [Fact]
    public void WithoutADeviceTheSourceIsSilentAndNeverFails()
    {
        using var h = new SceneHarness();
        AudioSource source = h.Scene.CreateObject("sound").AddComponent<AudioSource>();
        source.Clip = SoundSynth.Win();
        Assert.False(source.IsPlaying);
        source.Play();
        source.Stop();
        Assert.False(source.IsPlaying);
        // No output was set on this host, so OutputOf has to supply the silent one.
        Assert.IsType<SilentAudioOutput>(AudioSource.OutputOf(h.Host));
        Assert.Empty(h.Logs);
    }
}
