using DiscLeague.Engine;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace DiscLeague.Game.Tests.Contracts;

/// <summary>A scene a screen loads is a scene the build has, named through its constant.</summary>
public class SceneContractTests
{
    // The names the scenes answer to: both players' games load the online ones by name, so they
    // never change, "Config-room-MP" and its lower-case r among them.
    private static readonly string[] Contract =
        ["Consent", "Splash", "Menu", "Config", "Game", "Game-MP", "Penalty", "Tournament", "Shop", "ShopTeam", "ShopFormation", "Wheel", "Config-room-MP", "Config-Flag-MP", "FindingPlayer"];

    [Fact]
    public void The_build_registers_every_scene_of_the_contract_the_consent_question_and_the_splash_first()
    {
        var registered = BuiltScenes.Registered();
        Assert.Equal(Contract.Order(StringComparer.Ordinal), registered.Order(StringComparer.Ordinal));
        // The consent question moves on to the scene after it, and the splash follows it.
        Assert.Equal(["Consent", "Splash"], registered.Take(2));
    }

    [Fact]
    public void Every_scene_the_game_can_load_is_registered_and_named_through_its_constant()
    {
        var registered = BuiltScenes.Registered().ToHashSet(StringComparer.Ordinal);
        var source = GameSource.Game;
        var problems = new List<string>();
        int targets = 0;
        foreach (var (call, method) in source.Calls(IsSceneLoad))
        {
            if (InRoomLoader(call)) continue;
            var arg = GameSource.Argument(call.ArgumentList, method, 0)!;
            foreach (var origin in source.Resolve(arg))
            {
                targets++;
                switch (origin)
                {
                    case Known k when SuppliedDefault(source, k):
                        break;
                    case Known { Literal: true } k:
                        problems.Add($"{k.Where}: \"{k.Value}\" is written out; name it through SceneNames");
                        break;
                    case Known k when !registered.Contains(k.Value):
                        problems.Add($"{k.Where}: \"{k.Value}\" is not a registered scene");
                        break;
                    case Known or NoText:
                        break;
                    // A reload of the scene running.
                    case External { Symbol.Name: nameof(SceneManager.ActiveSceneName) }:
                        break;
                    default:
                        problems.Add($"{origin.Where}: cannot tell which scene `{origin.At}` loads");
                        break;
                }
            }
        }
        Assert.True(targets > 40, $"only {targets} scene targets found: the search has gone blind");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>Loads by name: the engine's, the screens' guarded one, and the room-wide one of the online match.</summary>
    private static bool IsSceneLoad(IMethodSymbol m) =>
        m.Name is "LoadScene" or "loadScene" or "LoadSceneNow" or "IsRegistered" or "LoadLevel"
        && m.Parameters.Length == 1 && m.Parameters[0].Type.SpecialType == SpecialType.System_String;

    /// <summary>
    /// The loader the room client is handed: the client calls it only with what the game's room-wide
    /// load was given, and that load's own targets are checked at its calls.
    /// </summary>
    private static bool InRoomLoader(SyntaxNode call) =>
        call.FirstAncestorOrSelf<LambdaExpressionSyntax>()?.Parent is AssignmentExpressionSyntax { Left: MemberAccessExpressionSyntax { Name.Identifier.Text: "SceneLoader" } };

    /// <summary>
    /// A scene-supplied field's default, which every builder of a scene carrying it sets: the splash's
    /// "level1". Its builder's value is checked in its place.
    /// </summary>
    private static bool SuppliedDefault(GameSource source, Known k) =>
        k.At.Parent is EqualsValueClauseSyntax { Parent: VariableDeclaratorSyntax field }
        && source.Model(field).GetDeclaredSymbol(field) is IFieldSymbol { DeclaredAccessibility: Accessibility.Public, IsConst: false } symbol
        && source.AssignmentsTo(symbol).Any();
}
