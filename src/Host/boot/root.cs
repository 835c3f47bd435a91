using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using Engine.UI;
using game;
using Host.Diag;
using Host.Resources;
using Host.UI;
using Host.Util;
using Timer = Host.Util.Timer;

namespace Host.Boot;

/// <summary>The boot component: takes the application from the boot scene to the running root script, then
/// its fixed tick is the host's main loop.</summary>
public class root : ScriptBehaviour
{
    /// <summary>The single global timer container, kept across reloads of the boot scene.</summary>
    public static readonly TimerContainer timerContainer = new();
    /// <summary>The status line of the loading view; none until the loading view exists.</summary>
    public static Text? loadingText;
    /// <summary>
    /// The pattern is searched for in the raw text, with no JSON parsing, and allows white space
    /// around the colon.
    /// </summary>
    public static readonly Regex msgTypeRe = new("\"msgtype\"\\s*:\\s*(\\d+)", RegexOptions.CultureInvariant);

    public string RootScript = "root";
    public Timer? updateTimer;
    public DownloadRequest? updateRequest;
    public string[]? tsbyteList;
    public int retryCount;
    public string imageName = "";
    bool quitKeyDown;
    readonly KeyDownReports keys = new();
    int scriptLoadFailures;

    /// <summary>Set when the user gave the boot up at one of its questions: the game never started, so the player's
    /// exit says it failed.</summary>
    internal static bool abandoned;

    internal static void Abandon()
    {
        abandoned = true;
        Application.Quit();
    }

    /// <summary>Asked instead of the step's own question when the cache could not be written for want of space.</summary>
    public const string StorageFullText = "存储空间已满，是否重试";

    /// <summary>Told when the package's own files are damaged; either answer ends the application.</summary>
    public const string DamagedInstallText = "游戏安装已损坏，请重新安装游戏";

    /// <summary>Boots in a row that failed before asking the server and reloaded the boot scene; past this many
    /// the installed package itself must be at fault, since each reload unpacks it afresh.</summary>
    public const int MaxReloads = 3;
    static int reloadsWithoutProgress;

    internal static void Forget() => reloadsWithoutProgress = 0;

    const string LoadingViewPath = "ui/LoadingView.prefab";
    const string LoadingViewNode = "LoadingView";

    /// <summary>
    /// Built anew on each read from the current imageName, so onLoadConfigLocal must have chosen
    /// the picture before this is used.
    /// </summary>
    string[] LoadingViewFiles => new[] { LoadingViewPath, FixedMessageBox.TemplatePath, imageName };

    protected override void Start()
    {
        CrashReporter.EnableExceptionHandler();
        node.AddComponent<ResLoader>();
        BuildinAssetManager.Load();
        CheckDecompress();
    }

    void CheckDecompress()
    {
        if (BuildinAssetManager.damage != null) ReportDamagedInstall();
        else if (BuildinAssetManager.isReady) CheckCleanOver();
        else Invoke(nameof(CheckDecompress), 0.1f);
    }

    void CheckCleanOver()
    {
        if (ResLoader.isCleaning) Invoke(nameof(CheckCleanOver), 0.1f);
        else StartGame();
    }

    void StartGame() => ResLoader.LoadConfig(true, onLoadConfigLocal, null);

    void onLoadConfigLocal(string? error)
    {
        if (error != null)
        {
            Log.logWarning("加载配置表出错：" + error);
            ReLoadOrAsk();
            return;
        }
        imageName = string.Format("channel/loadingPage/{0}/0.png", Config.gameid);
        if (!ResLoader.Exist(imageName)) imageName = "images/loadingPage/0.png";
        if (SceneNode.Find(LoadingViewNode) != null) CheckApkDownLoad();
        else LoadLoadingView();
    }

