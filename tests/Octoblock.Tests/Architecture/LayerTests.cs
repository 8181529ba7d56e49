/*
 * Guards the dependency order between the game's folders, judged from the built assemblies and not
 * from source text. A lazily read reference list feeds the two game-folder tests: one reports the
 * figures and passes them to Judge, which compares upward references with the Known table, and the
 * other compares the namespace of each type with the folder of its file. A separate test looks at
 * assembly references only. Judge is static and takes its table as a parameter, so a theory can
 * drive it with small made-up lists. A new folder must be entered in both Layers and Namespaces,
 * or the tests fail.
 */
using System.Reflection;

namespace Octoblock.Tests.Architecture;

/// <summary>
/// The game's folders form layers: code names types of its own folder and of folders below it only. The
/// references that run up today are listed in <see cref="Known"/> with their counts, so the table can only
/// shrink: a new upward reference fails, and so does a count that grew or shrank without the table saying so.
/// </summary>
public sealed class LayerTests(ITestOutputHelper output)
{
    /// <summary>
    /// Bottom up. With every reference pointing down this order, no cycle between folders can form. The modes
    /// sit under the board: the board, the score keeper and the screens ask the mode for its rules. The screens
    /// sit under the flow: they are handed the interfaces they call back through, and the flow drives them.
    /// </summary>
    public static readonly string[] Layers =
        ["model", "services", "audio", "shapes", "generation", "modes", "board", "adventure", "trials", "daily", "stats", "ui", "flow", "replays", "scene", "editor", "dev", "host"];

    /// <summary>
    /// Judge demands that Count match the measured number exactly, in both directions. Why is for
    /// the reader of the table and plays no part in the verdict.
    /// </summary>
    public sealed record KnownPair(int Count, string Why);

    // Upward references still allowed: (from, to) -> how many (member, type) pairs, and why. None today: keep it so.
    public static readonly Dictionary<(string From, string To), KnownPair> Known = new()
    {
    };

    /// <summary>
    /// Put into the failure messages, so whoever reads one knows which table to edit.
    /// </summary>
    const string Table = "Known in tests/Octoblock.Tests/Architecture/LayerTests.cs";

    // Found by name, so the test does not care which namespaces the folders get.
    static readonly Assembly GameAssembly = Assembly.Load("Octoblock.Game");
    /// <summary>
    /// Used only for its list of referenced assemblies; the folder rules apply to the game alone.
    /// </summary>
    static readonly Assembly EngineAssembly = Assembly.Load("Octoblock.Engine");

    /// <summary>
    /// Static and lazy, because xUnit makes a new instance of the class for each test: the assembly
    /// is read once, by whichever test asks first, and the result is shared. Treat it as read-only.
    /// </summary>
    static readonly Lazy<AssemblyReferences> Game = new(() => FolderReferences.Read(
        GameAssembly.Location, new Dictionary<string, string>()));

    /// <summary>
    /// Checks the real game against the real table; Judge_holds_the_ratchet checks the judging
    /// itself.
    /// </summary>
    [Fact]
    public void Game_folders_reference_only_layers_below_them_or_known_ones()
    {
        var references = Game.Value.References;
        // Reported before the assertion, so the measurements are in the test output even when the
        // test fails.
        Report(references);
        var failures = Judge(references, Known);
        Assert.True(failures.Count == 0, string.Join("\n\n", failures));
    }

    /// <summary>The folder's namespace for each game folder; a new folder needs its line here and in <see cref="Layers"/>.</summary>
    static readonly Dictionary<string, string> Namespaces = new()
    {
        ["model"] = "Model",
        ["shapes"] = "Shapes",
        ["generation"] = "Generation",
        ["modes"] = "Modes",
        ["board"] = "Board",
        ["adventure"] = "Adventure",
        ["trials"] = "Trials",
        ["daily"] = "Daily",
        ["audio"] = "Audio",
        ["services"] = "Services",
        ["stats"] = "Stats",
        ["flow"] = "Flow",
        ["replays"] = "Replays",
        ["ui"] = "UI",
        ["scene"] = "Scene",
        ["editor"] = "Editor",
        ["dev"] = "Dev",
        ["host"] = "Host",
    };

