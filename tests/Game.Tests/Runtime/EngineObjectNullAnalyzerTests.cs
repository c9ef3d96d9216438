using System.Collections.Immutable;
using Ironshift.Analyzers;
using Ironshift.Engine.Core;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Ironshift.Game.Tests.Runtime;

/// <summary>The house analyser flags what cannot see a removed engine object, and only that.</summary>
public class EngineObjectNullAnalyzerTests
{
    [Theory]
    // a statement inside a method with: GameObject g, h; Transform t; string s
    [InlineData("g?.SetActive(true);", 1)]
    [InlineData("var x = g ?? h;", 1)]
    [InlineData("g ??= h;", 1)]
    [InlineData("var n = t?.Parent?.Name;", 2)]                        // t, and the parent it gives
    [InlineData("g.OrNull()?.SetActive(true);", 0)]
    [InlineData("var x = g.OrNull() ?? h;", 0)]
    [InlineData("h.GetComponent<Transform>()?.SetParent(null);", 0)]  // look-ups give a live object or a real null
    [InlineData("GameObject.Find(\"x\")?.SetActive(false);", 0)]
    [InlineData("var n = s?.Length ?? 0;", 0)]                          // not an engine object
    [InlineData("if (g != null) g.SetActive(true);", 0)]               // the alive check itself
    public async Task Flags_null_tests_that_cannot_see_a_removed_engine_object(string statement, int expected)
    {
        string source = $$"""
            using Ironshift.Engine.Core;
            public static class Probe
            {
                public static void Run(GameObject g, GameObject h, Transform t, string? s)
                {
                    {{statement}}
                }
            }
            """;
        var diagnostics = await Analyse(source);
        Assert.True(diagnostics.Length == expected, string.Join("\n", diagnostics.Select(d => d.ToString())));
        Assert.All(diagnostics, d => Assert.Equal(EngineObjectNullAnalyzer.Id, d.Id));
    }

    private static Task<ImmutableArray<Diagnostic>> Analyse(string source)
    {
        var references = AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => !a.IsDynamic && a.Location.Length > 0)
            .Select(a => MetadataReference.CreateFromFile(a.Location))
            .Append(MetadataReference.CreateFromFile(typeof(EngineObject).Assembly.Location));
        var compilation = CSharpCompilation.Create("Probe", [CSharpSyntaxTree.ParseText(source)], references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        var errors = compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        return compilation.WithAnalyzers([new EngineObjectNullAnalyzer()]).GetAnalyzerDiagnosticsAsync();
    }
}
