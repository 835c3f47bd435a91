namespace Engine;

/// <summary>The known name a misspelt one most likely meant: the closest by edits (a letter left out, added,
/// changed or two swapped), ignoring case, when it is close enough to be a slip rather than another word.</summary>
internal static class NearestName
{
    /// <summary>Names longer than this are nobody's slip; they come from broken or hostile files.</summary>
    const int LongestTyped = 64;

    public static string? Of(string typed, IEnumerable<string> known)
    {
        if (typed.Length > LongestTyped) return null;
        int allowed = Math.Max(1, Math.Min(3, typed.Length / 3));
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (var name in known)
        {
            // A length apart by more than the allowed edits is farther than that already.
            if (Math.Abs(name.Length - typed.Length) > allowed) continue;
            int d = Distance(typed.ToLowerInvariant(), name.ToLowerInvariant());
            if (d <= allowed && d < bestDistance) (best, bestDistance) = (name, d);
        }
        return best;
    }

    /// <summary>"; did you mean 'X'?" or nothing.</summary>
    public static string Hint(string typed, IEnumerable<string> known) =>
        Of(typed, known) is { } name ? $"; did you mean '{name}'?" : "";

    // Optimal string alignment distance: Levenshtein with adjacent swaps counted as one edit.
    static int Distance(string a, string b)
    {
        var d = new int[a.Length + 1, b.Length + 1];
        for (int i = 0; i <= a.Length; i++) d[i, 0] = i;
        for (int j = 0; j <= b.Length; j++) d[0, j] = j;
        for (int i = 1; i <= a.Length; i++)
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1]) d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
            }
        return d[a.Length, b.Length];
    }
}
