using System.Text;

namespace TestSupport;

/// <summary>A writer that keeps the lines written to it, readable by the test while another thread writes.</summary>
public sealed class LineWriter : TextWriter
{
    readonly List<string> lines = new();

    public override Encoding Encoding => Encoding.UTF8;

    public override void WriteLine(string? value)
    {
        lock (lines) lines.Add(value ?? "");
    }

    public bool Has(string text)
    {
        lock (lines) return lines.Exists(l => l.Contains(text, StringComparison.Ordinal));
    }

    public int Count(string text)
    {
        lock (lines) return lines.Count(l => l.Contains(text, StringComparison.Ordinal));
    }

    public override string ToString()
    {
        lock (lines) return string.Join("\n", lines);
    }
}
