/*
 * Checks what Log passes to the engine log by collecting every received message with its type:
 * errors gain a version prefix, other lines stay as they are.
 */
using Engine;
using Host.Diag;
using Host.Resources;
using Host.Util;

namespace Host.Tests.Diag;

public class LogTests : IDisposable
{
    readonly List<(string, LogType)> lines = new();

    public LogTests()
    {
        new HeadlessRunner();
        HostStatics.Reset();
        // The event is static, so Dispose must unsubscribe, or this instance would go on
        // collecting lines from later tests.
        Application.logMessageReceived += OnLog;
    }

    void OnLog(string m, string _, LogType t) => lines.Add((m, t));

    public void Dispose()
    {
        Application.logMessageReceived -= OnLog;
        HostStatics.Reset();
    }

    [Fact]
    public void Errors_carry_the_catalogue_and_script_versions()
    {
        ResLoader.assetbundleVersion = 12;
        Log.svnver = 345;
        Assert.Equal("<v:12.345>x", Log.appendVerInfo("x"));
        Log.logError("bad");
        Assert.Equal(("<v:12.345>bad", LogType.Error), lines.Single());
    }

    [Fact]
    public void Plain_and_warning_lines_reach_the_engine_log_unchanged()
    {
        Log.log("hello");
        Log.logWarning("careful");
        Assert.Equal(new[] { ("hello", LogType.Log), ("careful", LogType.Warning) }, lines);
    }
}
