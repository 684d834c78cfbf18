using System.Collections;
using System.Globalization;
using DiscLeague.Engine;
using DiscLeague.Game.Match;
using DiscLeague.Game.Network;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Online;

// Goals reported by either player, the end of this player's match with its reward, an opponent who
// leaves or never comes, and the line to the server lost.
public sealed partial class GlobalGameManager_MP
{
    // Entered once, and the coins moved once, whichever way the match ends here.
    private readonly MatchEnd end = new();
    // Player 2's clock is out but the master's whistle has not come: play has stopped, the result waits.
    private bool awaitingMasterWhistle;
    // The other player has left; its win is handed over after the grace.
    private bool opponentLeaving;

    /// <summary>Seconds between hearing that the opponent left and handing this player the win.</summary>
    public const float LeaveGrace = 1f;

    /// <summary>The coins of a win: twice the stake.</summary>
    public int Reward => 2 * Prefs.GetInt(SavedKeys.GameReward);

    /// <summary>Only the ball's owner, the master, reports goals; from the other player it would be a goal it made up.</summary>
    [NetCall(From = NetCaller.Master)]
    public void Player_1_Scored_goal() => StartCoroutine(Player_1Scored(1));

    [NetCall(From = NetCaller.Master)]
    public void Player_2_Scored_goal() => StartCoroutine(Player_2Scored(2));

    /// <summary>
    /// The argument is ignored: the choice of coroutine alone decides who scored.
    /// </summary>
    public IEnumerator Player_1Scored(int _goalBy) => GoalSequence(byPlayer1: true);

    public IEnumerator Player_2Scored(int _goalBy) => GoalSequence(byPlayer1: false);

    private IEnumerator GoalSequence(bool byPlayer1)
    {
        // The master's ball reports nothing during a celebration, so a report that comes during one
        // is the next goal: on player 2's side the last one's report came late and this one was
        // scored straight from the kick-off. It is counted when the celebration is over, since both
        // players must end on the master's score.
        while (goalHappened && !gameIsFinished) yield return null;
        if (gameIsFinished)
        {
            // Scored before the master's whistle, heard after this player's: the master counted it.
            if (awaitingMasterWhistle) CountLateGoal(byPlayer1);
            // Otherwise after this player's result, already told and paid.
            yield break;
        }
        goalHappened = true;
        shootHappened = false;
        if (byPlayer1)
        {
            playerGoals++;
            round = 2;
        }
        else
        {
            opponentGoals++;
            round = 1;
        }
        Log((byPlayer1 ? "Player 1" : "Player 2") + " scored: " + playerGoals.ToString(CultureInfo.InvariantCulture) + " - " + opponentGoals.ToString(CultureInfo.InvariantCulture));
        StartCoroutine(resetPlayer());

        GoalCelebration.Sounds(Random, source, goalSfx, goalHappenedSfx);
        GoalCelebration.Party(this, leftScored: byPlayer1);
        yield return GoalCelebration.Banner(this, goalPlane);

        yield return new WaitForSeconds(3f);
        if (playerGoals > goalLimit || opponentGoals > goalLimit)
        {
            if (!gameIsFinished)
            {
                gameIsFinished = true;
                manageGameFinishState();
            }
            yield break;
        }
        goalHappened = false;
        roundTurnManager(round);
        playSfx(startWistle);
    }

    private void CountLateGoal(bool byPlayer1)
    {
        if (byPlayer1) playerGoals++;
        else opponentGoals++;
        Log((byPlayer1 ? "Player 1" : "Player 2") + " scored before the master's whistle: " + playerGoals.ToString(CultureInfo.InvariantCulture) + " - " + opponentGoals.ToString(CultureInfo.InvariantCulture));
        if (goalSfx.Length > 0) playSfx(goalSfx[Random.Range(0, goalSfx.Length)]);
        ShowScore();
    }

    /// <summary>
    /// Goals are the master's word, so player 2's game ends on the master's score: a goal scored
    /// just before the master's whistle may reach it after its own clock is out.
    /// </summary>
    private bool MustAwaitMasterWhistle() => Network.InRoom && !IsPlayer1 && !Network.IsMasterClient && !MasterWhistleHeard;

    private void HoldResult()
    {
        awaitingMasterWhistle = true;
        playersTurn = opponentsTurn = false;
        Log("Time up: waiting for the master's whistle");
        StartCoroutine(awaitMasterWhistle());
    }

    private IEnumerator awaitMasterWhistle()
    {
        float waited = 0f;
        while (awaitingMasterWhistle && waited < masterWhistleWait)
        {
            waited += Time.DeltaTime;
            yield return null;
        }
        if (awaitingMasterWhistle) EndHeldMatch("no whistle from the master within " + masterWhistleWait.ToString(CultureInfo.InvariantCulture) + " s");
    }

    private void EndHeldMatch(string why)
    {
        awaitingMasterWhistle = false;
        Log("The result stands: " + why);
        gameIsFinished = true;
        manageGameFinishState();
    }

