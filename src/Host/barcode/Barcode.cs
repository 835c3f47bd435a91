/*
 * Runs a camera QR scan across two threads and also draws QR codes from text. Update puts a camera
 * frame in the slot when it is empty and collects any finished result, while Decoding polls the
 * slot on its own thread, decodes outside the lock and then frees the slot. OnCreate makes the
 * camera texture and the thread; activation and deactivation only resume and pause them. Decode
 * and EncodeString both reverse the row order, because textures start at the bottom row and ZXing
 * at the top.
 */
using Engine;
using ZXing;
using ZXing.Common;
using ZXing.QrCode;

namespace Host.Barcode;

/// <summary>A QR code scanner on the camera: while enabled it shows the camera picture, hands frames to a decoding
/// thread through a one-frame slot and reports the first decoded text once through <see cref="onGetResult"/>.</summary>
public class Barcode : ScriptBehaviour
{
    public static bool isQuit;
    public static int W = 640;
    public static int H = 480;

    public NodeTransform? imageTransform;
    public Action<string>? onGetResult;

    CameraTexture? camTexture;
    Thread? qrThread;

    // The hand-over slot: the frame with its size, the result and the pause flag, all under one lock.
    readonly object slot = new();
    Color32[]? c;
    int realW = 640, realH = 480;
    string? LastResult;
    bool isPause;

    /// <summary>The camera picture, for showing it.</summary>
    public Texture2D? texture => camTexture?.picture;

    public bool isFlip => camTexture?.videoVerticallyMirrored ?? false;

    protected override void OnCreate()
    {
        isQuit = false;
        camTexture = new CameraTexture(H, W) { name = "barcode camera" };
        qrThread = new Thread(Decoding) { IsBackground = true, Name = "QR decoding" };
        qrThread.Start();
    }

    protected override void OnActivate()
    {
        lock (slot) isPause = false;
        camTexture?.Play();
    }

    protected override void OnDeactivate()
    {
        // Dropping the waiting frame keeps a picture from before the pause from being decoded
        // after it.
        lock (slot)
        {
            isPause = true;
            c = null;
        }
        camTexture?.Stop();
    }

    protected override void OnDestroy()
    {
        isQuit = true;
        // The thread sees the flag only between rounds, so the wait is capped at one second in
        // case a decode runs long.
        qrThread?.Join(1000);
        if (camTexture != null) Destroy(camTexture);
    }

    protected override void OnApplicationQuit() => isQuit = true;

    protected override void Update()
    {
        if (imageTransform != null) imageTransform.localScale = new Vector3(1, isFlip ? -1 : 1, 1);
        string? result;
        lock (slot)
        {
            result = LastResult;
            LastResult = null;
        }
        if (result != null)
        {
            // Cleared before the call, so the callback can set a new onGetResult for another scan
            // without losing it.
            var callback = onGetResult;
            onGetResult = null;
            callback?.Invoke(result);
            return;
        }
        if (camTexture == null) return;
        lock (slot)
        {
            // A frame stays in the slot while it is being decoded, so no further pixels are copied
            // until the thread is done.
            if (c != null) return;
            c = camTexture.GetPixels32();
            realW = camTexture.width;
            realH = camTexture.height;
        }
    }

    void Decoding()
    {
        var reader = Reader();
        while (!isQuit)
        {
            Color32[]? frame;
            int w, h;
            lock (slot)
            {
                // Only the reference is taken under the lock, so Update does not wait for a
                // decode.
                frame = isPause ? null : c;
                (w, h) = (realW, realH);
            }
            if (frame != null)
            {
                string? text = null;
                // A failed decode counts as a frame without a code; the thread goes on to the next
                // one.
                try { text = Decode(reader, frame, w, h); }
                catch (Exception) { }
                lock (slot)
                {
                    // A pause and resume during the decode may have put a newer frame in the slot,
                    // which must stay.
                    if (ReferenceEquals(c, frame)) c = null;
                    if (text != null) LastResult = text;
                }
            }
            Thread.Sleep(200);
        }
    }

    static BarcodeReaderGeneric Reader() =>
        new() { AutoRotate = false, Options = new DecodingOptions { TryHarder = false, CharacterSet = "UTF-8" } };

    /// <summary>The text of the QR code in a frame (rows bottom first, as textures keep them), or null.</summary>
    internal static string? Decode(BarcodeReaderGeneric reader, Color32[] frame, int w, int h)
    {
        if (w <= 0 || h <= 0 || frame.Length != w * h) return null;
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            // With 640 × 480, output row 0 reads from pixel 306560, the last row, and row 1 from
            // 305920 into byte 2560.
            int from = (h - 1 - y) * w, to = y * w * 4;
            for (int x = 0; x < w; x++, to += 4)
            {
                var p = frame[from + x];
                (rgba[to], rgba[to + 1], rgba[to + 2], rgba[to + 3]) = (p.r, p.g, p.b, p.a);
            }
        }
        return reader.Decode(new RGBLuminanceSource(rgba, w, h, RGBLuminanceSource.BitmapFormat.RGBA32))?.Text;
    }

    internal static string? Decode(Color32[] frame, int w, int h) => Decode(Reader(), frame, w, h);

    /// <summary>The text as a 256 × 256 QR code picture (UTF-8, no ECI designator).</summary>
    public static Texture2D EncodeString(string text)
    {
        const int size = 256;
        var writer = new BarcodeWriterPixelData
        {
            Format = BarcodeFormat.QR_CODE,
            Options = new QrCodeEncodingOptions { CharacterSet = "UTF-8", DisableECI = true, Width = size, Height = size },
        };
        var code = writer.Write(text);
        var pixels = new Color32[size * size];
        for (int y = 0; y < size; y++)
        {
            // The writer's bytes come as blue, green, red, alpha, hence the offsets 2, 1, 0, 3
            // below; texture row 0 starts at byte 261120.
            int from = (size - 1 - y) * size * 4, to = y * size;
            for (int x = 0; x < size; x++, from += 4)
                pixels[to + x] = new Color32(code.Pixels[from + 2], code.Pixels[from + 1], code.Pixels[from], code.Pixels[from + 3]);
        }
        var texture = new Texture2D(size, size) { name = "qr", filterMode = FilterMode.Point };
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }
}
