using Casino.Engine.Core;

namespace Casino.Engine.Audio;

/// <summary>
/// A sound on a screen object: plays its clip through the world's audio device while the object
/// is active and the component enabled; disabling it stops what it started.
/// </summary>
public sealed class AudioSource : Component
{
    public IAudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public bool PlayOnEnable { get; set; }

    private IAudioDevice? Device => World?.GetService<IAudioDevice>();

    public bool IsPlaying => Clip != null && Device?.IsPlaying(Clip) == true;

    public void Play()
    {
        if (Clip == null || !IsActiveAndEnabled) return;
        Device?.Play(Clip, Volume);
    }

    public void Stop()
    {
        if (Clip != null) Device?.StopAll(Clip);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable() => Stop();
}
