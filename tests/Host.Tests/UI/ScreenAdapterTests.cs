/*
 * Checks two components that adapt a canvas to the screen's shape. UIBlack stretches its rectangle
 * over the parent but holds it at the scaler's reference width when the canvas is wider. UIFixer
 * chooses whether the scaler matches width or height. The tests set a screen size, step a frame so
 * that scaler and component react, and read the rectangle or the scale.
 */
using Engine;
using Engine.UI;
using Host.UI;

namespace Host.Tests.UI;

public class ScreenAdapterTests
{
    readonly HeadlessRunner runner = new(1600, 900);

    static UIScaler Scaler(Canvas canvas)
    {
        var scaler = canvas.node.AddComponent<UIScaler>();
        scaler.referenceResolution = new Vector2(1280, 720);
        return scaler;
    }

    /// <summary>
    /// The stretched rectangle's width is the parent's plus sizeDelta.x, so 1280 - 1600 = -320
    /// leaves 1280, and 1280 - 2000 = -720 does the same. At 1000 the delta is 0 instead of
    /// positive: the panel never becomes wider than its canvas. The node's initial place and size
    /// are overwritten.
    /// </summary>
    [Fact]
    public void A_black_panel_is_the_reference_width_on_a_wider_canvas_and_stretched_on_a_narrower_one()
    {
        var canvas = Ui.Canvas();
        Scaler(canvas);
        var black = Ui.Node(canvas, "black", 30, 40, 10, 10).AddComponent<UIBlack>();
        runner.Step();

        var rt = black.rectTransform;
        Assert.Same(rt, black.rect);
        Assert.Equal(new Vector2(-320, 0), rt.sizeDelta);
        Assert.Equal(new Rect(-640, -450, 1280, 900), rt.rect);
        Assert.Equal(new Vector3(800, 450, 0), rt.position);

        Screen.SetSize(1000, 600);
        runner.Step();
        Assert.Equal(Vector2.zero, rt.sizeDelta);
        Assert.Equal(1000f, rt.rect.width);

        Screen.SetSize(2000, 600);
        runner.Step();
        Assert.Equal(new Vector2(-720, 0), rt.sizeDelta);
    }

    /// <summary>
    /// Matching height gives a scale of 1080 / 720 = 1.5, so the canvas is 2560 / 1.5, about
    /// 1706.67 units wide, and the delta about -426.67. Using pixels would give -1280 and a panel
    /// far too narrow.
    /// </summary>
    [Fact]
    public void The_canvas_width_is_counted_in_canvas_units()
    {
        Screen.SetSize(2560, 1080);
        var canvas = Ui.Canvas();
        var scaler = Scaler(canvas);
        scaler.uiScaleMode = UIScaler.ScaleMode.ScaleWithScreenSize;
        scaler.matchWidthOrHeight = 1f;
        var black = Ui.Node(canvas, "black", 0, 0, 10, 10).AddComponent<UIBlack>();
        runner.Step();

        Assert.Equal(1.5f, canvas.scaleFactor, 4);
        Assert.Equal(1280f - 2560f / 1.5f, black.rectTransform.sizeDelta.x, 2);
        Assert.Equal(1280f, black.rectTransform.rect.width, 2);
    }

    /// <summary>
    /// With no scaler there is no reference width to hold. The stretching is done as the component
    /// is added, since no frame is stepped before the checks.
    /// </summary>
    [Fact]
    public void A_black_panel_outside_a_scaled_canvas_only_stretches()
    {
        var parent = Ui.Node(Ui.Canvas(), "parent", 0, 0, 500, 500);
        var black = parent.AddComponent<UIBlack>();
        Assert.Null(black.canvasScaler);
        Assert.Equal(Vector2.one, black.rectTransform.anchorMax);
        Assert.Equal(Vector2.zero, black.rectTransform.sizeDelta);
    }

    /// <summary>
    /// The reference shape is 16:9. A screen of exactly that shape counts as wide and matches
    /// height, 1080 / 720 = 1.5; 1600 by 1200 is narrower and matches width, 1600 / 1280 = 1.25.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f, 1.5f)]
    [InlineData(2400, 1080, 1f, 1.5f)]
    [InlineData(1600, 1200, 0f, 1.25f)]
    public void The_fixer_matches_height_on_screens_at_least_as_wide_as_the_reference_and_width_otherwise(int w, int h, float match, float scale)
    {
        Screen.SetSize(w, h);
        var canvas = Ui.Canvas();
        var scaler = Scaler(canvas);
        scaler.uiScaleMode = UIScaler.ScaleMode.ScaleWithScreenSize;
        // Starts from a value that is neither expected result, so the fixer has to write it in
        // each case.
        scaler.matchWidthOrHeight = 0.5f;
        canvas.node.AddComponent<UIFixer>();
        runner.Step();
        Assert.Equal(match, scaler.matchWidthOrHeight);
        Assert.Equal(scale, canvas.scaleFactor, 4);
    }

    [Fact]
    public void The_fixer_follows_a_screen_resize()
    {
        Screen.SetSize(1920, 1080);
        var canvas = Ui.Canvas();
        var scaler = Scaler(canvas);
        scaler.uiScaleMode = UIScaler.ScaleMode.ScaleWithScreenSize;
        var fixer = canvas.node.AddComponent<UIFixer>();
        runner.Step();
        Assert.Same(scaler, fixer.canvasScaler);
        Assert.Equal(1f, scaler.matchWidthOrHeight);

        Screen.SetSize(1600, 1200);
        runner.Step();
        Assert.Equal(0f, scaler.matchWidthOrHeight);
    }
}
