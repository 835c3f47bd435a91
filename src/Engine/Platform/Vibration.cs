namespace Engine;

/// <summary>The device's vibration motor. The desktop has none, so a vibration is only logged there.</summary>
public static class Vibration
{
    public static void Vibrate() => Debug.Log("Device vibration (the desktop has no vibration motor).");
}
