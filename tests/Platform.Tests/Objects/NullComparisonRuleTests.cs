/*
 * Runs the null comparison analyzer over small C# sources and checks what it reports. Analyze
 * compiles a source in memory against the runtime and the platform assembly, insists that it
 * compiles, and returns only the analyzer's diagnostics. One test puts a table of conditions into
 * the same source one by one; the other checks the severity and wording of a single report.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;
using Tallowind.Analyzers;

namespace Tallowind.Platform.Tests.Objects;

public sealed class NullComparisonRuleTests
{
    /// <summary>
    /// Each row is a condition and whether it must be refused. Refused are == and != against null
    /// on either side, for objects, components and transforms. Patterns, Exists, comparing two
    /// things and a cast to object, which compares plain references, all pass.
    /// </summary>
    public static TheoryData<string, bool> Comparisons => new()
    {
        { "thing == null", true },
        { "null != thing", true },
        { "component != null", true },
        { "thing.Transform == null", true },
        { "thing is null", false },
        { "thing is not null", false },
        { "thing.Exists()", false },
        { "thing == other", false },
        { "(object)thing == null", false },
        { "plain == null", false },
    };

    [Theory]
    [MemberData(nameof(Comparisons))]
    public void A_scene_thing_compared_with_null_is_refused_and_other_tests_are_not(string condition, bool refused)
    {
        // With two dollar signs only the doubled braces insert the condition, and single braces
        // remain C# code. Plain overloads == as well but is no scene type, so "plain == null"
        // shows that an overloaded operator alone does not trigger the rule.
        ImmutableArray<Diagnostic> found = Analyze($$"""
            using Tallowind.Platform;
            public sealed class Plain { public static bool operator ==(Plain? a, Plain? b) => true; public static bool operator !=(Plain? a, Plain? b) => false; public override bool Equals(object? o) => true; public override int GetHashCode() => 0; }
            public sealed class Probe : SceneComponent { }
            public static class Use
            {
                public static bool Ask(SceneObject thing, SceneObject other, Probe component, Plain plain) => {{condition}};
            }
            """);

        Assert.Equal(refused, found.Any(d => d.Id == NullComparisonAnalyzer.DiagnosticId));
    }

    [Fact]
    public void The_message_names_the_comparison_and_both_ways_to_say_it()
    {
        Diagnostic found = Assert.Single(Analyze("""
            using Tallowind.Platform;
            public static class Use { public static bool Ask(SceneObject thing) => thing == null; }
            """));

        Assert.Equal(DiagnosticSeverity.Error, found.Severity);
        Assert.Contains("'thing == null'", found.GetMessage(), StringComparison.Ordinal);
        Assert.Contains("'!thing.Exists()'", found.GetMessage(), StringComparison.Ordinal);
        Assert.Contains("'thing is null'", found.GetMessage(), StringComparison.Ordinal);
    }

    private static ImmutableArray<Diagnostic> Analyze(string source)
    {
        // The core assemblies are taken from the folder of the runtime that executes the test, so
        // the source is compiled against the same library.
        string runtime = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        MetadataReference[] references =
        [
            .. new[] { "System.Runtime.dll", "System.Private.CoreLib.dll", "netstandard.dll" }.Select(f => MetadataReference.CreateFromFile(Path.Combine(runtime, f))),
            MetadataReference.CreateFromFile(typeof(HostObject).Assembly.Location),
        ];
        CSharpCompilation compilation = CSharpCompilation.Create("Probe",
            [CSharpSyntaxTree.ParseText(source, new CSharpParseOptions(LanguageVersion.Latest))],
            references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        // A condition that does not compile has to fail here; otherwise the analyzer might report
        // nothing, and the row would look like an accepted comparison.
        Assert.Empty(compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error));
        return compilation.WithAnalyzers([new NullComparisonAnalyzer()]).GetAnalyzerDiagnosticsAsync().Result;
    }
}
