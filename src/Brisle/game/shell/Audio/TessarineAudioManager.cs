using Brisle.Board.Engine;
using Brisle.Platform.Audio;
using Brisle.Platform.Engine;

namespace Brisle.Utilities;

/// <summary>Plays the game's five sound effects, only while the sound setting is on.</summary>
public sealed class TessarineAudioManager : Component
{
    public const string MainAudioManagerTag = "MainAudioManager";

    [field: Wired] public AudioSource? CardOnSource { get; set; }
    [field: Wired] public AudioSource? CardOffSource { get; set; }
    [field: Wired] public AudioSource? CardDrawSource { get; set; }
    [field: Wired] public AudioSource? DealSource { get; set; }
    [field: Wired] public AudioSource? WinSource { get; set; }

    /// <summary>The component of the object tagged "MainAudioManager", looked up again once destroyed.</summary>
    public static TessarineAudioManager? MainAudioManager => TaggedComponent<TessarineAudioManager>.Find(MainAudioManagerTag);

    public void PlayCardOnAudio() => PlaySound(CardOnSource);
    public void PlayCardOffAudio() => PlaySound(CardOffSource);
    public void PlayCardDrawAudio() => PlaySound(CardDrawSource);
    public void PlayDealAudio() => PlaySound(DealSource);
    public void PlayWinAudio() => PlaySound(WinSource);

    /// <summary>Plays the source from its start while the sound setting is on.</summary>
    public void PlaySound(AudioSource? source)
    {
        if (source == null) return;
        if (!SettingsManager.Instance.GetSetting(Setting.VolumeOn)) return;
        source.Play();
    }
}
