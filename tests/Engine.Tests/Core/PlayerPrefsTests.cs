/*
 * Tests that StoredSettings keeps its values in prefs.json under Application.persistentDataPath.
 * Each test gets its own temporary folder, set in the constructor and deleted with its contents in
 * Dispose. Changing the path makes the store forget its values and read from the new folder, which
 * the first test uses to prove that they really came back from disk.
 */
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

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void Settings_are_kept_in_the_writable_folder_by_type()
    {
        StoredSettings.SetInt("level", 7);
        StoredSettings.SetFloat("volume", 0.5f);
        StoredSettings.SetString("name", "玩家");
        StoredSettings.Save();
        Assert.True(File.Exists(Path.Combine(dir, "prefs.json")));

        // A different folder forgets them; coming back reads the file again.
        Application.persistentDataPath = Directory.CreateTempSubdirectory("prefs2").FullName;
        Assert.False(StoredSettings.HasKey("level"));
        Application.persistentDataPath = dir;

        Assert.Equal(7, StoredSettings.GetInt("level"));
        Assert.Equal(0.5f, StoredSettings.GetFloat("volume"));
        Assert.Equal("玩家", StoredSettings.GetString("name"));
        // The key exists but holds a string, so reading it as an int gives the default 0 instead
        // of a conversion or an exception.
        Assert.Equal(0, StoredSettings.GetInt("name"));
        Assert.Equal(3, StoredSettings.GetInt("missing", 3));

        StoredSettings.DeleteKey("level");
        Assert.False(StoredSettings.HasKey("level"));
    }

    [Fact]
    public void A_damaged_settings_file_starts_empty_with_a_warning()
    {
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{not json");
        var warnings = new List<string>();
        Application.logMessageReceived += (m, _, t) => { if (t == LogType.Warning) warnings.Add(m); };
        // This first read is what loads the damaged file, so the handler must be attached before
        // it. The read still returns the empty default.
        Assert.Equal("", StoredSettings.GetString("x"));
        Assert.Single(warnings);
    }
}
