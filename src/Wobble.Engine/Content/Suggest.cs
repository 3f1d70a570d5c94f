namespace Wobble.Engine.Content;

/// <summary>"did you mean" hints for misspelt names in content.</summary>
internal static class Suggest
{
    /// <summary>" (did you mean 'delay'?)" for the closest candidate within a couple of edits, else "".</summary>
    public static string Hint(string given, IEnumerable<string> candidates)
    {
        string? best = null;
        int bestDistance = int.MaxValue, bestPrefix = -1;
        foreach (var c in candidates)
        {
            int d = Distance(given.ToLowerInvariant(), c.ToLowerInvariant());
            // on a tie, the name that starts the same way is the likelier one ("Bal" → "Ball", not "Bad")
            int prefix = CommonPrefix(given, c);
            if (d < bestDistance || (d == bestDistance && prefix > bestPrefix)) { bestDistance = d; best = c; bestPrefix = prefix; }
        }
        int allowed = Math.Max(1, given.Length / 3);
        return best is not null && bestDistance <= allowed ? $" (did you mean '{best}'?)" : "";
    }

    private static int CommonPrefix(string a, string b)
    {
        int n = 0;
        while (n < a.Length && n < b.Length && char.ToLowerInvariant(a[n]) == char.ToLowerInvariant(b[n])) n++;
        return n;
    }

    // optimal string alignment distance: a swap of two letters counts as one edit
    private static int Distance(string a, string b)
    {
        var d = new int[a.Length + 1, b.Length + 1];
        for (int i = 0; i <= a.Length; i++) d[i, 0] = i;
        for (int j = 0; j <= b.Length; j++) d[0, j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1])
                    d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
            }
        }
        return d[a.Length, b.Length];
    }
}