    /// <summary>
    /// Namespaces must match exactly: a type in the ui folder has to be in Octoblock.Game.UI, and a
    /// deeper namespace such as Octoblock.Game.UI.Menus would fail. Nested types are skipped
    /// because they share the namespace of their outer type, and names with '&lt;' because C#
    /// source cannot declare them.
    /// </summary>
    [Fact]
    public void Every_game_type_sits_in_its_folders_namespace()
    {
        var files = Game.Value.TypeFiles;
        var wrong = new List<string>();
        foreach (var type in GameAssembly.GetTypes().Where(t => !t.IsNested && t.Namespace is not null && !t.Name.Contains('<')))
        {
            // Files are looked up by the type's simple name. A type with no known file, or whose
            // file gives no folder, is passed over, which is why the number of files is checked
            // further down.
            if (!files.TryGetValue(type.Name, out var file) || FolderReferences.FolderOf(file) is not { } folder)
                continue;
            // For a folder without a line in Namespaces this becomes a text that no namespace can
            // equal, so the type is reported and the message names the folder.
            var expected = Namespaces.TryGetValue(folder, out var ns) ? "Octoblock.Game." + ns : "(no namespace for folder " + folder + ")";
            if (type.Namespace != expected)
                wrong.Add($"{type.FullName} in {file}: expected namespace {expected}");
        }
        // Comes before the verdict on purpose: with few or no files found, nearly every type would
        // be passed over and an empty list of wrong ones would prove nothing.
        Assert.True(files.Count > 100, "The PDB named only " + files.Count + " game files; the check would see nothing.");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
        // Both tables must name the same folders. Sorting removes the difference in order but
        // keeps duplicates, so a folder entered twice in Layers fails here too.
        Assert.Equal(Layers.Order(), Namespaces.Keys.Order());
    }

    /// <summary>
    /// The compiler records a referenced assembly only when code uses something from it, so this
    /// sees real use and not a bare project reference.
    /// </summary>
    [Fact]
    public void Engine_and_game_name_nothing_above_them()
    {
        var engine = EngineAssembly.GetReferencedAssemblies().Select(a => a.Name).ToList();
        var game = GameAssembly.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.True(!engine.Any(n => n!.StartsWith("Octoblock.", StringComparison.Ordinal)),
            "The engine names a game or host assembly (" + string.Join(", ", engine) + "): the engine sits below the game; pass what it needs in through an engine type.");
        Assert.DoesNotContain("Octoblock.Desktop", game);
        Assert.DoesNotContain("Octoblock.Headless", game);
    }

