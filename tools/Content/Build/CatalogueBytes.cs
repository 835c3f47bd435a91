/*
 * Writes the catalogue and the diffs between catalogues as little-endian binary. Both consist of
 * counted groups of the same entry record, so WriteRecord fixes the layout for both. Entries must
 * already be packed, because hash and size describe their delivered bytes.
 */
using Host.Resources;

namespace Content.Build;

/// <summary>Catalogue and diff files in the loader's formats.</summary>
public static class CatalogueBytes
{
    public static byte[] Catalogue(IReadOnlyCollection<BundlePlan> entries)
    {
        return Write(ba =>
        {
            ba.WriteInt32(AssetCaching.version);
            ba.WriteInt32(entries.Count);
            foreach (var e in entries) WriteRecord(ba, e.name, e.hash, e.delivered.Length, e.raw, e.dependencies.ToArray());
        });
    }

    /// <summary>The diff that turns the catalogue <paramref name="old"/> into <paramref name="current"/>.</summary>
    public static byte[] Diff(Dictionary<string, ResInfo> old, IReadOnlyCollection<BundlePlan> current)
    {
        // Throws when two entries share a name.
        var now = current.ToDictionary(e => e.name);
        var added = current.Where(e => !old.ContainsKey(e.name)).ToList();
        var changed = current.Where(e => old.TryGetValue(e.name, out var o) && !ResInfo.IsSame(o, Info(e))).ToList();
        var removed = old.Keys.Where(k => !now.ContainsKey(k)).ToList();

        return Write(ba =>
        {
            // Added entries come first, then changed ones with their full new record, then the
            // removed names. Equal catalogues give three zero counts.
            foreach (var group in new[] { added, changed })
            {
                ba.WriteInt32(group.Count);
                foreach (var e in group) WriteRecord(ba, e.name, e.hash, e.delivered.Length, e.raw, e.dependencies.ToArray());
            }
            ba.WriteInt32(removed.Count);
            foreach (var r in removed) ba.WriteString(r);
        });
    }

    static byte[] Write(Action<ByteArray> body)
    {
        var stream = new MemoryStream();
        // The writer is disposed before the bytes are taken; ToArray still works on a closed
        // MemoryStream.
        using (var ba = new ByteArray(null, stream) { useLittleEndian = true }) body(ba);
        return stream.ToArray();
    }

    /// <summary>
    /// Must carry the same values as WriteRecord writes, because Diff compares it with entries read
    /// back from an earlier catalogue.
    /// </summary>
    public static ResInfo Info(BundlePlan e) =>
        new(e.name, e.hash, e.delivered.Length, e.dependencies.ToArray(), 0, (byte)(e.raw ? 2 : 0));

    static void WriteRecord(ByteArray ba, string url, string hash, int size, bool raw, string[] deps)
    {
        // The count is stored in one byte, so 256 would wrap to 0.
        if (deps.Length > 255) throw new InvalidDataException($"{url} has {deps.Length} dependencies; at most 255 fit");
        ba.WriteString(url);
        ba.WriteString(hash);
        ba.WriteInt32(size);
        ba.WriteByte((byte)(raw ? 2 : 0));
        ba.WriteByte((byte)deps.Length);
        foreach (var d in deps) ba.WriteString(d);
    }
}
