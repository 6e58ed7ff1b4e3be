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
        TryParse<int>(text, styles, out value);

    public static bool TryParse<T>(ReadOnlySpan<char> text, NumberStyles styles, out T value) where T : System.Numerics.INumberBase<T> =>
        T.TryParse(text, styles, CultureInfo.InvariantCulture, out value!);
}
