using Host.Resources;

namespace Fuzz.Targets;

/// <summary>The binary stream as every format uses it: a sequence of reads, lengths among them taken from the
/// data itself. Reading past the end fails with an end-of-data error, a negative count with an argument error,
/// and nothing reads more memory than the data holds.</summary>
public sealed class ByteArrayTarget : FuzzTarget
{
    public override string name => "bytearray";
    public override string description => "ByteArray reads driven by the input: first byte the byte order, then read operations, then data";

    /// <summary>The input: byte order, the number of operations, the operations, then the data they read.</summary>
    public override IEnumerable<byte[]> Seeds(SeedFiles files)
    {
        var catalogue = File.ReadAllBytes(Path.Combine(files.output, "history", "2.bytes"));
        // The catalogue reader's own steps: format version, count, then url, hash and size of a record.
        yield return [1, 6, 3, 3, 8, 8, 3, 1, .. catalogue];
        var index = File.ReadAllBytes(Path.Combine(files.Shipped, BuildinAssetManager.IndexFile));
        yield return [1, 5, 3, 8, 8, 8, 8, .. index];
        yield return [0, 12, 0, 1, 2, 3, 4, 5, 6, 7, 9, 10, 11, 12, .. catalogue];
    }

    public override long AllocationBudget(int inputLength) => (1L << 20) + 4L * inputLength;

    public override void Run(byte[] input)
    {
        if (input.Length < 2) return;
        int count = Math.Min(input[1], input.Length - 2);
        var operations = input.AsSpan(2, count).ToArray();
        using var reader = new ByteArray(input[(2 + count)..], null) { useLittleEndian = (input[0] & 1) != 0 };
        foreach (var op in operations)
        {
            try
            {
                Read(reader, op);
            }
            catch (EndOfStreamException) { return; }
            catch (ArgumentOutOfRangeException) when (op % 13 == 7) { return; }
        }
    }

    static void Read(ByteArray r, byte op)
    {
        switch (op % 13)
        {
            case 0: r.ReadBoolean(); break;
            case 1: r.ReadByte(); break;
            case 2: r.ReadInt16(); break;
            case 3: r.ReadInt32(); break;
            case 4: r.ReadInt64(); break;
            case 5: r.ReadSingle(); break;
            case 6: r.ReadDouble(); break;
            case 7: r.ReadBytes(r.ReadInt32()); break;
            case 8: r.ReadString(); break;
            case 9: r.ReadVector2(); break;
            case 10: r.ReadVector3(); break;
            case 11: r.ReadColor(); break;
            case 12: r.ReadPosition = (r.ReadInt32() & int.MaxValue) % (r.ReadLength + 1); break;
        }
        if (r.ReadPosition > r.ReadLength) throw new ContractBroken($"the read position {r.ReadPosition} is past the end {r.ReadLength}");
    }
}
