using System.Text.Json;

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
