namespace game;

/// <summary>Values fixed per product and channel at build time.</summary>
public class Config
{
    /// <summary>Root of everything fetched remotely; ends in "/". The player may point it elsewhere for development.</summary>
    internal const string defaultRemoteResUrl = "http://127.0.0.1:8080/";
    static string _remoteResUrl = defaultRemoteResUrl;

    public static string remoteResUrl
    {
        get => _remoteResUrl;
        set => _remoteResUrl = value.EndsWith('/') ? value : value + "/";
    }
    public static readonly int plat = 40;
    public static readonly int gameid = 1001;
    public static readonly string productName = "Vyn RPG";
    public static readonly string bundleId = "com.vyn.rpg";
    public static readonly string apkpath = "vivazodi/qmr";
}
