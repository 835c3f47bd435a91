namespace Host.Util;

public class InvokerElement
{
    public string? key;
    /// <summary>Real-time seconds at which the call becomes due.</summary>
    public float time;
    public Action? callback;
}
