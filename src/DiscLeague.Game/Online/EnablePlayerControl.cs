using DiscLeague.Engine;

namespace DiscLeague.Game.Online;

/// <summary>The side a unit plays for online: "Player" (player 1, the master's) or "Player_2"; set by its template.</summary>
public sealed class EnablePlayerControl : Component
{
    public string PlayerTag = "";
    public PlayerController_MP? Control;
}
