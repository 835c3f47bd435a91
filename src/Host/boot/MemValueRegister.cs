namespace game;

/// <summary>In-memory switches shared by host and scripts; never stored.</summary>
public class MemValueRegister
{
    /// <summary>The key read by the boot: when true, the package update check is skipped.</summary>
    public const string SkipCheckDownload = "skipcheckdownload";

    public static readonly Dictionary<string, object> regs = new();

    public static void RegString(string key, string val) => regs[key] = val;
    public static void RegInt(string key, int val) => regs[key] = val;
    public static void RegBool(string key, bool val) => regs[key] = val;

    public static string GetString(string key) => regs.TryGetValue(key, out var v) ? (string)v : "";
    public static int GetInt(string key) => regs.TryGetValue(key, out var v) ? (int)v : 0;
    public static bool GetBool(string key) => regs.TryGetValue(key, out var v) && (bool)v;
}
