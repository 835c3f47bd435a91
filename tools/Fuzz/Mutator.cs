/*
 * Copies a seed into a byte list, applies one to four random changes to it and returns the result
 * as a new array. Change works on raw bytes, while ReplaceToken treats the data as JSON-like text
 * and is used for about half the changes to text targets. Every choice comes from the one Random
 * passed in, so the same generator seed and the same calls give the same inputs; adding or
 * reordering a draw alters every later input.
 */
using System.Buffers.Binary;
using System.Text;

namespace Fuzz;

/// <summary>Makes a new input from a seed: a few random byte-level changes, lengths and counts set to the values
/// that break readers, pieces of another seed spliced in, and for text, tokens swapped for troublesome ones.</summary>
public sealed class Mutator(Random random)
{
    /// <summary>
    /// Put cuts these to the width it writes: -1 becomes FF FF in two bytes and eight FF bytes in
    /// eight.
    /// </summary>
    static readonly int[] Edges = [0, 1, -1, 2, 8, 13, 127, 128, 255, 256, 0x7FFF, 0x8000, 0xFFFF, 0x10000, int.MaxValue, int.MinValue, 0x7FFFFFC7];

    /// <summary>
    /// Inserted into the text as they stand, so entries meant as JSON strings carry their own
    /// quotes.
    /// </summary>
    static readonly string[] Tokens =
    [
        "\"\\ud800\"", "\"\\udc00x\"", "\"\\u0000\"", "1e999", "-1e999", "-0", "2147483648", "-2147483649", "9223372036854775808",
        "0.000000000000000000000000000000000000000000001", "null", "true", "[]", "{}", "[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]", "\"\"",
        "\"" + new string('x', 40000) + "\"", "{\"type\":\"UIRectangle\"}", "{\"node\":\"..\"}", "{\"asset\":\"../../x\"}",
    ];

    public byte[] Mutate(byte[] seed, IReadOnlyList<byte[]> others, bool text)
    {
        // The copy keeps the seed intact, as the caller draws from the same arrays again.
        var data = new List<byte>(seed);
        int changes = 1 + random.Next(4);
        for (int i = 0; i < changes; i++)
        {
            if (text && random.Next(2) == 0) ReplaceToken(data);
            else Change(data, others);
        }
        return data.ToArray();
    }

    void Change(List<byte> data, IReadOnlyList<byte[]> others)
    {
        int at = data.Count == 0 ? 0 : random.Next(data.Count);
        // On empty data the guarded cases match nothing and the change is skipped; cases 2, 3, 4
        // and 7 can still make it grow.
        switch (random.Next(10))
        {
            case 0 when data.Count > 0: data[at] ^= (byte)(1 << random.Next(8)); break;
            case 1 when data.Count > 0: data[at] = (byte)random.Next(256); break;
            case 2: Put(data, at, Edge(), 2, random.Next(2) == 0); break;
            case 3: Put(data, at, Edge(), 4, random.Next(2) == 0); break;
            // Half the time the value is close to the real length, to hit off-by-a-few checks: 100
            // bytes give 96 to 104.
            case 4: Put(data, at, random.Next(2) == 0 ? Edge() : data.Count + random.Next(-4, 5), 8, random.Next(2) == 0); break;
            case 5 when data.Count > 0: data.RemoveRange(at, Math.Min(data.Count - at, 1 + random.Next(16))); break;
            case 6 when data.Count > 0:
                int length = Math.Min(data.Count - at, 1 + random.Next(64));
                data.InsertRange(random.Next(data.Count + 1), data.GetRange(at, length));
                break;
            case 7: data.InsertRange(at, Enumerable.Range(0, 1 + random.Next(8)).Select(_ => (byte)random.Next(256))); break;
            // Truncates the data at a random point, down to nothing when that point is 0.
            case 8 when data.Count > 0: data.RemoveRange(at, data.Count - at); break;
            case 9 when others.Count > 0:
                var other = others[random.Next(others.Count)];
                if (other.Length == 0) break;
                int from = random.Next(other.Length);
                data.InsertRange(at, other.AsSpan(from, Math.Min(other.Length - from, 1 + random.Next(256))).ToArray());
                break;
        }
    }

    /// <summary>
    /// One time in four the value is shifted by up to two either way, so 256 can come out as 254 to
    /// 258.
    /// </summary>
    long Edge() => Edges[random.Next(Edges.Length)] + (random.Next(4) == 0 ? random.Next(-2, 3) : 0);

    static void Put(List<byte> data, int at, long value, int size, bool bigEndian)
    {
        Span<byte> bytes = stackalloc byte[8];
        // The shift moves the low bytes to the front, where the loop below takes them. For 256 in
        // two bytes, 256 << 48 is written as 01 00 followed by zeros; little-endian already has
        // its low bytes first.
        if (bigEndian) BinaryPrimitives.WriteInt64BigEndian(bytes, value << (8 * (8 - size)));
        else BinaryPrimitives.WriteInt64LittleEndian(bytes, value);
        for (int i = 0; i < size; i++)
        {
            // Overwrites in place and appends past the end: four bytes at index 9 of 10 replace
            // one and add three.
            if (at + i < data.Count) data[at + i] = bytes[i];
            else data.Add(bytes[i]);
        }
    }

    /// <summary>A JSON string, number or literal swapped for a troublesome token.</summary>
    void ReplaceToken(List<byte> data)
    {
        var text = Encoding.UTF8.GetString(data.ToArray());
        var spans = new List<(int start, int length)>();
        for (int i = 0; i < text.Length; i++)
        {
            int start = i;
            if (text[i] == '"')
            {
                // Skips the character after a backslash, so an escaped quote does not end the
                // string. An unclosed string runs to the end of the text, and Math.Min below keeps
                // its span inside it.
                for (i++; i < text.Length && text[i] != '"'; i++) if (text[i] == '\\') i++;
                spans.Add((start, Math.Min(i + 1, text.Length) - start));
            }
            else if (char.IsDigit(text[i]) || text[i] == '-' || char.IsLetter(text[i]))
            {
                while (i + 1 < text.Length && (char.IsLetterOrDigit(text[i + 1]) || text[i + 1] is '.' or '-' or '+')) i++;
                // The index stands on the token's last character, hence the + 1. A number such as
                // -1.5e+3 is one span.
                spans.Add((start, i + 1 - start));
            }
        }
        if (spans.Count == 0) return;
        var (s, l) = spans[random.Next(spans.Count)];
        var replaced = text[..s] + Tokens[random.Next(Tokens.Length)] + text[(s + l)..];
        data.Clear();
        data.AddRange(Encoding.UTF8.GetBytes(replaced));
    }
}
