using System.Text.RegularExpressions;
using Host;

namespace Host.Tests.App.Script;

public sealed partial class ScriptApiDocumentTests
{
    [Fact]
    public void The_committed_reference_is_what_the_bindings_write_now()
    {
        string committed = File.ReadAllText(Path.Combine(RepositoryRoot.Path, "docs", "script-api.md"));
        string current = ScriptApiDocument.Build();
        if (committed != current)
        {
            int at = 0;
            while (at < committed.Length && at < current.Length && committed[at] == current[at])
            {
                at++;
            }
            int line = committed.AsSpan(0, at).Count('\n') + 1;
            Assert.Fail($"docs/script-api.md is out of date with the script bindings (first difference on line {line}). Regenerate it with: {ScriptApiDocument.RegenerateCommand}");
        }
    }

    [Fact]
    public void The_reference_has_a_section_for_each_registered_kind_of_member()
    {
        string text = ScriptApiDocument.Build();
        // An instance method, a static method, a constructor and a property, as scripts write them.
        Assert.Contains("- `Norvale.TCP.TcpClient.getInstance() -> Norvale.TCP.TcpClient`", text);
        Assert.Contains("- `Color.New(r: number, g: number, b: number, [a: number]) -> Color`", text);
        Assert.Contains("- `panelManager:ClosePanel(templatePath: string)`", text);
        Assert.Contains("### AppData\n\nStatic class.", text);
    }

    /// <summary>Every entry function the app calls by its full name is in the reference's table.</summary>
    [Fact]
    public void Every_entry_function_the_host_names_is_listed()
    {
        var listed = ScriptApiDocument.EntryFunctions.ToHashSet(StringComparer.Ordinal);
        var named = Directory.EnumerateFiles(Path.Combine(RepositoryRoot.Path, "src", "Host"), "*.cs", SearchOption.AllDirectories)
            .SelectMany(file => EntryName().Matches(File.ReadAllText(file)).Select(m => m.Groups[1].Value))
            .Where(name => !name.EndsWith('.'))
            .Distinct(StringComparer.Ordinal)
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.NotEmpty(named);
        var missing = named.Where(name => !listed.Contains(name)).ToList();
        Assert.True(missing.Count == 0, "Entry functions missing from the reference's table: " + string.Join(", ", missing));
    }

    [GeneratedRegex("\"(LuaAPI\\.[A-Za-z.]+)\"")]
    private static partial Regex EntryName();
}
