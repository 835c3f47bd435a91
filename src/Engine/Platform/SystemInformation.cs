using System.Runtime.InteropServices;

namespace Engine;

/// <summary>What the game runs on.</summary>
public static class SystemInformation
{
    public static string operatingSystem => RuntimeInformation.OSDescription;
    public static string deviceModel => "desktop " + RuntimeInformation.OSArchitecture;
    public static string deviceName => Environment.MachineName;
    public static int processorCount => Environment.ProcessorCount;
    /// <summary>Megabytes of memory the process may use.</summary>
    public static int systemMemorySize => (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    /// <summary>Whether sounds can be heard: false until the window opened an audio device.</summary>
    public static bool supportsAudio { get; internal set; }
    public static bool supportsVibration => false;
}
