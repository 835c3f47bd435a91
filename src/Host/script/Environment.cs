namespace Vyn;

/// <summary>The handle of one script machine. It outlives the machine: <see cref="ptr"/> goes back to zero when the
/// machine is torn down, which tells the script delegates made for it that it is gone.</summary>
public sealed class Environment
{
    public nint ptr;
}
