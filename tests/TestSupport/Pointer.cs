using Engine;

namespace TestSupport;

/// <summary>Moves and presses the mouse through the engine's input, one frame per step.</summary>
public sealed class Pointer
{
    readonly HeadlessRunner runner;

    public Pointer(HeadlessRunner runner) => this.runner = runner;

    public double dt { get; set; } = 1.0 / 60;

    public void MoveTo(float x, float y)
    {
        Input.SetMousePosition(x, y);
        runner.Step(dt);
    }

    public void Down(float x, float y)
    {
        Input.SetMousePosition(x, y);
        Input.SetMouseButton(0, true);
        runner.Step(dt);
    }

    public void Up(float x, float y)
    {
        Input.SetMousePosition(x, y);
        Input.SetMouseButton(0, false);
        runner.Step(dt);
    }

    public void Click(float x, float y)
    {
        Down(x, y);
        Up(x, y);
    }

    /// <summary>Presses at the start and moves in <paramref name="steps"/> equal frames to the end, without releasing.</summary>
    public void DragTo(Vector2 from, Vector2 to, int steps = 5)
    {
        Down(from.x, from.y);
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            MoveTo(p.x, p.y);
        }
    }

    /// <summary>Presses at the start, moves in <paramref name="steps"/> equal frames to the end, releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        DragTo(from, to, steps);
        Up(to.x, to.y);
    }
}
