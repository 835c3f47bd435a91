using Engine;
using Host.Resources;

namespace game;

/// <summary>The distribution channel of a desktop build, read once from "/cconfig.txt" in the shipped files.</summary>
public class PCStreamingSetting
{
    public static bool init;
    static string _channelID = "0";

    public static string channelID
    {
        get
        {
            if (!init) Load();
            return _channelID;
        }
    }

    public static void Load()
    {
        init = true;
        try
        {
            var path = AssetCaching.streamingAssetsPath + "/cconfig.txt";
            if (!File.Exists(path)) return;
            var text = File.ReadAllText(path);
            if (text != null) _channelID = text.Trim();
        }
        catch (Exception e)
        {
            Debug.LogWarning(e.Message);
        }
    }

    /// <summary>Forgets the channel so the next read looks at the file again.</summary>
    internal static void Forget()
    {
        init = false;
        _channelID = "0";
    }
}
