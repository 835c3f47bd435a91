using System.Diagnostics;
using Engine;
using Host.Resources;

namespace Soak;

/// <summary>What the running host holds at one moment: memory after a full collection, the process's own
/// handles, and the script bridge's bound objects, pins and live values.</summary>
public readonly record struct Sample(
    double seconds, long managedBytes, long workingSet, int fileHandles, int threads,
    int boundObjects, int pins, int values, int assets, int bundles, long rounds)
{
    public static Sample Take(double seconds, long rounds)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var self = Process.GetCurrentProcess();
        var env = Vyn.Core.env?.ptr ?? 0;
        return new Sample(seconds, GC.GetTotalMemory(false), self.WorkingSet64,
            Directory.GetFiles("/proc/self/fd").Length, self.Threads.Count,
            Vyn.ObjectsMgr.jsMapCsDict.Count, env == 0 ? 0 : Vyn.Native.jvm_protect_objects_count(env),
            Vyn.Native.jvm_get_ios_mvalues_count(), ResLoader.assets.Count, AssetBundle.GetAllLoadedAssetBundles().Length, rounds);
    }

    public const string Header = "   time   managed MB  working MB  files  threads  bound  pins  values  assets  bundles   rounds";

    public override string ToString() =>
        $"{seconds,7:0}s {managedBytes / 1e6,11:0.0} {workingSet / 1e6,11:0.0} {fileHandles,6} {threads,8} {boundObjects,6} {pins,5} {values,7} {assets,7} {bundles,8} {rounds,8}";
}
