/*
 * Collects log lines into bounded text chunks and copies them to an overlay that stays hidden
 * until it is unlocked. PreLoadUIRes builds the overlay and must succeed first; until then, plain
 * and warning lines go to the engine log instead. Afterwards each line passes through the private
 * log overload, which stores it and sets loggerDirty, and Update later copies the stored text to
 * the visible tab. While the frame is hidden, Update only watches for the touch gesture, which
 * leads to the password prompt and then ShowLog. The locker guards the stored text because lines
 * can arrive from other threads.
 */
using System.Text.Json;
using Engine;
using Engine.UI;
using Host.Resources;
using Host.UI;
using Host.Util;

namespace Host.Diag;

/// <summary>The in-game debug console: a hidden overlay with a general log, the first errors and the profiler,
/// opened by a touch gesture followed by a password, or directly by a script.</summary>
public class OutPutPanel : Singleton<OutPutPanel>
{
    public const int LOGGER = 0, ERRLOGGER = 1, PROFILER = 2, MAX = 3;
    public const int MaxOneLogLen = 5000;
    public const int MaxLogsCnt = 4;
    /// <summary>The shipped settings file holding the password and the unlock gesture.</summary>
    public const string SettingsFile = "console.json";
    const string TemplateFile = "outputPanel.prefab";

    public bool inited;
    /// <summary>
    /// Doubles as an index into panels, so it must stay below MAX.
    /// </summary>
    public int tabType = LOGGER;
    public ElementsMapper? elems;
    public SceneNode? frame;
    public ActiveToggleGroup? tabs;
    public readonly OneOutputPanel?[] panels = new OneOutputPanel?[MAX];
    public bool canDrag;
    /// <summary>
    /// Held for each append to logs and errlogs and while they are copied to the panels, together
    /// with loggerDirty.
    /// </summary>
    public readonly object locker = new();
    public readonly List<string> logs = new();
    public readonly List<string> errlogs = new();
    /// <summary>
    /// How many more errors errlogs accepts; it counts down and goes below zero once they are used
    /// up.
    /// </summary>
    public int errorTimes = 3;
    public bool loggerDirty;
    /// <summary>
    /// While true, the gesture is ignored. initElems clears it when the overlay is ready, and
    /// ShowLog sets it again once the console is open.
    /// </summary>
    public bool pswok = true;
    public readonly IntervalChecker intervalChecker = new(0.1f);
    public string? psw;
    public int[] touchpsw = Array.Empty<int>();
    public int[] inputPassword = Array.Empty<int>();
    public int inputPos;
    public float lastInputTime;
    public int lastCount;
    public float showpswtime = Time.realtimeSinceStartup;
    SceneNode? pswpanel;

