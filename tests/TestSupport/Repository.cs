namespace TestSupport;

/// <summary>Where the repository is, found from the test's own output folder.</summary>
public static class Repository
{
    static readonly Lazy<string> root = new(Find);

    /// <summary>The folder that holds GameHost.slnx.</summary>
    public static string Root => root.Value;

    public static string PathOf(params string[] parts) => Path.Combine([Root, .. parts]);

    static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "GameHost.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository root was not found above " + AppContext.BaseDirectory);
    }
}
