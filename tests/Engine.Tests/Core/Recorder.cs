using Engine;

namespace Engine.Tests.Core;

/// <summary>A behaviour that writes every notification it gets into a shared journal.</summary>
public class Recorder : MonoBehaviour
{
    public static readonly List<string> journal = new();
    /// <summary>Fixed ticks are noisy; only the tests about them record them.</summary>
    public static bool recordFixed;
    public string label = "";

    void Note(string what) => journal.Add($"{(label.Length > 0 ? label : name)}.{what}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void FixedUpdate() { if (recordFixed) Note("FixedUpdate"); }
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
    protected override void OnApplicationPause(bool paused) => Note($"Pause({paused})");
    protected override void OnApplicationFocus(bool focused) => Note($"Focus({focused})");
    protected override void OnApplicationQuit() => Note("Quit");
}
