namespace Stumpora.Game.Tests.Architecture;

/// <summary>
/// The game's folders stand in a layer order (README, "Layer order"): a folder names only folders
/// below it. Read from the compiled assembly, so every kind of reference counts: fields,
/// signatures, base types, calls and lambdas alike.
/// </summary>
public sealed class LayerOrderTests
{
    /// <summary>Lowest first; folders on one rank do not name each other.</summary>
    private static readonly string[][] Ranks =
    [
        ["Content"],
        ["Platform"],
        ["Account"],
        ["Match"],
        ["MatchEffects"],
        ["Online"],
        ["Menu"],
        ["Tutorials"],
        [GameAssembly.Wiring],
    ];

    private static int RankOf(string folder)
    {
        var rank = Array.FindIndex(Ranks, r => r.Contains(folder));
        Assert.True(rank >= 0, $"Folder (namespace) '{folder}' has no place in the layer order: add it to {nameof(LayerOrderTests)}.{nameof(Ranks)} and to the README's \"Layer order\".");
        return rank;
    }

    private static IEnumerable<(string From, string To, string Home, string Rule)> BackReferences() =>
        (from type in GameAssembly.Instance.Types
         let home = GameAssembly.FolderOf(type)!
         from named in GameAssembly.Named(type)
         let to = GameAssembly.FolderOf(named)!
         where to != home && RankOf(to) >= RankOf(home)
         select (GameAssembly.Outermost(type).FullName, GameAssembly.Outermost(named).FullName, home, $"{home} may not name {to}"))
        .Distinct();

    [Fact]
    public void No_folder_names_a_folder_above_it()
    {
        var found = BackReferences().Select(r => $"{r.From} names {r.To} ({r.Rule})").ToList();
        Assert.True(found.Count == 0,
            "A lower folder names a higher one. Order, lowest first: " + string.Join(" < ", Ranks.Select(r => string.Join(" = ", r))) + ". "
            + "Move the type down to the folder that owns it, or let the lower folder declare a small interface or event that the higher one implements or handles (README, \"Layer order\"):\n"
            + string.Join("\n", found));
    }

    [Fact]
    public void Every_game_type_lives_in_a_folder_of_the_order()
    {
        foreach (var type in GameAssembly.Instance.Types)
        {
            RankOf(GameAssembly.FolderOf(type)!);
        }
    }

    /// <summary>
    /// Constants leave no trace in the compiled code, so the sources are read too: a file may import
    /// (or spell out) only the namespaces of its own folder and the folders below it.
    /// </summary>
    [Fact]
    public void No_source_file_imports_a_folder_above_its_own()
    {
        var root = SourceRoot();
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (relative.StartsWith("obj/", StringComparison.Ordinal) || relative.StartsWith("bin/", StringComparison.Ordinal))
            {
                continue;
            }
            var text = File.ReadAllText(file);
            var own = System.Text.RegularExpressions.Regex.Match(text, @"^namespace Stumpora\.Game(?:\.(\w+))?", System.Text.RegularExpressions.RegexOptions.Multiline);
            var home = own.Groups[1].Success ? own.Groups[1].Value : GameAssembly.Wiring;
            foreach (System.Text.RegularExpressions.Match named in System.Text.RegularExpressions.Regex.Matches(text, @"(?:\bStumpora\.Game\.|(?<![\w.]))(\w+)\.[A-Z]"))
            {
                var to = named.Groups[1].Value;
                if (to != home && Array.Exists(Ranks, r => r.Contains(to)) && RankOf(to) >= RankOf(home))
                {
                    found.Add($"{relative} names Stumpora.Game.{to} ({home} may not name {to})");
                }
            }
        }
        Assert.True(found.Count == 0, "A source file names a folder above its own (README, \"Layer order\"):\n" + string.Join("\n", found.Distinct()));
    }

    private static string SourceRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var game = Path.Combine(dir.FullName, "src", "Stumpora.Game");
            if (Directory.Exists(game))
            {
                return game;
            }
        }
        throw new DirectoryNotFoundException("src/Stumpora.Game was not found above " + AppContext.BaseDirectory);
    }
}
