using System.Reflection;

namespace Twinlink.Tests.Architecture;

/// <summary>The layers point one way. Each row: the code of a namespace (and those under it) may not
/// name any type of the listed namespaces or types.</summary>
public class LayerTests
{
    private const string Game = "Twinlink.Game";
    private const string Board = Game + ".Board";
    private const string Play = Game + ".Play";
    private const string View = Game + ".View";
    private const string Shell = Game + ".Shell";
    private const string Normal = Game + ".Normal";
    private const string Survival = Game + ".Survival";
    private const string Daily = Game + ".Daily";
    private const string Services = Game + ".Services";
    private const string Content = Game + ".Content";

    private static readonly (string user, string[] forbidden)[] Rules =
    [
        ("Twinlink.Engine", [Game, "Twinlink.Desktop", "Raylib_cs"]),
        (Game, ["Twinlink.Desktop", "Raylib_cs"]),
        // The rules only: the screen side stays behind IBoardHost and the line interface.
        (Board, [Play, View, Shell, Normal, Survival, Daily, Services, Content,
            "Twinlink.Engine.World", "Twinlink.Engine.SceneObject", "Twinlink.Engine.Component", "Twinlink.Engine.Behaviour"]),
        (Content, [Board, Play, View, Shell, Normal, Survival, Daily, Services]),
        (Play, [Normal, Survival, Daily]),
        (View, [Normal, Survival, Daily]),
        (Services, [Normal, Survival, Daily, Play]),
        // The daily is built on the normal game, never the other way round.
        (Normal, [Daily, Survival]),
        (Survival, [Daily, Normal]),
    ];

    private static readonly Assembly[] Assemblies =
    [
        typeof(Twinlink.Engine.World).Assembly,
        typeof(Twinlink.Game.Board.Board).Assembly,
        typeof(Twinlink.Game.Content.ArtBook).Assembly,
    ];

    private static bool Within(string? name, string space) =>
        name != null && (name == space || name.StartsWith(space + ".", StringComparison.Ordinal));

    [Fact]
    public void No_namespace_uses_what_its_row_forbids()
    {
        var faults = new List<string>();
        foreach (var assembly in Assemblies)
        {
            foreach (var (user, used) in TypeUses.Of(assembly))
            {
                foreach (var (space, forbidden) in Rules)
                {
                    if (!Within(user.Namespace, space)) continue;
                    var hit = forbidden.FirstOrDefault(f => Within(used.FullName, f));
                    if (hit != null) faults.Add($"{user.FullName} uses {used.FullName} ({space} may not use {hit})");
                }
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct().Order()));
    }

    [Fact]
    public void Assemblies_reference_only_the_layers_below()
    {
        var forbidden = new Dictionary<string, string[]>
        {
            ["Twinlink.Engine"] = ["Twinlink.Game", "Twinlink.Content", "twinlink", "Raylib-cs"],
            ["Twinlink.Content"] = ["Twinlink.Game", "twinlink", "Raylib-cs"],
            ["Twinlink.Game"] = ["twinlink", "Raylib-cs"],
        };
        foreach (var assembly in Assemblies)
        {
            var name = assembly.GetName().Name!;
            var refs = assembly.GetReferencedAssemblies().Select(r => r.Name!).ToArray();
            Assert.Empty(refs.Intersect(forbidden[name]));
        }
    }

    [Fact]
    public void The_reader_sees_a_fully_qualified_name_in_a_method_body()
    {
        // A type named only inside IL, with no using and no signature: the reader must still see it.
        var uses = TypeUses.Of(typeof(LayerTests).Assembly).Where(u => u.user == typeof(Probe)).Select(u => u.used);
        Assert.Contains(typeof(Twinlink.Game.Shell.MenuController), uses);
    }
}

internal static class Probe
{
    public static bool Run() => Twinlink.Game.Shell.MenuController.Instance == null;
}
