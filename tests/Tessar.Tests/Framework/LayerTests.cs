using System.Text.RegularExpressions;
using Tessar.App;
using Tessar.Platform.Hosting;

namespace Tessar.Tests.Framework;

/// <summary>The layers hold: only the engine layer knows the window and physics libraries, and each game folder uses
/// only the folders its row allows.</summary>
public partial class LayerTests
{
    static readonly string[] EngineLibraries = ["Raylib-cs", "Jitter2"];

    [Theory]
    [InlineData(typeof(GameSession))] // the game
    [InlineData(typeof(GameLauncher))] // the executable
    public void ABuiltAssemblyAboveTheEngineLayer_ReferencesNeitherTheWindowNorThePhysicsLibrary(Type inAssembly)
    {
        var names = inAssembly.Assembly.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.Contains("Tessar.Platform", names);
        foreach (var library in EngineLibraries) Assert.DoesNotContain(library, names);
    }

    [Fact]
    public void TheWarmUpCompilesThePhysicsLibrary_WhichItGetsFromTheEngineLayer()
    {
        Assert.Equal("Jitter2", PhysicsWarmup.LibraryAssembly.GetName().Name);
        Assert.Contains(PhysicsWarmup.LibraryAssembly, GameLauncher.GameAssemblies);
    }

    // Which folder of the game may use which. content/ is the authored scene: it builds every folder's objects.
    // data/ holds the records, and the run record holds components of six folders by design; the rest use the
    // records and the framework, and otherwise look only down this table.
    static readonly Dictionary<string, string[]> Allowed = new()
    {
        ["base"] = ["content", "data", "framework", "util"],
        ["car"] = ["base", "combat", "content", "data", "framework", "level", "util"],
        ["cheats"] = ["combat", "content", "data", "framework", "util"],
        ["combat"] = ["content", "data", "framework", "level", "meta", "util"],
        ["content"] = ["base", "car", "cheats", "combat", "data", "framework", "items", "level", "meta", "settings", "tutorial", "util"],
        ["data"] = ["base", "car", "cheats", "combat", "framework", "level", "tutorial"],
        ["framework"] = ["data", "util"],
        ["items"] = ["framework", "util"],
        ["level"] = ["base", "content", "data", "framework", "meta", "util"],
        ["meta"] = ["car", "content", "data", "framework", "util"],
        ["settings"] = ["content", "framework", "util"],
        ["tutorial"] = ["base", "content", "data", "framework", "util"],
        ["util"] = [],
    };

    // Two-way pairs that are meant: the run record and the folders whose components it holds; the authored scene
    // and the folders that read its names and looks.
    static bool Designed(string a, string b) => a == "data" || b == "data" || a == "content" || b == "content";

    [Fact]
    public void EveryGameFolder_UsesOnlyTheFoldersItsRowAllows()
    {
        var uses = FolderUses();
        Assert.Equal(Allowed.Keys.Order(), uses.Keys.Order());
        var wrong = new List<string>();
        foreach (var (folder, used) in uses)
            foreach (var (other, why) in used)
                if (!Allowed[folder].Contains(other)) wrong.Add($"{folder} uses {other}: {string.Join(", ", why.Take(4))}");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void NoTwoFolders_UseEachOther_ButTheRecordsAndTheAuthoredScene()
    {
        var uses = FolderUses();
        var cycles = new List<string>();
        foreach (var (a, usedByA) in uses)
            foreach (var b in usedByA.Keys)
                if (string.CompareOrdinal(a, b) < 0 && uses[b].ContainsKey(a) && !Designed(a, b)) cycles.Add($"{a} <-> {b}");
        Assert.Empty(cycles);
    }

    [Fact]
    public void TheSourceReader_FindsAUseThroughAnyMentionOfATypeAndNoneInCommentsOrTexts()
    {
        var declared = new Dictionary<string, HashSet<string>> { ["Cannon"] = ["combat"], ["Truck"] = ["car"] };
        const string source = """
            // a Truck in a comment
            var s = "a Truck in a text";
            Cannon? c = scene.Find<Cannon>();
            """;
        var used = UsesIn(source, "base", declared);
        Assert.Equal(["combat"], used.Keys);
    }

    /// <summary>For each folder, the folders whose types its files name, with the types that say so.</summary>
    static Dictionary<string, Dictionary<string, SortedSet<string>>> FolderUses()
    {
        string root = Path.Combine(RepoRoot(), "src", "Tessar.Game");
        var files = Directory.GetFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal)
                        && !f.Contains(Path.DirectorySeparatorChar + "bin" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .Select(f => (Folder: Path.GetRelativePath(root, f).Split(Path.DirectorySeparatorChar)[0], Text: Strip(File.ReadAllText(f))))
            .Where(f => f.Folder.Length > 0 && !f.Folder.EndsWith(".cs", StringComparison.Ordinal))
            .ToList();
        var declared = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var (folder, text) in files)
            foreach (Match m in TopLevelType().Matches(text))
            {
                if (!declared.TryGetValue(m.Groups[1].Value, out var where)) declared[m.Groups[1].Value] = where = new();
                where.Add(folder);
            }
        var uses = new Dictionary<string, Dictionary<string, SortedSet<string>>>(StringComparer.Ordinal);
        foreach (var (folder, text) in files)
        {
            if (!uses.TryGetValue(folder, out var mine)) uses[folder] = mine = new();
            foreach (var (other, why) in UsesIn(text, folder, declared))
            {
                if (!mine.TryGetValue(other, out var set)) mine[other] = set = new();
                set.UnionWith(why);
            }
        }
        return uses;
    }

    static Dictionary<string, SortedSet<string>> UsesIn(string text, string folder, Dictionary<string, HashSet<string>> declared)
    {
        var used = new Dictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        foreach (Match m in Word().Matches(Strip(text)))
        {
            if (!declared.TryGetValue(m.Value, out var where) || where.Contains(folder)) continue;
            foreach (var other in where)
            {
                if (!used.TryGetValue(other, out var why)) used[other] = why = new();
                why.Add(m.Value);
            }
        }
        return used;
    }

    /// <summary>The code without comments and without the contents of its texts.</summary>
    static string Strip(string source)
    {
        source = LineComment().Replace(source, "");
        source = BlockComment().Replace(source, "");
        source = VerbatimText().Replace(source, "\"\"");
        return PlainText().Replace(source, "\"\"");
    }

    [GeneratedRegex(@"//[^\n]*")]
    private static partial Regex LineComment();
    [GeneratedRegex(@"/\*.*?\*/", RegexOptions.Singleline)]
    private static partial Regex BlockComment();
    [GeneratedRegex("@\"(?:[^\"]|\"\")*\"")]
    private static partial Regex VerbatimText();
    [GeneratedRegex("\"(?:\\\\.|[^\"\\\\\\n])*\"")]
    private static partial Regex PlainText();
    [GeneratedRegex(@"\b[A-Za-z_]\w*\b")]
    private static partial Regex Word();
    // A type declared at the file's top level (files use file-scoped namespaces, so top level means no indent).
    [GeneratedRegex(@"^(?:(?:public|internal|sealed|abstract|static|partial|readonly|file)\s+)*(?:record\s+struct|record\s+class|class|struct|enum|interface|record|delegate\s+[\w<>\[\],.? ]+?)\s+(\w+)", RegexOptions.Multiline)]
    private static partial Regex TopLevelType();

    static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Tessar.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }
}
