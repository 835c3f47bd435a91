using System.Collections;
using Engine;
using Host.Resources;

namespace Host.Boot;

/// <summary>Picks up a version published while the game runs: F5 asks the server once, and with
/// <see cref="polling"/> on (the player's --dev) it asks every <see cref="PollSeconds"/> by itself. A version
/// newer than the one in use restarts the scripts (<see cref="ScriptRestart"/>); the boot that follows brings the
/// catalogue up to date and downloads only what changed. While polling it also shows the first error of a failed
/// content build (<see cref="BuildErrorFile"/>, published by the content watcher) until the next good version.</summary>
public class LiveUpdate : ScriptBehaviour
{
    public const float PollSeconds = 2f;
    /// <summary>Beside "version.txt" while the newest content build has failed.</summary>
    public const string BuildErrorFile = "build-error.txt";

    internal static bool polling;
    /// <summary>The newest version a restart was made for, so that polling does not restart again and again
    /// for a version the boot could not take (one under review, say). Kept across the restart it makes.</summary>
    static int restartedFor;

    bool asking;
    bool askedByKey;
    bool lastAskFailed;
    float nextPoll;
    readonly BuildErrorBanner banner = new();

    internal string? bannerText => banner.shown;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.F5)) askedByKey = true;
        if (asking || !(askedByKey || polling && Time.realtimeSinceStartup >= nextPoll)) return;
        bool byKey = askedByKey;
        askedByKey = false;
        if (!ScriptsRunning)
        {
            if (byKey) Say("the scripts are not running yet; nothing to restart");
            return;
        }
        StartTask(Ask(byKey));
    }

    static bool ScriptsRunning => Vyn.Core.env is { ptr: not 0 };

    IEnumerator Ask(bool byKey)
    {
        asking = true;
        var url = AssetCaching.GetUrl("version.txt?v=" + ResLoader.Ticks, null);
        int? published = null;
        using (var www = AssetCaching.GetSmallFile(url))
        {
            yield return www.Send();
            string? problem = www.error;
            if (problem == null && RemoteVersion.TryRead(www.text, out int v, out problem)) published = v;
            else if (byKey || !lastAskFailed) Say($"cannot read the published version: {problem}  url:{url}");
        }
        asking = false;
        lastAskFailed = published == null;
        nextPoll = Time.realtimeSinceStartup + PollSeconds;
        if (published is not { } remote) yield break;

        int inUse = ResLoader.assetbundleVersion;
        if (remote <= inUse || !byKey && remote == restartedFor)
        {
            if (byKey) Say($"no newer version than {inUse} (the server has {remote})");
            if (polling) yield return AskForBuildError();
            yield break;
        }
        restartedFor = remote;
        Say($"version {remote} published (in use: {inUse}); restarting the scripts");
        ScriptRestart.Run();
    }

    /// <summary>Shows the failed build's error while the file is there, hides the banner once it is gone; a request
    /// that fails otherwise leaves the banner as it is.</summary>
    IEnumerator AskForBuildError()
    {
        asking = true;
        using var www = AssetCaching.GetSmallFile(AssetCaching.GetUrl(BuildErrorFile + "?v=" + ResLoader.Ticks, null));
        yield return www.Send();
        asking = false;
        if (www.error == null) banner.Show(www.text ?? "");
        else if (www.responseCode == 404) banner.Hide();
    }

    protected override void OnDestroy() => banner.Hide();

    // The engine log, not only the debug console: the author is watching the terminal.
    static void Say(string text) => Debug.Log("live update: " + text);

    internal static void Forget()
    {
        polling = false;
        restartedFor = 0;
    }
}
