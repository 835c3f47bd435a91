/*
 * Times WebP decoding of map tiles in the host's WebPLoader against the decode time that dwebp
 * prints for the same bytes. Run writes a generated map to a temporary folder, has MapTileBuilder
 * cut it, and keeps the raw tiles both in memory for the loader and as files for dwebp. The host
 * side is timed in-process through Measure, while DwebpSeconds starts one process per tile and
 * parses its output. Both medians cover the whole tile set, so they are divided by the tile count
 * only when printed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Content.Build;
using Host.Map;

namespace Bench;

public sealed partial class WebPDecodeBenchmark : IBenchmark
{
    public string Name => "webp-decode";
    public string Description => "decoding the 512-pixel WebP tiles of a 4096 x 4096 map: host (WebPLoader) vs dwebp's own decode timer";

    const int Cell = 512;
    static readonly int MapSize = Smoke.Pick(4096, 1024);

    public void Run(TextWriter output)
    {
        var root = Directory.CreateTempSubdirectory("webpbench").FullName;
        try
        {
            BenchMap.Write(root, 1, MapSize, Cell);
            var sw = Stopwatch.StartNew();
            // ToArray runs the query here, so the time printed next includes the cutting.
            var tiles = new MapTileBuilder(root, TextWriter.Null).Build().Where(m => m.raw).Select(m => m.data).ToArray();
            output.WriteLine($"{tiles.Length} tiles of {Cell}x{Cell}, {tiles.Sum(t => (long)t.Length) / 1024} KB, cut in {sw.Elapsed.TotalSeconds:F1} s");
            var files = new List<string>();
            for (int i = 0; i < tiles.Length; i++)
            {
                files.Add(Path.Combine(root, $"t{i}.webp"));
                File.WriteAllBytes(files[^1], tiles[i]);
            }

            var loader = new WebPLoader(Cell, false);
            var host = Measure.Run(() =>
            {
                foreach (var t in tiles)
                {
                    loader.BeginLoad(t);
                    // Taken back from WebpLoaderThread because ThreadDo is called directly below,
                    // which puts the decoding on the measured thread.
                    WebpLoaderThread.RemoveLoader(loader);
                    loader.ThreadDo();
                    if (loader.error != null) throw new InvalidOperationException(loader.error);
                    loader.EndLoad();
                }
            }, rounds: 9);
            var dwebp = new double[Smoke.Rounds(5)];
            // One round is the sum over all tiles, matching what one host run covers; process
            // start-up is not in dwebp's figure.
            for (int round = 0; round < dwebp.Length; round++) dwebp[round] = files.Sum(DwebpSeconds);
            Array.Sort(dwebp);
            // The middle of the sorted rounds: with five, index 2.
            double baseline = dwebp[dwebp.Length / 2];

            double pixels = (double)tiles.Length * Cell * Cell;
            output.WriteLine($"{"",-34} {"ms/tile",8} {"MPix/s",8} {"vs dwebp",9}");
            output.WriteLine($"{"dwebp -v (decode time it prints)",-34} {baseline * 1e3 / tiles.Length,8:F3} {pixels / baseline / 1e6,8:F1} {1.0,9:F2}");
            // The last column is dwebp's time over the host's, so above 1 the host is faster: 0.20
            // s against 0.25 s gives 0.80.
            output.WriteLine($"{"host, WebPLoader.ThreadDo",-34} {host.MedianSeconds * 1e3 / tiles.Length,8:F3} {pixels / host.MedianSeconds / 1e6,8:F1} {baseline / host.MedianSeconds,9:F2}");
            output.WriteLine($"throughput host / dwebp: {baseline / host.MedianSeconds:F2} (goal: at least 0.95); host allocations per round: {host.AllocatedBytesPerRun} bytes");
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [GeneratedRegex(@"Time to decode picture: ([0-9.]+)s")]
    private static partial Regex DecodeTime();

    /// <summary>dwebp decodes to RGB without writing anything and prints its own decode time (milliseconds).</summary>
    static double DwebpSeconds(string file)
    {
        var psi = new ProcessStartInfo("dwebp", ["-v", file]) { RedirectStandardError = true, RedirectStandardOutput = true };
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("dwebp does not start (Debian package webp)");
        string text = p.StandardError.ReadToEnd() + p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var m = DecodeTime().Match(text);
        if (!m.Success) throw new InvalidOperationException($"dwebp printed no decode time: {text}");
        // The result is in seconds; the invariant culture reads "0.012" the same where the decimal
        // mark is a comma.
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }
}
