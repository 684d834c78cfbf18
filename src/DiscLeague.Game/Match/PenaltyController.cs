using System.Collections;
using DiscLeague.Engine;

namespace DiscLeague.Game.Match;

/// <summary>
/// The shoot-out's board: counts the ten kicks, lights each side's row as kicks are scored or missed,
/// and keeps only the kicking side's goal trigger live, both triggers standing in the one goal.
/// </summary>
public sealed class PenaltyController : Component
{
    /// <summary>Kicks in a shoot-out, five a side.</summary>
    public const int kicks = 10;

    public static int penaltyRound;
    public GameObject[] player1Lights = [];
    public GameObject[] player2Lights = [];
    /// <summary>[0] not yet taken, [1] scored, [2] missed.</summary>
    public Material[] resultMat = [];
    public static List<int> p1ResultArray = new();
    public static List<int> p2ResultArray = new();
    public GameObject? playerGoalTrigger;
    public GameObject? opponentGoalTrigger;

    protected override void Awake()
    {
        penaltyRound = 1;
        Log("Penalty Round: " + penaltyRound);
        p1ResultArray = new List<int>();
        p2ResultArray = new List<int>();
        for (int i = 0; i < player1Lights.Length; i++)
        {
            Paint(player1Lights, i, 0);
            Paint(player2Lights, i, 0);
        }
    }

    protected override void Update()
    {
        // Only a goal by the side kicking can count.
        bool playerKicks = penaltyRound % 2 == 1;
        SetTrigger(playerGoalTrigger, !playerKicks);
        SetTrigger(opponentGoalTrigger, playerKicks);
    }

    /// <summary>Records one kick (1 scored, 0 missed) for the side that took it; the tenth ends the shoot-out.</summary>
    public IEnumerator updateResultArray(string player, int result)
    {
        penaltyRound++;
        Log("Penalty Round: " + penaltyRound);
        if (player == "Player") p1ResultArray.Add(result);
        else if (player is "Player_2" or "Opponent") p2ResultArray.Add(result);

        Repaint(p1ResultArray, player1Lights);
        Repaint(p2ResultArray, player2Lights);

        if (penaltyRound <= kicks) yield break;
        yield return new WaitForSeconds(0.2f);
        // The result is declared once, whatever else may have ended the match meanwhile.
        if (GlobalGameManager.gameIsFinished) yield break;
        GlobalGameManager.gameIsFinished = true;
        GlobalGameManager.instance?.manageGameFinishState();
    }

    private void Repaint(List<int> results, GameObject[] lights)
    {
        for (int j = 0; j < results.Count; j++)
        {
            if (results[j] == 1) Paint(lights, j, 1);
            else if (results[j] == 0) Paint(lights, j, 2);
        }
    }

    private void Paint(GameObject[] lights, int index, int material)
    {
        if (index >= lights.Length || material >= resultMat.Length) return;
        var look = lights[index].GetComponent<Renderer>();
        if (look is not null) look.Material = resultMat[material];
    }

    private static void SetTrigger(GameObject? trigger, bool on)
    {
        var box = trigger?.GetComponent<BoxCollider>();
        if (box is not null) box.Enabled = on;
    }
}
