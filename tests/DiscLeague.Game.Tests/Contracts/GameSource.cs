using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace DiscLeague.Game.Tests.Contracts;

/// <summary>Where a text handed to a call comes from, as far as the source tells.</summary>
internal abstract record Origin(SyntaxNode At)
{
    public string Where => GameSource.Where(At);
}

/// <summary>A text known at compile time: written out in place, or a constant named there.</summary>
internal sealed record Known(string Value, bool Literal, SyntaxNode At) : Origin(At);

/// <summary>A constant followed by something only known as the game runs: a family's name and an index.</summary>
internal sealed record Prefixed(string Prefix, bool Literal, SyntaxNode At) : Origin(At);

/// <summary>A value the engine gives (the scene running, say), not the game's source.</summary>
internal sealed record External(ISymbol Symbol, SyntaxNode At) : Origin(At);

internal sealed record NoText(SyntaxNode At) : Origin(At);

/// <summary>Something the source does not tell; a contract that meets one cannot be checked and fails.</summary>
internal sealed record Unknown(SyntaxNode At) : Origin(At);

/// <summary>
/// The game's source as the compiler sees it, read once for all the contract tests: they find every
/// call that loads a scene, sends a remote call or reads a saved key, and follow each text to where
/// it is written.
/// </summary>
internal sealed class GameSource
{
    private static readonly Lazy<GameSource> game = new(() => new GameSource(Path.Combine(RepositoryRoot, "src", "DiscLeague.Game")));

    public static GameSource Game => game.Value;

