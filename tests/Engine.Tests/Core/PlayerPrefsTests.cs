using Engine;

namespace Engine.Tests.Core;

public class PlayerPrefsTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("prefs").FullName;

    public PlayerPrefsTests()
    {
        new HeadlessRunner();
        Application.persistentDataPath = dir;
    }

    public void Dispose()
    {
        new HeadlessRunner();
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Settings_are_kept_in_the_writable_folder_by_type()
    {
        PlayerPrefs.SetInt("level", 7);
        PlayerPrefs.SetFloat("volume", 0.5f);
        PlayerPrefs.SetString("name", "玩家");
        PlayerPrefs.Save();
        Assert.True(File.Exists(Path.Combine(dir, "prefs.json")));

        // A different folder forgets them; coming back reads the file again.
        Application.persistentDataPath = Directory.CreateDirectory(Path.Combine(dir, "other")).FullName;
        Assert.False(PlayerPrefs.HasKey("level"));
        Application.persistentDataPath = dir;

        Assert.Equal(7, PlayerPrefs.GetInt("level"));
        Assert.Equal(0.5f, PlayerPrefs.GetFloat("volume"));
        Assert.Equal("玩家", PlayerPrefs.GetString("name"));
        Assert.Equal(0, PlayerPrefs.GetInt("name"));
        Assert.Equal(3, PlayerPrefs.GetInt("missing", 3));

        PlayerPrefs.DeleteKey("level");
        Assert.False(PlayerPrefs.HasKey("level"));
    }

    [Fact]
    public void A_damaged_settings_file_starts_empty_with_a_warning()
    {
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{not json");
        using var log = new LogCapture();
        Assert.Equal("", PlayerPrefs.GetString("x"));
        Assert.Single(log.Of(LogType.Warning));
    }
}
