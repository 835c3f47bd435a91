/*
 * Plays short clips through MoviePlayback and watches the result in the draw list, the scene's
 * nodes and the log. Ffmpeg makes the playable clip in a temporary folder, and the failure cases
 * use a path with no file or with unusable bytes. Playback runs on real time, so the tests step
 * frames until a condition holds or 20 seconds have passed.
 */
using Engine.Rendering;
using Engine.Tests.Audio;

namespace Engine.Tests.Media;

public class MovieTests : IDisposable
{
    readonly HeadlessRunner runner = new(320, 240);
    readonly string folder = Directory.CreateTempSubdirectory("movie").FullName;

    public void Dispose()
    {
        // Playback stops before the folder goes, so that the player does not still hold the clip
        // when it is deleted.
        MoviePlayback.Stop();
        Directory.Delete(folder, true);
    }

    /// <summary>Half a second of red, then half a second of blue, 32 x 24 pixels at 10 frames a second, with a tone.</summary>
    string RedThenBlue()
    {
        string path = Path.Combine(folder, "clip.mp4");
        // Each colour lasts 0.5 s at 10 frames a second, which is five frames; the tone spans the
        // joined second.
        Ffmpeg.Run("-f lavfi -i color=c=red:s=32x24:r=10:d=0.5 -f lavfi -i color=c=blue:s=32x24:r=10:d=0.5 " +
            "-f lavfi -i sine=frequency=440:duration=1 -filter_complex \"[0:v][1:v]concat=n=2:v=1[v]\" -map \"[v]\" -map 2:a " +
            $"-c:v libx264 -pix_fmt yuv420p -c:a aac \"{path}\"");
        return path;
    }

    [Fact]
    public void A_movie_plays_its_frames_on_the_real_clock_full_screen_on_black_with_its_sound_then_ends()
    {
        MoviePlayback.Play(RedThenBlue());
        Assert.True(MoviePlayback.isPlaying);
        // With a dt of 0 the engine's clock stands still, so the first picture has to arrive by
        // real time.
        Assert.True(runner.RunUntilReal(() => MoviePlayback.frame != null, 20, dt: 0));
        var first = MoviePlayback.frame!.GetPixel(16, 12);
        // Video compression shifts colours a little, hence limits instead of exact values.
        Assert.True(first.r > 0.8f && first.b < 0.2f, first.ToString());
        var pass = DrawList.current.passes[^1];
        Assert.True(pass.clearColor);
        Assert.Equal(Color.black, pass.backgroundColor);
        var batch = Assert.Single(pass.batches);
        Assert.Same(MoviePlayback.frame, batch.texture);
        // The quad's six indices lead to its corners. Clip and screen are both 4:3, so the picture
        // spans the full width, 0 to 320.
        var xs = Enumerable.Range(batch.indexStart, 6).Select(i => DrawList.current.vertices[DrawList.current.indices[i]].position.x).ToArray();
        Assert.Equal((0f, 320f), (xs.Min(), xs.Max()));
        Assert.Single(SceneControl.AllObjects(), n => n.name == "movie sound");

        Assert.True(runner.RunUntilReal(() => MoviePlayback.frame is { } f && f.GetPixel(16, 12).b > 0.8f, 20, dt: 0.05));
        Assert.True(runner.RunUntilReal(() => !MoviePlayback.isPlaying, 20, dt: 0.05));
        Assert.DoesNotContain(SceneControl.AllObjects(), n => n.name == "movie sound");
        // One more frame rebuilds the draw list, which must no longer hold the texture named after
        // the clip.
        runner.Step();
        Assert.Null(DrawList.current.passes[^1].camera);
        Assert.DoesNotContain(DrawList.current.passes, p => p.batches.Any(b => b.texture is Texture2D { name: "clip" }));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("damaged")]
    public void A_movie_that_cannot_play_is_logged_and_ends_while_the_frames_go_on(string what)
    {
        string path = Path.Combine(folder, "bad.mp4");
        // The "missing" case writes nothing, so the path leads to no file.
        if (what == "damaged") File.WriteAllBytes(path, new byte[] { 0, 0, 0, 24, 102, 116, 121, 112, 1, 2, 3 });
        using var errors = new Rendering.LogCatcher();
        MoviePlayback.Play(path);
        Assert.True(runner.RunUntilReal(() => !MoviePlayback.isPlaying, 20, dt: 0.05));
        var message = Assert.Single(errors.messages);
        Assert.StartsWith($"The movie '{path}' cannot be played: ", message);
        if (what == "missing") Assert.EndsWith("there is no such file", message);
        runner.Step();
    }
}
