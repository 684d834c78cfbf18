using System.Collections;
using System.Globalization;
using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Game.Match;
using DiscLeague.Game.Platform;

namespace DiscLeague.Game.Online;

// Goals reported by either phone, the end of this phone's match with its reward, and an opponent
// who leaves.
public sealed partial class GlobalGameManager_MP
{
    private bool finishEntered;
    // Player 2's clock is out but the master's whistle has not come: play has stopped, the result waits.
    private bool awaitingMasterWhistle;
    // The reward of one match, paid at most once whichever way the match ends here.
    private bool rewardPaid;

    /// <summary>The coins of a win: twice the stake.</summary>
    public int Reward => 2 * Prefs.GetInt("GameReward");

    /// <summary>Only the ball's owner, the master, reports goals; from the other phone it would be a goal it made up.</summary>
    [NetCall(From = NetCaller.Master)]
    public void Player_1_Scored_goal() => StartCoroutine(Player_1Scored(1));

    [NetCall(From = NetCaller.Master)]
    public void Player_2_Scored_goal() => StartCoroutine(Player_2Scored(2));

    public IEnumerator Player_1Scored(int _goalBy) => GoalSequence(byPlayer1: true);

    public IEnumerator Player_2Scored(int _goalBy) => GoalSequence(byPlayer1: false);

    private IEnumerator GoalSequence(bool byPlayer1)
    {
        // A repeat during the celebration.
        if (goalHappened) yield break;
        if (gameIsFinished)
        {
            // Scored before the master's whistle, heard after this phone's: the master counted it.
            if (awaitingMasterWhistle) CountLateGoal(byPlayer1);
            // Otherwise after this phone's result, already told and paid.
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

        if (goalSfx.Length > 0) playSfx(goalSfx[Random.Range(0, goalSfx.Length)]);
        if (goalHappenedSfx.Length > 0) source?.PlayOneShot(goalHappenedSfx[Random.Range(0, goalHappenedSfx.Length)], 1f);

        var banner = Instantiate(goalPlane, new Vector3(30, 0, -2), new Vector3(0, 180, 0));
        float t = 0f;
        do
        {
            t += Time.DeltaTime * 2f;
            banner.Transform.Position = new Vector3(Mathx.Smoothstep(30, 0, t), 0, -2);
            yield return null;
        }
        while (t < 1f);
        yield return new WaitForSeconds(0.75f);
        float t2 = 0f;
        do
        {
            t2 += Time.DeltaTime * 2f;
            banner.Transform.Position = new Vector3(Mathx.Smoothstep(0, -30, t2), 0, -2);
            yield return null;
        }
        while (t2 < 1f);
        Destroy(banner, 1.5f);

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
    /// Goals are the master's word, so player 2's phone ends on the master's score: a goal scored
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
        // The clock, the goal limit and the other phone's clock message can each reach here.
        if (finishEntered) return;
        finishEntered = true;
        gameIsFinished = true;
        playersTurn = opponentsTurn = false;
        playSfx(finishWistle);
        Log("GAME IS FINISHED.");
        gameStatusPlane.SetActive(true);
        bool master = Network.IsMasterClient || !Network.InRoom;
        if (playerGoals > opponentGoals)
        {
            Log("Player 1 is the winner!!");
            showStatus(2);
            matchResult = 1;
            if (master) PayReward(showOnPanel: true);
        }
        else if (playerGoals == opponentGoals)
        {
            Log("(Two-Player) We have a Draw!");
            showStatus(4);
            matchResult = 0;
        }
        else
        {
            Log("Player 2 is the winner!!");
            showStatus(3);
            matchResult = 2;
            if (!master) PayReward(showOnPanel: true);
        }
    }

    private void PayReward(bool showOnPanel)
    {
        if (rewardPaid) return;
        rewardPaid = true;
        int reward = Reward;
        Prefs.SetInt("PlayerMoney", Prefs.GetInt("PlayerMoney") + reward);
        Log("Reward paid: " + reward.ToString(CultureInfo.InvariantCulture));
        if (showOnPanel && GameRewarsText is not null)
        {
            GameRewarsText.SetActive(true);
            TextDisplay.Show(GameRewarsText, "+" + reward.ToString(CultureInfo.InvariantCulture));
        }
    }

    public void OnPeerLeft(OnlinePeer peer)
    {
        // The master gone once its own match was over: no win by its leaving, the score stands.
        if (awaitingMasterWhistle || (!gameIsFinished && !IsPlayer1 && MasterWhistleHeard))
        {
            EndHeldMatch(awaitingMasterWhistle ? "the master left" : "the master left after its whistle");
            return;
        }
        if (gameIsFinished || PlayerLeftPanel.ActiveSelf) return;
        PlayerLeftPanel.SetActive(true);
        bool wasUnpaid = !rewardPaid;
        PayReward(showOnPanel: false);
        int reward = Reward;
        string name = peer.NickName.Length > 0 ? peer.NickName : (peer.IsMaster ? player1Name : player2Name);
        TextDisplay.Show(PlayerLeftText, name + " Left The Game \n You Win \nReward : " + (wasUnpaid ? reward : 0).ToString(CultureInfo.InvariantCulture));
        StartCoroutine(gotoMainMenu());
    }

    public IEnumerator gotoMainMenu()
    {
        yield return new WaitForSeconds(3f);
        Scenes.LoadScene("Menu");
    }

    /// <summary>One chant at a time, then 15 to 34 s of quiet.</summary>
    public IEnumerator playCrowdChants()
    {
        if (!canPlayCrowdChants) yield break;
        canPlayCrowdChants = false;
        if (crowdChants.Length > 0) source?.PlayOneShot(crowdChants[Random.Range(0, crowdChants.Length)], 1f);
        yield return new WaitForSeconds(Random.Range(15, 35));
        canPlayCrowdChants = true;
    }

    private void showStatus(int index)
    {
        var r = statusTextureObject.GetComponent<Renderer>();
        if (r is not null && index < statusModes.Length) r.Material.MainTexture = statusModes[index];
    }
}
