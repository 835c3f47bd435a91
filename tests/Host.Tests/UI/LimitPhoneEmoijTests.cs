/*
 * Types characters into an InputField with and without LimitPhoneEmoij and compares the resulting
 * text.
 */
using Engine;
using Engine.UI;
using Host.UI;

namespace Host.Tests.UI;

public class LimitPhoneEmoijTests
{
    readonly HeadlessRunner runner = new(1280, 720);

    InputField Field(bool limited)
    {
        var node = Ui.Node(Ui.Canvas(), "name", 0, 0, 300, 40);
        var field = node.AddComponent<InputField>();
        if (limited) node.AddComponent<LimitPhoneEmoij>();
        // The step runs before the field is activated, and Type relies on the field being active
        // to receive its characters.
        runner.Step();
        field.ActivateInputField();
        return field;
    }

    void Type(string s)
    {
        // Iterates UTF-16 units, so an emoji arrives as two surrogates, and the limit replaces
        // each one separately.
        foreach (char c in s) Input.AddTypedCharacter(c);
        runner.Step();
    }

    [Fact]
    public void Letters_pass_and_an_emoji_becomes_two_replacement_characters()
    {
        var field = Field(limited: true);
        Assert.Same(field, field.GetComponent<LimitPhoneEmoij>()!.input);
        Type("a中");
        Assert.Equal("a中", field.text);
        Type("😀");
        Assert.Equal("a中\uFFFD\uFFFD", field.text);
    }

    [Fact]
    public void Without_the_limit_an_emoji_is_kept()
    {
        var field = Field(limited: false);
        Type("😀");
        Assert.Equal("😀", field.text);
    }
}
