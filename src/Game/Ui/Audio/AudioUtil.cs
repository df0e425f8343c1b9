using System.Collections;
using Casino.Engine.Audio;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Game.App;
using Casino.Game.Art;

namespace Casino.Game.Ui.Audio;

/// <summary>
/// Loads sound files from the downloaded content and plays them on sound sources. Every clip loaded
/// is kept for the rest of the run, so repeated effects play without reading the file again.
/// </summary>
public static class AudioUtil
{
    /// <summary>The running world's loaded clips by file path ("Audio/win.mp3"); filled on first load, never emptied.</summary>
    public static Dictionary<string, AudioClip> audioClipCache => World.Current.Slots.Get<ClipCache>();

    /// <summary>One world's loaded clips.</summary>
    public sealed class ClipCache() : Dictionary<string, AudioClip>(StringComparer.Ordinal);

    /// <summary>
    /// The content groups that carry sounds, searched in this order (as <see cref="GameArt.Groups"/>
    /// declares them). The shared ones sit in the sign-in and home group; a table's group carries the
    /// table's own. A group that is not on the device is passed over.
    /// </summary>
    public static readonly IReadOnlyList<string> audioGroups = [.. GameArt.Groups.Where(g => g.HasSounds).Select(g => g.Name)];

    /// <summary>
    /// Loads <paramref name="fileName"/> (from the cache when it was loaded before), puts it on the
    /// source with the loop flag and, when <paramref name="playSound"/> is set, starts it unless it
    /// already plays. A file that is missing or not a sound is one error line and silence.
    /// </summary>
    public static IEnumerator LoadAndPlayAudio(string fileName, SoundSource audioSource, bool loop, bool playSound)
    {
        Load(fileName, audioSource, loop, playSound);
        yield break;
    }

    /// <summary>The body of <see cref="LoadAndPlayAudio"/>; false when the file could not be loaded.</summary>
    internal static bool Load(string fileName, SoundSource audioSource, bool loop, bool playSound)
    {
        var world = audioSource.World ?? World.Current;
        var clip = Clip(world, fileName, loop);
        if (clip == null) return false;
        Assign(audioSource, clip, loop, playSound);
        if (fileName.Contains("plane-takeoff", StringComparison.Ordinal) && world.Slots.Instance<AudioManager>() is { } manager)
            manager.planetakeof = audioSource;
        return true;
    }

    /// <summary>
    /// The clip of <paramref name="fileName"/> in the content (from the cache when loaded before), in
    /// the form a source with <paramref name="loop"/> plays; null, with one logged line, when the file
    /// is missing or not a sound, or the program has no sound.
    /// </summary>
    public static AudioClip? LoadClip(string fileName, bool loop) => Clip(World.Current, fileName, loop);

    private static AudioClip? Clip(World world, string fileName, bool loop)
    {
        var device = world.GetService<IAudioDevice>();
        if (device == null)
        {
            // A program without sound (no device registered) plays nothing; that is not a fault of the clip.
            Log.Warning("Audio file " + fileName + " not loaded: no audio device");
            return null;
        }
        // A clip belongs to the device that decoded it; another device (a new run in tests) loads afresh.
        var cache = world.Slots.Get<ClipCache>();
        if (cache.TryGetValue(fileName, out var cached) && cached.Device == device && cached.Playable(loop))
            return cached;

        var data = Read(world, fileName, out var problem, out bool notYetDownloaded);
        if (data == null)
        {
            // Before the first download (the boot screen) the sounds are simply not here yet: no fault.
            if (notYetDownloaded) Log.Info("Audio file " + fileName + " is not on this device yet");
            else LoadError(fileName, problem);
            return null;
        }
        var clip = AudioClip.Load(fileName, data, device, loop);
        if (clip == null)
        {
            LoadError(fileName, "the data is not a sound this device can play");
            return null;
        }
        cache[fileName] = clip;
        return clip;
    }

    private static void Assign(SoundSource source, AudioClip clip, bool loop, bool playSound)
    {
        if (!source.IsAlive()) return;
        source.Clip = clip;
        source.Loop = loop;
        if (playSound) StartAudio(source);
    }

    private static byte[]? Read(World world, string fileName, out string problem, out bool notYetDownloaded)
    {
        notYetDownloaded = false;
        var content = AppServices.Of(world).Content;
        if (content == null)
        {
            problem = "no content service";
            return null;
        }
        foreach (var group in audioGroups)
        {
            var data = content.ReadFile(group, fileName);
            if (data != null)
            {
                problem = "";
                return data;
            }
        }
        problem = "the file is not in the content on this device";
        notYetDownloaded = !audioGroups.Any(content.IsCached);
        return null;
    }

    private static void LoadError(string path, string error) =>
        Log.Error("Error loading audio file:" + path + " ERROR : " + error);

    /// <summary>Plays the source unless it already plays.</summary>
    public static void StartAudio(SoundSource? audioSource)
    {
        if (audioSource.IsAlive() && !audioSource!.IsPlaying) audioSource.Play();
    }

    /// <summary>Stops the source if it plays.</summary>
    public static void StopAudio(SoundSource? audioSource)
    {
        if (audioSource.IsAlive() && audioSource!.IsPlaying) audioSource.Stop();
    }

    public static void SetVolume(SoundSource? audioSource, float volume)
    {
        if (audioSource.IsAlive()) audioSource!.Volume = volume;
    }

    public static void AssignAudioClip(SoundSource? audioSource, AudioClip? clip)
    {
        if (audioSource.IsAlive()) audioSource!.Clip = clip;
    }

    /// <summary>Stops every playing sound source of the scene (and the persistent objects), then plays the music source again.</summary>
    public static void StopAllAudio()
    {
        var world = World.Current;
        if (world == null) return;
        foreach (var source in world.FindAll<SoundSource>())
            StopAudio(source);
        if (AudioManager._instance.IsAlive()) StartAudio(AudioManager._instance!.bgAudioSource);
    }

    /// <summary>Forgets every loaded clip of the running world.</summary>
    public static void ClearCache() => audioClipCache.Clear();
}
