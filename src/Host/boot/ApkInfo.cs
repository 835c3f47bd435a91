using System.Text.Json;
using Host.Diag;

namespace Host.Boot;

/// <summary>The server's description of the installable package; unknown keys are ignored, missing ones keep
/// their defaults.</summary>
public class ApkInfo
{
    static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    public ApkVer curver = new();

    /// <summary>Throws a <see cref="JsonException"/> on text that is not such a description.</summary>
    public static ApkInfo Parse(string text) =>
        JsonSerializer.Deserialize<ApkInfo>(text, Options) ?? throw new JsonException("the package description is null");

    /// <summary>Runs <paramref name="offer"/> on the description's current package; a failure anywhere in it, the
    /// parsing included, is logged with the text and counts as no offer, so the boot goes on.</summary>
    public static bool Offer(string? text, Func<ApkVer, bool> offer)
    {
        try
        {
            return offer(Parse(text ?? "").curver);
        }
        catch (Exception e)
        {
            Log.logWarning(e + ", content:" + (text ?? ""));
            return false;
        }
    }
}

public class ApkVer
{
    /// <summary>The lowest installed version that may still run.</summary>
    public string fixver = "";
    public string ver = "";
    public string url = "";
    /// <summary>Megabytes, as a decimal number.</summary>
    public string size = "0";
}
