namespace Casino.Engine.Platform;

/// <summary>Keeps the program running in the background and the screen awake (phones need it).</summary>
public interface IKeepAwake
{
    void KeepScreenOn(bool on);
    void RunInBackground(bool on);
    /// <summary>Gives the screen's sleep timing back to the system setting (on quit).</summary>
    void RestoreSystemSetting();
}

/// <summary>A desktop window does not put the machine to sleep; nothing to do.</summary>
public sealed class NoKeepAwake : IKeepAwake
{
    public void KeepScreenOn(bool on) { }
    public void RunInBackground(bool on) { }
    public void RestoreSystemSetting() { }
}

/// <summary>The device's hardware volume keys.</summary>
public interface IVolumeKeys
{
    /// <summary>Raised with +1 (volume up) or -1 (volume down).</summary>
    event Action<int>? Pressed;
}

/// <summary>A desktop has no volume keys of the program's own; the event never fires.</summary>
public sealed class NoVolumeKeys : IVolumeKeys
{
    public event Action<int>? Pressed
    {
        add { }
        remove { }
    }
}
