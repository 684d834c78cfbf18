using DiscLeague.Engine;
using DiscLeague.Game.Art;

namespace DiscLeague.Game.Match;

/// <summary>
/// The scoreboard's two slanted marks beside the names, each in its side's team colour, so the bar
/// says which discs are whose. The scene tells whose teams they are; online the other side's team is
/// known only once its game has said it, so the marks are asked each frame until both are known.
/// </summary>
public sealed class SideMarks : Component
{
    public Renderer? left;
    public Renderer? right;

    /// <summary>Scene setting: the team (flag index) of the left and the right side, null while unknown.</summary>
    public Func<(int? left, int? right)>? sides;

    private bool leftShown;
    private bool rightShown;

    protected override void Start() => Paint();

    protected override void Update()
    {
        if (!leftShown || !rightShown) Paint();
    }

    private void Paint()
    {
        if (sides is null) return;
        var (l, r) = sides();
        leftShown |= Show(left, l);
        rightShown |= Show(right, r);
    }

    private static bool Show(Renderer? mark, int? team)
    {
        if (mark is null || team is not { } t) return false;
        mark.Material.Color = MatchArt.SideColour(t);
        return true;
    }
}