    /// <summary>
    /// Each row holds a name, the references, the known table as (from, to, count), and a piece of
    /// text the failures must contain; null means there must be no failure at all.
    /// </summary>
    public static TheoryData<string, TypeReference[], (string, string, int)[], string?> Cases => new()
    {
        { "a downward reference passes", [Ref("board", "shapes")], [], null },
        { "a new upward reference fails", [Ref("board", "ui")], [], "board -> ui: 1 new upward reference" },
        { "a known count passes", [Ref("board", "flow"), Ref("board", "flow", "B")], [("board", "flow", 2)], null },
        { "one member naming a type twice counts once", [Ref("board", "flow"), Ref("board", "flow") with { FromFile = "C.cs" }], [("board", "flow", 1)], null },
        { "a count that grew fails", [Ref("board", "flow"), Ref("board", "flow", "B")], [("board", "flow", 1)], "grew from 1 to 2" },
        { "a count that shrank asks to lower the table", [Ref("board", "flow")], [("board", "flow", 2)], "lower it to 1" },
        { "a pair that is gone asks to drop it", [Ref("flow", "board")], [("board", "flow", 2)], "drop it from" },
        { "a folder with no layer fails", [Ref("tools", "board")], [], "add \"tools\" to LayerTests.Layers" },
        { "code in the same folder is free", [Ref("ui", "ui")], [], null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Judge_holds_the_ratchet(string name, TypeReference[] references, (string, string, int)[] known, string? expected)
    {
        // Gives the row's triples the shape of Known, so Judge runs exactly as it does for the
        // game.
        var table = known.ToDictionary(k => (k.Item1, k.Item2), k => new KnownPair(k.Item3, "test"));
        var failures = string.Join("\n", Judge([.. references], table));
        if (expected is null)
            Assert.True(failures.Length == 0, name + ": " + failures);
        else
            Assert.True(failures.Contains(expected, StringComparison.Ordinal), name + ": " + failures);
    }

    /// <summary>
    /// Only the folders and the member vary. Two calls with the same folders and member therefore
    /// count as one reference, while passing "B" makes a second one.
    /// </summary>
    static TypeReference Ref(string from, string to, string member = "A") =>
        new(from, "A.cs", "A." + member, to, "B.cs", "B");

    /// <summary>
    /// Returns one message per problem and an empty list when all is well. It gathers everything
    /// instead of stopping at the first, so one run shows the whole list of work.
    /// </summary>
    public static List<string> Judge(List<TypeReference> references, IReadOnlyDictionary<(string From, string To), KnownPair> known)
    {
        var failures = new List<string>();
        // Both ends are checked, since a folder may only ever be named by others. Such a folder
        // has no position, so Upward leaves its references out and this message is the only sign
        // of it.
        foreach (var folder in references.SelectMany(r => new[] { r.FromFolder, r.ToFolder }).Distinct().Order(StringComparer.Ordinal))
            if (!Layers.Contains(folder))
                failures.Add($"src/Octoblock.Game/{folder} has no layer: add \"{folder}\" to LayerTests.Layers where it belongs, bottom up.");

        // Holds only pairs with at least one reference, so a count that fell to zero cannot show
        // up in the first loop and is caught by the second.
        var upward = Upward(references);
        foreach (var (pair, refs) in upward.OrderBy(p => p.Key.ToString(), StringComparer.Ordinal))
        {
            var count = Count(refs);
            var where = $"{pair.From} -> {pair.To}";
            if (!known.TryGetValue(pair, out var k))
                failures.Add($"{where}: {count} new upward reference{(count == 1 ? "" : "s")}. {pair.From}/ sits below {pair.To}/, so it may not name types there. "
                    + $"Move the named type down into {pair.From}/ or below (model/ for values every layer shares), or have {pair.From}/ define an interface "
                    + $"or a callback that {pair.To}/ hands it. {Examples(refs, 10)}");
            else if (count > k.Count)
                failures.Add($"{where}: the upward references grew from {k.Count} to {count}. Reach the new one through an interface or a callback of {pair.From}/ instead. {Examples(refs, 40)}");
            else if (count < k.Count)
                failures.Add($"{where}: the upward references shrank from {k.Count} to {count}: well done; lower it to {count} in {Table} so it cannot grow back. {Examples(refs, 40)}");
        }
        // Without this a stale entry would stay as an allowance. With board -> flow known as 2 and
        // only flow -> board found, the upward set is empty and the entry is reported.
        foreach (var pair in known.Keys.Where(p => !upward.ContainsKey(p)).Order())
            failures.Add($"{pair.From} -> {pair.To}: no upward reference is left; drop it from {Table}.");
        return failures;
    }

    /// <summary>
    /// A later position in Layers is higher: board is at 6 and ui at 11, so board -&gt; ui is
    /// upward, while board -&gt; shapes (3) is not. IndexOf gives -1 for an unlisted folder; as a
    /// target that is never higher, but as a source it would be lower than everything, hence the
    /// extra Contains.
    /// </summary>
    static Dictionary<(string From, string To), List<TypeReference>> Upward(List<TypeReference> references) =>
        references
            .Where(r => Array.IndexOf(Layers, r.ToFolder) > Array.IndexOf(Layers, r.FromFolder) && Layers.Contains(r.FromFolder))
            .GroupBy(r => (r.FromFolder, r.ToFolder))
            .ToDictionary(g => g.Key, g => g.ToList());

    // One reference is one member naming one type, however often it does so.
    static int Count(IEnumerable<TypeReference> refs) => refs.Select(r => (r.FromMember, r.ToType)).Distinct().Count();

    /// <summary>
    /// Lists at most the given number of lines, so 12 lines with a limit of 10 end in "and 2 more".
    /// Lines include the file names, so there can be more of them than Count gives.
    /// </summary>
    static string Examples(List<TypeReference> refs, int most)
    {
        var lines = refs.Select(r => $"{r.FromMember} ({r.FromFile}) names {r.ToType} ({r.ToFile})").Distinct().Order(StringComparer.Ordinal).ToList();
        return "The references: " + string.Join("; ", lines.Take(most)) + (lines.Count > most ? $"; and {lines.Count - most} more." : ".");
    }

    // The measurements behind the table: per pair of folders, and the folders and files that sit in one cycle.
    void Report(List<TypeReference> references)
    {
        var between = references.Where(r => r.FromFolder != r.ToFolder).GroupBy(r => (r.FromFolder, r.ToFolder)).OrderBy(g => g.Key.ToString(), StringComparer.Ordinal);
        foreach (var g in between)
        {
            var up = Array.IndexOf(Layers, g.Key.ToFolder) > Array.IndexOf(Layers, g.Key.FromFolder);
            output.WriteLine($"{g.Key.FromFolder} -> {g.Key.ToFolder}: {Count(g)} (member, type) pairs, {g.Select(r => (r.FromFile, r.ToFile)).Distinct().Count()} file pairs{(up ? "  UP" : "")}");
        }
        // The same search runs twice, once with folders as nodes and once with files. Without any
        // cycle it still gives a set of one, so a size of 1 means none.
        var folders = Cycle(references.Select(r => (r.FromFolder, r.ToFolder)));
        var files = Cycle(references.Select(r => (r.FromFile, r.ToFile)));
        var allFiles = references.SelectMany(r => new[] { r.FromFile, r.ToFile }).Distinct().Count();
        output.WriteLine($"largest cycle: {folders.Count} folders ({string.Join(", ", folders.Order(StringComparer.Ordinal))}); {files.Count} of {allFiles} files");
    }

    /// <summary>The largest strongly connected set of nodes (Tarjan).</summary>
    static List<string> Cycle(IEnumerable<(string From, string To)> edges)
    {
        // Self-references are dropped, as they form no cycle between nodes. Only nodes with an
        // outgoing edge become keys.
        var next = edges.Where(e => e.From != e.To).Distinct().GroupBy(e => e.From).ToDictionary(g => g.Key, g => g.Select(e => e.To).ToList());
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var best = new List<string>();
        // Gives v the next number, then lowers low[v] to the smallest number reachable among nodes
        // still on the stack. For a -> b, b -> a, b -> c: a is 0 and b is 1, b sees a and drops to
        // 0, c closes alone as {c}, and back at a the set {b, a} is taken.
        void Visit(string v)
        {
            // The count is read before v is added, so numbering starts at 0.
            index[v] = low[v] = index.Count;
            stack.Push(v);
            onStack.Add(v);
            foreach (var w in next.GetValueOrDefault(v) ?? [])
            {
                if (!index.TryGetValue(w, out var seen))
                {
                    Visit(w);
                    low[v] = Math.Min(low[v], low[w]);
                }
                else if (onStack.Contains(w))
                    low[v] = Math.Min(low[v], seen);
            }
            // A lower number means v belongs to a set that began earlier; it stays on the stack
            // for that node to collect.
            if (low[v] != index[v])
                return;
            var set = new List<string>();
            string x;
            do
            {
                x = stack.Pop();
                onStack.Remove(x);
                set.Add(x);
            } while (x != v);
            // Strictly larger, so of several sets of equal size the first one found is kept.
            if (set.Count > best.Count)
                best = set;
        }
        // Starting from the keys is enough: a node without outgoing edges is the target of some
        // key and is reached from there.
        foreach (var v in next.Keys.ToList())
            if (!index.ContainsKey(v))
                Visit(v);
        return best;
    }
}
