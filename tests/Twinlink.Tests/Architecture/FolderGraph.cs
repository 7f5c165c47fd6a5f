using System.Reflection;

namespace Twinlink.Tests.Architecture;

/// <summary>Which folder uses which, read from the compiled assemblies. A folder is a namespace (each
/// folder of src/ has its own; the engine and the content are one namespace each).</summary>
internal static class FolderGraph
{
    public static readonly Assembly[] Assemblies =
    [
        typeof(Twinlink.Engine.World).Assembly,
        typeof(Twinlink.Game.Content.ArtBook).Assembly,
        typeof(Twinlink.Game.Board.Board).Assembly,
        typeof(Twinlink.Desktop.Cli.CommandLine).Assembly,
        typeof(Twinlink.Server.Hosting.ServerSettings).Assembly,
    ];

    private static bool Ours(string? ns) => ns != null && (ns == "Twinlink" || ns.StartsWith("Twinlink.", StringComparison.Ordinal));

    /// <summary>Every folder of the assemblies, with the folders its code names (itself left out).</summary>
    public static Dictionary<string, SortedSet<string>> Of(IEnumerable<Assembly> assemblies)
    {
        var graph = new Dictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        foreach (var assembly in assemblies)
        {
            foreach (var t in assembly.GetTypes())
            {
                var folder = TypeUses.Outermost(t).Namespace;
                if (Ours(folder) && !t.Name.StartsWith('<')) graph.TryAdd(folder!, new SortedSet<string>(StringComparer.Ordinal));
            }
            foreach (var (user, used) in TypeUses.Of(assembly))
            {
                if (!Ours(user.Namespace) || !Ours(used.Namespace) || user.Namespace == used.Namespace) continue;
                if (!graph.TryGetValue(user.Namespace!, out var uses)) graph[user.Namespace!] = uses = new SortedSet<string>(StringComparer.Ordinal);
                uses.Add(used.Namespace!);
            }
        }
        return graph;
    }
}