    /// <summary>A local failure reloads the boot scene without asking, unless the storage is full: reloading
    /// cannot mend that, so the user is asked to make room first.</summary>
    void ReLoadOrAsk()
    {
        if (CacheFile.storageFull)
        {
            Log.logWarning("存储空间已满");
            FixedMessageBox.Show(StorageFullText, onConfirmReLoad);
        }
        else if (reloadsWithoutProgress >= MaxReloads)
        {
            Log.logError($"the boot failed {reloadsWithoutProgress + 1} times in a row before it could ask the server");
            ReportDamagedInstall();
        }
        else Invoke(nameof(ReLoad), 0.5f);
    }

    void onConfirmReLoad(bool confirm)
    {
        // The user asked for this one: it starts a new count.
        reloadsWithoutProgress = 0;
        if (confirm) Invoke(nameof(ReLoad), 0.5f);
        else Abandon();
    }

    static void ReportDamagedInstall() =>
        FixedMessageBox.Show(DamagedInstallText, _ => Application.Quit());

    static string Ask(string question) => CacheFile.storageFull ? StorageFullText : question;

    void LoadLoadingView()
    {
        var request = ResLoader.CreateAssetsRequest(AssetPriority.High1, LoadingViewFiles);
        ResLoader.BeginAssetRequest(request, onLoadLoadingView);
    }

    void onLoadLoadingView(AssetRequest request)
    {
        var error = request.noAssetError ?? request.error;
        if (error != null)
        {
            Log.logWarning(error);
            ReLoadOrAsk();
            return;
        }
        var viewAsset = ResLoader.LoadAsset(LoadingViewPath)!;
        var boxAsset = ResLoader.LoadAsset(FixedMessageBox.TemplatePath)!;
        viewAsset.autoCollect = false;
        viewAsset.isUnloadAble = false;

        var view = viewAsset.Instantiate(null, false)!;
        var elements = view.GetComponent<ElementsMapper>();
        loadingText = elements?.GetElement<Text>("text");
        if (loadingText != null && Application.platform == PlatformKind.IPhonePlayer && Config.plat == 20)
            loadingText.node.SetActive(false);

        var background = elements?.GetElement<TextureImage>("background");
        if (background != null)
        {
            if (AndroidAssetLoader.IsExists(AndroidAssetLoader.loadingPageAssetPath))
            {
                background.color = new Color32(0, 0, 0, 255);
                StartTask(AndroidAssetLoader.LoadImage(AndroidAssetLoader.loadingPageAssetPath, background));
            }
            else if (ResLoader.LoadAsset(imageName) is { loaded: true } picture)
            {
                background.texture = picture.texture;
                picture.autoCollect = false;
                picture.isUnloadAble = false;
            }
        }
        KeepAcrossScenes(view);
        boxAsset.autoCollect = false;
        boxAsset.isUnloadAble = false;
        CheckApkDownLoad();
    }

    static void SetStatus(string text)
    {
        // The static reference can outlast the view it belongs to, so with a missing or destroyed
        // text the status is just dropped.
        if (EngineObject.IsAlive(loadingText)) loadingText!.text = text;
    }

    void CheckApkDownLoad()
    {
        reloadsWithoutProgress = 0;
        SetStatus("请稍候，正在进入游戏...");
        if (!MemValueRegister.GetBool("skipcheckdownload"))
        {
            if (Application.platform == PlatformKind.Android)
            {
                new ApkDownloader().CheckDownload(CheckNecessaryAsset);
                return;
            }
            if (Application.platform == PlatformKind.WindowsPlayer)
            {
                new ExeDwonloader().CheckDownload(CheckNecessaryAsset);
                return;
            }
        }
        CheckNecessaryAsset();
    }

    void CheckNecessaryAsset()
    {
        // Counts the attempts for onGetConfig. Failures at counts 1 and 2 are tried again after
        // 0.1 seconds, and a failure at 3 asks the player; either answer, like a success, sets the
        // count back to 0.
        retryCount++;
        ResLoader.LoadConfig(false, onGetConfig, onUpdateProgress);
    }

    void onUpdateProgress(float progress) => SetStatus(string.Format("请稍候，正在进入游戏({0}%)", Percent(progress)));

    /// <summary>
    /// Rounds down, so 0.999 shows as 99 and 100 appears only when the progress is complete.
    /// </summary>
    static int Percent(float progress) => (int)Math.Floor(progress * 100);

