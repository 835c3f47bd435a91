using Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Copies raylib's mouse, keyboard and text state into the engine's input.</summary>
internal static class InputFeed
{
    static readonly (KeyboardKey from, KeyCode to)[] keys = BuildKeyMap();
    static readonly Dictionary<KeyboardKey, KeyCode> byRaylibKey = keys.ToDictionary(k => k.from, k => k.to);
    static readonly HashSet<KeyCode> pressed = new();

    static (KeyboardKey, KeyCode)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.Space, KeyCode.Space),
            (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End),
            (KeyboardKey.PageUp, KeyCode.PageUp), (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
        };
        // These loops rely on both enums numbering each run consecutively: i = 2 pairs
        // KeyboardKey.A + 2, the C key, with KeyCode.A + 2.
        for (int i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) map.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 12; i++) map.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        return map.ToArray();
    }

    public static void Poll()
    {
        var m = RL.GetMousePosition();
        // Engine screen points start at the bottom-left corner.
        Input.SetMousePosition(m.X, Screen.height - m.Y);
        // Unlike keys, buttons have no queue of presses in raylib: a click shorter than a frame is not seen.
        Input.SetMouseButton(0, RL.IsMouseButtonDown(MouseButton.Left) || RL.IsMouseButtonPressed(MouseButton.Left));
        Input.SetMouseButton(1, RL.IsMouseButtonDown(MouseButton.Right) || RL.IsMouseButtonPressed(MouseButton.Right));
        Input.SetMouseButton(2, RL.IsMouseButtonDown(MouseButton.Middle) || RL.IsMouseButtonPressed(MouseButton.Middle));
        var wheel = RL.GetMouseWheelMoveV();
        if (wheel.X != 0 || wheel.Y != 0) Input.AddScroll(new Vector2(wheel.X, wheel.Y));
        // raylib's key state is the last event's, so a key pressed and released between two frames reads as up;
        // its queue of presses still holds it, and such a tap counts as down for one frame.
        pressed.Clear();
        for (var k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
            if (byRaylibKey.TryGetValue((KeyboardKey)k, out var code)) pressed.Add(code);
        foreach (var (from, to) in keys) Input.SetKey(to, RL.IsKeyDown(from) || pressed.Contains(to));
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            foreach (var ch in char.ConvertFromUtf32(c)) Input.AddTypedCharacter(ch);
    }
}
