using System.Xml.Linq;

namespace HistoryQuiz.Tests;

/// <summary>
/// The layers as the project files state them: references point down only, Raylib-cs stays in the
/// desktop host and SQLite in storage. The compiler holds each line once it is written; this test
/// holds the lines themselves, so a new reference upwards or a second user of a package fails here.
/// </summary>
public sealed class ProjectLayersTests
{
    // Each project of src and the projects it may reference. A project not listed fails the test,
    // so a new one is placed in the layers on purpose.
    private static readonly Dictionary<string, string[]> MayReference = new(StringComparer.Ordinal)
    {
        ["HistoryQuiz.Engine"] = [],
        ["HistoryQuiz.Desktop"] = ["HistoryQuiz.Engine"],
        ["HistoryQuiz.Storage"] = ["HistoryQuiz.Engine"],
        ["HistoryQuiz.Games"] = ["HistoryQuiz.Engine", "HistoryQuiz.Storage"],
        ["HistoryQuiz"] = ["HistoryQuiz.Engine", "HistoryQuiz.Desktop", "HistoryQuiz.Storage", "HistoryQuiz.Games"],
        ["HistoryQuiz.Server"] = [],
    };

    // A package whose types only one project may use.
    private static readonly Dictionary<string, string> OnlyIn = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Raylib-cs"] = "HistoryQuiz.Desktop",
        ["Microsoft.Data.Sqlite"] = "HistoryQuiz.Storage",
        ["Microsoft.Data.Sqlite.Core"] = "HistoryQuiz.Storage",
        ["SQLitePCLRaw.bundle_e_sqlite3"] = "HistoryQuiz.Storage",
    };

    [Fact]
    public void EveryProjectInSrc_HasItsPlaceInTheLayers()
    {
        Assert.Equal(MayReference.Keys.Order(), Projects().Select(p => p.Name).Order());
    }

    [Fact]
    public void ProjectReferences_PointDownOnly()
    {
        var wrong = Projects()
            .SelectMany(p => p.References.Where(r => !MayReference[p.Name].Contains(r)).Select(r => $"{p.Name} -> {r}"))
            .ToList();

        Assert.Empty(wrong);
    }

    [Fact]
    public void RaylibAndSqlite_AreEachReferencedByTheirOneProject_AndGoNoFurther()
    {
        var wrong = new List<string>();
        foreach (var project in Projects())
        {
            foreach (var (package, privateAssets) in project.Packages)
            {
                if (!OnlyIn.TryGetValue(package, out var owner))
                {
                    continue;
                }

                if (owner != project.Name)
                {
                    wrong.Add($"{project.Name} references {package}, which only {owner} may use");
                }
                else if (!privateAssets.Split(';').Any(a => a.Trim() is "compile" or "all"))
                {
                    // Without it the package's types reach every project above, and only this test would notice.
                    wrong.Add($"{project.Name} lets {package}'s compile assets flow to the projects that reference it");
                }
            }
        }

        Assert.Empty(wrong);
    }

    private sealed record Project(string Name, IReadOnlyList<string> References, IReadOnlyList<(string Package, string PrivateAssets)> Packages);

    private static IReadOnlyList<Project> Projects()
    {
        var src = Path.Combine(RepositoryRoot(), "src");
        return Directory.GetFiles(src, "*.csproj", SearchOption.AllDirectories)
            .Where(f => !f.Split(Path.DirectorySeparatorChar).Any(d => d is "bin" or "obj"))
            .Select(Read)
            .ToList();
    }

    private static Project Read(string file)
    {
        var xml = XDocument.Load(file);
        var references = xml.Descendants("ProjectReference")
            .Select(r => Path.GetFileNameWithoutExtension(((string?)r.Attribute("Include") ?? "").Replace('\\', '/')))
            .ToList();
        var packages = xml.Descendants("PackageReference")
            .Select(r => ((string?)r.Attribute("Include") ?? "", (string?)r.Attribute("PrivateAssets") ?? (string?)r.Element("PrivateAssets") ?? ""))
            .ToList();
        return new Project(Path.GetFileNameWithoutExtension(file), references, packages);
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "HistoryQuiz.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException($"No HistoryQuiz.slnx above {AppContext.BaseDirectory}: the layers test reads the project files of a clone.");
    }
}