    public IEnumerator resetPlayer()
    {
        yield return new WaitForSeconds(2f);
        FindObjectOfType<OnlineSpawnManager>()?.resetPlayers();
    }

    public void manageGameFinishState()
    {
        // The clock, the goal limit and the other player's clock message can each reach here.
        if (!end.TryEnter()) return;
        gameIsFinished = true;
        playersTurn = opponentsTurn = false;
        playSfx(finishWistle);
        Log("GAME IS FINISHED.");
        gameStatusPlane.SetActive(true);
        // Who is paid goes by the roles the match began with, never by a connection that may be gone.
        switch (MatchEnd.Decide(playerGoals, opponentGoals, goalLimit))
        {
            case MatchWinner.Player1:
                Log("Player 1 is the winner!!");
                showStatus(2);
                matchResult = 1;
                if (IsPlayer1) PayReward(showOnPanel: true);
                break;
            case MatchWinner.Draw:
                Log("(Two-Player) We have a Draw!");
                showStatus(4);
                matchResult = 0;
                break;
            default:
                Log("Player 2 is the winner!!");
                showStatus(3);
                matchResult = 2;
                if (!IsPlayer1) PayReward(showOnPanel: true);
                break;
        }
    }

    /// <summary>The win, once; false when this match's coins have already moved.</summary>
    private bool PayReward(bool showOnPanel)
    {
        int reward = Reward;
        if (!end.Settle(Prefs, reward, Runtime.Log, "Reward paid")) return false;
        if (showOnPanel && GameRewarsText is not null)
        {
            GameRewarsText.SetActive(true);
            TextDisplay.Show(GameRewarsText, "+" + reward.ToString(CultureInfo.InvariantCulture));
        }
        return true;
    }

    public void OnPeerLeft(OnlinePeer peer)
    {
        // The master gone once its own match was over: no win by its leaving, the score stands.
        if (awaitingMasterWhistle || (!gameIsFinished && !IsPlayer1 && MasterWhistleHeard))
        {
            EndHeldMatch(awaitingMasterWhistle ? "the master left" : "the master left after its whistle");
            return;
        }
        if (gameIsFinished || end.Entered || PlayerLeftPanel.ActiveSelf) return;
        // Gone before its side was ever on the pitch: there was no match to win.
        if (!opponentArrived)
        {
            NoMatch("the opponent left before its side came");
            return;
        }
        if (opponentLeaving) return;
        opponentLeaving = true;
        StartCoroutine(opponentGone(peer));
    }

    /// <summary>
    /// A server that stops may tell this player of the other's going just before it drops this one
    /// too: the win is handed over only if this player's own line has not gone meanwhile (which ends
    /// the match here first).
    /// </summary>
    private IEnumerator opponentGone(OnlinePeer peer)
    {
        yield return new WaitForSeconds(LeaveGrace);
        if (end.Entered) yield break;
        PlayerLeftPanel.SetActive(true);
        bool paid = PayReward(showOnPanel: false);
        string name = peer.NickName.Length > 0 ? peer.NickName : (peer.IsMaster ? player1Name : player2Name);
        TextDisplay.Show(PlayerLeftText, name + " Left The Game \n You Win \nReward : " + (paid ? Reward : 0).ToString(CultureInfo.InvariantCulture));
        StartCoroutine(gotoMainMenu());
    }

    /// <summary>
    /// This player's line to the server is gone. Play stops and no result is given here: the other
    /// player, still connected, wins as for an opponent who left. When the server itself went away,
    /// both players lost it and the match is void: the creator gets its stake back. A server that
    /// said goodbye went away; after a silence this player reaches the server again to tell a server
    /// that restarted from its own line having failed.
    /// </summary>
    public void OnDisconnected(OnlineDisconnectCause cause)
    {
        // This player left on purpose (the menu button, or the check below done): the rules decide the rest.
        if (cause == OnlineDisconnectCause.ClientDisconnect) return;
        if (awaitingMasterWhistle)
        {
            EndHeldMatch("the line to the server was lost");
            return;
        }
        // An opponent heard leaving in the last moment went with the server, not on its own.
        if (end.Entered || PlayerLeftPanel.ActiveSelf) return;
        end.TryEnter();
        stopPlay();
        Log("Connection lost mid-match (" + cause + ")");
        if (cause == OnlineDisconnectCause.ServerClosed)
        {
            VoidMatch("The game server went away");
            StartCoroutine(gotoMainMenu());
            return;
        }
        ShowStopped("Connection lost\nChecking the game server...");
        StartCoroutine(checkServer());
    }

