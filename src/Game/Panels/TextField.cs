using WheelWorks.Engine;

/// <summary>
/// A text field fed from the keyboard while it is shown: typed characters are added, Backspace removes the last
/// one, Enter starts a new line. A blinking caret follows the text; the placeholder shows while it is empty.
/// </summary>
public sealed class TextField : Component
{
    public Text? label;
    public Node? placeholder;
    public int maxLength = 400;
    public string value = "";

    protected override void Update()
    {
        foreach (var ch in Input.typedChars)
            if (!char.IsControl(ch) && value.Length < maxLength) value += ch;
        if (Input.GetKeyDown(Key.Enter) && value.Length < maxLength) value += '\n';
        if (Input.GetKeyDown(Key.Backspace) && value.Length > 0)
            value = value[..^(value.Length > 1 && char.IsLowSurrogate(value[^1]) ? 2 : 1)];
        placeholder?.SetActive(value.Length == 0);
        if (label != null) label.text = value + ((long)(Time.unscaledTime * 2) % 2 == 0 ? "|" : "");
    }
}
