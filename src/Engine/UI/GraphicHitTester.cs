namespace Engine.UI;

/// <summary>The pointer hit tester of a canvas's graphics. A canvas without one is hit-tested all the same;
/// switched off, it lets the pointer pass through every graphic of its canvas.</summary>
public sealed class GraphicHitTester : UIBehaviour
{
    internal static bool Passes(Canvas canvas) => canvas.node.GetComponent<GraphicHitTester>() is not { } tester || tester.enabled;
}
