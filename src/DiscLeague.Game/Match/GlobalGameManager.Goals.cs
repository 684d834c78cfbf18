using System.Collections;
using DiscLeague.Engine;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Match;

// Goals and the end of the match: the goal sequence, the final whistle with its result and rewards,
// and the crowd chants that run through it all.
public sealed partial class GlobalGameManager
{
    /// <summary>From a ball in a goal until the side that conceded kicks off (about 5.75 s), or the end.</summary>
    public IEnumerator managePostGoal(string _goalBy)
    {
        // One goal sequence at a time, and none once the final whistle has gone.
        if (goalHappened || gameIsFinished) yield break;
        goalHappened = true;
        shootHappened = false;

        if (_goalBy == "Player")
        {
            playerGoals++;
            round = 2;
        }
        else if (_goalBy == "Opponent")
        {
            opponentGoals++;
            round = 1;
        }

        if (isPenaltyKick)
        {
            setDestinationForPenaltyMode();
            var board = GetComponent<PenaltyController>();
            if (board is not null) StartCoroutine(board.updateResultArray(_goalBy, 1));
        }

        GoalCelebration.Sounds(Random, source, goalSfx, goalHappenedSfx);
        GoalCelebration.Party(this, leftScored: _goalBy == "Player");
        yield return GoalCelebration.Banner(this, goalPlane);

        // The clock or the last kick of a shoot-out ended the match meanwhile: nothing more is set up.
        if (gameIsFinished) yield break;
        SetBallTrail(false);
        HaltBall();
        if (isPenaltyKick) ball.Transform.Position = penaltyKickBallPosition;
        else
        {
            ball.Transform.Position = ballStartingPosition;
            // No goal until play resumes: a kick-off must not roll straight in.
            GameStartingHit = true;
        }

        yield return new WaitForSeconds(1f);
        if (gameIsFinished) yield break;

        SetBallTrail(true);
        var playerAI = playerAIController?.GetComponent<PlayerAI>();
        var opponentAI = opponentAIController?.GetComponent<OpponentAI>();
        if (playerAI is not null)
        {
            if (!isPenaltyKick) StartCoroutine(playerAI.changeFormation(PlayerAI.playerTeam, Prefs.GetInt(SavedKeys.PlayerFormation), 0.6f, 1));
            else
            {
                Log("Reformation in GGM");
                StartCoroutine(playerAI.goToPosition(PlayerAI.playerTeam, playerDestination, 1.0f));
            }
        }
        if (gameMode == 1)
        {
            if (playerAI is not null) StartCoroutine(playerAI.changeFormation(PlayerAI.player2Team, Prefs.GetInt(SavedKeys.Player2Formation), 0.6f, -1));
        }
        else if (opponentAI is not null)
        {
            if (isPenaltyKick) StartCoroutine(opponentAI.goToPosition(OpponentAI.myTeam, AIDestination, 1.0f));
            // After every goal the CPU lines up in a random formation.
            else StartCoroutine(opponentAI.changeFormation(Random.Range(0, FormationManager.formations), 0.6f));
        }

        yield return new WaitForSeconds(3f);

        if (playerGoals > goalLimit || opponentGoals > goalLimit)
        {
            // The clock may have ended the match during the celebration: the result is declared once.
            manageGameFinishState();
            yield break;
        }
        if (gameIsFinished) yield break;
        goalHappened = false;
        roundTurnManager();
        playSfx(startWistle);
    }

    public void manageGameFinishState()
    {
        // The clock, the goal limit and the shoot-out's board can each end the match; only the first does.
        if (!end.TryEnter()) return;
        gameIsFinished = true;
        stopPlay();

        playSfx(finishWistle);
        Log("GAME IS FINISHED.");
        gameStatusPlane.SetActive(true);

        if (gameMode == 1)
        {
            if (playerGoals > opponentGoals)
            {
                Log("Player 1 is the winner!!");
                showStatus(2);
            }
            else if (playerGoals == opponentGoals)
            {
                Log("(Two-Player) We have a Draw!");
                showStatus(4);
            }
            else
            {
                Log("Player 2 is the winner!!");
                showStatus(3);
            }
        }
        else if (gameMode == 0)
        {
            var winner = MatchEnd.Decide(playerGoals, opponentGoals, goalLimit);
            bool won = winner == MatchWinner.Player1;
            if (won)
            {
                Log("Player 1 is the winner!!");
                showStatus(0);
                Prefs.SetInt(SavedKeys.PlayerWins, Prefs.GetInt(SavedKeys.PlayerWins) + 1);
                end.Settle(Prefs, 100, Runtime.Log, "Reward paid");
            }
            else if (winner == MatchWinner.Player2)
            {
                Log("CPU is the winner!!");
                showStatus(1);
            }
            else
            {
                Log("(Single Player) We have a Draw!");
                showStatus(4);
            }

            if (Prefs.GetInt(SavedKeys.IsTournament) == 1)
            {
                Prefs.SetInt(SavedKeys.TorunamentMatchResult, won ? 1 : 0);
                Prefs.SetInt(SavedKeys.TorunamentLevel, Prefs.GetInt(SavedKeys.TorunamentLevel, 0) + 1);
                continueTournamentBtn.SetActive(true);
            }
        }
    }

    /// <summary>After the final whistle nobody is on turn: the rings go out, no one can aim, and everything on the pitch stops.</summary>
    private void stopPlay()
    {
        playersTurn = false;
        opponentsTurn = false;
        playerController.canShoot = false;
        OpponentAI.opponentCanShoot = false;
        MatchEnd.StopPitch(Runtime);
    }

    /// <summary>One chant at a time, then 15 to 34 s of quiet; it goes on after the final whistle too.</summary>
    public IEnumerator playCrowdChants()
    {
        if (!canPlayCrowdChants) yield break;
        canPlayCrowdChants = false;
        yield return GoalCelebration.ChantThenQuiet(Random, source, crowdChants);
        canPlayCrowdChants = true;
    }

    private void showStatus(int index) => MatchEnd.ShowPicture(statusTextureObject, statusModes, index);
}
