/*
 * Checks sound at two levels: the real output opened in-process, and the scene's sound component
 * playing through a silent output. The real output is tested on machines with and without an audio
 * device, so its tests branch on HasDevice. Voices are addressed by number, which lets one clip
 * play under two numbers at once.
 */
using Brisle.Board.Engine;
using Brisle.Desktop;
using Brisle.Platform.Audio;
using Brisle.Platform.Audio.Raylib;
using Brisle.Platform.Engine;
using Brisle.Utilities;

namespace Brisle.Desktop.Tests;

public class AudioOutputTests
{
    [Fact]
    public void WithOrWithoutADeviceSoundsStartRestartAndStopAndAMissingDeviceIsOneWarning()
    {
        var log = new AppLog();
        var messages = new List<(string Text, LogType Type)>();
        // Subscribed before Open, so that a warning logged while the device is being opened is
        // counted.
        log.MessageLogged += (text, _, type) => messages.Add((text, type));
        AudioClip win = SoundSynth.Win();
        AudioClip tap = SoundSynth.CardOff();

        using (RaylibAudioOutput output = RaylibAudioOutput.Open(log))
        {
            Assert.Equal(output.HasDevice ? 0 : 1, messages.Count(m => m.Type == LogType.Warning));
            Assert.DoesNotContain(messages, m => m.Type is LogType.Error or LogType.Exception or LogType.Assert);

            // How long a device takes to play a clip is its own affair (a null sink drains it at once), so
            // the timing is checked where it is ours: the silent fallback.
            bool timed = !output.HasDevice;
            output.Play(1, win);
            output.Play(2, win);
            if (timed) Assert.True(output.IsPlaying(1));
            output.Play(1, win);
            // A second voice of the same clip keeps playing while the first restarts.
            if (timed) Assert.True(output.IsPlaying(2));
            // Voice 1 changes from the win clip to the tap clip and is then stopped. It must be
            // silent with or without a device, while voice 2 is untouched.
            output.Play(1, tap);
            output.Stop(1);
            Assert.False(output.IsPlaying(1));
            if (timed) Assert.True(output.IsPlaying(2));
        }
        // Counted after the using block, so messages logged by playing, stopping and disposing are
        // included, whatever their type.
        Assert.True(messages.Count <= 1);
    }

    [Fact]
    public void AfterDisposalTheOutputIsQuietAndNeverThrows()
    {
        var log = new AppLog();
        RaylibAudioOutput output = RaylibAudioOutput.Open(log);
        output.Play(1, SoundSynth.Deal());
        output.Dispose();
        // The second Dispose must do nothing harmful, and Play and Stop must still be callable
        // after it.
        output.Dispose();
        output.Play(1, SoundSynth.Deal());
        output.Stop(1);
        if (output.HasDevice) Assert.False(output.IsPlaying(1));
    }

    [Fact]
    public void TheSceneHasTheTaggedSoundComponentWithTheFiveSynthesizedClips()
    {
        string dir = Path.Combine(Path.GetTempPath(), "brisle-sounds-" + Guid.NewGuid().ToString("N"));
        var host = new HostContext(dir, new ManualClock());
        using (Host.Use(host))
        {
            var scene = new Scene(host);
            var output = new SilentAudioOutput();
            host.Set<IAudioOutput>(output);
            TessarineAudioManager manager = SoundObjects.Build(scene);
            // Set explicitly, so the play count below does not depend on the setting's default.
            SettingsManager.Instance.UpdateSetting(Setting.VolumeOn, true);

            Assert.Same(manager, TessarineAudioManager.MainAudioManager);
            AudioSource?[] sources = { manager.CardOnSource, manager.CardOffSource, manager.CardDrawSource, manager.DealSource, manager.WinSource };
            // Names pair with sources by position. A missing source or clip yields null and shows
            // up as a mismatch, not an exception.
            Assert.Equal(new[] { "card on", "card off", "card draw", "deal", "win" }, sources.Select(s => s?.Clip?.Name));
            manager.PlayDealAudio();
            Assert.Equal(1, manager.DealSource!.PlayCount);
            Assert.True(manager.DealSource.IsPlaying);
        }
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
