/*
 * Reports a warning where a null-testing operator is applied to an expression whose static type is
 * the engine object class or derives from it. Initialize looks up the types once per compilation
 * and registers one action for each of the three operators, all ending in the local function
 * Check. Check first asks IsEngineObject about the type, then lets ReadsLiveOrNull excuse
 * expressions whose source gives a real null, with Marked looking for the attribute.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;
using Microsoft.CodeAnalysis.Operations;

namespace Ironshift.Analyzers;

/// <summary>
/// Flags <c>?.</c>, <c>??</c> and <c>??=</c> on an engine object. A removed engine object compares equal to null
/// with <c>==</c>, but those operators test the reference only, so they call into (or keep) a removed object.
/// What is known to read a real null instead of a removed object is left alone: <c>OrNull()</c>, and any method,
/// property or field marked <c>[LiveOrNull]</c> (look-ups such as <c>GetComponent</c>, instance slots).
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class EngineObjectNullAnalyzer : DiagnosticAnalyzer
{
    public const string Id = "IS0001";
    private const string EngineObject = "Ironshift.Engine.Core.EngineObject";
    private const string LiveOrNull = "Ironshift.Engine.Core.LiveOrNullAttribute";

    /// <summary>
    /// The message takes the receiver's text, the operator, and what follows OrNull() in the
    /// advice. For "target ?? other" these are "target", "??" and " ??", so the advice reads "use
    /// target.OrNull() ??".
    /// </summary>
    private static readonly DiagnosticDescriptor Rule = new(
        Id,
        "Null test that cannot see a removed engine object",
        "'{0}' is an engine object: a removed one equals null with ==, but {1} sees it as there; use {0}.OrNull(){2} or an explicit alive check",
        "Reliability",
        DiagnosticSeverity.Warning,
        isEnabledByDefault: true,
        description: "A removed engine object compares equal to null with ==, but ?. and ?? only test the reference. Use OrNull() (x.OrNull()?.Foo(), x.OrNull() ?? y) where the object may have been removed.");

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => ImmutableArray.Create(Rule);

    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        // Actions may run in parallel, which works because they share only the symbols looked up
        // at compilation start and change no state.
        context.EnableConcurrentExecution();
        context.RegisterCompilationStartAction(start =>
        {
            var engineObject = start.Compilation.GetTypeByMetadataName(EngineObject);
            // A compilation that doesn't know the engine type has nothing to flag, so no operation
            // action is registered.
            if (engineObject == null) return;
            // This may be null. Then only OrNull and object creation are excused.
            var liveOrNull = start.Compilation.GetTypeByMetadataName(LiveOrNull);
            start.RegisterOperationAction(c => Check(c, ((IConditionalAccessOperation)c.Operation).Operation, "?.", "?."), OperationKind.ConditionalAccess);
            start.RegisterOperationAction(c => Check(c, ((ICoalesceOperation)c.Operation).Value, "??", " ??"), OperationKind.Coalesce);
            start.RegisterOperationAction(c => Check(c, ((ICoalesceAssignmentOperation)c.Operation).Target, "??=", " ??="), OperationKind.CoalesceAssignment);

            void Check(OperationAnalysisContext c, IOperation receiver, string op, string then)
            {
                var type = receiver.Type;
                if (type == null || !IsEngineObject(type, engineObject)) return;
                if (ReadsLiveOrNull(receiver, liveOrNull)) return;
                c.ReportDiagnostic(Diagnostic.Create(Rule, receiver.Syntax.GetLocation(), receiver.Syntax.ToString(), op, then));
            }
        });
    }

    /// <summary>
    /// Walks from the type itself up its base classes, so the engine class and its descendants at
    /// any depth match.
    /// </summary>
    private static bool IsEngineObject(ITypeSymbol type, INamedTypeSymbol engineObject)
    {
        for (var t = type; t != null; t = t.BaseType)
            if (SymbolEqualityComparer.Default.Equals(t, engineObject)) return true;
        return false;
    }

    /// <summary>
    /// Decides by the last member read, not by the data flow: a local variable filled from a marked
    /// look-up is still reported.
    /// </summary>
    private static bool ReadsLiveOrNull(IOperation receiver, INamedTypeSymbol? liveOrNull)
    {
        // Conversions and conditional accesses can nest, so they are peeled until neither is left.
        // In "a?.GetComponent() ?? b" the value tested by ?? comes from GetComponent, so that
        // method is judged here; the ?. on a gets its own check.
        while (true)
        {
            if (receiver is IConversionOperation conversion) receiver = conversion.Operand;
            else if (receiver is IConditionalAccessOperation access) receiver = access.WhenNotNull;   // a?.b: what b gives
            else break;
        }
        // Attributes are read from the declaration: the unreduced form of an extension method
        // called on an instance, or the generic definition instead of a constructed one.
        ISymbol? symbol = receiver switch
        {
            IInvocationOperation i => i.TargetMethod.ReducedFrom ?? i.TargetMethod.OriginalDefinition,
            IPropertyReferenceOperation p => p.Property.OriginalDefinition,
            IFieldReferenceOperation f => f.Field.OriginalDefinition,
            IObjectCreationOperation => null,
            _ => null,
        };
        // A new expression never gives null. This comes before the symbol test, which would
        // otherwise have it reported.
        if (receiver is IObjectCreationOperation) return true;
        // Locals, parameters, array elements and other expressions have no symbol here and so are
        // not excused.
        if (symbol == null) return false;
        // Matched by name alone, whatever type declares the member.
        if (symbol.Name == "OrNull") return true;
        return liveOrNull != null && Marked(symbol, liveOrNull);
    }

    /// <summary>
    /// Looks for the attribute on the member itself, then recursively on what it overrides, so
    /// marking a base member covers its overrides.
    /// </summary>
    private static bool Marked(ISymbol symbol, INamedTypeSymbol liveOrNull)
    {
        foreach (var a in symbol.GetAttributes())
            if (SymbolEqualityComparer.Default.Equals(a.AttributeClass, liveOrNull)) return true;
        // an override or an interface's member reads as its original does
        if (symbol is IMethodSymbol { OverriddenMethod: { } m }) return Marked(m, liveOrNull);
        if (symbol is IPropertySymbol { OverriddenProperty: { } p }) return Marked(p, liveOrNull);
        return false;
    }
}
