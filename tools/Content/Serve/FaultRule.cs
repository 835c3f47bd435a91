namespace Content.Serve;

/// <summary>One injected fault: which paths it hits, what it does, and how many more requests it may hit.</summary>
public sealed class FaultRule
{
    public enum Kind { Status, Delay, Cut, Corrupt, Stall, ForeignSignature }

    public required Kind kind;
    /// <summary>Glob over the request path without its query ("*" any run, "?" one character).</summary>
    public required string pattern;
    /// <summary>The status code, the delay in ms, or the byte count after which the body stops (cut) or pauses
    /// for good (stall).</summary>
    public int value;
    /// <summary>Requests still to hit; negative means every request.</summary>
    public int remaining = -1;

    public bool Matches(string path) => Glob(pattern, path.TrimStart('/'));

    /// <summary>Takes one use of the rule when it matches; false when it does not apply (any more).</summary>
    public bool TryHit(string path)
    {
        if (!Matches(path)) return false;
        lock (this)
        {
            if (remaining == 0) return false;
            if (remaining > 0) remaining--;
            return true;
        }
    }

    /// <summary>Parses "PATTERN=VALUE[*COUNT]" (or "PATTERN[*COUNT]" for corruption and foreign signatures).</summary>
    public static FaultRule Parse(Kind kind, string text)
    {
        int count = -1;
        int star = text.LastIndexOf('*');
        if (star > 0 && int.TryParse(text.AsSpan(star + 1), out var c) && c >= 0)
        {
            count = c;
            text = text[..star];
        }
        string pattern = text;
        int value = 0;
        if (kind is not (Kind.Corrupt or Kind.ForeignSignature))
        {
            int eq = text.LastIndexOf('=');
            if (eq <= 0 || !int.TryParse(text.AsSpan(eq + 1), out value) || value < 0)
                throw new ArgumentException($"'{text}' should be PATTERN=NUMBER");
            pattern = text[..eq];
        }
        if (kind == Kind.Status && (value < 100 || value > 599))
            throw new ArgumentException($"'{value}' is not an HTTP status");
        return new FaultRule { kind = kind, pattern = pattern, value = value, remaining = count };
    }

    static bool Glob(string p, string s)
    {
        int pi = 0, si = 0, starP = -1, starS = 0;
        while (si < s.Length)
        {
            if (pi < p.Length && (p[pi] == '?' || p[pi] == s[si])) { pi++; si++; }
            else if (pi < p.Length && p[pi] == '*') { starP = pi++; starS = si; }
            else if (starP >= 0) { pi = starP + 1; si = ++starS; }
            else return false;
        }
        while (pi < p.Length && p[pi] == '*') pi++;
        return pi == p.Length;
    }
}
