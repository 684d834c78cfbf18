using System.Runtime.CompilerServices;
using DiscLeague.Engine;

namespace DiscLeague.Game.Online;

/// <summary>
/// What the stake screen chose for the next search: any opponent of the stake, a private room for
/// a friend, or a friend's private room by its code. It lives with the game's connection through
/// the team screen to matchmaking, and is not saved: a code is good for minutes, not for the next start.
/// </summary>
public sealed class FriendMatch
{
    private static readonly ConditionalWeakTable<Runtime, FriendMatch> ByRuntime = new();

    public enum Kind { Random, Invite, Join }

    public Kind kind { get; private set; } = Kind.Random;

    /// <summary>The friend's code, when joining one.</summary>
    public string code { get; private set; } = "";

    public static FriendMatch Of(Runtime runtime) => ByRuntime.GetValue(runtime, static _ => new FriendMatch());

    public void Random() => (kind, code) = (Kind.Random, "");

    public void Invite() => (kind, code) = (Kind.Invite, "");

    public void Join(string friendCode) => (kind, code) = (Kind.Join, friendCode);

    /// <summary>A code as players read it: in two threes.</summary>
    public static string Shown(string code) => code.Length == 6 ? code[..3] + " " + code[3..] : code;
}
