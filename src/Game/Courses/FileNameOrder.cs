namespace GateRally.Game.Courses;

/// <summary>
/// File names as a player reads them: runs of digits by their number ("level-2" before "level-10"), letters without
/// regard to case; names equal that way fall back to ordinal, so the order is total and the same on every machine.
/// </summary>
public sealed class FileNameOrder : IComparer<string>
{
    public static readonly FileNameOrder Instance = new();

    public int Compare(string? x, string? y)
    {
        if (x is null || y is null)
            return x is null ? (y is null ? 0 : -1) : 1;
        int i = 0, j = 0;
        while (i < x.Length && j < y.Length)
        {
            if (char.IsAsciiDigit(x[i]) && char.IsAsciiDigit(y[j]))
            {
                var a = DigitRun(x, ref i);
                var b = DigitRun(y, ref j);
                // Without leading zeros, a longer run is the larger number.
                var byNumber = a.Length != b.Length ? a.Length.CompareTo(b.Length) : string.CompareOrdinal(a, b);
                if (byNumber != 0)
                    return byNumber;
                continue;
            }

            var byLetter = char.ToUpperInvariant(x[i]).CompareTo(char.ToUpperInvariant(y[j]));
            if (byLetter != 0)
                return byLetter;
            i++;
            j++;
        }

        var byLength = (x.Length - i).CompareTo(y.Length - j);
        return byLength != 0 ? byLength : string.CompareOrdinal(x, y);
    }

    private static string DigitRun(string s, ref int at)
    {
        var start = at;
        while (at < s.Length && char.IsAsciiDigit(s[at]))
            at++;
        return s[start..at].TrimStart('0');
    }
}
