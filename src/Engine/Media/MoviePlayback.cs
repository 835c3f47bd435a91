using System.Runtime.InteropServices;

namespace Engine;

/// <summary>Plays a movie file full screen on black over everything, with no controls and no way to cancel it: the
/// ffmpeg program decodes it (see <see cref="MovieDecoder"/>), frames follow the real clock from the first one on,
/// and its sound plays with it when it has sound. A file that cannot be played is logged and playback ends at once;
/// the game goes on underneath either way.</summary>
public static class MoviePlayback
{
    static MovieDecoder? decoder;
    static string path = "";
    static Texture2D? picture;
    static SoundPlayer? sound;
    static double startedAt;
    static int shown;

    public static bool isPlaying => decoder != null;

    /// <summary>The frame on screen now; none before the first one arrives.</summary>
    public static Texture2D? frame => picture;

    public static void Play(string moviePath)
    {
        ArgumentNullException.ThrowIfNull(moviePath);
        Stop();
        path = moviePath;
        decoder = new MovieDecoder(moviePath);
        shown = 0;
    }

    /// <summary>Moves playback on to the frame that is due; the frame builder calls it once per frame.</summary>
    internal static void Advance()
    {
        var d = decoder;
        if (d == null) return;
        if (d.error != null)
        {
            Debug.LogError($"The movie '{path}' cannot be played: {d.error}");
            Stop();
            return;
        }
        if (!d.ready) return;
        double now = Time.realtimeSinceStartupAsDouble;
        if (shown == 0)
        {
            var first = d.TakeFrame();
            if (first == null)
            {
                if (d.finished) Stop();
                return;
            }
            startedAt = now;
            Show(d, first);
            StartSound(d);
            return;
        }
        int due = (int)Math.Floor((now - startedAt) * d.frameRate + 1e-6) + 1;
        byte[]? latest = null;
        while (shown < due && d.TakeFrame() is { } f)
        {
            latest = f;
            shown++;
        }
        if (latest != null) Show(d, latest, counted: true);
        else if (shown < due && d.finished && d.error == null) Stop();
    }

    static void Show(MovieDecoder d, byte[] rgba, bool counted = false)
    {
        if (picture == null || picture.width != d.width || picture.height != d.height)
        {
            picture?.DestroyNow();
            picture = new Texture2D(d.width, d.height) { name = Path.GetFileNameWithoutExtension(path) };
        }
        rgba.AsSpan().CopyTo(MemoryMarshal.AsBytes(picture.pixelData.AsSpan()));
        picture.Apply();
        if (!counted) shown++;
    }

    static void StartSound(MovieDecoder d)
    {
        if (d.soundWav is not { } wav) return;
        try
        {
            var node = new SceneNode("movie sound");
            EngineObject.KeepAcrossScenes(node);
            sound = node.AddComponent<SoundPlayer>();
            sound.clip = SoundClip.FromBytes(wav, "movie sound");
            sound.Play();
        }
        catch (InvalidDataException e) { Debug.LogWarning($"The sound of the movie '{path}' cannot be played: {e.Message}"); }
    }

    /// <summary>Ends playback; for the engine's own reset, as players cannot cancel a movie.</summary>
    internal static void Stop()
    {
        decoder?.Dispose();
        decoder = null;
        if (sound != null && !sound.isDestroyed) sound.node.DestroyNow();
        sound = null;
        picture?.DestroyNow();
        picture = null;
    }

    /// <summary>Adds the movie's pass over everything: black, with the frame as large as fits, centred.</summary>
    internal static void AddFrame(Rendering.DrawList list)
    {
        Advance();
        if (decoder == null) return;
        var screen = new Rect(0f, 0f, Screen.width, Screen.height);
        var pass = list.AddPass(null, true, Color.black, screen);
        var t = picture;
        if (t == null) return;
        float scale = Math.Min(screen.width / t.width, screen.height / t.height);
        float w = t.width * scale, h = t.height * scale, x = (screen.width - w) * 0.5f, y = (screen.height - h) * 0.5f;
        int first = list.ReserveVertices(4);
        var v = list.VertexSpan(first, 4);
        Color32 white = Color.white;
        v[0] = new Rendering.DrawVertex(new Vector2(x, y), new Vector2(0, 0), white);
        v[1] = new Rendering.DrawVertex(new Vector2(x, y + h), new Vector2(0, 1), white);
        v[2] = new Rendering.DrawVertex(new Vector2(x + w, y + h), new Vector2(1, 1), white);
        v[3] = new Rendering.DrawVertex(new Vector2(x + w, y), new Vector2(1, 0), white);
        int start = list.ReserveIndices(6);
        var idx = list.IndexSpan(start, 6);
        idx[0] = first; idx[1] = first + 1; idx[2] = first + 2; idx[3] = first + 2; idx[4] = first + 3; idx[5] = first;
        Rendering.DrawList.AddBatch(pass, t, null, start, 6);
    }
}
