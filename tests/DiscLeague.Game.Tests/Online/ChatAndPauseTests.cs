/*
 * Plays the online match scene against a scripted other client to check chat bubbles, the pause
 * panel and the formation choice. OnlineMatch holds both ends: m.Player is the real game, driven
 * by taps and flicks, while m.Send speaks as the other player and m.Net advances the two together.
 * Remote effects are awaited with Until, and things that must not happen are checked after a fixed
 * For. The score and clock are static fields of GlobalGameManager_MP, so the tests read and set
 * them without an instance.
 */
using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Game.Frontend;
using DiscLeague.Game.Network;
using DiscLeague.Game.Online;
using DiscLeague.Game.Tests.Match;
using DiscLeague.Net.Protocol;

namespace DiscLeague.Game.Tests.Online;

public class ChatAndPauseTests
{
    /// <summary>
    /// Hidden objects are found too, so false means present but not shown. A name missing from the
    /// scene throws instead of passing as hidden.
    /// </summary>
    private static bool Shown(OnlineMatch m, string name) => m.Player.Runtime.Objects.FindIncludingInactive(name)!.ActiveInHierarchy;

    private static MessagePanel Bubble(OnlineMatch m, int side)
    {
        var chat = m.Player.Runtime.Objects.FindObjectOfType<Chating>()!;
        return side == 1 ? chat.messagePanel_P1 : chat.messagePanel_P2;
    }

    private static string Said(MessagePanel bubble) => bubble.MessageText!.GetComponent<UiLabel>()!.Text;