    void onGetConfig(string? error)
    {
        if (error != null)
        {
            Log.logWarning("加载更新列表失败：" + error);
            if (retryCount < 3) Invoke(nameof(CheckNecessaryAsset), 0.1f);
            else FixedMessageBox.Show(Ask("加载更新列表失败，是否重试"), onConfirmCheckNecessaryAsset);
            return;
        }
        retryCount = 0;
        OnCheckStart();
    }

    void onConfirmCheckNecessaryAsset(bool confirm)
    {
        retryCount = 0;
        if (confirm) Invoke(nameof(CheckNecessaryAsset), 0.1f);
        else Abandon();
    }

    void OnCheckStart()
    {
        var request = ResLoader.CreateDownloadRequest(AssetPriority.High1, LoadingViewFiles, false);
        // Set up before the request begins, so that OnCheckEnd finds the timer to stop however
        // soon it is called.
        StartProgress(request, onUpdateLoadingProgress);
        ResLoader.BeginDownloadRequest(request, OnCheckEnd);
    }

    void StartProgress(DownloadRequest request, Action<Timer> onTick)
    {
        // With nothing to download there is no timer and the status line keeps its last text;
        // StopProgress allows for that case.
        if (request.maxCount <= 0) return;
        updateTimer = new Timer("", 30, 0, onTick);
        updateRequest = request;
    }

    void StopProgress()
    {
        if (updateTimer != null)
        {
            updateTimer.Stop();
            updateTimer = null;
        }
        updateRequest = null;
    }

    void onUpdateLoadingProgress(Timer _) =>
        SetStatus(string.Format("请稍候，正在加载启动画面({0}%)", Percent(updateRequest?.progress ?? 0f)));

    void OnCheckEnd(DownloadRequest request)
    {
        StopProgress();
        var error = request.noAssetError ?? request.error;
        if (error != null)
        {
            Log.logWarning("加载启动画面出错：" + error);
            FixedMessageBox.Show(Ask("加载启动画面失败，是否重试"), onConfirmDownload);
            return;
        }
        if (request.maxCount <= 0)
        {
            CheckScriptUpdate();
            return;
        }
        // Newer loading-view files arrived: the view is rebuilt from them by a fresh boot.
        if (ResLoader.LoadAsset(LoadingViewPath) is { } view) view.isUnloadAble = true;
        var node = SceneNode.Find(LoadingViewNode);
        if (node != null) DestroyAtOnce(node);
        if (ResLoader.LoadAsset(FixedMessageBox.TemplatePath) is { } box) box.isUnloadAble = true;
        ResLoader.clearAllAssetsOnLoad = true;
        SceneControl.LoadScene(Scenes.Root);
    }

    void onConfirmDownload(bool confirm)
    {
        if (confirm) Invoke(nameof(OnCheckStart), 0.1f);
        else Abandon();
    }

    void CheckScriptUpdate()
    {
        // Held in a field because LoadScript needs the same names after the download. A retry
        // builds the list again, and null becomes an empty list.
        tsbyteList = ResLoader.GetAssetBundleNameList(new[] { "tsbytes/" }) ?? Array.Empty<string>();
        var request = ResLoader.CreateDownloadRequest(AssetPriority.High1, tsbyteList, false);
        StartProgress(request, onUpdateTSProgress);
        ResLoader.BeginDownloadRequest(request, LoadScript);
    }

    void onUpdateTSProgress(Timer _) =>
        SetStatus(string.Format("请稍候，正在加载启动文件({0}%)", Percent(updateRequest?.progress ?? 0f)));

    void LoadScript(DownloadRequest request)
    {
        StopProgress();
        var error = request.noAssetError ?? request.error;
        if (error != null)
        {
            Log.logWarning("加载启动文件出错：" + error);
            FixedMessageBox.Show(Ask("加载启动文件失败，是否重试"), onConformScript);
            return;
        }
        var load = ResLoader.CreateAssetsRequest(AssetPriority.High1, tsbyteList);
        ResLoader.BeginAssetRequest(load, onLoadScript);
        tsbyteList = null;
    }

