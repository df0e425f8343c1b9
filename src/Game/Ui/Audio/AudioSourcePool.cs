using System.Globalization;
using Casino.Engine.Core;

namespace Casino.Game.Ui.Audio;

/// <summary>
/// A pool of sound sources a scene may carry: idle copies of a template source under the pool's
/// object, handed out when free and taken back when done. The first pool of a run is kept as
/// <see cref="Instance"/> while it exists; later ones remove themselves.
/// </summary>
public sealed class AudioSourcePool : Component
{
    public static AudioSourcePool? Instance
    {
        get => World.Current.Slots.Instance<AudioSourcePool>();
        set => World.Current.Slots.SetInstance(value);
    }

    public int initialPoolSize = 5;

    /// <summary>The template: each copy takes its clip, loop flag and volume. Plain sources when empty.</summary>
    public SoundSource? audioSourcePrefab;

    public List<SoundSource> audioSourcePool = [];

    protected override void Awake()
    {
        if (!World!.Slots.Claim(this))
        {
            Node.Destroy();
            return;
        }
        for (int i = 0; i < initialPoolSize; i++)
            audioSourcePool.Add(CreateCopy(active: false));
    }

    protected override void OnDestroy()
    {
        World?.Slots.Release(this);
    }

    /// <summary>The first source that is not playing, activated; a new copy when every one plays.</summary>
    public SoundSource GetAvailableAudioSource()
    {
        foreach (var source in audioSourcePool)
        {
            if (!source.IsAlive() || source.IsPlaying) continue;
            source.Node.SetActive(true);
            return source;
        }
        var copy = CreateCopy(active: true);
        audioSourcePool.Add(copy);
        return copy;
    }

    public void ReturnAudioSource(SoundSource? source)
    {
        if (!source.IsAlive()) return;
        source!.Stop();
        source.Node.SetActive(false);
    }

    private SoundSource CreateCopy(bool active)
    {
        var node = new Node("AudioSource " + audioSourcePool.Count.ToString(CultureInfo.InvariantCulture));
        Node.AddChild(node);
        var source = node.AddComponent<SoundSource>();
        if (audioSourcePrefab.IsAlive())
        {
            source.Clip = audioSourcePrefab!.Clip;
            source.Loop = audioSourcePrefab.Loop;
            source.Volume = audioSourcePrefab.Volume;
        }
        node.SetActive(active);
        return source;
    }
}
