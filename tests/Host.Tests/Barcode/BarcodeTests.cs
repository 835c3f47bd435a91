/*
 * Tests the barcode scanner end to end: qrencode draws a picture, CameraTexture.source makes it
 * the camera's image, and a Barcode component reports what it reads through onGetResult. Decoding
 * takes real time while results arrive as frames are stepped, so the tests mix HeadlessRunner
 * frames with short sleeps. Other tests call EncodeString and Decode directly or from a script.
 * The qrencode and ffmpeg programs must be installed where the process can find them.
 */
using System.Diagnostics;
using Engine;
using Host.Tests.Script;

namespace Host.Tests.Barcode;

using Barcode = Host.Barcode.Barcode;

public class BarcodeTests : IDisposable
{
    readonly HeadlessRunner runner = new();
    readonly string folder = Directory.CreateTempSubdirectory("qr").FullName;
    readonly List<Barcode> scanners = new();

    /// <summary>
    /// Scanners are destroyed before the host statics are reset under them, and the folder goes
    /// last because it holds the picture the camera was given.
    /// </summary>
    public void Dispose()
    {
        foreach (var s in scanners) EngineObject.DestroyAtOnce(s.node);
        Host.Util.HostStatics.Reset();
        Directory.Delete(folder, true);
    }

    /// <summary>A QR picture made by the qrencode program.</summary>
    string QrPicture(string text)
    {
        string file = Path.Combine(folder, "code.png");
        var psi = new ProcessStartInfo("qrencode") { RedirectStandardError = true };
        // ArgumentList passes each argument as it stands, so texts with spaces or Chinese
        // characters need no quoting.
        foreach (var a in new[] { "-s", "6", "-m", "4", "-o", file, text }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, p.StandardError.ReadToEnd());
        return file;
    }

    /// <summary>
    /// The source is set before the component is added, so the camera has its picture whenever the
    /// component starts it. The list lets Dispose destroy the scanner even when an assertion fails.
    /// </summary>
    Barcode Scanner(string picture)
    {
        CameraTexture.source = picture;
        var scanner = new SceneNode("scanner").AddComponent<Barcode>();
        scanners.Add(scanner);
        return scanner;
    }

    /// <summary>Steps frames on the game clock until the condition holds; the decoder works in real time.</summary>
    bool Until(Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            runner.Step();
            if (done()) return true;
            Thread.Sleep(10);
        }
        return false;
    }

    [Theory]
    [InlineData("hero-42")]
    [InlineData("你好，英雄 42")]
    public void A_code_the_camera_sees_is_reported_once(string text)
    {
        var scanner = Scanner(QrPicture(text));
        var results = new List<string>();
        scanner.onGetResult = results.Add;

        Assert.True(Until(() => results.Count > 0), "no code was read");
        // The callback is cleared once it has been called. That is why 600 ms and five more frames
        // in view of the same code leave a single entry in the list.
        Assert.Null(scanner.onGetResult);
        Thread.Sleep(600);
        runner.RunFrames(5);
        Assert.Equal([text], results);
    }

    [Fact]
    public void A_movie_stands_in_for_the_camera()
    {
        string movie = Path.Combine(folder, "code.mp4");
        var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true };
        // The still is looped for one second at 10 frames a second, about ten frames. It is scaled
        // to 480 by 640, unlike the square QR picture, so the size check at the end proves that
        // the texture takes the movie's dimensions.
        foreach (var a in new[] { "-nostdin", "-loglevel", "error", "-loop", "1", "-i", QrPicture("from a movie"), "-t", "1", "-r", "10",
                     "-vf", "scale=480:640,format=yuv420p", movie })
            psi.ArgumentList.Add(a);
        using (var p = Process.Start(psi)!)
        {
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, p.StandardError.ReadToEnd());
        }
        var scanner = Scanner(movie);
        var results = new List<string>();
        scanner.onGetResult = results.Add;
        Assert.True(Until(() => results.Count > 0), "no code was read from the movie");
        Assert.Equal(["from a movie"], results);
        Assert.Equal((480, 640), (scanner.texture!.width, scanner.texture.height));
    }

    [Fact]
    public void A_code_read_while_nobody_listens_is_dropped_and_the_next_scan_reports_anew()
    {
        var scanner = Scanner(QrPicture("again"));
        // Two rounds of waiting and stepping without a listener let the code be read and dropped.
        // The listener set afterwards must still get it, so a dropped result may not stop later
        // scans.
        Thread.Sleep(600);
        runner.RunFrames(3);
        Thread.Sleep(600);
        runner.RunFrames(3);
        var results = new List<string>();
        scanner.onGetResult = results.Add;
        Assert.True(Until(() => results.Count > 0));
        Assert.Equal(["again"], results);
    }

    [Fact]
    public void A_disabled_scanner_stops_the_camera_and_reads_again_once_enabled()
    {
        var scanner = Scanner(QrPicture("paused"));
        var camera = scanner.texture!;
        scanner.enabled = false;
        var results = new List<string>();
        scanner.onGetResult = results.Add;
        // The listener is already set, so an empty list after this wait comes from the scanner
        // being disabled and not from a missing callback.
        Thread.Sleep(600);
        runner.RunFrames(5);
        Assert.Empty(results);

        scanner.enabled = true;
        Assert.True(Until(() => results.Count > 0));
        Assert.Equal(["paused"], results);
        Assert.NotNull(camera);
    }

    [Fact]
    public void A_mirrored_camera_flips_the_preview_back()
    {
        var scanner = Scanner(QrPicture("flip"));
        var preview = new SceneNode("preview").transform;
        scanner.imageTransform = preview;
        runner.Step();
        Assert.Equal(new Vector3(1, 1, 1), preview.localScale);
        // The camera field is private, so reflection fetches it to set the mirroring flag by hand;
        // the next frame must turn the preview's y scale from 1 to -1.
        var camera = (CameraTexture)typeof(Barcode).GetField("camTexture", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(scanner)!;
        camera.videoVerticallyMirrored = true;
        runner.Step();
        Assert.Equal(new Vector3(1, -1, 1), preview.localScale);
    }

    [Theory]
    [InlineData("https://example.com/hero?id=42")]
    [InlineData("队伍邀请：勇者 #42")]
    public void An_encoded_text_reads_back_through_the_scanner(string text)
    {
        var code = Barcode.EncodeString(text);
        Assert.Equal((256, 256), (code.width, code.height));
        Assert.Equal(text, Barcode.Decode(code.GetPixels32(), 256, 256));
    }

    [Fact]
    public void A_frame_of_the_wrong_size_reads_as_nothing()
    {
        var code = Barcode.EncodeString("size");
        // The array holds 256 × 256 = 65,536 pixels, but the size given accounts for only 128 ×
        // 256 = 32,768. The mismatch must give null, not an exception.
        Assert.Null(Barcode.Decode(code.GetPixels32(), 128, 256));
    }

    [Fact]
    public void Scripts_encode_codes_and_a_text_too_long_for_a_code_is_a_script_error()
    {
        using var f = new ScriptFixture();
        Assert.Equal("256x256", f.EvalString("var t = Game.Barcode.EncodeString('hero'); t.width + 'x' + t.height"));
        // The largest QR code holds 2,953 bytes, so 5,000 lower-case letters can't fit; the
        // encoder's exception must reach the script as an error naming its type.
        Assert.Contains("WriterException", f.EvalError($"Game.Barcode.EncodeString('{new string('x', 5000)}')"));
    }
}
