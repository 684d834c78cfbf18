using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace DiscLeague.Game.Tests.Contracts;

/// <summary>A button a controller answers to is an object of the scene the controller is in.</summary>
public class ButtonContractTests
{
    public static TheoryData<string> Scenes() => [.. BuiltScenes.Registered()];

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_button_a_controller_of_the_scene_binds_is_an_object_of_the_scene(string scene)
    {
        var built = BuiltScenes.All.Single(s => s.Name == scene);
        var bound = BoundByName.Value;
        var problems = new List<string>();
        foreach (var type in built.Components)
        {
            var table = built.ButtonTables.TryGetValue(type, out var names) ? names.Select(n => (Name: n, Where: "its table")) : [];
            var read = bound.TryGetValue(type.FullName!, out var fromSource) ? fromSource : [];
            foreach (var (name, where) in table.Concat(read))
            {
                if (built.ObjectNames.Contains(name)) continue;
                // A controller several scenes share answers to the buttons of each; the shop's items are
                // in the team shop, not the formations one, and the shoot-out has no formation buttons.
                if (BuiltScenes.All.Any(s => s.Components.Contains(type) && s.ObjectNames.Contains(name))) continue;
                problems.Add($"{type.Name} binds \"{name}\" ({where}), which \"{scene}\" has no object of");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_search_for_names_compared_with_a_tapped_object_finds_the_pause_panels_and_the_free_coins()
    {
        var bound = BoundByName.Value;
        Assert.Contains("ResumeBtn", bound["DiscLeague.Game.Match.PauseManager"].Select(b => b.Name));
        Assert.Contains("BtnDone", bound["DiscLeague.Game.Online.PauseManager_MP"].Select(b => b.Name));
        Assert.Contains("FreeCoinsButton", bound["DiscLeague.Game.Frontend.FreeCoinController"].Select(b => b.Name));
    }

    /// <summary>
    /// Names a component compares with a tapped object's name outside a screen's table: the cases of a
    /// switch on it and the texts it is tested equal or unequal to, by the component's type.
    /// </summary>
    private static readonly Lazy<Dictionary<string, List<(string Name, string Where)>>> BoundByName = new(() =>
    {
        var source = GameSource.Game;
        var found = new Dictionary<string, List<(string, string)>>(StringComparer.Ordinal);
        // An object a component makes itself, such as the advert's close control, is there whenever it is.
        var made = new HashSet<(string Type, string Name)>();
        foreach (var tree in source.Trees)
            foreach (var call in tree.GetRoot().DescendantNodes().OfType<InvocationExpressionSyntax>())
                if (call.Expression is MemberAccessExpressionSyntax { Name.Identifier.Text: "CreateObject" } && call.ArgumentList.Arguments.Count > 0
                    && source.Model(call).GetConstantValue(call.ArgumentList.Arguments[0].Expression) is { HasValue: true, Value: string name }
                    && call.FirstAncestorOrSelf<TypeDeclarationSyntax>() is { } decl && source.Model(decl).GetDeclaredSymbol(decl) is { } type)
                    made.Add((type.ToDisplayString(), name));
        void Add(SyntaxNode at, ExpressionSyntax value)
        {
            if (source.Model(value).GetConstantValue(value) is not { HasValue: true, Value: string name }) return;
            if (at.FirstAncestorOrSelf<TypeDeclarationSyntax>() is not { } decl || source.Model(decl).GetDeclaredSymbol(decl) is not { } type) return;
            var key = type.ToDisplayString();
            if (made.Contains((key, name))) return;
            if (!found.TryGetValue(key, out var list)) found[key] = list = [];
            list.Add((name, GameSource.Where(value)));
        }
        bool IsObjectName(ExpressionSyntax e) =>
            source.Model(e).GetSymbolInfo(e).Symbol is IPropertySymbol { Name: "Name", ContainingType.Name: "GameObject" };
        foreach (var tree in source.Trees)
        {
            foreach (var sw in tree.GetRoot().DescendantNodes().OfType<SwitchStatementSyntax>().Where(s => IsObjectName(s.Expression)))
                foreach (var label in sw.Sections.SelectMany(s => s.Labels).OfType<CaseSwitchLabelSyntax>())
                    Add(label, label.Value);
            foreach (var cmp in tree.GetRoot().DescendantNodes().OfType<BinaryExpressionSyntax>()
                .Where(b => b.IsKind(SyntaxKind.EqualsExpression) || b.IsKind(SyntaxKind.NotEqualsExpression)))
            {
                if (IsObjectName(cmp.Left)) Add(cmp, cmp.Right);
                else if (IsObjectName(cmp.Right)) Add(cmp, cmp.Left);
            }
        }
        return found;
    });
}
