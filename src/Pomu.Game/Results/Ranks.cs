using System.Globalization;

namespace Pomu.Game;

/// <summary>The ranks of scores, and the stored high score read back as a number.</summary>
public static class Ranks
{
    /// <summary>
    /// The rank of a score: above 100000 is 1, above 50000 is 2, above 20000 is 3, above 10000 is 4, above 5000 is 5,
    /// anything else 6.
    /// </summary>
    public static int RankOf(int s) => s switch
    {
        > 100000 => 1,
        > 50000 => 2,
        > 20000 => 3,
        > 10000 => 4,
        > 5000 => 5,
        _ => 6,
    };

    /// <summary>
    /// The stored high score as a number: a decimal integer, trailing NUL characters ignored. A text that is not one
    /// (an altered or wrongly decrypted value) reads as no high score.
    /// </summary>
    public static bool TryParseHighScore(string stored, out int value) =>
        Invariant.TryParse(stored.TrimEnd('\0'), NumberStyles.AllowLeadingSign, out value);
}
