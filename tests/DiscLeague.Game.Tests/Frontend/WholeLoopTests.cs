using System.Diagnostics;
using DiscLeague.Engine;
using DiscLeague.Game.Art;
using DiscLeague.Game.Match;
using DiscLeague.Game.Scenes;
using DiscLeague.Game.Testing;
using DiscLeague.Game.Tests.Match;

namespace DiscLeague.Game.Tests.Frontend;

public class WholeLoopTests
{
    [Fact]
    public void A_player_walks_from_the_splash_through_menu_and_setup_into_a_match_and_back_to_the_menu_with_the_new_totals()
    {
        var host = ScreenHost.Open("Splash", new() { ["PlayerWins"] = 2 });
        host.Run(1.9f);
        Assert.Equal("Splash", host.Scene());
        // The splash waits for the menu's pictures, painted on other threads in real time.
        var clock = Stopwatch.StartNew();
        while (host.Scene() == "Splash" && clock.Elapsed < TimeSpan.FromSeconds(60)) host.Step();
        Assert.Equal("Menu", host.Scene());
        host.Step();
        Assert.Equal("5000", host.Text("PlayerMoney"));
        Assert.Equal("2", host.Text("PlayerWins"));

        host.Run(1f);
        host.Tap("gameMode_1");
        host.Run(1.05f);
        Assert.Equal("Config", host.Scene());
        Assert.Equal("CPU", host.Text("p2Caption"));
        host.Tap("p2-TBR");
        host.Run(0.3f);
        host.Tap("p1-FBR");
        host.Run(0.3f);
        host.Tap("Btn-Start");
        host.Run(0.55f);
        Assert.Equal("Game", host.Scene());
        // Nothing of the screens before is left on the pitch: the ball waits on its spot while the sides line up.
        host.Run(1.2f);
        Assert.Equal(MatchSceneKit.KickOffSpot, host.Object("Ball").Transform.Position);

        new NearestUnitPlayer(host, playsPlayer2: false).PlayMatch();
        Assert.True(GlobalGameManager.gameIsFinished);
        host.Step();
        bool won = GlobalGameManager.playerGoals > GlobalGameManager.opponentGoals;
        var picture = won ? ResultPicture.YouWin : GlobalGameManager.playerGoals == GlobalGameManager.opponentGoals ? ResultPicture.Draw : ResultPicture.YouLose;
        Assert.Same(MatchArt.Result(picture), host.Object("StatusTexture").GetComponent<Renderer>()!.Material.MainTexture);
        // The CPU played the team picked for it, and the summary shows it.
        // The setup screen opened the CPU on team 1, beside player 1's team 0, and the arrow took it on to 2.
        Assert.Same(MatchArt.Flag(2), host.Object("P2Flag").GetComponent<Renderer>()!.Material.MainTexture);

        host.Tap("MenuBtn");
        host.Step();
        Assert.Equal("Menu", host.Scene());
        Assert.Equal(won ? "5100" : "5000", host.Text("PlayerMoney"));
        Assert.Equal(won ? "3" : "2", host.Text("PlayerWins"));
        Assert.True(host.NothingThrew(out var first), first);
    }
}
