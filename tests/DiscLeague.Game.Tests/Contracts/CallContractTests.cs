using DiscLeague.Game.Network;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace DiscLeague.Game.Tests.Contracts;

/// <summary>A remote call the game sends has a handler of that name on the type it is sent to.</summary>
public class CallContractTests
{
    [Fact]
    public void Every_remote_call_sent_names_a_handler_of_a_networked_component()
    {
        var source = GameSource.Game;
        var networked = NetworkedComponents();
        var game = typeof(Multiplayer).Assembly;
        var problems = new List<string>();
        int sent = 0;
        foreach (var (call, method) in source.Calls(m => m.Name == "Rpc" && m.ContainingType.Name == nameof(NetIdentity)))
        {
            foreach (var (handler, at) in Handlers(source, GameSource.Argument(call.ArgumentList, method, 0)!))
            {
                sent++;
                if (handler is null)
                {
                    problems.Add($"{GameSource.Where(at)}: `{at}` does not name its handler; write nameof(Type.Handler)");
                    continue;
                }
                var type = game.GetType(handler.ContainingType.ToDisplayString());
                // Found as the room finds it: the handlers the target's type declares by name.
                if (type is null || !NetCallShape.Of(type).Any(s => s.Name == handler.Name))
                    problems.Add($"{GameSource.Where(at)}: {handler.ContainingType.Name}.{handler.Name} is not a remote call handler");
                else if (!networked.Contains(type))
                    problems.Add($"{GameSource.Where(at)}: {type.Name} sits on no networked object, so \"{handler.Name}\" reaches nobody");
            }
        }
        Assert.True(sent >= 12, $"only {sent} remote calls found: the search has gone blind");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>The handler each text a call may send names, or null where it is not named through nameof.</summary>
    private static IEnumerable<(IMethodSymbol? Handler, SyntaxNode At)> Handlers(GameSource source, ExpressionSyntax e)
    {
        switch (e)
        {
            case ConditionalExpressionSyntax c:
                return Handlers(source, c.WhenTrue).Concat(Handlers(source, c.WhenFalse));
            case InvocationExpressionSyntax { Expression: IdentifierNameSyntax { Identifier.Text: "nameof" } } n:
            {
                var model = source.Model(n);
                var named = n.ArgumentList.Arguments[0].Expression;
                var symbol = model.GetSymbolInfo(named).Symbol ?? model.GetSymbolInfo(named).CandidateSymbols.FirstOrDefault();
                return [(symbol as IMethodSymbol, e)];
            }
        }
        // A constant declared beside the others of the room, as nameof of its handler.
        if (source.Model(e).GetSymbolInfo(e).Symbol is IFieldSymbol { IsConst: true } field
            && field.DeclaringSyntaxReferences.FirstOrDefault()?.GetSyntax() is VariableDeclaratorSyntax { Initializer.Value: { } value })
            return Handlers(source, value);
        return [(null, e)];
    }

    /// <summary>The component types that sit beside a networked identity in a scene or on a template it creates.</summary>
    private static HashSet<Type> NetworkedComponents() => [.. BuiltScenes.All.SelectMany(s => s.Networked)];
}
