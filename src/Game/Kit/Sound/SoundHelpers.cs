using Casino.Engine.Core;
using Casino.Engine.Ui;
using Casino.Game.Ui.Audio;

namespace Pelk;

/// <summary>Gives its node's button the app's button click.</summary>
public sealed class ButtonClickSound : Component
{
    protected override void Start()
    {
        if (Node.GetComponent<Button>() is { } button)
            button.OnClick.AddListener(() => World?.Slots.Instance<AudioManager>()?.ButtonClick());
    }
}

/// <summary>A sound a scene event can ask for: the kit player's plain clip, that is the app's button click.</summary>
public sealed class PlaySound : Component
{
    public AudioClip? clip;
    public float delay;

    public void PlayClip() => World?.Slots.Instance<SoundMaster>()?.PlayClip(delay, clip);
}

/// <summary>Plays its clip through the kit player on its first frame (the app's button click).</summary>
public sealed class StartSound : Component
{
    public AudioClip? clip;
    public float delay;

    protected override void Start() => World?.Slots.Instance<SoundMaster>()?.PlayClip(delay, clip);
}

/// <summary>Makes its clip the kit player's music and brings it in, on its first frame.</summary>
public sealed class StartMusic : Component
{
    public AudioClip? clip;

    protected override void Start() => World?.Slots.Instance<SoundMaster>()?.SetMusicAndPlay(clip);
}
