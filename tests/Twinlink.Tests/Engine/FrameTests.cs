/*
 * Pins down the order of work inside one World.Step and the rules for destroying, finding and
 * losing sight of objects. The tests build a world with TestWorlds, step it a known number of
 * frames and compare the journal or the object's flags afterwards.
 */
using System.Collections;
using System.Numerics;
using Twinlink.Engine;

namespace Twinlink.Tests.Engine;

public class FrameTests
{
    [Fact]
    public void One_frame_runs_input_first_run_frame_step_routines_then_destruction()
    {
        var w = TestWorlds.New();
        var log = new List<string>();
        var o = new SceneObject("tile");
        o.AddComponent(new BoxCollider2D { size = new Vector2(10, 10) });
        var j = o.AddComponent(new Journal { log = log });
        // The yield puts the rest off to the second frame. There Destroy only schedules the
        // removal, so the object still reports itself alive until the frame ends.
        IEnumerator R()
        {
            yield return null;
            log.Add("j:routine");
            w.Destroy(o);
            log.Add($"j:alive-after-destroy-call={!o.isDestroyed}");
        }
        j.routineOnFirstRun = R;
        w.Add(o);
        Assert.Equal(new[] { "j:create" }, log);

        // This pixel is the centre of the 540 x 960 window, where the tile's collider lies.
        w.input.Feed(new Vector2(270, 480), down: true);
        w.Step(TestWorlds.Dt);
        Assert.Equal(new[] { "j:create", "j:first", "j:frame1" }, log); // no press before the first run: the behaviour was not running yet
        log.Clear();

        w.input.Feed(new Vector2(270, 480), down: false);
        w.Step(TestWorlds.Dt);
        Assert.Equal(new[] { "j:frame2", "j:routine", "j:alive-after-destroy-call=True", "j:destroy" }, log);
        Assert.True(o.isDestroyed);
        Assert.False(Alive.Is(o));
    }

    [Fact]
    public void Delayed_destruction_happens_at_the_end_of_the_frame_that_reaches_the_delay()
    {
        var w = TestWorlds.New();
        var o = w.Create("fx");
        w.Destroy(o, 0.05);
        // Two frames make about 0.033 seconds, still short of the delay.
        w.Frames(2);
        Assert.False(o.isDestroyed);
        w.Frames(1); // 3/60 = 0.05
        Assert.True(o.isDestroyed);
    }

    [Fact]
    public void Destroying_a_parent_takes_its_children_and_detaching_a_child_saves_it()
    {
        var w = TestWorlds.New();
        var parent = w.Create("tile");
        var kept = w.Create("effect", parent);
        var lost = w.Create("highlight", parent);
        // Must come before the parent is destroyed, or this child would go with it.
        kept.SetParent(null);
        w.DestroyNow(parent);
        Assert.True(lost.isDestroyed);
        Assert.False(kept.isDestroyed);
    }

    [Fact]
    public void Find_all_sees_live_objects_also_inactive_and_not_destroyed_ones()
    {
        var w = TestWorlds.New();
        var a = w.Create("a").AddComponent(new Journal());
        var b = w.Create("b").AddComponent(new Journal());
        var c = w.Create("c").AddComponent(new Journal());
        b.sceneObject.SetActive(false);
        w.DestroyNow(c.sceneObject);
        // An inactive object is still found, a destroyed one is not, and the results come in
        // creation order.
        Assert.Equal(new[] { a, b }, w.FindAll<Journal>());
    }

    [Fact]
    public void An_object_that_leaves_the_camera_hears_it_once()
    {
        var w = TestWorlds.New();
        var o = new SceneObject("rocket");
        o.AddComponent(new SpriteRenderer { sprite = new Sprite("s", 10, 10, new byte[400]) });
        var j = o.AddComponent(new Journal());
        w.Add(o);
        // The first frame sees the object at the origin, in view, so that the move has something
        // to leave.
        w.Frames(1);
        o.position = new Vector3(0, 20, 0);
        // Runs one frame more than needed, to show that staying outside sends no second notice.
        w.Frames(2);
        Assert.Single(j.log, l => l == "j:invisible");
    }
}