    public static string RepositoryRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "DiscLeague.slnx"))) return dir.FullName;
            throw new InvalidOperationException("the tests run outside the repository");
        }
    }

    private readonly Dictionary<SyntaxTree, SemanticModel> models = new();

    public CSharpCompilation Compilation { get; }

    public GameSource(string folder)
    {
        // With the development-only code, so what only the Debug build compiles is read too.
        var options = new CSharpParseOptions(LanguageVersion.Preview, preprocessorSymbols: ["DEBUG"]);
        var files = Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal));
        var trees = files.Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), options, f)).ToList();
        // What the project's implicit usings bring.
        trees.Add(CSharpSyntaxTree.ParseText(
            "global using System; global using System.Collections.Generic; global using System.IO; global using System.Linq; global using System.Threading; global using System.Threading.Tasks;",
            options, "GlobalUsings.cs"));
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Concat(Directory.EnumerateFiles(AppContext.BaseDirectory, "*.dll"))
            .Where(p => Path.GetFileName(p) is not "DiscLeague.Game.dll" and not "DiscLeague.Game.Testing.dll")
            .DistinctBy(Path.GetFileName)
            .Select(p => MetadataReference.CreateFromFile(p));
        Compilation = CSharpCompilation.Create("DiscLeague.Game", trees, references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable, allowUnsafe: true));
        var errors = Compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).Take(10).ToList();
        if (errors.Count > 0) throw new InvalidOperationException("the game's source does not compile here:\n" + string.Join("\n", errors));
    }

    public IEnumerable<SyntaxTree> Trees => Compilation.SyntaxTrees;

    public SemanticModel Model(SyntaxNode node)
    {
        var tree = node.SyntaxTree;
        if (!models.TryGetValue(tree, out var model)) models[tree] = model = Compilation.GetSemanticModel(tree);
        return model;
    }

    public static string Where(SyntaxNode node)
    {
        var span = node.GetLocation().GetLineSpan();
        return $"{Path.GetFileName(span.Path)}:{span.StartLinePosition.Line + 1}";
    }

    /// <summary>Every call, in the game's source, of a method that <paramref name="picks"/> accepts.</summary>
    public IEnumerable<(InvocationExpressionSyntax Call, IMethodSymbol Method)> Calls(Func<IMethodSymbol, bool> picks)
    {
        foreach (var tree in Trees)
            foreach (var call in tree.GetRoot().DescendantNodes().OfType<InvocationExpressionSyntax>())
                if (Model(call).GetSymbolInfo(call).Symbol is IMethodSymbol m && picks(m))
                    yield return (call, m);
    }

    /// <summary>The argument a call gives for a parameter, by name or by place; null when it takes the default.</summary>
    public static ExpressionSyntax? Argument(BaseArgumentListSyntax? list, IMethodSymbol method, int parameter)
    {
        if (list is null) return null;
        var name = method.Parameters[parameter].Name;
        var args = list.Arguments;
        var named = args.FirstOrDefault(a => a.NameColon?.Name.Identifier.Text == name);
        if (named is not null) return named.Expression;
        return parameter < args.Count && args[parameter].NameColon is null ? args[parameter].Expression : null;
    }

    /// <summary>Where the text an expression gives can come from, followed through locals, fields, properties and parameters.</summary>
    public List<Origin> Resolve(ExpressionSyntax expression)
    {
        var found = new List<Origin>();
        Resolve(expression, found, new HashSet<SyntaxNode>());
        return found;
    }

    // The expressions on the way to this one: a text reached again by another way is followed again,
    // one reached from itself is not.
    private void Resolve(ExpressionSyntax e, List<Origin> found, HashSet<SyntaxNode> seen)
    {
        if (!seen.Add(e)) return;
        try
        {
            ResolveOnce(e, found, seen);
        }
        finally
        {
            seen.Remove(e);
        }
    }

    private void ResolveOnce(ExpressionSyntax e, List<Origin> found, HashSet<SyntaxNode> seen)
    {
        while (true)
        {
            if (e is ParenthesizedExpressionSyntax p) e = p.Expression;
            else if (e is PostfixUnaryExpressionSyntax { RawKind: (int)SyntaxKind.SuppressNullableWarningExpression } n) e = n.Operand;
            else if (e is CastExpressionSyntax c) e = c.Expression;
            else break;
        }
        var model = Model(e);
        if (e is LiteralExpressionSyntax { RawKind: (int)SyntaxKind.NullLiteralExpression } or LiteralExpressionSyntax { RawKind: (int)SyntaxKind.DefaultLiteralExpression })
        {
            found.Add(new NoText(e));
            return;
        }
        var constant = model.GetConstantValue(e);
        if (constant.HasValue)
        {
            if (constant.Value is string s) found.Add(new Known(s, IsWrittenOut(e), e));
            else if (constant.Value is null) found.Add(new NoText(e));
            else found.Add(new Unknown(e));
            return;
        }
        switch (e)
        {
            case ConditionalExpressionSyntax cond:
                Resolve(cond.WhenTrue, found, seen);
                Resolve(cond.WhenFalse, found, seen);
                return;
            case SwitchExpressionSyntax sw:
                foreach (var arm in sw.Arms) Resolve(arm.Expression, found, seen);
                return;
            case BinaryExpressionSyntax { RawKind: (int)SyntaxKind.AddExpression } add when model.GetConstantValue(add.Left) is { HasValue: true, Value: string prefix }:
                found.Add(new Prefixed(prefix, IsWrittenOut(add.Left), add));
                return;
            case BinaryExpressionSyntax { RawKind: (int)SyntaxKind.CoalesceExpression } co:
                Resolve(co.Left, found, seen);
                Resolve(co.Right, found, seen);
                return;
        }
        var symbol = model.GetSymbolInfo(e).Symbol;
        if (symbol is null)
        {
            found.Add(new Unknown(e));
            return;
        }
        // A tuple's element: whatever the tuples it was made from hold at that place.
        if (symbol is IFieldSymbol { ContainingType.IsTupleType: true } element && e is MemberAccessExpressionSyntax member)
        {
            int place = element.ContainingType.TupleElements.IndexOf(element.CorrespondingTupleField ?? element);
            if (place < 0) place = element.ContainingType.TupleElements.Select(t => t.Name).ToList().IndexOf(element.Name);
            FromTuples(member.Expression, place, element.ContainingType.TupleElements.Length, found, seen);
            return;
        }
        if (symbol.DeclaringSyntaxReferences.IsEmpty && symbol is not IParameterSymbol)
        {
            found.Add(new External(symbol, e));
            return;
        }
        int before = found.Count;
        switch (symbol)
        {
            case IParameterSymbol parameter when parameter.ContainingSymbol is IMethodSymbol { MethodKind: MethodKind.Ordinary or MethodKind.Constructor } method:
            {
                int index = method.Parameters.IndexOf(parameter);
                foreach (var (call, _) in CallsOf(method))
                {
                    var arg = Argument(call switch
                    {
                        InvocationExpressionSyntax i => i.ArgumentList,
                        BaseObjectCreationExpressionSyntax o => o.ArgumentList,
                        _ => null,
                    }, method, index);
                    if (arg is not null) Resolve(arg, found, seen);
                    else if (parameter.HasExplicitDefaultValue) found.Add(parameter.ExplicitDefaultValue is string d ? new Known(d, true, call) : new NoText(call));
                }
                break;
            }
            case ILocalSymbol local:
                foreach (var source in LocalSources(local)) Resolve(source, found, seen);
                foreach (var (tuple, place, arity) in DeconstructionOf(local)) FromTuples(tuple, place, arity, found, seen);
                foreach (var loop in ForEachOf(local)) FromCollection(loop, found, seen);
                break;
            case IFieldSymbol or IPropertySymbol:
                foreach (var source in MemberSources(symbol)) Resolve(source, found, seen);
                break;
        }
        if (found.Count == before) found.Add(new Unknown(e));
    }

    private static bool IsWrittenOut(ExpressionSyntax e) =>
        e is LiteralExpressionSyntax or InterpolatedStringExpressionSyntax
        || (e is BinaryExpressionSyntax b && (IsWrittenOut(b.Left) || IsWrittenOut(b.Right)));

    /// <summary>The calls and constructions of a method in the game's source.</summary>
    private IEnumerable<(ExpressionSyntax Call, IMethodSymbol Method)> CallsOf(IMethodSymbol method)
    {
        foreach (var tree in Trees)
            foreach (var node in tree.GetRoot().DescendantNodes())
            {
                if (node is not (InvocationExpressionSyntax or BaseObjectCreationExpressionSyntax)) continue;
                if (Model(node).GetSymbolInfo(node).Symbol is IMethodSymbol m && SymbolEqualityComparer.Default.Equals(m.OriginalDefinition, method.OriginalDefinition))
                    yield return ((ExpressionSyntax)node, m);
            }
    }

    private IEnumerable<ExpressionSyntax> LocalSources(ILocalSymbol local)
    {
        foreach (var r in local.DeclaringSyntaxReferences)
        {
            var decl = r.GetSyntax();
            if (decl is VariableDeclaratorSyntax { Initializer: { } init }) yield return init.Value;
            // A local named in a pattern ("is { } back") holds what the pattern was matched against.
            else if (decl is SingleVariableDesignationSyntax { Parent: not ParenthesizedVariableDesignationSyntax } && decl.FirstAncestorOrSelf<IsPatternExpressionSyntax>() is { } pattern)
                yield return pattern.Expression;
        }
        foreach (var a in AssignmentsTo(local)) yield return a;
    }

    /// <summary>A field's or property's initializer, every assignment to it, and a property's getter (with its overrides).</summary>
    private IEnumerable<ExpressionSyntax> MemberSources(ISymbol member)
    {
        var members = new List<ISymbol> { member };
        if (member is IPropertySymbol prop)
            foreach (var tree in Trees)
                foreach (var decl in tree.GetRoot().DescendantNodes().OfType<PropertyDeclarationSyntax>())
                    if (Model(decl).GetDeclaredSymbol(decl) is IPropertySymbol p && Overrides(p, prop)) members.Add(p);
        foreach (var m in members)
        {
            foreach (var r in m.DeclaringSyntaxReferences)
            {
                switch (r.GetSyntax())
                {
                    case VariableDeclaratorSyntax { Initializer: { } init }:
                        yield return init.Value;
                        break;
                    case PropertyDeclarationSyntax pd:
                        if (pd.Initializer is { } pi) yield return pi.Value;
                        if (pd.ExpressionBody is { } body) yield return body.Expression;
                        foreach (var accessor in pd.AccessorList?.Accessors.Where(a => a.Keyword.IsKind(SyntaxKind.GetKeyword)) ?? [])
                        {
                            if (accessor.ExpressionBody is { } ab) yield return ab.Expression;
                            foreach (var ret in accessor.DescendantNodes().OfType<ReturnStatementSyntax>())
                                if (ret.Expression is { } re) yield return re;
                        }
                        break;
                }
            }
        }
        foreach (var a in AssignmentsTo(member)) yield return a;
    }

    private static bool Overrides(IPropertySymbol p, IPropertySymbol of)
    {
        for (var o = p.OverriddenProperty; o is not null; o = o.OverriddenProperty)
            if (SymbolEqualityComparer.Default.Equals(o, of)) return true;
        return false;
    }

    public IEnumerable<ExpressionSyntax> AssignmentsTo(ISymbol symbol)
    {
        foreach (var tree in Trees)
            foreach (var a in tree.GetRoot().DescendantNodes().OfType<AssignmentExpressionSyntax>())
                if (a.IsKind(SyntaxKind.SimpleAssignmentExpression) && Model(a).GetSymbolInfo(a.Left).Symbol is { } s && SymbolEqualityComparer.Default.Equals(s, symbol))
                    yield return a.Right;
    }

    /// <summary>For a local made by taking a tuple apart, the tuple expression and the local's place in it.</summary>
    private static IEnumerable<(ExpressionSyntax Tuple, int Place, int Arity)> DeconstructionOf(ILocalSymbol local)
    {
        foreach (var r in local.DeclaringSyntaxReferences)
        {
            var node = r.GetSyntax();
            if (node is not SingleVariableDesignationSyntax single || single.Parent is not ParenthesizedVariableDesignationSyntax group) continue;
            int place = group.Variables.IndexOf(single);
            var source = group.Parent switch
            {
                // "is var (a, b)": what the pattern was matched against.
                VarPatternSyntax v => v.FirstAncestorOrSelf<IsPatternExpressionSyntax>()?.Expression,
                _ => group.Parent?.Parent switch
                {
                    AssignmentExpressionSyntax a => a.Right,
                    ForEachVariableStatementSyntax f => f.Expression,
                    _ => null,
                },
            };
            if (source is not null) yield return (source, place, group.Variables.Count);
        }
    }

    /// <summary>For the local of a plain foreach, the collection it runs over.</summary>
    private static IEnumerable<ExpressionSyntax> ForEachOf(ILocalSymbol local)
    {
        foreach (var r in local.DeclaringSyntaxReferences)
            if (r.GetSyntax() is ForEachStatementSyntax f) yield return f.Expression;
    }

    /// <summary>The texts at one place of every tuple of that size the expression is made from.</summary>
    private void FromTuples(ExpressionSyntax source, int place, int arity, List<Origin> found, HashSet<SyntaxNode> seen)
    {
        int before = found.Count;
        foreach (var scope in Makings(source, new HashSet<SyntaxNode>()))
            foreach (var tuple in scope.DescendantNodesAndSelf().OfType<TupleExpressionSyntax>())
                if (tuple.Arguments.Count == arity && HoldsText(tuple.Arguments[place].Expression)) Resolve(tuple.Arguments[place].Expression, found, seen);
        if (found.Count == before) found.Add(new Unknown(source));
    }

    /// <summary>Whether a tuple's element is a text (or no text): a switch's tuple of numbers beside the texts' tuples is not.</summary>
    private bool HoldsText(ExpressionSyntax e) =>
        e is LiteralExpressionSyntax { RawKind: (int)SyntaxKind.NullLiteralExpression }
        || Model(e).GetTypeInfo(e) is { } info && (info.ConvertedType ?? info.Type)?.SpecialType == SpecialType.System_String;

    /// <summary>The elements of a collection: the strings its making holds, and a dictionary's keys.</summary>
    private void FromCollection(ExpressionSyntax source, List<Origin> found, HashSet<SyntaxNode> seen)
    {
        int before = found.Count;
        foreach (var scope in Makings(source, new HashSet<SyntaxNode>()))
        {
            foreach (var key in scope.DescendantNodesAndSelf().OfType<ImplicitElementAccessSyntax>())
                foreach (var arg in key.ArgumentList.Arguments) Resolve(arg.Expression, found, seen);
            foreach (var init in scope.DescendantNodesAndSelf().OfType<InitializerExpressionSyntax>().Where(i => i.IsKind(SyntaxKind.ArrayInitializerExpression) || i.IsKind(SyntaxKind.CollectionInitializerExpression)))
                foreach (var item in init.Expressions.Where(x => x is not AssignmentExpressionSyntax)) Resolve(item, found, seen);
            foreach (var coll in scope.DescendantNodesAndSelf().OfType<CollectionExpressionSyntax>())
                foreach (var item in coll.Elements.OfType<ExpressionElementSyntax>()) Resolve(item.Expression, found, seen);
        }
        if (found.Count == before) found.Add(new Unknown(source));
    }

    /// <summary>The source an expression's value is made in: itself, a member's initializer, a method's body, a local's initializer.</summary>
    private IEnumerable<SyntaxNode> Makings(ExpressionSyntax e, HashSet<SyntaxNode> seen)
    {
        if (!seen.Add(e)) yield break;
        yield return e;
        var target = e switch
        {
            ElementAccessExpressionSyntax ea => ea.Expression,
            MemberAccessExpressionSyntax { Name.Identifier.Text: "Keys" or "Values" } ma => ma.Expression,
            InvocationExpressionSyntax inv => inv.Expression,
            _ => e,
        };
        var symbol = Model(target).GetSymbolInfo(target).Symbol;
        switch (symbol)
        {
            case IMethodSymbol m:
                foreach (var r in m.DeclaringSyntaxReferences) yield return r.GetSyntax();
                break;
            case ILocalSymbol l:
                foreach (var r in l.DeclaringSyntaxReferences)
                {
                    var decl = r.GetSyntax();
                    if (decl is VariableDeclaratorSyntax { Initializer: { } init })
                        foreach (var s in Makings(init.Value, seen)) yield return s;
                    // A local named in a pattern ("is { } keys") holds what the pattern was matched against.
                    if (decl.FirstAncestorOrSelf<IsPatternExpressionSyntax>() is { } pattern)
                        foreach (var s in Makings(pattern.Expression, seen)) yield return s;
                    // "table.TryGetValue(key, out var row)": a value of the table.
                    if (decl.Parent is DeclarationExpressionSyntax { Parent: ArgumentSyntax { Parent.Parent: InvocationExpressionSyntax { Expression: MemberAccessExpressionSyntax { Name.Identifier.Text: "TryGetValue" } lookup } } })
                        foreach (var s in Makings(lookup.Expression, seen)) yield return s;
                }
                break;
            case IFieldSymbol or IPropertySymbol:
                foreach (var source in MemberSources(symbol))
                    foreach (var s in Makings(source, seen)) yield return s;
                break;
        }
    }

    /// <summary>The component types the game declares, by name.</summary>
    public ImmutableArray<INamedTypeSymbol> Types =>
        [.. Trees.SelectMany(t => t.GetRoot().DescendantNodes().OfType<TypeDeclarationSyntax>())
            .Select(d => Model(d).GetDeclaredSymbol(d)).OfType<INamedTypeSymbol>().Distinct<INamedTypeSymbol>(SymbolEqualityComparer.Default)];
}
