using System.Collections;
using System.Numerics;
using DiscLeague.Engine;

namespace DiscLeague.Game.Match;

/// <summary>
/// The two glides every side uses: a whole team sliding into a formation, and one unit sliding to a
/// spot. Units are placed, not pushed, with their colliders off so they pass through everything.
/// </summary>
internal static class UnitMoves
{
    public static IEnumerator Formation(Component owner, GameObject[] team, int formationIndex, float speed, int dir, string logText, Action onEnd)
    {
        owner.Runtime.Log.Write(logText);
        var unitsSartingPosition = new Vector3[team.Length];
        for (int j = 0; j < team.Length; j++)
        {
            unitsSartingPosition[j] = team[j].Transform.Position;
            SetCollider(team[j], false);
        }
        float t = 0f;
        while (true)
        {
            t += owner.Runtime.Time.DeltaTime * speed;
            for (int j = 0; j < team.Length; j++)
            {
                var p = FormationManager.getPositionInFormation(formationIndex, j);
                var s = unitsSartingPosition[j];
                Place(team[j], new Vector3(
                    Mathx.Smoothstep(s.X, p.X * dir, t),
                    Mathx.Smoothstep(s.Y, p.Y, t),
                    FormationManager.fixedZ));
            }
            yield return null;
            if (t >= 1f)
            {
                onEnd();
                foreach (var unit in team) SetCollider(unit, true);
                yield break;
            }
        }
    }

    public static IEnumerator Single(Component owner, GameObject[] unit, Vector3 pos, float speed)
    {
        if (unit.Length == 0) yield break;
        var u = unit[0];
        var s = u.Transform.Position;
        SetCollider(u, false);
        float t = 0f;
        while (true)
        {
            t += owner.Runtime.Time.DeltaTime * speed;
            Place(u, new Vector3(Mathx.Smoothstep(s.X, pos.X, t), Mathx.Smoothstep(s.Y, pos.Y, t), s.Z));
            yield return null;
            if (t >= 1f)
            {
                SetCollider(u, true);
                yield break;
            }
        }
    }

    /// <summary>A unit still sliding from its last shot must not drift off the spot it is placed on.</summary>
    private static void Place(GameObject unit, Vector3 at)
    {
        unit.Transform.Position = at;
        unit.GetComponent<Rigidbody>()?.Halt();
    }

    private static void SetCollider(GameObject unit, bool on)
    {
        var c = unit.GetComponent<Collider>();
        if (c is not null) c.Enabled = on;
    }
}
