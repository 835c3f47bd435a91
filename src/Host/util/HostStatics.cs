/*
 * Puts process-wide state back to its starting values so that the application can start again in
 * the same process. Reset is the way in and runs the groups in a fixed order, stopping running
 * work before resources and settings are dropped. Some statics are assigned here directly; others
 * are put back by their own class through calls such as Forget. A new static that must not survive
 * a restart needs a line in one of these groups.
 */
using Engine;
using game;
using Host.Boot;
using Host.Diag;
using Host.Resources;
using Host.UI;

namespace Host.Util;

/// <summary>The host's process-wide state: the classes with one instance in the system keep it in statics, and
/// this is the one place that puts all of it back as a new process has it, for runs that start the application
/// again in the same process (the tests).</summary>
internal static class HostStatics
{
    internal static void Reset()
    {
        StopWork();
        ForgetResources();
        ForgetSettings();
        ForgetDiagnostics();
        ForgetPlatformHooks();
        ForgetLastPointerEvents();
        ForgetEffectSwitches();
    }

    static void StopWork()
    {
        root.timerContainer.Clear();
        root.loadingText = null;
        Vyn.Core.Forget();
        LiveUpdate.Forget();
        ScriptRestart.Forget();
        AssetWriterThread.Forget();
        AssetCaching.OnDestroy();
    }

    static void ForgetResources()
    {
        ResLoader.Forget();
        BuildinAssetManager.Forget();
        AndroidAssetLoader.Forget();
        AssetCaching.ForgetPaths();
        EncryptAB.Forget();
        CatalogueSignature.Forget();
        DonotDestroyManager.list.Clear();
    }

    static void ForgetSettings()
    {
        MemValueRegister.regs.Clear();
        PCStreamingSetting.Forget();
        Config.remoteResUrl = Config.defaultRemoteResUrl;
        // Runs after the URL is back at its default; Program keeps the same order when it applies
        // --remote, the URL first and then the root.
        AssetCaching.ResetRemoteRoot();
        Tools.version = Tools.StartVersion;
    }

    static void ForgetDiagnostics()
    {
        RepeatedErrors.Forget();
        // Unregistering has to come before the instance is dropped, because ins would otherwise
        // create a new panel and unregister that one. When no panel exists yet, ins makes one just
        // for this call.
        OutPutPanel.ins.UnRegister();
        Singleton<OutPutPanel>.ForgetInstance();
        Singleton<Profiler>.ForgetInstance();
        Log.svnver = 0;
        BugReport.happened = false;
    }

    static void ForgetPlatformHooks()
    {
        SystemSDK.Destroy();
        IosSdk.ForgetCallbacks();
        JavaVM.current = null;
        CrashReporter.userId = "";
        Barcode.Barcode.isQuit = false;
        (Barcode.Barcode.W, Barcode.Barcode.H) = (640, 480);
    }

    static void ForgetLastPointerEvents()
    {
        (UIClickListener.eventData, UIClickListener.target) = (null, null);
        (UIDragListener.eventData, UIDragListener.target) = (null, null);
        (UIPointerDownListener.eventData, UIPointerDownListener.target) = (null, null);
        (UIPointerUpListener.eventData, UIPointerUpListener.target) = (null, null);
        (UIPointerExitListener.eventData, UIPointerExitListener.target) = (null, null);
        (UITouchListener.eventData, UITouchListener.target) = (null, null);
    }

    static void ForgetEffectSwitches()
    {
        Fx.TweenPath.doubleYScale = true;
        Map.ParticleFollower.onlyMove = true;
    }
}
