/*
 * Reads the C# sources of the game and engine projects as text and fails when a line outside the
 * listed wiring files looks something up by type. RepositoryRoot finds the checkout, the test
 * walks both projects, and LookUp judges one line at a time. Wiring exempts whole files by path,
 * while Accessors exempts single declarations by their exact text, so renaming or moving either
 * means changing the lists too.
 */
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;

namespace Stumpora.Game.Tests;

/// <summary>Controllers declare what they need; only a scene's wiring looks things up by type.</summary>
public partial class WiringRuleTests
{
    // The scene builders and the game's wiring: where controllers and services are put together.
    private static readonly string[] Wiring =
    [
        "src/Stumpora.Game/GameServices.cs",
        "src/Stumpora.Game/account/login/LoginScene.cs",
        "src/Stumpora.Game/menu/MainMenuScene.cs",
        "src/Stumpora.Game/online/LobbyScene.cs",
        "src/Stumpora.Game/MatchScene.cs",
        // The look-up API itself.
        "src/Stumpora.Engine/Scenes/Scene.cs",
        "src/Stumpora.Engine/Scenes/GameHost.cs",
        // The host's tweener, made the first time it is asked for.
        "src/Stumpora.Engine/Tweens/Tweener.cs",
    ];

    // The host's own instance of a long-lived controller, for the executable's tools and the tests.
    private static readonly string[] Accessors =
    [
        "public static IAPManager? Of(GameHost host)",
        "public static GlobalTimerManager? sharedInstance(GameHost host)",
    ];

    /// <summary>
    /// Only generic calls count: "scene.Find&lt;ScoreManager&gt;()" matches, while "list.Find(x
    /// =&gt; ...)" has no "&lt;" and "TryFind&lt;T&gt;" has no word boundary before Find. The bare
    /// word Behaviours matches too.
    /// </summary>
    [GeneratedRegex(@"\b(Find|FindAll|FindObjectOfType|FindObjectsOfType|FindPersistent|GetService|TryGetService|GetSystem)\s*<|\bBehaviours\b")]
    private static partial Regex LookUp();

    [Fact]
    public void No_controller_looks_its_partners_up_by_type()
    {
        var root = RepositoryRoot();
        var found = new List<string>();
        foreach (var project in new[] { "src/Stumpora.Game", "src/Stumpora.Engine" })
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, project), "*.cs", SearchOption.AllDirectories))
            {
                // Wiring and the folder checks use forward slashes, so Windows separators are
                // turned round before comparing.
                var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
                if (relative.Contains("/obj/") || relative.Contains("/bin/") || Wiring.Contains(relative))
                {
                    continue;
                }
                var lines = File.ReadAllLines(file);
                for (var i = 0; i < lines.Length; i++)
                {
                    // The body of an accessor may stand on its declaration's line or on the one
                    // right after it, so both are let through; a look-up two lines down is
                    // reported.
                    var accessor = Accessors.Any(a => lines[i].Contains(a, StringComparison.Ordinal) || (i > 0 && lines[i - 1].Contains(a, StringComparison.Ordinal)));
                    // Lines that begin with // are skipped, doc comments included, but a comment
                    // at the end of a code line is still searched.
                    if (LookUp().IsMatch(lines[i]) && !accessor && !lines[i].TrimStart().StartsWith("//", StringComparison.Ordinal))
                    {
                        found.Add($"{relative}:{i + 1}: {lines[i].Trim()}");
                    }
                }
            }
        }
        // Findings are gathered and asserted once, so a single run lists them all with file and
        // line.
        Assert.True(found.Count == 0,
            "A controller looks a partner up by type. Declare it instead: a member marked [Resolved] " +
            "(`[Resolved] private ScoreManager score { get; set; } = null!;`, or `T?` when it may be missing), " +
            "filled when the scene's wiring has run; the wiring (the scene's Build, GameServices) adds the " +
            "controller or registers the value (scene.Dependencies.Cache, host.SetService). See README, " +
            "\"How controllers find each other\".\n" + string.Join('\n', found));
    }

    /// <summary>
    /// The compiler fills in the path of this source file when the argument is omitted, so the
    /// search starts in the source tree and not in the build output.
    /// </summary>
    private static string RepositoryRoot([CallerFilePath] string here = "")
    {
        var dir = new DirectoryInfo(Path.GetDirectoryName(here)!);
        // Climbs from tests/Stumpora.Game.Tests through tests to the folder with the solution;
        // above the drive's root Parent is null and the loop ends.
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Stumpora.sln")))
        {
            dir = dir.Parent;
        }
        return dir?.FullName ?? throw new InvalidOperationException("The test runs outside the repository: no Stumpora.sln above " + here);
    }
}
