/*
 * Feeds small source texts to the record generator through the C# compiler and checks both its own
 * diagnostics and whether the resulting code compiles. Run does the work for both tests: it
 * compiles the source in memory, lets the generator add its files and returns the diagnostics with
 * the number of generated files. One test expects a clean result for the supported field kinds,
 * the other a single, exactly worded refusal.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Tessera.Generators;
using Tessera.Platform;

namespace Tessera.Generators.Tests;

/// <summary>The record generator on small sources: what it refuses at build time, and that what it writes compiles.</summary>
public sealed class RecordCodecGeneratorTests
{
    [Fact]
    public void A_record_of_every_kind_of_field_compiles_with_its_codec_and_no_diagnostic()
    {
        // The sample packs the harder shapes together: records nested in a static partial class,
        // an enumeration stored as a byte, a jagged array, a list of the record's own type, a
        // readonly field and a generic record constrained to records.
        var (diagnostics, generated) = Run("""
            using System.Collections.Generic;
            using Tessera.Platform;
            namespace Sample;
            public enum Shade { None, Dark }
            public enum Small : byte { Low }
            public static partial class Outer
            {
                [Record]
                public partial class Everything
                {
                    public int a; public long b; public float c; public double d; public bool e; public string f = "";
                    public Shade g; public Small h; public List<Shade> i = new(); public int[][] j = [];
                    [MaxItems(2)] public List<Everything> k = new(); public readonly int l = 1;
                }

                [Record]
                public partial class Box<T> where T : class, IRecord<T>, new() { public T[] items = []; }
            }
            """);

        Assert.Empty(diagnostics);
        // Two types carry the attribute, Everything and Box<T>, and each yields one generated
        // file.
        Assert.Equal(2, generated);
    }

    [Theory]
    [InlineData("[Record] public class Plain { public int a; }", "TSG001", "The record Plain must be partial, as must every type it is nested in, for its codec to be generated")]
    [InlineData("public class Outer { [Record] public partial class Inner { public int a; } }", "TSG001", "The record Inner must be partial, as must every type it is nested in, for its codec to be generated")]
    [InlineData("[Record] public partial class Map { public System.Collections.Generic.Dictionary<string, int> m = new(); }", "TSG002",
        "Field 'm' of Map: records hold int, long, float, double, bool, string, enumerations, arrays, List<T> and records, not Dictionary<String, Int32>")]
    [InlineData("[Record] public partial class Prop { public int Score { get; set; } }", "TSG002",
        "Prop has the settable property 'Score', which would not be saved; records keep their data in public fields")]
    [InlineData("public class NotMarked { public int a; } [Record] public partial class Holder { public NotMarked n = new(); }", "TSG002",
        "Field 'n' of Holder: records hold int, long, float, double, bool, string, enumerations, arrays, List<T> and records, not NotMarked")]
    [InlineData("[Record] public partial class Limited { [MaxItems(3)] public int n; }", "TSG002",
        "Field 'n' of Limited: MaxItemsAttribute applies to arrays and lists only")]
    public void What_cannot_be_saved_is_reported_at_build_time(string source, string id, string message)
    {
        // The using line is put in front because the sources name the attributes without their
        // namespace.
        var (diagnostics, _) = Run("using Tessera.Platform;\n" + source);

        // Exactly one diagnostic may come back, so a refused record must not also cause follow-up
        // compile errors or warnings.
        var diagnostic = Assert.Single(diagnostics);
        Assert.Equal(id, diagnostic.Id);
        Assert.Equal(message, diagnostic.GetMessage());
    }

    /// <summary>Runs the generator on the source and compiles the result: every diagnostic, and how many files it wrote.</summary>
    private static (ImmutableArray<Diagnostic> Diagnostics, int Generated) Run(string source)
    {
        // The runtime lists the paths of its own assemblies under this key, joined by the
        // platform's path separator. The assembly that defines RecordAttribute is added so that
        // the sources can resolve the attributes and the record interface.
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!)
            .Split(Path.PathSeparator)
            .Select(path => MetadataReference.CreateFromFile(path))
            .Append(MetadataReference.CreateFromFile(typeof(RecordAttribute).Assembly.Location));
        // The same options go to the parsed source and to the driver, because the compiler rejects
        // a compilation whose syntax trees have different language versions.
        var options = new CSharpParseOptions(LanguageVersion.Preview);
        // A library needs no entry point, so the samples can consist of types alone. Nullable
        // analysis is on, so null-related warnings count against the generated code too.
        var compilation = CSharpCompilation.Create(
            "Sample",
            [CSharpSyntaxTree.ParseText(source, options)],
            references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));

        var driver = CSharpGeneratorDriver.Create([new RecordCodecGenerator().AsSourceGenerator()], parseOptions: options)
            .RunGeneratorsAndUpdateCompilation(compilation, out var output, out var generatorDiagnostics);
        // The generator's own diagnostics are kept whatever their severity; those of the updated
        // compilation count from warning upwards, which leaves out hidden and informational ones.
        var all = generatorDiagnostics.AddRange(output.GetDiagnostics().Where(d => d.Severity >= DiagnosticSeverity.Warning));
        return (all, driver.GetRunResult().GeneratedTrees.Length);
    }
}
