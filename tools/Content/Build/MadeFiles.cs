/*
 * Packs made resources into one byte block and back for the tiles MapTileBuilder caches; Write and
 * Read must keep the same field order, as nothing in the block marks it.
 */
namespace Content.Build;

/// <summary>The resources a build step made, as the build cache stores them.</summary>
public static class MadeFiles
{
    public static void Write(BinaryWriter w, IReadOnlyCollection<MapTileBuilder.Made> made)
    {
        w.Write(made.Count);
        foreach (var m in made)
        {
            w.Write(m.path);
            w.Write(m.raw);
            w.Write(m.data.Length);
            w.Write(m.data);
        }
    }

    public static List<MapTileBuilder.Made> Read(BinaryReader r)
    {
        int count = r.ReadInt32();
        var made = new List<MapTileBuilder.Made>(count);
        for (int i = 0; i < count; i++)
        {
            var path = r.ReadString();
            // Read before the data because Write puts the flag first, though the record takes it
            // last.
            bool raw = r.ReadBoolean();
            made.Add(new(path, r.ReadBytes(r.ReadInt32()), raw));
        }
        return made;
    }

    public static byte[] ToBytes(IReadOnlyCollection<MapTileBuilder.Made> made)
    {
        using var stream = new MemoryStream();
        // Disposing the writer flushes it and closes the stream; ToArray still works on a closed
        // MemoryStream.
        using (var w = new BinaryWriter(stream)) Write(w, made);
        return stream.ToArray();
    }

    public static List<MapTileBuilder.Made> FromBytes(byte[] data)
    {
        using var r = new BinaryReader(new MemoryStream(data));
        return Read(r);
    }
}