    void onConformScript(bool confirm)
    {
        scriptLoadFailures = 0;
        if (confirm) Invoke(nameof(CheckScriptUpdate), 0.1f);
        else Abandon();
    }

    void onLoadScript(AssetRequest request)
    {
        var error = request.noAssetError ?? request.error;
        if (error != null)
        {
            Log.logWarning("加载tsbytes出错：" + error);
            // At once as a rule, but a script bundle of the package that does not load fails the same way for ever.
            if (++scriptLoadFailures <= MaxReloads) CheckScriptUpdate();
            else FixedMessageBox.Show(Ask("加载启动文件失败，是否重试"), onConformScript);
            return;
        }
        // The scripts start once their files are in, which the network decides: a replay starts them in the same frame.
        Engine.Replay.SessionGate.Pass("scripts", StartScripts);
    }

    void StartScripts()
    {
        Log.log("start init vyn.");
        ScriptRestart.NoteHostNodes();
        Vyn.Core.Init("tsbytes/", ".bytes");
        Log.log("start load script.");
        var text = "define.used = false; require('" + RootScript + "'); if(define.used) define.require('" + RootScript + "');";
        Vyn.Native.jvm_evalstring_s(Vyn.Core.env!.ptr, text, RootScript);
        Log.log("load script end.");
    }

    void ReLoad()
    {
        reloadsWithoutProgress++;
        ResLoader.clearAllAssetsOnLoad = true;
        AssetCaching.OnDestroy();
        BuildinAssetManager.Reload();
        SceneControl.LoadScene(Scenes.Root);
    }

    protected override void FixedTick()
    {
        var profiler = Profiler.Ins;
        profiler.Push("Core.Update");
        try { Vyn.Core.Update(); }
        finally { profiler.Pop(); }
        timerContainer.Update();
        OutPutPanel.ins.Update();
        HandleQuitKey();
        keys.Report(Time.realtimeSinceStartup);
    }

    // A frame can pass without a fixed tick, so the frame tick notes the press and the fixed tick answers it.
    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) quitKeyDown = true;
        keys.NoteFrame();
    }

    void HandleQuitKey()
    {
        if (!quitKeyDown) return;
        // Cleared before the handler runs, so a press is answered once even if the handler throws.
        // Several presses between two fixed ticks count as one.
        quitKeyDown = false;
        SystemSDK.onPressQuitKey?.Invoke();
    }

    protected override void OnApplicationPause(bool paused)
    {
        Vyn.Core.OnApplicationPause(paused);
        SystemSDK.onApplicationPause?.Invoke(paused);
    }

    protected override void OnDestroy() => TearDown();

    /// <summary>
    /// Can run twice, on a DESTROY message and again when the component is destroyed, so each call
    /// in here has to stand being repeated.
    /// </summary>
    static void TearDown()
    {
        SystemSDK.Destroy();
        AssetCaching.OnDestroy();
        timerContainer.Clear();
        Vyn.Core.Destroy();
    }

    /// <summary>The platform side's message entry: an SDK message text, for the scripts; a DESTROY message also
    /// tears the host down, while this component stays.</summary>
    public void onSdkMessage(string msgJson)
    {
        int type = GetMsgType(msgJson);
        if (SystemSDK.onMessage is { } onMessage)
        {
            OutPutPanel.ins.log("Send to ts");
            onMessage(msgJson);
        }
        // Comes after the handler, because TearDown destroys the script core that the message is
        // meant for.
        if (type == SdkMsgType.DESTROY) TearDown();
    }

    /// <summary>The number after the first "msgtype" key anywhere in the text; 0 without one, or when it does not
    /// fit an int.</summary>
    public static int GetMsgType(string msg)
    {
        // For example, {"msgtype": 12} gives 12. {"msgtype": "12"} and {"msgtype": -1} do not
        // match and give 0, as does 99999999999, which matches but overflows.
        var m = msgTypeRe.Match(msg);
        return m.Success && int.TryParse(m.Groups[1].ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture, out int type) ? type : 0;
    }
}
