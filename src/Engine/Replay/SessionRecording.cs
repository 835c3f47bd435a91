using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine.Replay;

/// <summary>A recorded session: one JSON object a line, the first naming the format, its version, the seed of the
/// scripts' random numbers and the script machine; then a line per frame (<see cref="SessionFrame"/>) and a line for
/// each milestone (<see cref="SessionGate"/>) where it was passed. A frame line leaves out what is empty and a size
/// that did not change.</summary>
public sealed class SessionRecording
{
    public const string Format = "game-session";
    public const int Version = 1;
    const double LongestStep = 60;
    const int LargestSide = 16384;
    const string NotASession = "not a recorded session (its first line names no \"" + Format + "\")";

    public int seed;
    public string machine = "";
    /// <summary>
    /// A frame's index here is the number milestones refer to, so the order must stay that of the
    /// file.
    /// </summary>
    public readonly List<SessionFrame> frames = new();
    /// <summary>Each milestone with the frame (counted from 0) and the part of it in which it was passed, in the
    /// order passed.</summary>
    public readonly List<Milestone> milestones = new();

    /// <summary>
    /// The stage is kept as the name of a MainLoop.Stage value; reading checks it, and the replay
    /// parses it again.
    /// </summary>
    public readonly record struct Milestone(string name, int frame, string stage);

    internal static string HeaderLine(int seed, string machine) =>
        Line(w =>
        {
            w.WriteString("format", Format);
            w.WriteNumber("version", Version);
            w.WriteNumber("seed", seed);
            w.WriteString("machine", machine);
        });

    internal static string FrameLine(SessionFrame f, SessionFrame? before) =>
        Line(w =>
        {
            w.WriteNumber("dt", f.step);
            // With no frame before, the size is written, as the reader needs a first one to
            // inherit from. After a 1280x720 frame, another of 1280x720 writes none.
            if (before == null || before.width != f.width || before.height != f.height) Pair(w, "size", f.width, f.height);
            Pair(w, "mouse", f.mouseX, f.mouseY);
            if (f.buttons != 0) w.WriteNumber("buttons", f.buttons);
            if (f.keys.Length > 0)
            {
                w.WriteStartArray("keys");
                foreach (var k in f.keys) w.WriteStringValue(k.ToString());
                w.WriteEndArray();
            }
            if (f.scrollX != 0 || f.scrollY != 0) Pair(w, "scroll", f.scrollX, f.scrollY);
            if (f.text.Length > 0) w.WriteString("text", f.text);
        });

    internal static string MilestoneLine(Milestone m) =>
        Line(w =>
        {
            w.WriteString("milestone", m.name);
            w.WriteNumber("frame", m.frame);
            w.WriteString("stage", m.stage);
        });

