/*
 * Runs one background thread, started by the constructor, that probes the file, reads the whole
 * sound and then reads frames one by one into a bounded queue. The caller polls ready, error and
 * finished, and takes frames from its own thread; gate guards the queue, while volatile fields
 * carry the other results across. A full queue stalls the reader until TakeFrame makes room, which
 * in turn stalls ffmpeg through its pipe. Dispose stops the thread and the video process.
 */
using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;

namespace Engine;

/// <summary>Reads a movie file through the ffmpeg program on a thread of its own: its size and frame rate from
/// ffprobe, then raw RGBA frames (bottom row first, as textures hold them) piped from ffmpeg, a few frames ahead of
/// the player; and its sound as one WAV file, when it has sound.</summary>
internal sealed class MovieDecoder : IDisposable
{
    /// <summary>
    /// Bounds memory: at 1920x1080 a frame takes 8,294,400 bytes, so a full queue holds about 33
    /// MB.
    /// </summary>
    const int Ahead = 4;

    readonly string path;
    readonly Queue<byte[]> frames = new();
    readonly object gate = new();
    readonly Thread thread;
    volatile bool stopping;
    Process? video;

    public MovieDecoder(string path)
    {
        this.path = path;
        thread = new Thread(Run) { IsBackground = true, Name = "movie decoder" };
        thread.Start();
    }

    public int width { get; private set; }
    public int height { get; private set; }
    public double frameRate { get; private set; }
    /// <summary>Set once the size is known.</summary>
    public volatile bool ready;
    /// <summary>All frames have been read (or reading failed).</summary>
    public volatile bool finished;
    /// <summary>Why the movie cannot play, once that is known.</summary>
    public volatile string? error;
    public volatile byte[]? soundWav;

    /// <summary>The next frame, or null when none is ready yet.</summary>
    public byte[]? TakeFrame()
    {
        lock (gate)
        {
            if (frames.Count == 0) return null;
            var f = frames.Dequeue();
            // Wakes the reader, which may be waiting in ReadFrames for room.
            Monitor.PulseAll(gate);
            return f;
        }
    }

    void Run()
    {
        // Failures end up in error, which is written before finished, so a caller that sees
        // finished also sees the reason.
        try
        {
            // The explicit protocol keeps ffmpeg from taking a colon in the name for a protocol of
            // its own.
            string input = "file:" + Path.GetFullPath(path);
            if (!File.Exists(path)) throw new FileNotFoundException("there is no such file");
            Probe(input);
            ready = true;
            // Read before any frame is queued, so whoever holds a first frame finds soundWav
            // settled.
            soundWav = ReadSound(input);
            ReadFrames(input);
        }
        catch (Win32Exception) { error = "the ffmpeg program is not installed (Debian package ffmpeg)"; }
        catch (Exception e) when (e is IOException or InvalidDataException or FormatException) { error = e.Message; }
        finally { finished = true; }
    }

    void Probe(string input)
    {
        var (output, err, code) = RunToEnd("ffprobe", ["-v", "error", "-select_streams", "v:0", "-show_entries", "stream=width,height,r_frame_rate", "-of", "csv=p=0", input]);
        var parts = output.Trim().Split(',');
        if (code != 0 || parts.Length < 3) throw new InvalidDataException(err.Trim().Length > 0 ? err.Trim() : "it has no picture");
        width = int.Parse(parts[0], CultureInfo.InvariantCulture);
        height = int.Parse(parts[1], CultureInfo.InvariantCulture);
        var rate = parts[2].Split('/');
        double num = double.Parse(rate[0], CultureInfo.InvariantCulture), den = rate.Length > 1 ? double.Parse(rate[1], CultureInfo.InvariantCulture) : 1;
        // A rate of 30000/1001 gives about 29.97; 0/0 falls back to 25.
        frameRate = den > 0 && num > 0 ? num / den : 25;
        // The upper limit also keeps width * height * 4 within an int: at most 268,435,456.
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192) throw new InvalidDataException($"its picture of {width}x{height} cannot be shown");
    }

    static byte[]? ReadSound(string input)
    {
        var info = Start("ffmpeg", ["-v", "error", "-i", input, "-vn", "-ac", "2", "-ar", "44100", "-f", "wav", "pipe:1"]);
        using var p = Process.Start(info)!;
        // Drained alongside the output, since a full error pipe would block ffmpeg and leave the
        // copy below waiting forever.
        var errTask = p.StandardError.ReadToEndAsync();
        using var ms = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(ms);
        p.WaitForExit();
        _ = errTask.Result;
        // Null leaves error unset, so a movie without usable sound still plays.
        return p.ExitCode == 0 && ms.Length > 44 ? ms.ToArray() : null;
    }

    void ReadFrames(string input)
    {
        var info = Start("ffmpeg", ["-v", "error", "-i", input, "-an", "-vf", "vflip", "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1"]);
        video = Process.Start(info)!;
        var errTask = video.StandardError.ReadToEndAsync();
        var stream = video.StandardOutput.BaseStream;
        int size = width * height * 4;
        while (!stopping)
        {
            var frame = new byte[size];
            int read = 0;
            while (read < size)
            {
                // A pipe may deliver less than asked, so reads repeat until the frame is full; 0
                // means the stream ended, and a partial frame is dropped.
                int n = stream.Read(frame, read, size - read);
                if (n == 0) break;
                read += n;
            }
            if (read < size) break;
            // Waiting releases gate, so TakeFrame can get in and make room.
            lock (gate)
            {
                while (frames.Count >= Ahead && !stopping) Monitor.Wait(gate);
                frames.Enqueue(frame);
            }
        }
        // A killed process exits with a failure code, which must not be reported as a movie error.
        if (stopping) return;
        video.WaitForExit();
        string err = errTask.Result.Trim();
        if (video.ExitCode != 0) error = err.Length > 0 ? err : $"ffmpeg stopped with code {video.ExitCode}";
    }

    static ProcessStartInfo Start(string program, string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        return info;
    }

    static (string output, string error, int code) RunToEnd(string program, string[] args)
    {
        using var p = Process.Start(Start(program, args))!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (output, err.Result, p.ExitCode);
    }

    public void Dispose()
    {
        // Set before the pulse, so a reader woken from a full queue sees it and leaves its wait.
        stopping = true;
        lock (gate) Monitor.PulseAll(gate);
        // Killing ffmpeg closes its pipe, which frees a reader blocked in Read.
        try { if (video is { HasExited: false }) video.Kill(); }
        catch (InvalidOperationException) { }
        thread.Join(2000);
        video?.Dispose();
    }
}
