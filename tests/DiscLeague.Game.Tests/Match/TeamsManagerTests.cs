/*
 * Checks the power and shooting time that TeamsManager gives for each team index, including
 * indexes outside the known range.
 */
using System.Numerics;
using DiscLeague.Game.Match;

namespace DiscLeague.Game.Tests.Match;

public class TeamsManagerTests
{
    // (power, time) of the eleven teams; the pack teams 11 to 21 repeat them in order.
    private static readonly (float power, float time)[] Teams =
    [
        (7, 5), (5, 6), (4, 8), (3, 6), (9, 3), (3, 10), (5, 7), (4, 9), (8, 3), (5, 6), (3, 9),
    ];

    [Fact]
    public void Every_team_has_the_power_and_time_of_the_table_and_any_other_index_gets_three_and_three()
    {
        // Team 13, for example, wraps to entry 2 and must get power 4 as X and time 8 as Y.
        for (int team = 0; team < 22; team++)
            Assert.Equal(new Vector2(Teams[team % 11].power, Teams[team % 11].time), TeamsManager.getTeamSettings(team));
        foreach (int outside in new[] { -1, 22, 500 })
            Assert.Equal(new Vector2(3, 3), TeamsManager.getTeamSettings(outside));
    }
}
