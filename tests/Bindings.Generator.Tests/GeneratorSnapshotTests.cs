using System.Collections.Immutable;
using Bindings.Generator;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Platform.Scripting;

namespace Bindings.Generator.Tests;

/// <summary>
/// Each case is an input source in Snapshots/ and the generated files expected from it, in
/// Snapshots/&lt;case&gt;/. Run with UPDATE_SNAPSHOTS=1 to rewrite the expected files after a
/// deliberate change to the generator, and review the diff.
/// </summary>
public sealed class GeneratorSnapshotTests
{
    [Theory]
    [InlineData("Members")]
    [InlineData("EventsAndDelegates")]
    [InlineData("PathsAndKinds")]
    [InlineData("GenericBases")]
    public void Generated_files_match_the_snapshot(string name)
    {
        string folder = SnapshotFolder();
        string input = File.ReadAllText(Path.Combine(folder, name + ".cs"));
        var (generated, diagnostics) = Run(input);

        Assert.Empty(diagnostics);
        string expectedFolder = Path.Combine(folder, name);
        if (Environment.GetEnvironmentVariable("UPDATE_SNAPSHOTS") == "1")
        {
            if (Directory.Exists(expectedFolder))
            {
                Directory.Delete(expectedFolder, true);
            }
            Directory.CreateDirectory(expectedFolder);
            foreach (var (hint, text) in generated)
            {
                File.WriteAllText(Path.Combine(expectedFolder, hint), text);
            }
        }
        var expected = Directory.GetFiles(expectedFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(expected, generated.Keys.Order(StringComparer.Ordinal).ToArray());
        foreach (var (hint, text) in generated)
        {
            Assert.Equal(File.ReadAllText(Path.Combine(expectedFolder, hint)), text);
        }
    }

    [Fact]
    public void A_compilation_without_script_visible_types_gets_nothing()
    {
        var (generated, diagnostics) = Run("namespace Plain; public sealed class Nothing { }");
        Assert.Empty(generated);
        Assert.Empty(diagnostics);
    }

    /// <summary>Runs the generator and compiles its output with the input; answers the files and every warning or error.</summary>
    static (SortedDictionary<string, string> Files, ImmutableArray<Diagnostic> Diagnostics) Run(string source)
    {
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!)
            .Split(Path.PathSeparator)
            .Select(path => MetadataReference.CreateFromFile(path))
            .Append(MetadataReference.CreateFromFile(typeof(ScriptVisibleAttribute).Assembly.Location));
        var parseOptions = new CSharpParseOptions(LanguageVersion.Latest);
        var compilation = CSharpCompilation.Create(
            "Snapshot.Input",
            [CSharpSyntaxTree.ParseText(source, parseOptions, path: "Input.cs")],
            references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true, nullableContextOptions: NullableContextOptions.Enable));
        var driver = CSharpGeneratorDriver.Create([new BindingGenerator().AsSourceGenerator()], parseOptions: parseOptions).RunGeneratorsAndUpdateCompilation(compilation, out var output, out var generatorDiagnostics);
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var result in driver.GetRunResult().Results)
        {
            foreach (var file in result.GeneratedSources)
            {
                files[file.HintName] = file.SourceText.ToString();
            }
        }
        var diagnostics = generatorDiagnostics.AddRange(output.GetDiagnostics().Where(d => d.Severity >= DiagnosticSeverity.Warning));
        return (files, diagnostics);
    }

    /// <summary>The project's own Snapshots folder, found upward from the test binaries (CI builds map source paths away).</summary>
    static string SnapshotFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Bindings.Generator.Tests.csproj")))
            {
                return Path.Combine(dir.FullName, "Snapshots");
            }
        }
        throw new DirectoryNotFoundException("The Bindings.Generator.Tests project folder was not found above " + AppContext.BaseDirectory);
    }
}
