
/*
 * Checks which typed characters a text field accepts, when it reports changes, and when editing
 * starts and ends. MakeField builds one field in the middle of the canvas and wires its events to
 * two lists: changes for each reported new text, ended for the text at the end of an edit. Type
 * then feeds characters through the host's input and runs one frame. A field ignores typing until
 * a click or ActivateInputField starts the edit, so tests do that first.
 */
namespace Tandrel.Runtime.Tests.UI;

public class InputFieldTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();
    private readonly List<string> changes = new();
    private readonly List<string> ended = new();

    /// <summary>
    /// The box covers canvas x 340..740 and y 920..1000, so a click at (540, 960) hits it. A limit
    /// of 0 means no limit, and an empty allowed string adds no restriction.
    /// </summary>
    private InputField MakeField(InputField.CharacterValidation validation, int limit, string allowed = "")
    {
        InputField? field = null;
        host.Load(s =>
        {
            Entity canvas = UIKit.Canvas(s);
            Image box = UIKit.Image(s, canvas, "seed", Vector2.zero, new Vector2(400, 80));
            field = box.entity.AddComponent<InputField>();
            field.characterValidation = validation;
            field.characterLimit = limit;
            field.allowedCharacters = allowed;
            field.textComponent = UIKit.Rect(s, box.entity, "text", Vector2.zero, new Vector2(380, 60)).entity.AddComponent<Tandrel.Runtime.UI.Text>();
            field.onValueChanged.AddListener(changes.Add);
            field.onEndEdit.AddListener(ended.Add);
        });
        host.Tick();
        return field!;
    }

    /// <summary>
    /// The whole string arrives in a single frame; call it once per character when each needs a
    /// frame of its own.
    /// </summary>
    private void Type(string text)
    {
        host.input.Type(text);
        host.Tick();
    }

    /// <summary>
    /// Acceptance depends on what is already there: an Integer takes a minus only at the front, so
    /// "-12a3-4" gives "-1234", and a Decimal takes one point, so "1.2.3" gives "1.23".
    /// </summary>
    [Theory]
    [InlineData(InputField.CharacterValidation.Integer, 0, "", "-12a3-4", "-1234")]
    [InlineData(InputField.CharacterValidation.Integer, 6, "", "1234567", "123456")]
    [InlineData(InputField.CharacterValidation.Digits, 0, "", "-5x", "5")]
    [InlineData(InputField.CharacterValidation.Decimal, 0, "", "1.2.3", "1.23")]
    [InlineData(InputField.CharacterValidation.Alphanumeric, 0, "", "ab c!9", "abc9")]
    [InlineData(InputField.CharacterValidation.None, 0, "xyz", "axbycz", "xyz")]
    public void TypingKeepsOnlyAllowedCharactersUpToTheLimit(InputField.CharacterValidation validation, int limit, string allowed, string typed, string expected)
    {
        InputField field = MakeField(validation, limit, allowed);
        UIKit.Click(host, UIKit.OnScreen(540, 960));
        Assert.True(field.isFocused);
        foreach (char c in typed) Type(c.ToString());
        Assert.Equal(expected, field.text);
        Assert.Equal(expected, field.textComponent!.text);

        // Text set by code obeys the same rules.
        field.text = typed;
        Assert.Equal(expected, field.text);
    }

    /// <summary>
    /// Without a limit, 1000 sevens less the one taken by the last backspace leave 999. With a
    /// limit of 300 the surplus sevens are dropped first, and the backspace then leaves 299.
    /// </summary>
    [Theory]
    [InlineData(0, 999)]
    [InlineData(300, 299)]
    public void ALongPasteWithBackspacesGoesInAsTypedUpToTheLimit(int limit, int expectedLength)
    {
        InputField field = MakeField(InputField.CharacterValidation.Digits, limit);
        field.ActivateInputField();
        // A backspace on nothing does nothing; the refused x takes no place, so the last backspace takes a 7.
        Type("9\b\b" + new string('7', 1000) + "x\b");
        Assert.Equal(new string('7', expectedLength), field.text);
        // Everything came in one frame, so the listener hears one change carrying the final text.
        Assert.Equal(new[] { field.text }, changes);
    }

    [Fact]
    public void EditingFiresChangesPerAcceptedCharacterAndEndsOnEnterOrAClickElsewhere()
    {
        InputField field = MakeField(InputField.CharacterValidation.Integer, 6);
        Type("12"); // not editing yet: nothing goes in
        Assert.Equal("", field.text);

        UIKit.Click(host, UIKit.OnScreen(540, 960));
        foreach (string t in new[] { "1", "x", "2", "\b" }) Type(t); // the refused x changes nothing
        // Accepting 1, accepting 2 and deleting the 2 each raise an event.
        Assert.Equal(new[] { "1", "12", "1" }, changes);

        // Backspace also works as a key press, not only as the typed character used above; here it
        // removes the remaining 1.
        host.input.PressKey(KeyCode.Backspace);
        host.Tick();
        host.input.ReleaseKey(KeyCode.Backspace);
        Assert.Equal("", field.text);

        Type("42");
        UIKit.Key(host, KeyCode.Return);
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "42" }, ended);
        // Enter ended the edit, so this character is ignored.
        Type("7");
        Assert.Equal("42", field.text);

        // Clicking again resumes with the old text kept, and the 0 is added at its end: 42 becomes
        // 420.
        UIKit.Click(host, UIKit.OnScreen(540, 960));
        Type("0");
        UIKit.Click(host, UIKit.OnScreen(100, 100)); // on nothing
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "42", "420" }, ended);
    }

    [Fact]
    public void SpaceAndEscapeWhileTypingDoNotReachOtherWidgets()
    {
        InputField field = MakeField(InputField.CharacterValidation.None, 0);
        var cancels = 0;
        host.scene.ui.onCancel.AddListener(() => cancels++);
        UIKit.Click(host, UIKit.OnScreen(540, 960));
        // The space arrives both as a key and as a character in the same frame. The field must
        // take the character, and the key must not end the edit.
        host.input.PressKey(KeyCode.Space);
        Type(" ");
        host.input.ReleaseKey(KeyCode.Space);
        Assert.Equal(" ", field.text);
        Assert.True(field.isFocused);
        // The first Escape is used up by ending the edit; only the second, with no field being
        // edited, raises onCancel.
        UIKit.Key(host, KeyCode.Escape);
        Assert.False(field.isFocused);
        Assert.Equal(0, cancels);
        UIKit.Key(host, KeyCode.Escape);
        Assert.Equal(1, cancels);
    }
}
