namespace Engine;

/// <summary>The Java side the platform layer installed, if any.</summary>
public static class JavaVM
{
    public static IJavaVM? current;

    internal static IJavaVM Require() =>
        current ?? throw new PlatformNotSupportedException("there is no Java side on this platform");
}
