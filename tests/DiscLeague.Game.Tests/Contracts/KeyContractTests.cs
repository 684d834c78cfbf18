/*
 * Holds the game's saved keys to one table, SavedKeys, by searching the game's source and by
 * reading the table itself. The first test finds calls on the settings store, traces the key
 * argument back to where its text comes from, and collects a problem for an origin that is written
 * out, unknown to the table or untraceable. IsSettingsCall picks the calls and InsideAStore drops
 * those made within a store type. The other two tests compare the table's rows with fixed lists
 * and with the ranges the formation and volume code uses.
 */
using DiscLeague.Game.Frontend;
using DiscLeague.Game.Match;
using DiscLeague.Game.Shared;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace DiscLeague.Game.Tests.Contracts;

/// <summary>Every key the game reads or writes is a row of the table of saved keys, named through it.</summary>
public class KeyContractTests
{
    private static readonly string[] Calls = ["GetInt", "SetInt", "GetString", "SetString", "HasKey", "DeleteKey"];

    [Fact]
    public void Every_key_read_or_written_is_in_the_table_and_named_through_it()
    {
        var source = GameSource.Game;
        var problems = new List<string>();
        int keys = 0;
        foreach (var (call, method) in source.Calls(IsSettingsCall))
        {
            // The store's own views pass on what they were given.
            if (InsideAStore(source, call)) continue;
            foreach (var origin in source.Resolve(GameSource.Argument(call.ArgumentList, method, 0)!))
            {
                // Counts origins, not calls: a key argument that can come from two places adds
                // two.
                keys++;
                // The order of the arms matters. A written-out literal is caught before the table
                // is asked, so it is a problem even when its text is a valid key, and the bare
                // Known and Prefixed arms are reached only by what passed the checks above them.
                var problem = origin switch
                {
                    // A field's empty text until the code names its key.
                    Known { Value: "", At.Parent: EqualsValueClauseSyntax } => null,
                    Known { Literal: true } k => $"\"{k.Value}\" is written out; name it through SavedKeys",
                    Known k when SavedKeys.Find(k.Value) is null => $"\"{k.Value}\" is not in the table of saved keys",
                    Known => null,
                    Prefixed { Literal: true } p => $"\"{p.Prefix}\" is written out; name the family through SavedKeys",
                    Prefixed p when !SavedKeys.All.Any(r => r.Indices is not null && r.Name == p.Prefix) => $"\"{p.Prefix}\" followed by an index is no family of the table",
                    Prefixed => null,
                    // No key at all, on a path its call is guarded from.
                    NoText => null,
                    _ => $"cannot tell which key `{origin.At}` is",
                };
                if (problem is not null) problems.Add($"{origin.Where}: {problem}");
            }
        }
        // With no calls found there would be no problems either, so a floor on the count keeps an
        // empty search from passing.
        Assert.True(keys > 200, $"only {keys} keys found: the search has gone blind");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_table_holds_the_saved_files_keys_letter_for_letter()
    {
        // As players' files hold them: a renamed key would lose every player's progress under it.
        string[] single =
        [
            "PlayerMoney", "PlayerWins", "GameMode", "IsTournament", "IsPenalty", "GameTime", "PlayerFlag", "PlayerFormation",
            "Player2Flag", "Player2Formation", "OpponentFlag", "OpponentFormation", "Team1", "Team2", "Team3",
            "TorunamentLevel", "TorunamentMatchResult", "Sected_Room", "GameCost", "GameReward", "SelectedTeam_ID",
            "Selected_Formation", "Player_Nick", "LastGiftOpenedTime", "lastPlayTime", "GDPR", "GDPRConsent",
            "SoundVolume", "MusicVolume", "FullScreen",
        ];
        (string Name, int Count)[] families =
        [
            ("shopItem_", int.MaxValue), ("TournamentTeams", 8), ("MatchResultsLevelA", 4), ("WinnersLevelA", 4), ("MatchResultsLevelB", 2), ("WinnersLevelB", 2),
        ];
        // Both sides are sorted, so the order of rows in the table is free, but a missing, extra
        // or doubled name fails.
        Assert.Equal(single.Order(StringComparer.Ordinal), SavedKeys.All.Where(k => k.Indices is null).Select(k => k.Name).Order(StringComparer.Ordinal));
        Assert.Equal(families.OrderBy(f => f.Name, StringComparer.Ordinal), SavedKeys.All.Where(k => k.Indices is not null).Select(k => (k.Name, k.Indices!.Value)).OrderBy(f => f.Name, StringComparer.Ordinal));
    }

    [Fact]
    public void The_tables_formations_and_volumes_are_the_position_tables_and_the_options_steps()
    {
        var store = new Engine.MemorySettingsStore();
        var formation = SavedKeys.Find(SavedKeys.PlayerFormation)!;
        var volume = SavedKeys.Find(SavedKeys.SoundVolume)!;
        Assert.True(Enumerable.Range(0, FormationManager.formations).All(f => formation.Knows(f, store)));
        // Valid indices run from 0 to formations - 1, so the count itself is the first one
        // refused.
        Assert.False(formation.Knows(FormationManager.formations, store));
        // Volume steps include both ends, 0 to VolumeSteps, hence one more value than there are
        // steps.
        Assert.True(Enumerable.Range(0, PlayerOptions.VolumeSteps + 1).All(v => volume.Knows(v, store)));
        Assert.False(volume.Knows(PlayerOptions.VolumeSteps + 1, store));
    }

    /// <summary>
    /// The name alone is not enough: the method must belong to ISettingsStore or to a type
    /// implementing it.
    /// </summary>
    private static bool IsSettingsCall(IMethodSymbol m) =>
        Calls.Contains(m.Name) && (IsStore(m.ContainingType) || m.ContainingType.AllInterfaces.Any(IsStore));

    private static bool IsStore(INamedTypeSymbol t) => t.Name == "ISettingsStore";

    /// <summary>
    /// Looks only at the innermost type declaration around the call.
    /// </summary>
    private static bool InsideAStore(GameSource source, SyntaxNode call) =>
        call.FirstAncestorOrSelf<TypeDeclarationSyntax>() is { } decl && source.Model(decl).GetDeclaredSymbol(decl) is INamedTypeSymbol type
        && (IsStore(type) || type.AllInterfaces.Any(IsStore));
}