    /// <summary>
    /// Reaches the server again: a different one from the server the match began on means it
    /// restarted and both players lost the match; the same one, or none within the wait, means this
    /// player's own line failed and the other player has the win.
    /// </summary>
    private IEnumerator checkServer()
    {
        // The match's own server, which after a move to another server is not the one the settings name.
        if (Network.GameVersion.Length > 0) Network.ConnectToRoomServer(Network.GameVersion);
        float waited = 0f;
        while (waited < serverCheckWait && !(Network.IsConnected && Network.ServerInstance != 0))
        {
            waited += Time.DeltaTime;
            yield return null;
        }
        long now = Network.IsConnected ? Network.ServerInstance : 0;
        if (now != 0 && serverAtStart != 0 && now != serverAtStart) VoidMatch("The game server restarted");
        else
        {
            Log(now == 0 ? "The server could not be reached again: no result on this phone" : "The server is the one the match began on: no result on this phone");
            ShowStopped("Connection lost\nNo reward for this match");
        }
        // The check's connection was only for the check: the menu starts as after any lost line.
        Network.Disconnect();
        yield return new WaitForSeconds(3f);
        Scenes.LoadScene(SceneNames.Menu);
    }

    /// <summary>Both players lost the server: nobody wins, and the creator's stake comes back.</summary>
    private void VoidMatch(string what)
    {
        Log(what + ": the match is void");
        string text = what + "\nThis match does not count";
        if (IsPlayer1 && end.Settle(Prefs, Prefs.GetInt(SavedKeys.GameCost), Runtime.Log, "Stake given back: the server went away"))
            text += "\nYour stake of " + Prefs.GetInt(SavedKeys.GameCost).ToString(CultureInfo.InvariantCulture) + " is back";
        ShowStopped(text);
    }

    /// <summary>Until the other player's side is here; after the wait, it is taken as gone.</summary>
    private void watchForOpponent()
    {
        if (end.Entered || !Network.InRoom) return;
        int units = 0;
        string side = IsPlayer1 ? "Player_2" : "Player";
        foreach (var control in Runtime.Objects.FindObjectsOfType<EnablePlayerControl>())
            if (control.PlayerTag == side) units++;
        // Player 1's side is its five units and the ball.
        bool ballHere = IsPlayer1 || FindWithTag("ball") is not null;
        if (units >= OnlineSpawnManager.UnitsPerSide && ballHere)
        {
            opponentArrived = true;
            // Its copies may have come after the collection 2 s into the match: the snaps after a shot move them too.
            if (PNC.Length > 0) FindAllPlayers();
        }
        else if (Time.SceneSeconds >= opponentWait) NoMatch("the other phone did not create its side within " + opponentWait.ToString(CultureInfo.InvariantCulture) + " s");
    }

    /// <summary>No opponent played: no win is paid, the stake this player paid comes back, and it searches again.</summary>
    private void NoMatch(string why)
    {
        if (!end.TryEnter()) return;
        stopPlay();
        Log("No match: " + why);
        string text = "Your opponent did not start the match";
        if (IsPlayer1 && end.Settle(Prefs, Prefs.GetInt(SavedKeys.GameCost), Runtime.Log, "Stake given back"))
            text += "\nYour stake of " + Prefs.GetInt(SavedKeys.GameCost).ToString(CultureInfo.InvariantCulture) + " is back";
        ShowStopped(text + "\nSearching again...");
        StartCoroutine(searchAgain());
    }

    private void ShowStopped(string text)
    {
        ConnectionLostPanel?.SetActive(true);
        TextDisplay.Show(ConnectionLostText, text);
    }

    /// <summary>Nobody is on turn any more: no one can aim, and everything on the pitch stops.</summary>
    private void stopPlay()
    {
        gameIsFinished = true;
        awaitingMasterWhistle = false;
        playersTurn = opponentsTurn = false;
        foreach (var unit in Runtime.Objects.FindObjectsOfType<PlayerController_MP>()) unit.MakeWaiter();
        MatchEnd.StopPitch(Runtime);
    }

    public IEnumerator gotoMainMenu()
    {
        yield return new WaitForSeconds(3f);
        Scenes.LoadScene(SceneNames.Menu);
    }

    private IEnumerator searchAgain()
    {
        yield return new WaitForSeconds(3f);
        Scenes.LoadScene(SceneNames.FindingPlayer);
    }

    /// <summary>One chant at a time, then 15 to 34 s of quiet.</summary>
    public IEnumerator playCrowdChants()
    {
        if (!canPlayCrowdChants) yield break;
        canPlayCrowdChants = false;
        yield return GoalCelebration.ChantThenQuiet(Random, source, crowdChants);
        canPlayCrowdChants = true;
    }

    private void showStatus(int index) => MatchEnd.ShowPicture(statusTextureObject, statusModes, index);

    /// <summary>The turn line as this player sees it: its own turn, or the opponent's by name.</summary>
    public TurnShown turnShown()
    {
        // Nobody is on turn any more once the opponent has gone, though the clock runs on until the menu.
        bool live = !gameIsFinished && !goalHappened && (playersTurn || opponentsTurn) && !PlayerLeftPanel.ActiveSelf;
        bool mine = IsPlayer1 ? playersTurn : opponentsTurn;
        int taken = IsPlayer1 ? playerShoots + playerPasses : opponentShoots + opponentPasses;
        return new TurnShown(live, playersTurn, TurnIndicator.Words(mine, opponentName), Hint: mine && taken == 0 && !shootHappened);
    }
}
