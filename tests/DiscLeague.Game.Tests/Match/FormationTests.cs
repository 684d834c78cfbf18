/*
 * Checks where units stand and which disc pictures they wear at the start of a match.
 * FormationManager.getPositionInFormation is first compared with a table written out here, and the
 * later tests then use that method as their reference. Started matches show each side gliding into
 * its saved formation, with x mirrored for the second side, and saved flags and packs being turned
 * into pictures.
 */
using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Engine.Testing;
using DiscLeague.Game.Art;
using DiscLeague.Game.Match;

namespace DiscLeague.Game.Tests.Match;

public class FormationTests
{
    // (x, dy) of every slot of every formation on player 1's half; a unit stands at (x, dy − 0.75, −0.5).
    private static readonly float[,,] Table =
    {
        { { -15, 0 }, { -10, 5 }, { -10, -5 }, { -4.5f, 2 }, { -4.5f, -2 } },
        { { -14, 0 }, { -9.5f, 0 }, { -7, 3.5f }, { -7, -3.5f }, { -3, 0 } },
        { { -15, 0 }, { -11, 3.5f }, { -11, -3.5f }, { -6, 0 }, { -3, 0 } },
        { { -14, 0 }, { -11, 5.5f }, { -11, 2 }, { -11, -2 }, { -11, -5.5f } },
        { { -15, 0 }, { -12.5f, 2.5f }, { -9, 4.5f }, { -5, 5.5f }, { -1.5f, 5.5f } },
    };

    [Fact]
    public void Every_slot_of_every_formation_is_where_the_table_puts_it_and_any_other_index_is_the_origin()
    {
        // The indexes are formation, slot, then 0 for x and 1 for dy. Formation 4, slot 4 holds
        // (−1.5, 5.5) and so gives (−1.5, 4.75, −0.5).
        for (int f = 0; f < 5; f++)
            for (int slot = 0; slot < 5; slot++)
                Assert.Equal(new Vector3(Table[f, slot, 0], Table[f, slot, 1] - 0.75f, -0.5f), FormationManager.getPositionInFormation(f, slot));
        // One step beyond either end of both ranges; such an index must give the zero vector and
        // not throw.
        foreach (var (f, slot) in new[] { (-1, 0), (5, 0), (0, -1), (0, 5) })
            Assert.Equal(Vector3.Zero, FormationManager.getPositionInFormation(f, slot));
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(1, 3)]
    [InlineData(2, 2)]
    [InlineData(3, 1)]
    [InlineData(4, 0)]
    public void Both_sides_glide_into_their_saved_formations_the_second_one_mirrored(int player, int other)
    {
        // The five rows pair the formations so that each one is tried on both sides; row 2, 2 has
        // both sides in the same one.
        var host = MatchHost.Start(new() { ["GameMode"] = 1, ["PlayerFormation"] = player, ["Player2Formation"] = other });
        host.Run(0.5f);
        Assert.False(host.Object("PlayerUnit-1").GetComponent<Collider>()!.Enabled, "units pass through everything while they glide");
        // Stops one frame short of a full second after the start, by which time the units must be
        // exactly in place.
        host.Run(0.5f - host.FrameTime);
        for (int j = 0; j < 5; j++)
        {
            var unit = host.Object("PlayerUnit-" + (j + 1));
            Assert.Equal(FormationManager.getPositionInFormation(player, j), unit.Transform.Position);
            // Slots count from 0, while unitIndex and the numbers in unit names count from 1.
            Assert.Equal(j + 1, unit.GetComponent<playerController>()!.unitIndex);
            var p = FormationManager.getPositionInFormation(other, j);
            Assert.Equal(p with { X = -p.X }, host.Pos("Player2Unit-" + (j + 1)));
        }
        // Colliders come back just after arrival.
        host.Step(2);
        // Checked two frames later than the positions, since arriving and becoming solid again do
        // not happen at the same moment.
        Assert.True(host.Object("PlayerUnit-1").GetComponent<Collider>()!.Enabled);
        Assert.True(host.Runtime.Objects.FindWithTag("playerAI")!.GetComponent<PlayerAI>()!.canChangeFormation);
    }

    [Fact]
    public void The_cpu_takes_its_saved_formation_mirrored_and_both_lean_the_same_way_in_formation_four()
    {
        // No GameMode is saved here, and the other side is still the CPU's, with units named
        // Opponent-Player.
        var host = MatchHost.Start(new() { ["PlayerFormation"] = 4, ["OpponentFormation"] = 4 });
        host.Run(1.1f);
        Assert.Equal(new Vector3(-1.5f, 4.75f, -0.5f), host.Pos("PlayerUnit-5"));
        // Mirroring flips x alone. In formation 4 the last unit therefore stands at y = 4.75 on
        // both sides, and not at opposite edges of the pitch.
        Assert.Equal(new Vector3(1.5f, 4.75f, -0.5f), host.Pos("Opponent-Player-5"));
        Assert.Equal(5, host.Object("Opponent-Player-5").GetComponent<OpponentUnitController>()!.unitIndex);
    }

    // Saved flags and packs, and the picture each side's discs show.
    [Theory]
    [InlineData(1, null, null, null, 0, 1)]            // nothing saved: player 1 team 0, player 2 team 1
    [InlineData(0, null, null, null, 0, 1)]            // the CPU's default team is 1 too
    [InlineData(1, 11, 12, "Team2", 15, 16)]           // pack two's teams follow the free ones
    [InlineData(1, 11, 3, null, 0, 3)]                 // a pack team without the pack shows team 0
    [InlineData(0, 40, 5, "Team1", 0, 5)]              // an index beyond every list shows team 0
    public void Units_show_their_teams_flags(int mode, int? playerFlag, int? otherFlag, string? pack, int p1Picture, int p2Picture)
    {
        var settings = new Dictionary<string, object> { ["GameMode"] = mode };
        // A null from the row leaves its key unsaved, which is how the default teams are reached.
        if (playerFlag is { } f) settings["PlayerFlag"] = f;
        // The second side's flag lives under a different key in each mode, just as its units have
        // different names.
        if (otherFlag is { } o) settings[mode == 1 ? "Player2Flag" : "OpponentFlag"] = o;
        if (pack is not null) settings[pack] = 1;
        var host = MatchHost.Start(settings);
        string other = mode == 1 ? "Player2Unit-" : "Opponent-Player-";
        for (int n = 1; n <= 5; n++)
        {
            // Compares texture instances, so the unit must wear the very object MatchArt hands
            // out. With pack two, flag 11 is expected as picture 15 and 12 as 16.
            Assert.Same(MatchArt.UnitDisc(p1Picture), Look(host, "PlayerUnit-" + n));
            Assert.Same(MatchArt.UnitDisc(p2Picture), Look(host, other + n));
        }
        Assert.True(host.NothingThrew(out var first), first);
    }

    private static Texture2D? Look(HeadlessHost host, string unit) => host.Object(unit).GetComponent<Renderer>()!.Material.MainTexture;
}
