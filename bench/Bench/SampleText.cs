/*
 * Builds repeatable ASCII test data: one seeded Random makes the 2,000 words and then the picks
 * among them, so equal size and seed give equal bytes.
 */
using System.Text;

namespace Bench;

/// <summary>Compressible but not trivial data: pseudo-random words from a fixed vocabulary.</summary>
static class SampleText
{
    public static byte[] Words(int size, int seed = 1)
    {
        var random = new Random(seed);
        var vocabulary = Enumerable.Range(0, 2000)
            .Select(_ => new string(Enumerable.Range(0, random.Next(2, 12)).Select(_ => (char)random.Next('a', 'z' + 1)).ToArray()))
            .ToArray();
        var text = new StringBuilder(size + 16);
        while (text.Length < size)
        {
            text.Append(vocabulary[random.Next(vocabulary.Length)]);
            text.Append(random.Next(12) == 0 ? ".\n" : " ");
            if (random.Next(40) == 0) text.Append(random.Next(100_000));
        }
        // The last append can run past size, so the text is cut to exactly size characters, one
        // byte each in ASCII.
        return Encoding.ASCII.GetBytes(text.ToString(0, size));
    }
}
