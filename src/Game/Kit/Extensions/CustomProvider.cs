using System.Globalization;

namespace Pelk;

/// <summary>Date and time formats of one culture, by name; asked for any other kind of format it has none.</summary>
public sealed class CustomProvider : IFormatProvider
{
    public string cultureName;

    public CustomProvider(string cultureName) => this.cultureName = cultureName ?? "";

    public CustomProvider(CultureInfo culture) => cultureName = culture?.Name ?? "";

    public object? GetFormat(Type? formatType) =>
        formatType == typeof(DateTimeFormatInfo) ? new CultureInfo(cultureName).DateTimeFormat : null;
}
