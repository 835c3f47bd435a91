/*
 * Builds a message box from a JSON template and copies it, checking that values and references
 * come through both ways. The first test validates the JSON, installs a resolver for the one
 * texture it names, instantiates it and reads the components back by node path. The second
 * instantiates the same template, adds a click listener and clones the resulting tree, then
 * compares the clone with itself rather than with the source. The static
 * ObjectTemplate.assetResolver has to be set before Instantiate and is cleared in Dispose, while
 * LogCapture shows what was logged along the way.
 */
using Engine;
using Engine.UI;

namespace Engine.Tests.Templates;

/// <summary>Templates and copies of the engine's own user-interface components.</summary>
public class UiTemplateTests : IDisposable
{
    readonly HeadlessRunner runner = new();
    readonly LogCapture log = new();

    public void Dispose()
    {
        // The resolver is static, so without this reset it would outlive the test and answer
        // lookups made by later ones.
        ObjectTemplate.assetResolver = null;
        log.Dispose();
    }

    /// <summary>
    /// Node references such as "progress/fill" are paths from the template's root, not from the
    /// component that holds them. The Image entry names its component with "$type" because "type"
    /// is there taken by the Image's own property, set to Filled.
    /// </summary>
    const string MessageBox = """
    {
      "name": "FixedMessageBox",
      "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]},
      "components": [{"type": "Engine.UI.AlphaGroup", "alpha": 0.5}],
      "children": [
        {"name": "background", "rect": {}, "components": [{"type": "TextureImage", "texture": {"asset": "images/loadingPage/0.png"}, "color": "#00000080"}]},
        {"name": "infoText", "rect": {"sizeDelta": [600, 200]},
         "components": [{"type": "Text", "text": "更新失败，是否重试？", "fontSize": 28, "alignment": "MiddleCenter"}]},
        {"name": "btnConfirm", "rect": {"anchoredPosition": [-120, -150]},
         "components": [{"$type": "Image", "type": "Filled", "fillAmount": 0.25}, {"type": "Button", "targetGraphic": {"node": "btnConfirm"}}]},
        {"name": "progress", "rect": {},
         "components": [{"type": "Slider", "fillRect": {"node": "progress/fill"}, "value": 0.75}],
         "children": [{"name": "fill", "rect": {}}]}
      ]
    }
    """;

    [Fact]
    public void A_message_box_template_builds_with_the_engine_components()
    {
        Assert.Empty(TemplateValidator.Validate(MessageBox, "ui/FixedMessageBox.prefab"));
        var picture = new Texture2D(4, 4);
        // Answers only for this path and the requested type Texture, the base type and not
        // Texture2D; anything else gets null.
        ObjectTemplate.assetResolver = (path, type) => type == typeof(Texture) && path == "images/loadingPage/0.png" ? picture : null;

        var box = new ObjectTemplate("FixedMessageBox", MessageBox).Instantiate();

        Assert.Equal(0.5f, box.GetComponent<AlphaGroup>()!.alpha);
        var background = box.transform.Find("background")!.GetComponent<TextureImage>()!;
        Assert.Same(picture, background.texture);
        // The last colour byte, hex 80, is 128. Casting to Color32 compares whole bytes instead of
        // the float 128/255.
        Assert.Equal(new Color32(0, 0, 0, 128), (Color32)background.color);
        var info = box.transform.Find("infoText")!.GetComponent<Text>()!;
        Assert.Equal(("更新失败，是否重试？", 28, TextAnchor.MiddleCenter), (info.text, info.fontSize, info.alignment));
        var confirm = box.transform.Find("btnConfirm")!;
        var image = confirm.GetComponent<Image>()!;
        Assert.Equal((Image.Type.Filled, 0.25f), (image.type, image.fillAmount));
        // The template names only a node; the reference ends up as the Image on it, while fillRect
        // below receives the node's rectangle.
        Assert.Same(image, confirm.GetComponent<Button>()!.targetGraphic);
        var slider = box.transform.Find("progress")!.GetComponent<Slider>()!;
        Assert.Same(box.transform.Find("progress/fill"), slider.fillRect);
        Assert.Equal(0.75f, slider.value);
        Assert.Empty(log.Of(LogType.Error));
        Assert.Empty(log.Of(LogType.Exception));
    }

    [Fact]
    public void A_copy_of_a_user_interface_keeps_its_values_and_inner_references_but_not_its_listeners()
    {
        var box = new ObjectTemplate("FixedMessageBox", MessageBox).Instantiate();
        int clicks = 0;
        box.transform.Find("btnConfirm")!.GetComponent<Button>()!.onClick.AddListener(() => clicks++);

        var copy = EngineObject.Instantiate(box, null);
        var button = copy.transform.Find("btnConfirm")!.GetComponent<Button>()!;
        // The expected Image is looked up inside the copy, so a reference still pointing into the
        // source box would fail here. The fillRect check below works the same way.
        Assert.Same(copy.transform.Find("btnConfirm")!.GetComponent<Image>(), button.targetGraphic);
        Assert.Equal(0, button.onClick.listenerCount);
        Assert.Same(copy.transform.Find("progress/fill"), copy.transform.Find("progress")!.GetComponent<Slider>()!.fillRect);
        Assert.Equal("更新失败，是否重试？", copy.transform.Find("infoText")!.GetComponent<Text>()!.text);
        Assert.Equal(new Vector2(-120, -150), ((UIRectangle)copy.transform.Find("btnConfirm")!).anchoredPosition);
        // Only warnings that begin with "Copying" and exceptions fail this test. No resolver is
        // installed here, so the background texture is left out of the checks.
        Assert.DoesNotContain(log.Of(LogType.Warning), w => w.StartsWith("Copying"));
        Assert.Empty(log.Of(LogType.Exception));
    }
}
