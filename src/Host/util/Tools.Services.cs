using System.Security.Cryptography;
using System.Text;
using Engine;
using Host.Diag;
using Host.Resources;
using Vyn;

namespace Host.Util;

public static partial class Tools
{
    /// <summary>The MD5 digest of the text's UTF-8 bytes as 32 lower-case hexadecimal digits.</summary>
    public static string Md5(string str)
    {
        if (str == null) throw new ArgumentException("Tools.Md5: the text is missing");
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(str)));
    }

    /// <summary>The bytes as UTF-8 text split at line feeds, empty lines left out; bytes that are not UTF-8 become
    /// replacement characters and carriage returns stay.</summary>
    public static string[] BytesToStringArray(byte[] bytes)
    {
        if (bytes == null) throw new ArgumentException("Tools.BytesToStringArray: the bytes are missing");
        return Encoding.UTF8.GetString(bytes).Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>Replaces the whole text of the file at <paramref name="path"/> below the data folder: written beside it
    /// and moved into place, so a failed write leaves the old file as it was. The folder must exist.</summary>
    public static void WriteFile(string path, string content)
    {
        if (string.IsNullOrEmpty(path)) throw new ArgumentException("Tools.WriteFile: the path is empty");
        var full = Path.GetFullPath(ScriptFiles.ForWriting("Tools.WriteFile", path));
        var folder = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(folder)) throw new IOException($"Tools.WriteFile: cannot write {path}: the folder {folder} does not exist");
        var temp = $"{full}.{Guid.NewGuid():N}.tmp";
        try
        {
            File.WriteAllText(temp, content ?? "");
            File.Move(temp, full, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (File.Exists(temp)) File.Delete(temp);
            throw new IOException($"Tools.WriteFile: cannot write {path}: {e.Message}", e);
        }
    }

    /// <summary>Loads the named scene at the end of the frame.</summary>
    public static void ChangeScene(string name)
    {
        if (name == null || !SceneControl.HasScene(name)) throw new ArgumentException($"Tools.ChangeScene: there is no scene '{name}'");
        SceneControl.LoadScene(name);
    }

    /// <summary>A short device vibration; the desktop only logs it.</summary>
    public static void Vibrate() => Vibration.Vibrate();

    /// <summary>Plays the movie from the data or shipped folder full screen on black, without controls and without a
    /// way to cancel it.</summary>
    public static void PlayMovie(string path)
    {
        if (string.IsNullOrEmpty(path)) throw new ArgumentException("Tools.PlayMovie: the path is empty");
        var file = ScriptFiles.ForReading("Tools.PlayMovie", path)
            ?? throw new FileNotFoundException($"Tools.PlayMovie: there is no movie file {path}", path);
        MoviePlayback.Play(Path.GetFullPath(file));
    }

    public static void SetCrashReportUserId(string userid) => CrashReporter.userId = userid ?? "";

    /// <summary>Opens the debug console without the unlock gesture and password.</summary>
    public static void ShowLogPanel() => OutPutPanel.ins.ShowLog();

    /// <summary>Whether the shipped-files folder holds <paramref name="assetName"/> at its top level.</summary>
    public static bool AndroidAssetIsExists(string assetName) => assetName != null && AndroidAssetLoader.IsExists(assetName);

    public static int DumpCacheCount() => 0;
}
