namespace Pelk;

/// <summary>What kind of device takes the touches.</summary>
public static class TouchManager
{
    /// <summary>True on a handheld device; this program runs on desktops, which report none.</summary>
    public static bool IsMobileDevice => false;
}
