using System.Globalization;

namespace Casino.Game.Ui;

/// <summary>
/// The backend's time stamps ("yyyy-MM-dd HH:mm:ss", 24-hour) as the lists show them: day, English
/// month abbreviation and two-digit year, then the 12-hour time on a second line
/// ("05-Mar-24\n12:07 AM"). Reading and writing never depend on the process culture.
/// </summary>
public static class ServerTime
{
    public const string WireFormat = "yyyy-MM-dd HH:mm:ss";

    private static readonly string[] Months = ["Jan", "Feb", "Mar", "Apr", "May", "Jun", "Jul", "Aug", "Sep", "Oct", "Nov", "Dec"];

    /// <summary>The display form of <paramref name="text"/>, or false when it is not a server time stamp.</summary>
    public static bool TryDisplay(string? text, out string shown)
    {
        shown = "";
        if (text == null || !DateTime.TryParseExact(text, WireFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var time))
            return false;
        shown = Display(time);
        return true;
    }

    /// <summary>The display form of a time already read.</summary>
    public static string Display(DateTime time)
    {
        int hour = time.Hour % 12;
        if (hour == 0) hour = 12;
        return string.Create(CultureInfo.InvariantCulture,
            $"{time.Day:00}-{Months[time.Month - 1]}-{time.Year % 100:00}\n{hour:00}:{time.Minute:00} {(time.Hour > 11 ? "PM" : "AM")}");
    }

    /// <summary>The display form, or the text itself when it is not a server time stamp.</summary>
    public static string DisplayOrRaw(string? text) => TryDisplay(text, out var shown) ? shown : text ?? "";
}
