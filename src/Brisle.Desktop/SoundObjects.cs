/*
 * Builds the game's sound objects: one tagged manager, then a separate object and source for each
 * synthesized clip, stored in the manager's matching field. SceneBuilder calls it before the card
 * table and screens are built.
 */
using Brisle.Platform.Audio;
using Brisle.Platform.Engine;
using Brisle.Utilities;

namespace Brisle.Desktop;

/// <summary>The scene's sound component: the object tagged "MainAudioManager" with one source per synthesized sound.</summary>
public static class SoundObjects
{
    public static TessarineAudioManager Build(Scene scene)
    {
        SceneObject o = scene.CreateObject("MainAudioManager");
        o.Tag = TessarineAudioManager.MainAudioManagerTag;
        var manager = o.AddComponent<TessarineAudioManager>();
        manager.CardOnSource = Source(scene, o, SoundSynth.CardOn());
        manager.CardOffSource = Source(scene, o, SoundSynth.CardOff());
        manager.CardDrawSource = Source(scene, o, SoundSynth.CardDraw());
        manager.DealSource = Source(scene, o, SoundSynth.Deal());
        manager.WinSource = Source(scene, o, SoundSynth.Win());
        return manager;
    }

    private static AudioSource Source(Scene scene, SceneObject manager, AudioClip clip)
    {
        // Each clip gets its own source because a source holds a single clip; the object takes the
        // clip's name and is created with the manager's transform.
        SceneObject o = scene.CreateObject(clip.Name, manager.Transform);
        var source = o.AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }
}