    /// <summary>
    /// The side follows from who is master: the master is player 1 and its opponent player 2, and
    /// each has its own button, panel and call name.
    /// </summary>
    [Theory]
    [InlineData(true, "P1-ChatBtn", "P1-ChatPanel", "Player_1_Message_RPC", 1)]
    [InlineData(false, "P2-ChatBtn", "P2-ChatPanel", "Player_2_Message_RPC", 2)]
    public void A_ready_made_message_picked_on_the_panel_shows_in_this_sides_bubble_on_both_players(bool playerIsMaster, string button, string panel, string call, int side)
    {
        using var m = OnlineMatch.Start(playerIsMaster);
        m.Player.Step(3);
        // Each player shows only its own side's chat button.
        string otherButton = side == 1 ? "P2-ChatBtn" : "P1-ChatBtn";
        Assert.True(Shown(m, button));
        Assert.False(Shown(m, otherButton));

        m.Player.Tap(button);
        Assert.True(Shown(m, panel));
        // Both panels name their rows alike: tap the row on this side's panel.
        var pick = m.Player.Runtime.Objects.FindIncludingInactive(panel)!.Transform.Children.Select(t => t.GameObject).First(g => g.Name == "ChatMessage-2");
        m.Player.PressAt(pick.Transform.Position);
        m.Player.Release();
        m.Net.Until(() => m.Heard.Any(h => h.StartsWith(call, StringComparison.Ordinal)), what: "chat relayed");
        // Row names count from zero, so ChatMessage-2 carries Messages[2]. The line heard also
        // names the sending actor, which ties the text to this player.
        Assert.Contains($"{call}(\"{Chating.Messages[2]}\") on Chat from {m.PlayerActor}", m.Heard);
        Assert.False(Shown(m, panel));
        var bubble = Bubble(m, side);
        Assert.True(bubble.GameObject.ActiveInHierarchy);
        Assert.Equal(Chating.Messages[2], Said(bubble));
        // The bubble goes after a few seconds; the match is still on.
        m.Net.For(bubble.GetComponent<ChatBubble>()!.showSeconds + 0.5f);
        Assert.False(bubble.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_other_players_chat_is_cleaned_and_cut_to_the_bubble_and_a_text_for_the_wrong_side_is_refused()
    {
        using var m = OnlineMatch.Start();
        m.Player.Step(3);
        // The bell and the line break must be cleaned away, and the 200 letters push the text past
        // the limit, so both the cleaning and the cut are exercised.
        string longText = "Bo\u0007 says\n" + new string('x', 200);
        m.Send(m.ChatView, "Player_2_Message_RPC", RpcArg.Of(longText));
        var p2 = Bubble(m, 2);
        m.Net.Until(() => p2.GameObject.ActiveInHierarchy, what: "player 2's bubble");
        // The label has no wrapping of its own: the bubble lays the cleaned text out on its two lines.
        string cleaned = OnlineText.Clean(longText, Chating.MaxMessageLength);
        Assert.Equal(Chating.MaxMessageLength, cleaned.Length);
        Assert.Equal(ChatBubble.Lines(cleaned), Said(p2));
        string[] lines = Said(p2).Split('\n');
        Assert.Equal(2, lines.Length);
        Assert.All(lines, line => Assert.InRange(line.Length, 1, ChatBubble.LineLength));
        // Splitting took out the one line break that the layout added, so a control character
        // found here would have come from the sender.
        Assert.All(lines, line => Assert.DoesNotContain(line, c => char.IsControl(c)));
        // The other player is player 2: it cannot speak in player 1's bubble.
        m.Send(m.ChatView, "Player_1_Message_RPC", RpcArg.Of("I am player 1"));
        // A refused call gives no signal to wait for, so a second is allowed for it to arrive
        // before the bubble is checked.
        m.Net.For(1f);
        Assert.False(Bubble(m, 1).GameObject.ActiveInHierarchy);
        Assert.Equal("Game-MP", m.Player.Runtime.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// A line holds 16 letters. "Nice shot, well played!" could break as 15 and 7, but 10 and 12 is
    /// more even. Without a usable space the middle is taken, and an odd count gives the first line
    /// the extra letter: 27 becomes 14 and 13.
    /// </summary>
    [Theory]
    [InlineData("GG", "GG")]
    [InlineData("Well played", "Well played")]
    [InlineData("exactly sixteen!", "exactly sixteen!")]
    // The space that balances the lines best, not the first that fits.
    [InlineData("Nice shot, well played!", "Nice shot,\nwell played!")]
    [InlineData("one two three four five six", "one two three\nfour five six")]
    [InlineData("Hurry up, it is your turn", "Hurry up, it\nis your turn")]
    // No space leaves both lines short enough: the text breaks in the middle.
    [InlineData("I xxxxxxxxxxxxxxxxxxxxxxxxx", "I xxxxxxxxxxxx\nxxxxxxxxxxxxx")]
    [InlineData("abcdefghijklmnopqrstuvwxyz012345", "abcdefghijklmnop\nqrstuvwxyz012345")]
    [InlineData("abcdefghijklmno pqrstuvwxyz", "abcdefghijklmno\npqrstuvwxyz")]
    // A character outside the basic plane is one letter and is never cut in two.
    [InlineData("\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600", "\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600")]
    [InlineData("\U0001F600bcdefghijklmnopq", "\U0001F600bcdefghi\njklmnopq")]
    public void A_bubble_text_goes_on_one_line_when_it_fits_and_on_two_balanced_lines_when_not(string text, string expected)
    {
        string laid = ChatBubble.Lines(text);
        Assert.Equal(expected, laid);
        // Length is counted in text elements because an emoji is two chars: nine of them have a
        // Length of 18 but are nine letters, and stay on one line.
        Assert.All(laid.Split('\n'), line => Assert.InRange(new System.Globalization.StringInfo(line).LengthInTextElements, 1, ChatBubble.LineLength));
    }

    [Fact]
    public void A_second_message_while_the_first_shows_replaces_it_and_the_bubble_starts_its_time_over()
    {
        using var m = OnlineMatch.Start();
        m.Player.Step(3);
        var p2 = Bubble(m, 2);
        float seconds = p2.GetComponent<ChatBubble>()!.showSeconds;
        m.Send(m.ChatView, "Player_2_Message_RPC", RpcArg.Of("One"));
        m.Net.Until(() => p2.GameObject.ActiveInHierarchy && Said(p2) == "One", what: "the first message");
        // Times are shares of showSeconds. The check at about 1.2 is past the first message's end
        // at 1.0, while the second is only 0.6 old; another 0.5 takes the second to 1.1, when it
        // must be gone.
        m.Net.For(seconds * 0.6f);
        m.Send(m.ChatView, "Player_2_Message_RPC", RpcArg.Of("Two"));
        m.Net.Until(() => Said(p2) == "Two", what: "the second message");
        // Past the first message's time, the second still shows; it goes at its own.
        m.Net.For(seconds * 0.6f);
        Assert.True(p2.GameObject.ActiveInHierarchy);
        m.Net.For(seconds * 0.5f);
        Assert.False(p2.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_press_on_the_pause_panel_or_between_the_rows_of_an_open_chat_panel_does_not_reach_the_disc_under_it()
    {
        using var m = OnlineMatch.Start();
        m.UntilKickOff();
        m.CreateOtherSide();
        m.Player.Step(2);

        // The dimmed pitch round the panel catches the press too.
        m.Player.Tap("PauseBtn");
        m.Player.Flick("PlayerUnit-2", new Vector2(-3, 0));
        m.Net.For(0.5f);
        // TestAddForceOther is the call a shot sends, so a count of zero shows that the flick did
        // not get through the panel.
        Assert.Equal(0, m.Count("TestAddForceOther"));
        Assert.True(Shown(m, "PausePlane"));
        m.Player.Tap("PauseBtn");
        Assert.False(Shown(m, "PausePlane"));

        // The keeper stands under the chat panel, partly in the gap between its first two rows.
        m.Player.Tap("P1-ChatBtn");
        var rows = m.Player.Runtime.Objects.FindIncludingInactive("P1-ChatPanel")!.Transform.Children.Select(t => t.GameObject).Where(g => g.Name.StartsWith("ChatMessage-", StringComparison.Ordinal)).ToArray();
        var keeper = m.Player.Pos("PlayerUnit-1");
        // Halfway in height between the first two rows but in line with the keeper, so the press
        // lands on no row and yet over the disc.
        var gap = new Vector3(keeper.X, (rows[0].Transform.Position.Y + rows[1].Transform.Position.Y) / 2f, keeper.Z);
        // Guards the test itself: the point must lie at least 0.1 inside the disc's edge, or a
        // press that simply missed the disc would look like one that was blocked.
        Assert.InRange(Vector3.Distance(gap, keeper), 0f, DiscLeague.Game.Scenes.MatchSceneKit.UnitDiameter / 2f - 0.1f);
        m.Player.PressAt(gap);
        m.Player.DragTo(gap + new Vector3(-2, 0, 0));
        m.Player.Step();
        m.Player.Release();
        m.Net.For(0.5f);
        Assert.Equal(0, m.Count("TestAddForceOther"));
        // The gap must not count as a row either: the drag neither shoots nor sends a message.
        Assert.Equal(0, m.Count("Player_1_Message_RPC"));
        m.Player.Tap("P1-ChatBtn");
        Assert.False(Shown(m, "P1-ChatPanel"));

        // With both closed the same flick shoots: the turn was this side's all along.
        m.Player.Flick("PlayerUnit-5", new Vector2(-3, 0));
        m.Net.Until(() => m.Count("TestAddForceOther") == 1, what: "the shot once nothing covers the disc");
    }

    [Fact]
    public void The_online_pause_stops_nothing_and_leaving_from_it_disconnects_and_goes_to_the_menu()
    {
        using var m = OnlineMatch.Start();
        m.UntilKickOff();
        m.Player.Tap("PauseBtn");
        Assert.True(Shown(m, "PausePlane"));
        Assert.True(m.Player.Runtime.Objects.FindObjectOfType<PauseManager_MP>()!.isPaused);
        // Clock text and message count are taken with the panel already up, so a change in either
        // must have happened during the pause.
        string clock = m.Label("TimeText");
        int sent = m.Count("manageGameStatus");
        m.Net.For(2.2f);
        Assert.Equal(1f, m.Player.Runtime.Time.TimeScale);
        Assert.NotEqual(clock, m.Label("TimeText"));
        // The clock is sent once for each second shown, so 2.2 seconds must bring at least two
        // more messages.
        Assert.True(m.Count("manageGameStatus") >= sent + 2);
        // Shots still go while the panel is up: the bar of the side on turn keeps running.
        Assert.True(m.Referee_.p1ShootTime < 10f || m.Referee_.p1TimeBarCurrentScale < 1f);

        m.Player.Tap("ResumeBtn");
        Assert.False(Shown(m, "PausePlane"));
        // Resume closed the panel, so it is opened again to reach its menu button.
        m.Player.Tap("PauseBtn");
        m.Player.Tap("MenuBtn");
        m.Player.Step();
        Assert.Equal("Menu", m.Player.Runtime.Scenes.ActiveSceneName);
        Assert.False(Multiplayer.Of(m.Player.Runtime).IsConnected);
        // Checked from the other end as well: the room itself must have let the player go, not
        // just the local client.
        m.Net.Until(() => m.Other.OtherPeers.Count == 0, what: "the other player sees it leave");
    }

    [Fact]
    public void The_pause_hides_the_end_panels_figures_also_when_the_match_ends_under_it_and_resuming_shows_them_as_the_end_left_them()
    {
        using var m = OnlineMatch.Start();
        m.UntilKickOff();
        m.RollBallIntoGoal(byPlayer1: true);
        m.Net.Until(() => GlobalGameManager_MP.playerGoals == 1, what: "goal");
        m.Net.Until(() => !GlobalGameManager_MP.goalHappened, what: "celebration over");
        // Reads whether the label is drawn, not whether its object is active, because the pause
        // hides figures on an end panel that is itself active.
        bool Visible(string name) => m.Player.Runtime.Objects.FindIncludingInactive(name)!.GetComponent<DiscLeague.Engine.UiLabel>()!.IsVisible;
        string[] figures = ["P1Goals", "P2Goals", "GoalsCaption", "GameRewarsText"];

        // Screen labels are drawn over everything, the pause panel included: they must go while it is up.
        m.Player.Tap("PauseBtn");
        // gameTimer is the scene time at which the match ends, so this puts the whistle one second
        // ahead: at 20 seconds it becomes 21.
        GlobalGameManager_MP.gameTimer = (float)m.Player.Runtime.Time.SceneSeconds + 1f;
        m.Net.Until(() => GlobalGameManager_MP.gameIsFinished, what: "final whistle under the pause");
        // The end panel did open under the pause, so the hidden figures below are the pause's
        // doing and not a missing end.
        Assert.True(m.Referee_.gameStatusPlane.ActiveInHierarchy);
        Assert.True(Shown(m, "PausePlane"));
        Assert.All(figures, f => Assert.False(Visible(f), f));

        m.Player.Tap("ResumeBtn");
        Assert.All(figures, f => Assert.True(Visible(f), f));
        Assert.Equal("1", m.Label("P1Goals"));
        Assert.Equal("+1000", m.Label("GameRewarsText"));

        // Over the finished match the same again; a label the end did not show stays hidden after.
        m.Player.Tap("PauseBtn");
        Assert.All(figures, f => Assert.False(Visible(f), f));
        // This time the pause button closes the panel instead of Resume; both ways out must bring
        // the figures back.
        m.Player.Tap("PauseBtn");
        Assert.All(figures, f => Assert.True(Visible(f), f));
        Assert.False(m.Referee_.PlayerLeftPanel.ActiveInHierarchy);
    }

    [Fact]
    public void A_formation_chosen_in_the_pause_panel_moves_nothing_until_the_next_goal_then_this_side_lines_up_in_it()
    {
        using var m = OnlineMatch.Start();
        m.UntilKickOff();
        m.CreateOtherSide();
        m.Player.Step(2);
        // The master is player 1: only its side's formation button is shown.
        Assert.True(Shown(m, "P1-newFormationButton"));
        Assert.False(Shown(m, "P2-newFormationButton"));
        var units = m.Player.Runtime.Objects.FindAllWithTag("Player");
        // Positions are copied out here, since the unit objects themselves will show wherever they
        // stand later.
        var before = units.Select(u => u.Transform.Position).ToArray();

        m.Player.Tap("P1-newFormationButton");
        Assert.True(Shown(m, "FormationPlane"));
        m.Player.Tap("BtnFormation-04");
        m.Player.Tap("BtnDone");
        Assert.False(Shown(m, "FormationPlane"));
        // The buttons count from one and the stored formation from zero, so button 04 saves 3, the
        // index passed to getPositionInFormation below.
        Assert.Equal(3, m.Player.Store.GetInt("PlayerFormation"));
        m.Net.For(1.5f);
        // Compared exactly, without a tolerance: a unit that had begun even a slow glide to its
        // new spot would fail.
        Assert.Equal(before, units.Select(u => u.Transform.Position).ToArray());

        m.RollBallIntoGoal(byPlayer1: false);
        m.Net.Until(() => GlobalGameManager_MP.goalHappened, what: "goal");
        // Leaves time for the celebration and for the units to glide to their new spots, which are
        // then matched to within 0.05.
        m.Net.For(4f);
        for (int i = 0; i < 5; i++)
        {
            var spot = DiscLeague.Game.Match.FormationManager.getPositionInFormation(3, i);
            Assert.True(System.Numerics.Vector3.Distance(spot, units[i].Transform.Position) < 0.05f, $"unit {i} at {units[i].Transform.Position}, not {spot}");
        }
    }
}
