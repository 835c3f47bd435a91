using Engine;
using Host.Util;

namespace Host.Boot;

/// <summary>Restarts the scripts without restarting the process. Loading the boot scene again does most of it:
/// the boot component's destruction tears the script host down with every timer and SDK hook, the scene load
/// destroys the scripts' nodes, and the fresh boot runs its normal steps against the cache it has. What the
/// scene load would keep is the host's own (camera, event router, console, loading view) plus whatever the
/// scripts kept across scenes themselves; those go here. First the scripts may hand over a state to the next ones
/// (<see cref="ScriptHandover"/>).</summary>
public static class ScriptRestart
{
    /// <summary>The nodes kept across scenes when the scripts started.</summary>
    static readonly HashSet<SceneNode> hostNodes = new();

    /// <summary>Called just before the scripts start: what is kept across scenes now is the host's.</summary>
    internal static void NoteHostNodes()
    {
        hostNodes.Clear();
        foreach (var node in SceneControl.GetRootNodes())
            if (node.keptAcrossScenes) hostNodes.Add(node);
    }

    internal static void Run()
    {
        SystemSDK.handedOver = ScriptHandover.Take();
        foreach (var node in SceneControl.GetRootNodes())
            if (node.keptAcrossScenes && !hostNodes.Contains(node)) EngineObject.Destroy(node);
        DonotDestroyManager.list.Clear();
        IosSdk.ForgetCallbacks();
        SceneControl.LoadScene(Scenes.Root);
    }

    internal static void Forget()
    {
        hostNodes.Clear();
        SystemSDK.handedOver = null;
    }
}
