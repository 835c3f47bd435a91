namespace Host.Boot;

/// <summary>Package versions of four dot-separated numbers, compared as one number.</summary>
public static class VersionComparer
{
    /// <summary>p0·10^11 + p1·10^8 + p2·10^5 + p3, a piece that does not parse counting 0; −1 unless there are
    /// exactly four pieces.</summary>
    public static long GetVersion(string ver)
    {
        var pieces = ver.Split('.');
        if (pieces.Length != 4) return -1;
        long[] p = pieces.Select(s => long.TryParse(s, out long n) ? n : 0).ToArray();
        return p[0] * 100_000_000_000 + p[1] * 100_000_000 + p[2] * 100_000 + p[3];
    }

    /// <summary>Negative when <paramref name="ver1"/> is older.</summary>
    public static long Compare(string ver1, string ver2) => GetVersion(ver1) - GetVersion(ver2);
}
