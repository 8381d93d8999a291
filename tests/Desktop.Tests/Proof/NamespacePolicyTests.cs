/*
 * Reads the C# sources as text and compares each declared namespace with the name its folder path
 * gives. Both tests find the repository with RepoRoot, go through the projects of RuledProjects
 * and compute the wanted name with Expected. One then checks the declaration in the file, the
 * other the import list beside the project. Nothing is written, so the tests may run in any order.
 */
using System.Text.RegularExpressions;
using Xunit;

namespace Popforge.Desktop.Tests.Proof;

/// <summary>
/// Every file's namespace is its project's root namespace plus its folder path in PascalCase, and each project's
/// Namespaces.g.props imports exactly the namespaces the project can see (tools/namespaces.py writes both). The
/// game (src/Game) and the SDK (src/Sdk) keep their own namespaces and are outside the rule.
/// </summary>
public sealed class NamespacePolicyTests
{
    /// <summary>
    /// Multiline lets ^ match at each line start, so the using lines above a declaration do not
    /// matter. The optional last part accepts both the file-scoped form and the one with a brace.
    /// </summary>
    private static readonly Regex NamespaceLine = new(@"^namespace\s+([\w.]+)\s*[;{]?", RegexOptions.Multiline);

    private static string RepoRoot()
    {
        // Climbs from the folder of the test binaries, so the build's output depth does not
        // matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Popforge.slnx"))) return dir.FullName;
        throw new InvalidOperationException($"no Popforge.slnx above {AppContext.BaseDirectory}: these tests read the source tree");
    }

    /// <summary>Project folder (relative to the repository) → root namespace, for every project under the rule.</summary>
    private static Dictionary<string, string> RuledProjects(string root)
    {
        var projects = new Dictionary<string, string>
        {
            ["src/Platform"] = "Popforge.Platform",
            ["src/Services"] = "Popforge.Services",
            ["src/Desktop"] = "Popforge.Desktop",
            ["bench"] = "Popforge.Bench",
        };
        // Test projects are listed from the disk, so a new folder under tests comes under the rule
        // without an edit here: tests/Desktop.Tests gives Popforge.Desktop.Tests.
        foreach (var dir in Directory.GetDirectories(Path.Combine(root, "tests")))
            projects["tests/" + Path.GetFileName(dir)] = "Popforge." + Path.GetFileName(dir);
        return projects;
    }

    /// <summary>
    /// The separators on both sides match whole folder names, so build output is left out while a
    /// folder such as "binary" stays in.
    /// </summary>
    private static IEnumerable<string> SourceFiles(string folder) =>
        Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")
                     && !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"));

    private static string Expected(string projectDir, string rootNamespace, string file)
    {
        var rel = Path.GetRelativePath(projectDir, Path.GetDirectoryName(file)!);
        if (rel == ".") return rootNamespace;
        // Only the first letter of each folder is raised: Proof/data under Popforge.Desktop.Tests
        // gives Popforge.Desktop.Tests.Proof.Data. A dot in a folder name stays and adds a level.
        return rootNamespace + "." + string.Join(".", rel.Split(Path.DirectorySeparatorChar).Select(p => char.ToUpperInvariant(p[0]) + p[1..]));
    }

    [Fact]
    public void EveryFileSitsInTheNamespaceOfItsFolder()
    {
        var root = RepoRoot();
        // Collected over all projects before the assert, so one run lists every misplaced file.
        var wrong = new List<string>();
        foreach (var (project, rootNamespace) in RuledProjects(root))
        {
            var dir = Path.Combine(root, project);
            foreach (var file in SourceFiles(dir))
            {
                var m = NamespaceLine.Match(File.ReadAllText(file));
                if (!m.Success) continue; // a program of top-level statements has no namespace
                var expected = Expected(dir, rootNamespace, file);
                if (m.Groups[1].Value != expected)
                    wrong.Add($"{Path.GetRelativePath(root, file)}: namespace {m.Groups[1].Value}, expected {expected}");
            }
        }
        Assert.True(wrong.Count == 0, "files out of their folder's namespace (run python3 tools/namespaces.py):\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void EachProjectImportsTheNamespacesOfItsOwnFolders()
    {
        var root = RepoRoot();
        var stale = new List<string>();
        foreach (var (project, rootNamespace) in RuledProjects(root))
        {
            var dir = Path.Combine(root, project);
            var props = Path.Combine(dir, "Namespaces.g.props");
            if (!File.Exists(props)) { stale.Add($"{project}: no Namespaces.g.props"); continue; }
            var imported = Regex.Matches(File.ReadAllText(props), "<Using Include=\"([\\w.]+)\"").Select(m => m.Groups[1].Value).ToHashSet();
            foreach (var file in SourceFiles(dir))
            {
                if (!NamespaceLine.IsMatch(File.ReadAllText(file))) continue;
                // Taken from the folder and not from the declaration, so a misplaced file cannot
                // change which import is asked for.
                var ns = Expected(dir, rootNamespace, file);
                if (!imported.Contains(ns)) stale.Add($"{project}/Namespaces.g.props lacks {ns}");
            }
        }
        // Files sharing a folder give the same message, hence Distinct.
        Assert.True(stale.Count == 0, "stale Namespaces.g.props (run python3 tools/namespaces.py):\n" + string.Join("\n", stale.Distinct()));
    }
}
