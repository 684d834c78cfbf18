/*
 * Recounts the scene's PlayerController_MP units by tag on a repeating timer and writes both
 * totals as text on its own object.
 */
using System.Globalization;
using DiscLeague.Engine;

namespace DiscLeague.Game.Online;

/// <summary>A small overlay that counts each side's units, for checking the networked creation.</summary>
public sealed class debugLogsPlayers : Component
{
    public int p1n;
    public int p2n;

    protected override void Start() => InvokeRepeating(Count, 0.5f, 1f);

    private void Count()
    {
        // The fields keep the last totals between runs, so both restart at zero; units with
        // neither tag are skipped.
        p1n = p2n = 0;
        foreach (var unit in Runtime.Objects.FindObjectsOfType<PlayerController_MP>())
        {
            if (unit.Tag == "Player") p1n++;
            else if (unit.Tag == "Player_2") p2n++;
        }
        Shared.TextDisplay.Show(GameObject, "Player 1" + p1n.ToString(CultureInfo.InvariantCulture) + "\nPlayer 2: " + p2n.ToString(CultureInfo.InvariantCulture));
    }
}
