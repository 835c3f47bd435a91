using Engine;
using game;
using Host.Resources;

namespace Host.Boot;

/// <summary>On the Windows player, asks the server whether the installed package is too old and, if so, offers to
/// open its download page; either answer then ends the application.</summary>
public class ExeDwonloader
{
    public Action nextStep = () => { };
    public string apkUrl = "";

    /// <summary>Calls <paramref name="next"/> once when the boot may go on; never when an update is offered.</summary>
    public void CheckDownload(Action next)
    {
        nextStep = next;
        string file = string.Format("exeinfo_{0}.json", PCStreamingSetting.channelID);
        string url = UrlUtil.Combineurl([Config.remoteResUrl, "exe", Config.apkpath, file]) + "?v=" + ResLoader.Ticks;
        ResLoader.LoadTextFromFullUrl(url, OnDescription);
    }

    void OnDescription(string? error, string? text)
    {
        if (error != null) Debug.Log("exe downloader error:" + error);
        else if (OffersUpdate(text)) return;
        nextStep();
    }

    bool OffersUpdate(string? text) => ApkInfo.Offer(text, cur =>
    {
        if (VersionComparer.Compare(Application.version, cur.fixver) >= 0) return false;
        apkUrl = cur.url;
        FixedMessageBox.Show(string.Format("检测到新版本（{0}）安装包需要下载，是否下载？", cur.ver), OnAnswer);
        return true;
    });

    void OnAnswer(bool confirm)
    {
        if (!confirm)
        {
            root.Abandon();
            return;
        }
        Application.OpenURL(apkUrl);
        Application.Quit();
    }
}
