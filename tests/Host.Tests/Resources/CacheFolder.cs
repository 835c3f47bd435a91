/*
 * The constructor creates a runner, resets the host's static state and only then points
 * Application at its new folders; Dispose undoes this. The paths are static, so two instances
 * alive at once would overwrite each other's.
 */
using Engine;
using Host.Util;

namespace Host.Tests.Resources;

/// <summary>A fresh engine with the writable data and shipped-files folders in a temporary folder of their own,
/// and the engine log recorded.</summary>
sealed class CacheFolder : IDisposable
{
    public readonly string root = Path.Combine(Path.GetTempPath(), "hosttest-" + Guid.NewGuid().ToString("N"));
    public readonly List<(string message, LogType type)> log = new();

    public CacheFolder()
    {
        new HeadlessRunner();
        HostStatics.Reset();
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(Shipped);
        Application.persistentDataPath = Data;
        Application.streamingAssetsPath = Shipped;
        Application.logMessageReceived += OnLog;
    }

    public string Data => Path.Combine(root, "data");
    public string Shipped => Path.Combine(root, "shipped");
    public string Catalogue => Path.Combine(Data, "assetbundleconfiglist.ab");

    void OnLog(string message, string _, LogType type)
    {
        // Messages can come from another thread, such as the asset writer's, so additions to the
        // list are guarded.
        lock (log) log.Add((message, type));
    }

    public void Dispose()
    {
        // Unhooking comes first, so messages logged during the reset are not recorded and the
        // static event no longer holds this object.
        Application.logMessageReceived -= OnLog;
        HostStatics.Reset();
        Directory.Delete(root, recursive: true);
    }
}