    /// <summary>
    /// Does nothing once inited. Settings are loaded before initElems because the gesture's length
    /// sizes inputPassword there.
    /// </summary>
    public void PreLoadUIRes()
    {
        if (inited) return;
        LoadSettings();
        var path = Path.Combine(AssetCaching.streamingAssetsPath, TemplateFile);
        SceneNode node;
        try
        {
            node = new ObjectTemplate("outputPanel", File.ReadAllText(path)).Instantiate(null, false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or TemplateException)
        {
            Debug.LogWarning($"the debug console cannot be set up from {path}: {e.Message}");
            return;
        }
        // initElems looks the node up by this name at the scene root, so the two must match.
        node.name = "outputPanel";
        EngineObject.KeepAcrossScenes(node);
        initElems();
    }

    /// <summary>The password and the gesture are settings shipped with the game, never built into the code.</summary>
    void LoadSettings()
    {
        var path = Path.Combine(AssetCaching.streamingAssetsPath, SettingsFile);
        try
        {
            if (!File.Exists(path)) return;
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            // Stored before the gesture is read, so a malformed gesture leaves the password in
            // force and touchpsw empty, which turns the gesture off.
            if (doc.RootElement.TryGetProperty("password", out var p) && p.ValueKind == JsonValueKind.String) psw = p.GetString();
            if (doc.RootElement.TryGetProperty("gesture", out var g) && g.ValueKind == JsonValueKind.Array)
                touchpsw = g.EnumerateArray().Select(e => e.GetInt32()).ToArray();
        }
        catch (Exception e) when (e is IOException or JsonException or FormatException or InvalidOperationException)
        {
            Debug.LogWarning($"{path}: {e.Message}");
        }
    }

    void initElems()
    {
        elems = SceneNode.Find("/outputPanel")?.GetComponent<ElementsMapper>();
        if (elems == null) return;
        tabs = elems.GetElement<ActiveToggleGroup>("tabs");
        frame = elems.GetElement("frame");
        string[] panelNames = { "logPanel", "errlogPanel", "profilerPanel" };
        for (int i = 0; i < MAX; i++)
            if (elems.GetElement(panelNames[i]) is { } p) panels[i] = new OneOutputPanel(p);
        Click("btnShow", OnShowPanels);
        Click("btnHide", OnHidePanels);
        Click("btnDumpMem", OnMemDump);
        Click("btnResetProfiler", OnResetProfiler);
        Click("btnConfirm", onConfirmPsw);
        elems.GetElement<Slider>("profilerLevel")?.onValueChanged.AddListener(OnProfilerLevel);
        var dragToggle = elems.GetElement<Toggle>("canDrag");
        dragToggle?.onValueChanged.AddListener(OnCanDrag);
        pswpanel = elems.GetElement("pswpanel");
        var cancel = UIClickListener.Get(pswpanel);
        if (cancel != null) cancel.onClick = onCancelPsw;
        if (tabs != null)
        {
            tabs.onValueChanged = OnTabChange;
            tabs.Selected = tabType;
        }
        // Both lists need a first entry before inited is set, since PushErrLog writes to
        // errlogs[0] without checking.
        logs.Add("");
        errlogs.Add("");
        if (dragToggle != null) dragToggle.isOn = canDrag;
        // Called directly as well, so that the panels get the setting even when the template has
        // no canDrag toggle.
        SetPanelsCanDrag(canDrag);
        pswpanel?.SetActive(false);
        frame?.SetActive(false);
        elems.GetElement("btnShow")?.SetActive(false);
        pswok = false;
        inputPassword = new int[touchpsw.Length];
        // Set last, because from here on log writes to the lists and Update touches the elements.
        inited = true;
    }

    void Click(string name, Action action)
    {
        var listener = UIClickListener.Get(elems!.GetElement(name));
        if (listener != null) listener.onClick = action;
    }

    public void Register() => Application.logMessageReceived += SysLogHandler;
    public void UnRegister() => Application.logMessageReceived -= SysLogHandler;

    public void log(string message) => log(message, "", LogType.Log, fromEngine: false);
    public void logWarning(string message) => log(message, "", LogType.Warning, fromEngine: false);
    public void log(string message, string stackTrace, LogType type) => log(message, stackTrace, type, fromEngine: false);

    public void SysLogHandler(string message, string stackTrace, LogType type) => log(message, stackTrace, type, fromEngine: true);

    void log(string message, string stackTrace, LogType type, bool fromEngine)
    {
        if (!inited)
        {
            // An engine line is already in the engine log; sending it back would duplicate it and,
            // with the handler registered, call this method again.
            if (fromEngine) return;
            if (type == LogType.Warning) Debug.LogWarning(message);
            else if (type == LogType.Log) Debug.Log(message);
            return;
        }
        lock (locker)
        {
            var text = formatLog(message, stackTrace, type);
            PushLog(text);
            PushErrLog(type, text);
            loggerDirty = true;
        }
        // Raised after the lock is released, so listeners don't run while holding it. Engine lines
        // are left out because the engine log has them already.
        if (!fromEngine) Log.RaiseKept(message, stackTrace, type);
    }

    public string formatLog(string message, string stackTrace, LogType type)
    {
        var now = DateTime.Now;
        // Zero-padded, so that a time reads as a time: 2:45:1.146 would pass for 1.146 seconds, not 01.146.
        var stamp = string.Format("\n<size=14>[{0:00}:{1:00}:{2:00}.{3:000}]</size>", now.Hour, now.Minute, now.Second, now.Millisecond);
        var format = type switch
        {
            LogType.Error or LogType.Assert or LogType.Exception => "{0}<color=red>{1}</color>",
            LogType.Warning => "{0}<color=yellow>{1}</color>",
            _ => "{0}<color=white>{1}</color>",
        };
        // The message goes in as an argument, not as part of the format, so braces in it are
        // harmless. The stamp starts with a newline, which keeps appended entries on separate
        // lines.
        return string.Format(format, stamp, message);
    }

    public void PushLog(string text)
    {
        // A chunk stays under MaxOneLogLen: 4990 characters plus 10 starts a new one. A single
        // longer text still gets a chunk of its own, uncut.
        if (logs.Count > 0 && logs[^1].Length + text.Length < MaxOneLogLen)
        {
            logs[^1] += text;
            return;
        }
        // Dropping the oldest chunk shifts the others down one index, which is why SetLogContents
        // rewrites every slot.
        if (logs.Count >= MaxLogsCnt) logs.RemoveAt(0);
        logs.Add(text);
    }

    public void PushErrLog(LogType type, string text)
    {
        if (type is not (LogType.Error or LogType.Assert or LogType.Exception)) return;
        // Starting from 3, the first three errors see 3, 2 and 1 and are kept; the fourth sees 0
        // and is not.
        int before = errorTimes--;
        if (before > 0) errlogs[0] += text;
    }

    /// <summary>The refresh step, from the boot component's fixed tick.</summary>
    public void Update()
    {
        if (!inited || !intervalChecker.check()) return;
        if (frame != null && !frame.activeLocal)
        {
            ShowFrameByPassword();
            return;
        }
        if (tabType == PROFILER)
        {
            // Dump returns null between its intervals, and the previous text then stays on the
            // panel.
            if (Profiler.Ins.Dump() is { } text) SetProfilerContent(text);
            return;
        }
        lock (locker) SetLogContents(tabType);
    }

    public void SetContent(int type, string msg) => panels[type]?.SetContent(0, msg, !canDrag);

    /// <summary>
    /// The caller must hold locker. The dirty flag is shared by both log tabs, so clearing it for
    /// one says nothing about the other; OnTabChange sets it again for that reason.
    /// </summary>
    public void SetLogContents(int type)
    {
        if (!loggerDirty) return;
        var list = type == LOGGER ? logs : errlogs;
        var panel = panels[type];
        if (panel != null)
            for (int i = 0; i < list.Count; i++) panel.SetContent(i, list[i], !canDrag);
        loggerDirty = false;
    }

    public void SetProfilerContent(string s) => panels[PROFILER]?.SetContent(0, s, false);

    public void SetPanelsCanDrag(bool value)
    {
        canDrag = value;
        foreach (var p in panels) p?.SetCanDrag(value);
    }

    public int getTouchCount()
    {
        int n = Input.touchCount;
        // One finger that isn't moving makes the whole result 0, so three touches with one held
        // still count as none.
        for (int i = 0; i < n; i++)
            if (Input.GetTouch(i).phase != TouchPhase.Moved) return 0;
        return n;
    }

    public void ShowFrameByPassword()
    {
        if (pswok || touchpsw.Length == 0) return;
        int count = getTouchCount();
        // Only a change of count is an entry. Going back to 0 resets lastCount, so a gesture such
        // as 2, 2 needs a pause or lift between the two.
        if (count == lastCount) return;
        lastCount = count;
        if (count == 0) return;
        float now = Time.realtimeSinceStartup;
        // More than three seconds since the last entry starts the sequence over.
        if (now - lastInputTime > 3f) inputPos = 0;
        lastInputTime = now;
        inputPassword[inputPos++] = count;
        // Compared only when complete. A wrong sequence is discarded whole, so its tail can't
        // begin the next attempt.
        if (inputPos < touchpsw.Length) return;
        inputPos = 0;
        if (!inputPassword.AsSpan().SequenceEqual(touchpsw)) return;
        pswpanel?.SetActive(true);
        showpswtime = now;
    }

    /// <summary>
    /// Profiler checks this on every Push and Pop, so sections are timed only while its tab is
    /// showing.
    /// </summary>
    public bool canProfiler => inited && frame != null && frame.activeLocal && tabType == PROFILER;

    /// <summary>
    /// Opens the console without gesture or password. It also shows btnShow, which can reopen the
    /// frame after it is hidden.
    /// </summary>
    public void ShowLog()
    {
        if (!inited) return;
        elems?.GetElement("btnShow")?.SetActive(true);
        pswpanel?.SetActive(false);
        frame?.SetActive(true);
        pswok = true;
    }

    public void OnShowPanels() => frame?.SetActive(true);
    public void OnHidePanels() => frame?.SetActive(false);

    public void OnTabChange(int t)
    {
        tabType = t;
        if (t is LOGGER or ERRLOGGER)
            lock (locker)
            {
                loggerDirty = true;
                SetLogContents(t);
            }
    }

    public void OnMemDump() => Log.log(Vyn.Core.Dump());

    public void OnResetProfiler() => Profiler.Ins.Reset();

    /// <summary>
    /// The fraction is cut off: 3.7 gives 3, which renders three levels of nested sections.
    /// </summary>
    public void OnProfilerLevel(float val) => Profiler.Ins.SetLevel((int)val);

    public void OnCanDrag(bool on) => SetPanelsCanDrag(on);

    public void onConfirmPsw()
    {
        var input = elems?.GetElement<InputField>("psw");
        // With no password in the settings, psw is null and no input is accepted. The prompt
        // closes either way, so another try needs the gesture again.
        if (psw != null && input != null && input.text == psw) ShowLog();
        pswpanel?.SetActive(false);
    }

    public void onCancelPsw()
    {
        // Cancel is ignored for the first five seconds after the prompt appears: a click at 4
        // seconds does nothing, one at 6 closes it.
        if (Time.realtimeSinceStartup - showpswtime > 5f) pswpanel?.SetActive(false);
    }
}
