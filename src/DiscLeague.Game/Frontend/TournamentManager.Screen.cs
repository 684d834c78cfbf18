using DiscLeague.Engine;

namespace DiscLeague.Game.Frontend;

// The screen side of the bracket: its buttons and keys.
public sealed partial class TournamentManager : Component
{
    protected override void Awake() => buildBracket();
}
