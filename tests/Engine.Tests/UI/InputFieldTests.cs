/*
 * Exercises an input field through typed characters, key presses and clicks fed to the headless
 * runner. The constructor builds the field with its label and records the values its change and
 * end-edit events deliver, and xUnit creates a fresh instance for each test, so those lists start
 * empty. Typing takes effect after a click has focused the field and a frame has been stepped;
 * assigning text from code needs neither.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class InputFieldTests
{
    readonly HeadlessRunner runner = new(800, 600);
    readonly Canvas canvas = Ui.Canvas();
    readonly UIEventRouter events = Ui.UIEventRouter();
    readonly Pointer mouse;
    readonly InputField field;
    readonly Text label;
    readonly List<string> changes = new(), ends = new();

    public InputFieldTests()
    {
        mouse = new Pointer(runner);
        field = Ui.Add<Image>(canvas, "field", 100, 100, 200, 30).node.AddComponent<InputField>();
        label = Ui.Add<Text>(field, "label", 0, 0, 200, 30);
        label.font = Font.defaultFont;
        field.textComponent = label;
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(ends.Add);
        runner.Step();
    }

    /// <summary>
    /// Queues the whole string and steps once, so several characters reach the field in the same
    /// frame; it must still raise one change for each accepted character.
    /// </summary>
    void Type(string s)
    {
        foreach (char c in s) Input.AddTypedCharacter(c);
        runner.Step();
    }

    /// <summary>
    /// Holds the key for one frame and releases it for the next, so that a later press of the same
    /// key counts as new.
    /// </summary>
    void Press(KeyCode key)
    {
        Input.SetKey(key, true);
        runner.Step();
        Input.SetKey(key, false);
        runner.Step();
    }

    [Fact]
    public void Typing_reaches_the_field_only_while_it_is_focused()
    {
        Type("x");
        Assert.Equal("", field.text);
        mouse.Click(150, 110);
        Assert.True(field.isFocused);
        Type("ab");
        Type("c");
        Assert.Equal("abc", field.text);
        Assert.Equal("abc", label.text);
        Assert.Equal(new[] { "a", "ab", "abc" }, changes);
        Press(KeyCode.Backspace);
        Assert.Equal("ab", field.text);
    }

    [Fact]
    public void Return_or_a_press_elsewhere_ends_the_edit()
    {
        mouse.Click(150, 110);
        Type("hi");
        Press(KeyCode.Return);
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "hi" }, ends);
        Type("more");
        Assert.Equal("hi", field.text);

        mouse.Click(150, 110);
        mouse.Click(600, 500);
        Assert.False(field.isFocused);
        // The second edit changed nothing, yet losing focus still reports the unchanged text.
        Assert.Equal(new[] { "hi", "hi" }, ends);
    }

    [Fact]
    public void The_check_hook_sees_each_character_and_may_replace_or_drop_it()
    {
        var asked = new List<(string, int, char)>();
        // The hook gets the text so far, the insertion index and the character; returning '\0'
        // drops the character.
        field.onValidateInput = (text, index, c) =>
        {
            asked.Add((text, index, c));
            return char.IsSurrogate(c) ? '\uFFFD' : c == '#' ? '\0' : c;
        };
        mouse.Click(150, 110);
        Type("a#😀b");
        Assert.Equal("a\uFFFD\uFFFDb", field.text);
        Assert.Equal(("a", 1, '#'), asked[1]);
        // The emoji is two UTF-16 units, so the hook runs for a, #, both surrogates and b: five
        // calls.
        Assert.Equal(5, asked.Count);
    }

    [Fact]
    public void The_limit_and_the_content_type_hold_for_typing_and_for_setting()
    {
        field.characterLimit = 4;
        field.contentType = InputField.ContentType.IntegerNumber;
        mouse.Click(150, 110);
        // The letter and the second minus are refused without using up the limit, so the four
        // accepted characters are -, 1, 2 and 3.
        Type("-1a2-345");
        Assert.Equal("-123", field.text);
        field.text = "9x87654";
        Assert.Equal("9876", field.text);

        field.contentType = InputField.ContentType.Password;
        // Zero lifts the limit, so all six characters are kept and masked.
        field.characterLimit = 0;
        field.text = "secret";
        Assert.Equal("******", label.text);
    }

    [Fact]
    public void A_placeholder_shows_only_while_the_text_is_empty()
    {
        var hint = Ui.Add<Text>(field, "hint", 0, 0, 200, 30);
        field.placeholder = hint;
        Assert.True(hint.enabled);
        field.text = "x";
        Assert.False(hint.enabled);
        // The silent setter must still refresh the placeholder, while the change list keeps its
        // single x.
        field.SetTextWithoutNotify("");
        Assert.True(hint.enabled);
        Assert.Equal(new[] { "x" }, changes);
    }
}
