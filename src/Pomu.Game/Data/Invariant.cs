using System.Globalization;

namespace Pomu.Game;

/// <summary>
/// Numbers and dates as the game writes and reads them, in files, logs and on screen alike: in the invariant culture,
/// never the player's own.
/// </summary>
public static class Invariant
{
    public static string Text<T>(T value, string? format = null) where T : IFormattable =>
        value.ToString(format, CultureInfo.InvariantCulture);

    public static bool TryParse(ReadOnlySpan<char> text, NumberStyles styles, out int value) =>
        int.TryParse(text, styles, CultureInfo.InvariantCulture, out value);
}
