namespace Loomfall.Desktop.Diagnostics;

/// <summary>
/// Collects the whole managed heap, compacts it and trims the C heap in a frame with nothing to draw, once enough has
/// been allocated since the last time. Garbage that lived through a younger collection (a panel's nodes while it was
/// open, a deal's objects) otherwise waits for the collector's own full collection, which a small program reaches
/// only after a hundred deals or more: its resident size grew by half a megabyte a deal until then. A full
/// collection of this heap takes a few milliseconds, spent where nobody waits for a frame.
/// </summary>
internal sealed class QuietCollector
{
    /// <summary>Bytes allocated since the last collection that make the next quiet frame collect.</summary>
    public const long AllocatedBytes = 2L * 1024 * 1024;

    private long allocatedAtLast = GC.GetTotalAllocatedBytes();

    public long Collections { get; private set; }

    /// <summary>Called in a frame that drew nothing.</summary>
    public void OnQuietFrame()
    {
        if (GC.GetTotalAllocatedBytes() - allocatedAtLast < AllocatedBytes)
        {
            return;
        }

        Collect();
    }

    /// <summary>Everything now (after loading, whose buffers are garbage all at once).</summary>
    public void Collect()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
        allocatedAtLast = GC.GetTotalAllocatedBytes();
        Collections++;
    }
}
