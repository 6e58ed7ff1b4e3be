namespace Pomu.Platform.Raylib;

/// <summary>
/// Splits a text into lines: at line breaks, and where a line would pass the width: at a space when there is one,
/// else after a path's last folder separator on the line (so "ssimage.png" stays whole), else where the width ends.
/// </summary>
public static class TextWrap
{
    public static List<int[]> Wrap(BitmapFont font, string text, float maxWidth)
    {
        var result = new List<int[]>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            var cps = Codepoints(paragraph);
            if (maxWidth <= 0 || font.Measure(cps) <= maxWidth + 0.5f) { result.Add(cps); continue; }
            int start = 0;
            while (start < cps.Length)
            {
                float wsum = 0;
                int i = start, lastSpace = -1, lastSlash = -1, prev = -1;
                for (; i < cps.Length; i++)
                {
                    float adv = font.Advance(cps[i], prev);
                    if (wsum + adv > maxWidth + 0.5f && i > start) break;
                    if (cps[i] == ' ') lastSpace = i;
                    else if (cps[i] is '/' or '\\') lastSlash = i;
                    wsum += adv;
                    prev = cps[i];
                }
                int end = i;
                bool atSpace = i < cps.Length && lastSpace > start;
                if (atSpace) end = lastSpace;
                else if (i < cps.Length && lastSlash >= start && lastSlash + 1 < i) end = lastSlash + 1;
                result.Add(cps[start..end]);
                start = atSpace ? end + 1 : end;
            }
        }
        return result;
    }

    public static int[] Codepoints(string s)
    {
        var list = new List<int>(s.Length);
        foreach (var r in s.EnumerateRunes()) list.Add(r.Value);
        return list.ToArray();
    }
}
