using Engine;

namespace Engine.Tests.Core;

/// <summary>A behaviour that writes every notification it gets into a shared journal.</summary>
public class Recorder : ScriptBehaviour
{
    public static readonly List<string> journal = new();
    /// <summary>Fixed ticks are noisy; only the tests about them record them.</summary>
    public static bool recordFixed;
    public string label = "";

    void Note(string what) => journal.Add($"{(label.Length > 0 ? label : name)}.{what}");

    protected override void OnCreate() => Note("OnCreate");
    protected override void OnActivate() => Note("OnActivate");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void AfterUpdate() => Note("AfterUpdate");
    protected override void FixedTick() { if (recordFixed) Note("FixedTick"); }
    protected override void OnDeactivate() => Note("OnDeactivate");
    protected override void OnDestroy() => Note("OnDestroy");
    protected override void OnApplicationPause(bool paused) => Note($"Pause({paused})");
    protected override void OnApplicationFocus(bool focused) => Note($"Focus({focused})");
    protected override void OnApplicationQuit() => Note("Quit");
}
