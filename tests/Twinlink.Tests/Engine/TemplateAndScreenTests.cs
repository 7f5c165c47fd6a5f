/*
 * Covers three world features that games lean on: copying a template tree, switching screens, and
 * routing a press. Templates and tiles are assembled outside the world and enter it through
 * Instantiate or Add, while screens are builder callbacks registered by number. Screen loads and
 * input take effect as frames are stepped, so the tests advance the world before looking at the
 * result.
 */
using System.Numerics;
using Twinlink.Engine;

namespace Twinlink.Tests.Engine;

/// <summary>
/// Has one field for each case a copy must tell apart: an object inside the tree, a component
/// inside it, an object outside it, and a plain value.
/// </summary>
internal sealed class TileLike : Behaviour
{
    public SceneObject? highlight;
    public Journal? effect;
    public SceneObject? outside;
    public int code;
}

public class TemplateAndScreenTests
{
    [Fact]
    public void A_template_copy_copies_the_tree_and_points_inner_references_at_the_copies()
    {
        var w = TestWorlds.New();
        var outside = w.Create("board");
        var template = new SceneObject("tile");
        var highlight = new SceneObject("highlight");
        highlight.SetActive(false);
        var fx = new SceneObject("fx");
        template.AddComponent(new TileLike());
        // The child keeps its local values, here zero, so in the copy it lands exactly on the
        // root's position.
        highlight.SetParent(template, keepWorldPosition: false);
        fx.SetParent(template, keepWorldPosition: false);
        var effect = fx.AddComponent(new Journal());
        var line = template.AddComponent(new LineRenderer());
        line.positionCount = 2;
        var t = template.GetComponent<TileLike>()!;
        t.highlight = highlight;
        t.effect = effect;
        t.outside = outside;
        t.code = 7;

        var copy = w.Instantiate(template, new Vector3(1, 2, 3));
        var c = copy.GetComponent<TileLike>()!;

        Assert.NotSame(t, c);
        Assert.Equal(7, c.code);
        Assert.Equal(new Vector3(1, 2, 3), copy.position);
        // Find also returns the inactive child, and the copy keeps it switched off as in the
        // template.
        Assert.Same(copy.Find("highlight"), c.highlight);
        Assert.False(c.highlight!.activeSelf);
        Assert.Same(copy.Find("fx")!.GetComponent<Journal>(), c.effect);
        Assert.Same(outside, c.outside);
        // Filtering the log leaves other events out of the comparison; the copied component must
        // have been created exactly once.
        Assert.Equal(new[] { "j:create" }, c.effect!.log.Skip(0).ToArray().Where(l => l == "j:create"));

        // Resizing the copy's line must not reach the template, which would happen if both shared
        // one list of points.
        copy.GetComponent<LineRenderer>()!.positionCount = 5;
        Assert.Equal(2, line.positionCount);
        Assert.Null(template.world); // the template itself never runs
        Assert.Equal(new Vector3(1, 2, 3), copy.Find("fx")!.position);
    }

    [Fact]
    public void A_screen_load_keeps_survivors_and_rebuilds_the_rest()
    {
        var w = TestWorlds.New();
        var built = 0;
        w.RegisterScreen(0, world => { built++; world.Create("menu-thing"); });
        w.RegisterScreen(1, world => world.Create("play-thing"));
        w.LoadScreenNow(0);
        var keeper = w.Create("sound");
        w.DontDestroyOnLoad(keeper);
        // Never marked itself: it survives the load because its parent does.
        var child = w.Create("source", keeper);
        var menuThing = w.allObjects.First(o => o.name == "menu-thing");

        w.LoadScreen(1);
        Assert.False(menuThing.isDestroyed); // loads happen at the end of the frame
        w.Frames(1);

        Assert.True(menuThing.isDestroyed);
        Assert.False(keeper.isDestroyed);
        Assert.False(child.isDestroyed);
        Assert.Equal(1, w.currentScreen);
        Assert.Contains(w.allObjects, o => o.name == "play-thing");
        // Still 1 from the first load, so switching to screen 1 did not run screen 0's builder
        // again.
        Assert.Equal(1, built);
    }

    [Fact]
    public void A_press_goes_to_the_ui_first_then_to_the_nearest_live_collider()
    {
        var w = TestWorlds.New();
        SceneObject Tile(string name, float z)
        {
            var o = new SceneObject(name) { localPosition = new Vector3(0, 0, z) };
            o.AddComponent(new BoxCollider2D { size = new Vector2(2, 2) });
            o.AddComponent(new Journal { tag = name });
            return w.Add(o);
        }
        // Smaller z is nearer here. The two nearest tiles, at 0 and 1, are inactive or have their
        // collider off, so the press has to pass over them and land on the one at 5 rather than
        // 10.
        var far = Tile("far", 10);
        var near = Tile("near", 5);
        var off = Tile("off", 1);
        off.GetComponent<BoxCollider2D>()!.enabled = false;
        var hidden = Tile("hidden", 0);
        hidden.SetActive(false);
        w.Frames(1);

        var centre = new Vector2(270, 480); // world (0, 0)
        w.Tap(centre);
        Assert.Contains("near:press", near.GetComponent<Journal>()!.log);
        Assert.DoesNotContain("far:press", far.GetComponent<Journal>()!.log);
        Assert.DoesNotContain("off:press", off.GetComponent<Journal>()!.log);
        Assert.DoesNotContain("hidden:press", hidden.GetComponent<Journal>()!.log);

        // A button over the tiles takes the press; the click fires on release over it.
        var clicks = 0;
        var button = new SceneObject("button");
        button.AddComponent(new UIRect { size = new Vector2(200, 200) });
        button.AddComponent(new UIButton { onClick = () => clicks++ });
        w.Add(button);
        // The first tap left near:press in this log, which would spoil the checks below.
        near.GetComponent<Journal>()!.log.Clear();
        w.Tap(centre);
        Assert.Equal(1, clicks);
        Assert.DoesNotContain("near:press", near.GetComponent<Journal>()!.log);

        // Released away from the button: no click.
        w.input.Feed(centre, down: true);
        // Press and release need a frame each; feeding both before one step would leave the world
        // seeing only the last state.
        w.Step(TestWorlds.Dt);
        // With 200 px centred on x = 270, the button ends at 170, far from this point.
        w.input.Feed(new Vector2(5, 5), down: false);
        w.Step(TestWorlds.Dt);
        Assert.Equal(1, clicks);

        // A plain panel image blocks the world too.
        button.GetComponent<UIButton>()!.enabled = false;
        button.AddComponent(new UIImage());
        // The log has not been cleared since the button's tap, so the last check also covers the
        // press that was released elsewhere.
        w.Tap(centre);
        Assert.Equal(1, clicks);
        Assert.DoesNotContain("near:press", near.GetComponent<Journal>()!.log);
    }
}
