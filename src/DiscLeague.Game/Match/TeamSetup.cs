using DiscLeague.Engine;

namespace DiscLeague.Game.Match;

/// <summary>Readies a side's units at scene start, the same way for the human sides and the CPU.</summary>
internal static class TeamSetup
{
    /// <summary>
    /// The n-th unit found (from 1) is named prefix + n, gets unit index n on its controller and
    /// shows the side's flag; that order also gives it formation slot n − 1.
    /// </summary>
    public static void prepare(GameObject[] team, string namePrefix, Texture2D? flag)
    {
        for (int i = 0; i < team.Length; i++)
        {
            int n = i + 1;
            var unit = team[i];
            unit.Name = namePrefix + n;
            if (unit.GetComponent<playerController>() is { } human) human.unitIndex = n;
            if (unit.GetComponent<OpponentUnitController>() is { } cpu) cpu.unitIndex = n;
            var look = unit.GetComponent<Renderer>();
            if (look is not null) look.Material.MainTexture = flag;
        }
    }
}