    /// <summary>
    /// Floats widen to double and still read back as the same float: 0.1f is written as
    /// 0.10000000149011612. Whole numbers get no fraction, so sizes can be read as integers.
    /// </summary>
    static void Pair(Utf8JsonWriter w, string name, double a, double b)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(a);
        w.WriteNumberValue(b);
        w.WriteEndArray();
    }

    static string Line(Action<Utf8JsonWriter> body)
    {
        using var buffer = new MemoryStream();
        // Disposing the writer flushes it, so this block must end before the buffer is read. The
        // relaxed encoder still escapes line breaks, so typed text cannot split a line.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Reads a recording; throws <see cref="InvalidDataException"/> naming the file and line of what is wrong.</summary>
    public static SessionRecording Load(string path)
    {
        var r = new SessionRecording();
        int number = 0;
        SessionFrame? before = null;
        foreach (var text in File.ReadLines(path))
        {
            // Blank lines count too, so the number in an error matches the file.
            number++;
            if (text.Length == 0) continue;
            try
            {
                // Tested before parsing, so a file of another kind gets this message and not the
                // JSON parser's.
                if (number == 1 && !text.StartsWith('{')) throw new FormatException(NotASession);
                using var doc = JsonDocument.Parse(text);
                var o = doc.RootElement;
                if (number == 1) r.ReadHeader(o);
                else if (o.TryGetProperty("milestone", out var name)) r.milestones.Add(ReadMilestone(name, o));
                else r.frames.Add(before = ReadFrame(o, before));
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException or ArgumentException)
            {
                // One bad line fails the whole load. Errors in opening the file arise outside this
                // try and pass through unchanged.
                throw new InvalidDataException($"{path} line {number}: {e.Message}");
            }
        }
        if (number == 0) throw new InvalidDataException($"{path} is empty, not a recorded session");
        return r;
    }

    void ReadHeader(JsonElement o)
    {
        if (!o.TryGetProperty("format", out var format) || format.GetString() != Format)
            throw new FormatException(NotASession);
        int version = o.GetProperty("version").GetInt32();
        if (version != Version) throw new FormatException($"a recording of version {version}; this player reads version {Version}");
        seed = o.GetProperty("seed").GetInt32();
        machine = o.TryGetProperty("machine", out var m) ? m.GetString() ?? "" : "";
    }

    static Milestone ReadMilestone(JsonElement name, JsonElement o)
    {
        string stage = o.GetProperty("stage").GetString() ?? "";
        // TryParse also accepts numbers, so IsDefined is needed to refuse one that no stage has.
        if (!Enum.TryParse<MainLoop.Stage>(stage, out var s) || !Enum.IsDefined(s)) throw new FormatException($"no part of a frame named '{stage}'");
        return new(name.GetString() ?? "", Whole(o.GetProperty("frame"), 0, int.MaxValue), stage);
    }

    static SessionFrame ReadFrame(JsonElement o, SessionFrame? before)
    {
        double step = o.GetProperty("dt").GetDouble();
        // The negated form would refuse NaN as well; 0 and 60 themselves pass.
        if (!(step >= 0 && step <= LongestStep)) throw new FormatException($"a clock step of {step.ToString(CultureInfo.InvariantCulture)} s");
        var f = new SessionFrame { step = step };
        if (o.TryGetProperty("size", out var size))
            (f.width, f.height) = (Whole(size[0], 1, LargestSide), Whole(size[1], 1, LargestSide));
        else if (before != null) (f.width, f.height) = (before.width, before.height);
        else throw new FormatException("the first frame gives no size");
        if (o.TryGetProperty("mouse", out var mouse)) (f.mouseX, f.mouseY) = (Finite(mouse[0]), Finite(mouse[1]));
        // Three bits, for mouse buttons 0 to 2: 5 means 0 and 2 are down.
        if (o.TryGetProperty("buttons", out var buttons)) f.buttons = Whole(buttons, 0, 7);
        // ToArray runs the checks at once, so an unknown key fails inside Load's try with its line
        // number.
        if (o.TryGetProperty("keys", out var keys))
            f.keys = keys.EnumerateArray().Select(k => Enum.TryParse<KeyCode>(k.GetString(), out var code) && Enum.IsDefined(code)
                ? code : throw new FormatException($"no key named '{k.GetString()}'")).ToArray();
        if (o.TryGetProperty("scroll", out var scroll)) (f.scrollX, f.scrollY) = (Finite(scroll[0]), Finite(scroll[1]));
        if (o.TryGetProperty("text", out var typed)) f.text = typed.GetString() ?? "";
        return f;
    }

    /// <summary>
    /// Both bounds are allowed; GetInt32 itself throws on a fraction or a number too large for an
    /// int.
    /// </summary>
    static int Whole(JsonElement e, int least, int most)
    {
        int n = e.GetInt32();
        return n >= least && n <= most ? n : throw new FormatException($"{n} is outside {least} to {most}");
    }

    static float Finite(JsonElement e)
    {
        // A number beyond float's range, such as 1e39, can come back as infinity instead of
        // throwing.
        float v = e.GetSingle();
        return float.IsFinite(v) ? v : throw new FormatException($"{e} is not a finite number");
    }
}
