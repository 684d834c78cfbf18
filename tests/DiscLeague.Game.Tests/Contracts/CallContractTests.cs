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
            var targets = Targets(source, Receiver(call), []);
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
                else if (targets is not null && !targets.Contains(handler.ContainingType, SymbolEqualityComparer.Default))
                    problems.Add($"{GameSource.Where(at)}: \"{handler.Name}\" is sent to the object of {string.Join(" or ", targets.Select(t => t.Name))}, which is not {handler.ContainingType.Name}");
                else if (!networked.Contains(type))
                    problems.Add($"{GameSource.Where(at)}: {type.Name} sits on no networked object, so \"{handler.Name}\" reaches nobody");
            }
        }
        Assert.True(sent >= 12, $"only {sent} remote calls found: the search has gone blind");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>What a call is made on: the identity before ".Rpc" or "?.Rpc".</summary>
    private static ExpressionSyntax Receiver(InvocationExpressionSyntax call) => call.Expression switch
    {
        MemberAccessExpressionSyntax ma => ma.Expression,
        MemberBindingExpressionSyntax mb => Bound(mb),
        _ => call.Expression,
    };

    /// <summary>The object a "?." member is taken of.</summary>
    private static ExpressionSyntax Bound(MemberBindingExpressionSyntax mb) =>
        mb.Ancestors().OfType<ConditionalAccessExpressionSyntax>().First(c => c.WhenNotNull.Span.Contains(mb.Span)).Expression;

    /// <summary>
    /// The component types whose object's identity an expression is: a component's own <c>View</c> or
    /// its object's identity, followed through locals and fields. Null where the source cannot tell
    /// (an identity looked up on another object); such a call is held only to a networked handler.
    /// </summary>
    private static List<ITypeSymbol>? Targets(GameSource source, ExpressionSyntax e, HashSet<SyntaxNode> seen)
    {
        if (!seen.Add(e)) return [];
        while (e is PostfixUnaryExpressionSyntax or ParenthesizedExpressionSyntax)
            e = e is ParenthesizedExpressionSyntax p ? p.Expression : ((PostfixUnaryExpressionSyntax)e).Operand;
        if (e is ConditionalAccessExpressionSyntax { WhenNotNull: MemberBindingExpressionSyntax or InvocationExpressionSyntax } ca)
            e = ca.WhenNotNull;
        var model = source.Model(e);
        var self = e.FirstAncestorOrSelf<TypeDeclarationSyntax>() is { } decl ? model.GetDeclaredSymbol(decl) as ITypeSymbol : null;
        ITypeSymbol? Of(ExpressionSyntax owner) => source.Model(owner).GetTypeInfo(owner).Type;
        switch (model.GetSymbolInfo(e).Symbol)
        {
            case IPropertySymbol { Name: "View" }:
                var owner = e switch
                {
                    MemberAccessExpressionSyntax ma => Of(ma.Expression),
                    MemberBindingExpressionSyntax mb => Of(Bound(mb)),
                    _ => self,
                };
                return owner is null ? null : [owner];
            case IMethodSymbol { Name: "GetComponent" }:
                // This component's own object, or another the source cannot follow.
                return e is InvocationExpressionSyntax { Expression: GenericNameSyntax } && self is not null ? [self] : null;
            case ILocalSymbol or IFieldSymbol:
            {
                var symbol = model.GetSymbolInfo(e).Symbol!;
                var sources = symbol.DeclaringSyntaxReferences.Select(r => r.GetSyntax()).OfType<VariableDeclaratorSyntax>()
                    .Select(d => d.Initializer?.Value).OfType<ExpressionSyntax>().Concat(source.AssignmentsTo(symbol)).ToList();
                if (sources.Count == 0) return null;
                var all = new List<ITypeSymbol>();
                foreach (var from in sources)
                {
                    if (Targets(source, from, seen) is not { } some) return null;
                    all.AddRange(some);
                }
                return all;
            }
            default:
                return null;
        }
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
