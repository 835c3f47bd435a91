namespace Vyn.Runtime;

/// <summary>Reachable only through its object, so its finaliser tells that the object was collected. The finaliser
/// runs on the collector's thread and only queues; the main thread does the rest.</summary>
internal sealed class SlotKeeper(nint handle)
{
    public readonly nint handle = handle;

    ~SlotKeeper() => Slots.QueueCollected(handle);
}
