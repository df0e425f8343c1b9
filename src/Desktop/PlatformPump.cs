using Casino.Engine.Audio;
using Casino.Engine.Core;
using Casino.Engine.Platform;

namespace Casino.Desktop;

/// <summary>The device chores of each frame: music streaming, reachability, and saving preferences now and then.</summary>
internal sealed class PlatformPump(IPreferenceStore prefs, IReachability reachability, IAudioDevice audio) : IFrameSystem
{
    private const double SaveEvery = 5;
    private double _nextSave = SaveEvery;

    public void Tick(World world)
    {
        audio.Update();
        reachability.Poll();
        if (world.Clock.UnscaledTime >= _nextSave)
        {
            _nextSave = world.Clock.UnscaledTime + SaveEvery;
            prefs.SaveIfDirty();
        }
    }
}
