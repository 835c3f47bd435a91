using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Receives raylib's log lines: printed as raylib would print them, or kept while a call's messages are
/// wanted (a shader compiler's log reaches us only this way).</summary>
internal static unsafe class RaylibLog
{
    [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
    static extern int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    static StringBuilder? capture;

    public static void Install() => RL.SetTraceLogCallback(&OnLog);

    /// <summary>Runs <paramref name="call"/> and gives back what raylib logged meanwhile.</summary>
    public static string Capture(Action call)
    {
        capture = new StringBuilder();
        try { call(); }
        finally { }
        var text = capture.ToString().TrimEnd();
        capture = null;
        return text;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnLog(int level, sbyte* format, sbyte* args)
    {
        const int Size = 8192;
        byte* buffer = stackalloc byte[Size];
        int n = vsnprintf(buffer, Size, format, args);
        var message = Encoding.UTF8.GetString(buffer, Math.Clamp(n, 0, Size - 1));
        if (capture != null) capture.AppendLine(message);
        else Console.WriteLine(message);
    }
}
