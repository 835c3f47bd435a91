/*
 * Checks the startup settings that the host keeps in static state: the channel text, the typed
 * switches and the remote base address. Each test runs with a new temporary folder as its
 * streaming assets path, and the statics are reset before and after it so that values kept by one
 * test do not reach the next. Warnings are gathered through the log event, which lets a test count
 * them.
 */
using Engine;
using game;
using Host.Util;

namespace Host.Tests.Boot;

public class BuildSettingsTests : IDisposable
{
    readonly string shipped = Directory.CreateTempSubdirectory("shipped").FullName;
    readonly List<string> warnings = new();

    public BuildSettingsTests()
    {
        new HeadlessRunner();
        HostStatics.Reset();
        Application.streamingAssetsPath = shipped;
        Application.logMessageReceived += OnLog;
    }

    void OnLog(string m, string _, LogType t)
    {
        if (t == LogType.Warning) warnings.Add(m);
    }

    public void Dispose()
    {
        Application.logMessageReceived -= OnLog;
        HostStatics.Reset();
        Directory.Delete(shipped, true);
    }

    [Theory]
    [InlineData("  12  \n", "12")]
    [InlineData("", "")]
    [InlineData("\t7\r\n", "7")]
    [InlineData(null, "0")]
    public void The_channel_comes_from_the_channel_file(string? content, string expected)
    {
        // The file has to exist before the first read of channelID, since that read loads the
        // value and keeps it. Null writes no file and gives "0", while an empty file gives an
        // empty channel.
        if (content != null) File.WriteAllText(Path.Combine(shipped, "cconfig.txt"), content);
        Assert.Equal(expected, PCStreamingSetting.channelID);
        Assert.True(PCStreamingSetting.init);
    }

    [Fact]
    public void The_channel_file_is_read_once()
    {
        var path = Path.Combine(shipped, "cconfig.txt");
        File.WriteAllText(path, "5");
        Assert.Equal("5", PCStreamingSetting.channelID);
        File.WriteAllText(path, "6");
        Assert.Equal("5", PCStreamingSetting.channelID);
    }

    [Fact]
    public void An_unreadable_channel_file_warns_and_keeps_the_channel()
    {
        // Present but unreadable: the process's own memory file fails to read from offset 0.
        File.CreateSymbolicLink(Path.Combine(shipped, "cconfig.txt"), "/proc/self/mem");
        // This read is what meets the failing file, so it has to come before the warnings are
        // counted.
        Assert.Equal("0", PCStreamingSetting.channelID);
        Assert.Single(warnings);
    }

    [Fact]
    public void Switches_read_back_by_type_with_defaults_for_missing_keys()
    {
        Assert.Equal("", MemValueRegister.GetString("none"));
        Assert.Equal(0, MemValueRegister.GetInt("none"));
        Assert.False(MemValueRegister.GetBool("none"));

        MemValueRegister.RegString("s", "v");
        MemValueRegister.RegInt("i", 3);
        MemValueRegister.RegBool(MemValueRegister.SkipCheckDownload, true);
        Assert.Equal("v", MemValueRegister.GetString("s"));
        Assert.Equal(3, MemValueRegister.GetInt("i"));
        Assert.True(MemValueRegister.GetBool("skipcheckdownload"));

        // Registering replaces the entry whatever its type: "i" held the integer 3 and now reads
        // back as a boolean.
        MemValueRegister.RegBool("i", false);
        Assert.False(MemValueRegister.GetBool("i"));
    }

    [Fact]
    public void Reading_a_key_as_another_type_fails_and_changes_nothing()
    {
        MemValueRegister.RegInt("a", 1);
        // Values are not converted between types, so the integer 1 does not read as true.
        Assert.Throws<InvalidCastException>(() => MemValueRegister.GetBool("a"));
        Assert.Throws<InvalidCastException>(() => MemValueRegister.GetString("a"));
        Assert.Equal(1, MemValueRegister.GetInt("a"));
    }

    [Fact]
    public void The_remote_base_always_ends_in_a_slash()
    {
        // The address is static, so the finally block puts the old one back even when the
        // assertion fails.
        var before = Config.remoteResUrl;
        try
        {
            Config.remoteResUrl = "http://127.0.0.1:9/res";
            Assert.Equal("http://127.0.0.1:9/res/", Config.remoteResUrl);
        }
        finally { Config.remoteResUrl = before; }
    }
}
