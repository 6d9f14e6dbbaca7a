/*
 * Checks that the audio manager plays its sounds only while the sound setting is on, and that the
 * synthesised clips are short, audible and free of clicks. The first test wires five sources to
 * the manager by hand and reads their play counts; the second examines the raw samples without
 * playing anything.
 */
using Brisle.Board.Engine;
using Brisle.Platform.Audio;
using Brisle.Platform.Engine;
using Brisle.Utilities;

namespace Brisle.Tests.game.shell.Audio;

public class TessarineAudioManagerTests
{
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void SoundsPlayOnlyWhileTheSoundSettingIsOn(bool volumeOn, int plays)
    {
        using var f = new ShellFixture();
        SceneObject o = f.Scene.CreateObject("audio");
        o.Tag = TessarineAudioManager.MainAudioManagerTag;
        var manager = o.AddComponent<TessarineAudioManager>();
        AudioSource Source(AudioClip clip)
        {
            var s = o.AddComponent<AudioSource>();
            s.Clip = clip;
            return s;
        }
        manager.CardOnSource = Source(SoundSynth.CardOn());
        manager.CardOffSource = Source(SoundSynth.CardOff());
        manager.CardDrawSource = Source(SoundSynth.CardDraw());
        manager.DealSource = Source(SoundSynth.Deal());
        manager.WinSource = Source(SoundSynth.Win());
        // Set in both rows, so neither depends on the setting's default.
        SettingsManager.Instance.UpdateSetting(Setting.VolumeOn, volumeOn);

        Assert.Same(manager, TessarineAudioManager.MainAudioManager);
        manager.PlayCardOnAudio();
        manager.PlayCardOffAudio();
        manager.PlayCardDrawAudio();
        manager.PlayDealAudio();
        manager.PlayWinAudio();
        // One source per sound: if two methods shared a source, it would count 2 and another 0.
        Assert.All(new[] { manager.CardOnSource, manager.CardOffSource, manager.CardDrawSource, manager.DealSource, manager.WinSource },
            s => Assert.Equal(plays, s.PlayCount));
    }

    [Fact]
    public void ClipsAreShortAudibleAndStartAndEndInSilence()
    {
        foreach (AudioClip clip in new[] { SoundSynth.CardOn(), SoundSynth.CardOff(), SoundSynth.CardDraw(), SoundSynth.Deal(), SoundSynth.Win() })
        {
            Assert.InRange(clip.Length, 0.05f, 1.5f);
            float peak = clip.Samples.Max(MathF.Abs);
            // A peak above 1 would exceed full scale and distort.
            Assert.InRange(peak, 0.05f, 1f);
            Assert.True(MathF.Abs(clip.Samples[0]) < 0.05f, clip.Name);
            // The end is held tighter than the start, 0.01 against 0.05, because a clip cut off
            // above silence ends in a click.
            Assert.True(MathF.Abs(clip.Samples[^1]) < 0.01f, clip.Name);
            // No jump between neighbouring samples: no clicks, and no hiss from noise left unfiltered.
            float step = 0;
            for (int i = 1; i < clip.Samples.Length; i++) step = MathF.Max(step, MathF.Abs(clip.Samples[i] - clip.Samples[i - 1]));
            // For example, noise jumping from -0.1 to 0.1 between two samples makes a step of 0.2
            // and fails, though its peak is low.
            Assert.True(step < 0.15f, $"{clip.Name}: {step}");
        }
    }
}
