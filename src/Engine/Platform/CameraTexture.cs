using System.Diagnostics;

namespace Engine;

/// <summary>The camera picture as a texture. Frames come from the machine's video device through the ffmpeg program,
/// or, for a desktop without a camera, from the picture or movie file named by <see cref="source"/>. A movie loops;
/// a picture is a camera that never moves. Frames are taken in on the main thread at the end of each frame.</summary>
public sealed class CameraTexture : Texture
{
    static readonly string[] pictureExtensions = [".png", ".jpg", ".jpeg", ".bmp"];
    const string Device = "/dev/video0";

    /// <summary>A picture or movie file to use instead of the video device; the player sets it from its options.</summary>
    public static string? source { get; internal set; }

    readonly int requestedWidth, requestedHeight;
    readonly object frameLock = new();
    byte[]? newestFrame;
    Process? reader;
    bool subscribed;

    public CameraTexture(int requestedWidth, int requestedHeight)
    {
        if (requestedWidth <= 0 || requestedHeight <= 0)
            throw new ArgumentOutOfRangeException(nameof(requestedWidth), $"a camera picture of {requestedWidth} x {requestedHeight}");
        this.requestedWidth = requestedWidth;
        this.requestedHeight = requestedHeight;
        width = requestedWidth;
        height = requestedHeight;
        picture = new Texture2D(width, height) { name = "camera" };
    }

    /// <summary>The current frame, for showing it.</summary>
    public Texture2D picture { get; private set; }

    public bool isPlaying { get; private set; }

    /// <summary>Whether frames arrive upside down; none of the desktop's sources do.</summary>
    public bool videoVerticallyMirrored { get; internal set; }

    public Color32[] GetPixels32() => picture.GetPixels32();

    public void Play()
    {
        if (isPlaying) return;
        isPlaying = true;
        string? file = source ?? (File.Exists(Device) ? Device : null);
        if (file == null)
        {
            Debug.LogWarning("camera: this machine has no video device; name a picture or movie file with the player's --camera option");
            return;
        }
        if (file != Device && pictureExtensions.Contains(Path.GetExtension(file).ToLowerInvariant())) ShowPicture(file);
        else StartReader(file);
    }

    public void Stop()
    {
        isPlaying = false;
        StopReader();
    }

    void ShowPicture(string file)
    {
        try
        {
            using var stream = File.OpenRead(file);
            picture = Texture2D.Decode(stream);
            width = picture.width;
            height = picture.height;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Debug.LogError($"camera: cannot read the picture {file}: {e.Message}");
        }
    }

    void StartReader(string file)
    {
        var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        string[] input = file == Device
            ? ["-f", "v4l2", "-video_size", $"{requestedWidth}x{requestedHeight}", "-i", file]
            : ["-re", "-stream_loop", "-1", "-i", file];
        foreach (var a in new[] { "-nostdin", "-loglevel", "error" }.Concat(input)
                     .Concat(["-vf", $"scale={requestedWidth}:{requestedHeight}", "-f", "rawvideo", "-pix_fmt", "rgba", "-"]))
            psi.ArgumentList.Add(a);
        try { reader = Process.Start(psi); }
        catch (System.ComponentModel.Win32Exception e)
        {
            Debug.LogError($"camera: cannot start ffmpeg for {file} ({e.Message}); install the ffmpeg package");
            return;
        }
        if (reader == null) return;
        var process = reader;
        process.ErrorDataReceived += (_, e) => { if (!string.IsNullOrEmpty(e.Data)) Debug.LogWarning($"camera: {file}: {e.Data}"); };
        process.BeginErrorReadLine();
        width = requestedWidth;
        height = requestedHeight;
        if (picture.width != width || picture.height != height) picture = new Texture2D(width, height) { name = "camera" };
        new Thread(() => ReadFrames(process, width * height * 4)) { IsBackground = true, Name = "camera frames" }.Start();
        MainLoop.frameEnd += TakeFrame;
        subscribed = true;
    }

    void ReadFrames(Process process, int frameBytes)
    {
        var stream = process.StandardOutput.BaseStream;
        while (true)
        {
            var frame = new byte[frameBytes];
            int got = 0;
            try
            {
                while (got < frameBytes)
                {
                    int n = stream.Read(frame, got, frameBytes - got);
                    if (n == 0) return;
                    got += n;
                }
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { return; }
            lock (frameLock) newestFrame = frame;
        }
    }

    /// <summary>The newest frame into the picture: rows arrive top first, the picture keeps them bottom first.</summary>
    void TakeFrame()
    {
        byte[]? frame;
        lock (frameLock)
        {
            frame = newestFrame;
            newestFrame = null;
        }
        if (frame == null || frame.Length != width * height * 4) return;
        var pixels = picture.pixelData;
        for (int y = 0; y < height; y++)
        {
            int from = (height - 1 - y) * width * 4, to = y * width;
            for (int x = 0; x < width; x++, from += 4)
                pixels[to + x] = new Color32(frame[from], frame[from + 1], frame[from + 2], frame[from + 3]);
        }
        picture.Apply();
    }

    void StopReader()
    {
        if (subscribed) MainLoop.frameEnd -= TakeFrame;
        subscribed = false;
        if (reader == null) return;
        try { if (!reader.HasExited) reader.Kill(); }
        catch (InvalidOperationException) { }
        reader.Dispose();
        reader = null;
    }

    internal override void DestroyNow()
    {
        Stop();
        base.DestroyNow();
    }
}
