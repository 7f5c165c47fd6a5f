using System.Reflection;

namespace Twinlink.Tests.Architecture;

/// <summary>Folders point one way: every folder of every assembly uses only what its row of
/// <see cref="FolderRules.Allowed"/> lists, and the table has no cycle.</summary>
public class LayerTests
{
    [Fact]
    public void Every_folder_uses_only_what_its_row_allows()
    {
        var faults = FolderRules.Faults(FolderGraph.Of(FolderGraph.Assemblies), FolderRules.Allowed);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void The_table_has_no_cycle()
    {
        Assert.Null(FolderRules.Cycle(FolderRules.Allowed));
    }

    [Fact]
    public void A_planted_back_reference_and_a_cycle_are_caught()
    {
        // The real graph with one use planted against the grain: the rules reaching up into play.
        var uses = FolderGraph.Of(FolderGraph.Assemblies);
        uses["Twinlink.Game.Board"].Add("Twinlink.Game.Play");
        Assert.Equal(["Twinlink.Game.Board uses Twinlink.Game.Play, which its row does not allow"], FolderRules.Faults(uses, FolderRules.Allowed));

        // A table that lets two folders use each other has a cycle, and says where.
        var looped = new Dictionary<string, string[]>(FolderRules.Allowed) { ["Twinlink.Game.Kit"] = ["Twinlink.Engine", "Twinlink.Game.Play"] };
        Assert.Equal(["Twinlink.Game.Kit", "Twinlink.Game.Play", "Twinlink.Game.Kit"], FolderRules.Cycle(looped));
    }

    [Fact]
    public void The_rules_name_no_scene_object()
    {
        string[] screenSide = ["Twinlink.Engine.World", "Twinlink.Engine.SceneObject", "Twinlink.Engine.Component", "Twinlink.Engine.Behaviour"];
        var faults = TypeUses.Of(typeof(Twinlink.Game.Board.Board).Assembly)
            .Where(u => u.user.Namespace == "Twinlink.Game.Board" && screenSide.Contains(u.used.FullName))
            .Select(u => $"{u.user.FullName} uses {u.used.FullName}").Distinct().ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Assemblies_reference_only_the_layers_below()
    {
        var forbidden = new Dictionary<string, string[]>
        {
            ["Twinlink.Engine"] = ["Twinlink.Game", "Twinlink.Content", "twinlink", "twinlink-server", "Raylib-cs"],
            ["Twinlink.Content"] = ["Twinlink.Game", "twinlink", "twinlink-server", "Raylib-cs"],
            ["Twinlink.Game"] = ["twinlink", "twinlink-server", "Raylib-cs"],
            ["twinlink"] = ["twinlink-server"],
            ["twinlink-server"] = ["twinlink", "Raylib-cs"],
        };
        Assert.Equal(forbidden.Keys.Order(), FolderGraph.Assemblies.Select(a => a.GetName().Name!).Order());
        foreach (var assembly in FolderGraph.Assemblies)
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
        Assert.Contains(typeof(Twinlink.Game.Board.LevelConfig), uses);
    }
}

internal static class Probe
{
    public static int Run() => Twinlink.Game.Board.LevelConfig.Instance.currentLevel;
}
