using System.Globalization;
using Engine;
using game;
using Host.Diag;
using Host.Resources;

namespace Host.Boot;

/// <summary>On Android, asks the server whether the installed package is too old and, if the user agrees, hands
/// the new one to the product's downloader plug-in. Nothing here can stop the boot but the user's answer.</summary>
public class ApkDownloader
{
    const string DownloaderClass = "com.orv.apkdownloader.DownLoader";

    public Action nextStep = () => { };
    public string apkUrl = "";
    public int apkSize = 104857600;

    /// <summary>Calls <paramref name="next"/> once when the boot may go on; never when the user takes the update.</summary>
    public void CheckDownload(Action next)
    {
        nextStep = next;
        if (!ResLoader.isPublish || Application.platform != PlatformKind.Android)
        {
            nextStep();
            return;
        }
        string url = UrlUtil.Combineurl([Config.remoteResUrl, "apk", Config.apkpath, "apkinfo.json"]) + "?v=" + ResLoader.Ticks;
        ResLoader.LoadTextFromFullUrl(url, OnDescription);
    }

    void OnDescription(string? error, string? text)
    {
        if (error == null && AsksToUpdate(text)) return;
        nextStep();
    }

    bool AsksToUpdate(string? text) => ApkInfo.Offer(text, cur =>
    {
        OutPutPanel.ins.log("Application.version:" + Application.version + ", data.curver.fixver:" + cur.fixver + ", data.curver.ver:" + cur.ver);
        if (VersionComparer.Compare(Application.version, cur.fixver) >= 0) return false;
        apkUrl = cur.url;
        if (double.TryParse(cur.size, NumberStyles.Float, CultureInfo.InvariantCulture, out double mb))
            apkSize = (int)Math.Clamp(mb * 1024 * 1024, int.MinValue, int.MaxValue);
        FixedMessageBox.Show(string.Format("检测到新版本（{0}）安装包需要下载，共{1}MB，是否下载？", cur.ver, cur.size), OnAnswer);
        return true;
    });

    void OnAnswer(bool confirm)
    {
        if (!confirm)
        {
            root.Abandon();
            return;
        }
        SystemSDK.JavaCaller(DownloaderClass, null, "getInstance", "Call", "download", typeof(bool),
            [apkUrl, apkSize.ToString(CultureInfo.InvariantCulture)]);
    }
}
