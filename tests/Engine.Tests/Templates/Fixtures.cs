using Engine;

namespace Engine.Tests.Templates;

/// <summary>Makes the fixture types known to templates under their bare names, ahead of any other test's types.</summary>
public static class TemplateFixtures
{
    public static void Register()
    {
        TemplateTypes.Register(typeof(Panel).Assembly);
        foreach (var t in new[] { typeof(Panel), typeof(Label), typeof(Probe), typeof(ThrowingSetter), typeof(Shape), typeof(Square), typeof(NoDefault), typeof(Skin) })
            TemplateTypes.Register(t, t.Name);
    }
}

public enum Mood { Calm = 0, Busy = 1, Lost = 7 }

/// <summary>A value with a node inside, as element maps hold them.</summary>
public struct Pair
{
    public string name;
    public SceneNode? node;
}

public sealed class Settings
{
    public int level;
    public List<string> tags = new();
}

/// <summary>Every kind of member value a template or a copy can set.</summary>
public class Panel : ScriptBehaviour
{
    public float speed;
    public double ratio;
    public int count;
    public byte small;
    public long big;
    public bool flag;
    public string title = "";
    public Mood mood;
    public Mood? maybeMood;
    public Vector2 size;
    public Vector3 offset;
    public Vector4 corners;
    public Quaternion turn = Quaternion.identity;
    public Color tint = Color.white;
    public Color32 tint32;
    public Rect area;
    public RectOffset? padding;
    public List<int> numbers = new();
    public string[] words = [];
    public Vector3[] points = [];
    public SceneNode? target;
    public NodeTransform? targetTransform;
    public UIRectangle? targetRect;
    public Label? label;
    public List<SceneNode> items = new();
    public Pair[] pairs = [];
    public Settings? settings;
    public Texture2D? picture;
    public Material? look;
    public EngineObject? anything;
    public Action? onClick;
    public readonly List<Pair> fixedPairs = new();
    public float weight { get; set; }
    public int doubled { get; private set; }
    public void Double(int n) => doubled = 2 * n;
}

public class Label : ScriptBehaviour
{
    public string text = "";
    public int size { get; set; } = 10;
}

/// <summary>Notes what it can see of its tree when it wakes.</summary>
public class Probe : ScriptBehaviour
{
    public static readonly List<string> journal = new();
    public Label? label;
    public SceneNode? far;

    protected override void OnCreate() =>
        journal.Add($"{name}.OnCreate children={transform.childCount} label={label?.text} far={far?.name} farActive={far?.activeInTree}");

    protected override void OnActivate() => journal.Add($"{name}.OnActivate");
}

public class ThrowingSetter : ScriptBehaviour
{
    public int value { get => 0; set => throw new InvalidOperationException("no thanks"); }
}

public abstract class Shape : ScriptBehaviour { }

public class Square : Shape
{
    public float side;
}

public class NoDefault : ScriptBehaviour
{
    public NoDefault(int _) { }
}

public class Twin : ScriptBehaviour { }

internal class Hidden : ScriptBehaviour { }

/// <summary>Captures engine log lines for the length of a test.</summary>
public sealed class LogCapture : IDisposable
{
    public readonly List<(string message, LogType type)> lines = new();

    public LogCapture() => Application.logMessageReceived += OnLog;

    void OnLog(string message, string stackTrace, LogType type)
    {
        lock (lines) lines.Add((message, type));
    }

    public string[] Of(LogType type)
    {
        lock (lines) return lines.Where(l => l.type == type).Select(l => l.message).ToArray();
    }

    public void Dispose() => Application.logMessageReceived -= OnLog;
}

/// <summary>Hands out an own copy of its shared material on first use, as renderers do.</summary>
public class Skin : ScriptBehaviour
{
    Material? own;
    public int copiesMade;
    public Material? sharedLook { get; set; }

    public Material look
    {
        get
        {
            if (own == null) { copiesMade++; own = new Material("copy"); }
            return own;
        }
        set => own = value;
    }
}
