using DiscLeague.Engine;

namespace DiscLeague.Game.Shared;

/// <summary>Writes to whichever text display a scene object carries: a screen label or text in the world.</summary>
internal static class TextDisplay
{
    public static void Show(GameObject? display, string text)
    {
        if (display is null) return;
        var label = display.GetComponent<UiLabel>();
        if (label is not null) { label.Text = text; return; }
        var mesh = display.GetComponent<TextMesh>();
        if (mesh is not null) mesh.Text = text;
    }
}
