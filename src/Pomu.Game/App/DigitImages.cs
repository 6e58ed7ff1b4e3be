using Pomu.Platform;

namespace Pomu.Game;

/// <summary>What a digit row shows for the value 0, and whether it writes its log line.</summary>
public enum DigitRowKind
{
    /// <summary>The stage's score: 0 has no digits, so every place is hidden; values of 1 or more are logged.</summary>
    StageScore,
    /// <summary>The stage's remaining seconds: 0 only sets place 0 to the digit 0; nothing is logged.</summary>
    RemainingTime,
    /// <summary>The result's score and the title screen's high score: 0 shows place 0 as the digit 0; values of 1 or more are logged.</summary>
    Score,
}

/// <summary>
/// A whole number shown as a row of digit pictures. Place 0 shows the ones digit, place i the digit worth 10^i; the
/// places never move, the row only shows or hides them and sets their pictures, so alignment is layout. For a value
/// of 1 or more every place up to the top digit is shown and every place above it hidden.
/// </summary>
public static class DigitImages
{
    private static readonly string[] Paths = Enumerable.Range(0, 10).Select(d => "Images/num/num" + d).ToArray();

    /// <summary>The picture of one decimal digit.</summary>
    public static string PathOf(int digit) => Paths[digit];

    /// <summary>
    /// Shows <paramref name="value"/> on the row. A value with more digits than the row has places shows as the largest
    /// the row can hold (99,999,999 on eight places), so no place is ever asked for that the row does not have.
    /// </summary>
    public static void Show(GameObject?[] places, int value, DigitRowKind kind)
    {
        int n = places.Length;
        if (value <= 0)
        {
            switch (kind)
            {
                case DigitRowKind.StageScore:
                    foreach (var p in places) p?.SetActive(false);
                    break;
                case DigitRowKind.RemainingTime:
                    if (n > 0) SetDigit(places[0], 0);
                    break;
                default:
                    if (n > 0)
                    {
                        places[0]?.SetActive(true);
                        SetDigit(places[0], 0);
                    }
                    break;
            }
            return;
        }
        if (n == 0) return;

        long max = 1;
        for (int i = 0; i < n && max <= int.MaxValue; i++) max *= 10;
        int shown = max - 1 < value ? (int)(max - 1) : value;

        int k = DigitCount(shown) - 1;
        for (int i = 0; i < n; i++) places[i]?.SetActive(i <= k);
        int v = shown;
        for (int i = 0; i <= k; i++)
        {
            SetDigit(places[i], v % 10);
            v /= 10;
        }
        if (kind != DigitRowKind.RemainingTime && Debug.IsEnable()) Debug.Log("ketasuu:" + k + ":" + value);
    }

    private static int DigitCount(int v)
    {
        int count = 1;
        while (v >= 10) { v /= 10; count++; }
        return count;
    }

    private static void SetDigit(GameObject? place, int digit)
    {
        var image = place?.GetComponent<Image>();
        if (image != null) image.Sprite = Resources.Load<Sprite>(Paths[digit]);
    }
}
