using System.Globalization;
using DiscLeague.Engine;

namespace DiscLeague.Game.Frontend;

/// <summary>
/// A one-line text input: what the player types goes in, backspace takes the last character out,
/// enter submits. It shows the text with a blinking caret, or a grey hint while it is empty.
/// </summary>
public sealed class TextField : Component
{
    public string text = "";
    public int maxLength = 16;
    public string placeholder = "";
    public TextMesh? display;
    public Color textColour = Color.White;
    public Color placeholderColour = new(1f, 1f, 1f, 0.45f);

    /// <summary>Called when the player presses enter.</summary>
    public Action? onSubmit;

    protected override void Update()
    {
        string typed = Input.InputString;
        foreach (char c in typed)
        {
            if (c == '\b') removeLast();
            else if (c is '\n' or '\r') onSubmit?.Invoke();
            else if ((c >= ' ' || c == '\t') && new StringInfo(text).LengthInTextElements < maxLength) text += c;
        }
        show();
    }

    private void removeLast()
    {
        if (text.Length == 0) return;
        var elements = StringInfo.ParseCombiningCharacters(text);
        text = text[..elements[^1]];
    }

    private void show()
    {
        if (display is null) return;
        if (text.Length == 0)
        {
            display.Text = placeholder;
            display.Color = placeholderColour;
            return;
        }
        bool caret = ((int)(Time.RealSeconds * 2.0) & 1) == 0;
        display.Text = text.Replace('\t', ' ') + (caret ? "|" : " ");
        display.Color = textColour;
    }
}
