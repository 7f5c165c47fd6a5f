/*
 * Checks how queued input events reach buttons, colliders and the world clock. Each test takes the
 * world from Scene, adds events to its input, steps it and looks at the clicks, the journal or the
 * display. Events are handled in list order within a frame, which is what lets several clicks or a
 * resize share one step.
 */
using System.Numerics;
using Twinlink.Engine;

namespace Twinlink.Tests.Engine;

public class InputEventTests
{
    /// <summary>
    /// Puts a 100 x 100 button in the window's corner and a tile at its centre. One frame is run
    /// first because a behaviour hears no press before its first run, so tests start at frame count
    /// 1.
    /// </summary>
    private static (World w, List<int> clicks, Journal tile) Scene()
    {
        var w = TestWorlds.New();
        var clicks = new List<int>();
        var canvas = new SceneObject("canvas");
        canvas.AddComponent(new UIRect { anchor = Vector2.Zero, pivot = Vector2.Zero, offset = Vector2.Zero, size = new Vector2(100, 100) });
        canvas.AddComponent(new UIImage());
        canvas.AddComponent(new UIButton { onClick = () => clicks.Add((int)w.clock.frameCount) });
        w.Add(canvas);
        var o = new SceneObject("tile");
        o.AddComponent(new BoxCollider2D { size = new Vector2(1, 1) });
        var tile = o.AddComponent(new Journal());
        w.Add(o);
        w.Frames(1);
        return (w, clicks, tile);
    }

    [Fact]
    public void Presses_and_releases_that_arrive_in_one_frame_all_count_in_their_order()
    {
        var (w, clicks, tile) = Scene();
        // Two quick clicks on the button and one on the tile, all between two frames.
        foreach (var e in new[] { InputEvent.Down(50, 50), InputEvent.Up(50, 50), InputEvent.Down(50, 50), InputEvent.Up(50, 50),
                     InputEvent.Down(270, 480), InputEvent.Up(270, 480) })
            w.input.Add(e);
        w.Step(TestWorlds.Dt);
        Assert.Equal(2, clicks.Count);
        Assert.Contains("j:press", tile.log);
        // All six events stay readable for the frame that handled them.
        Assert.Equal(6, w.input.frameEvents.Count);
        Assert.False(w.input.isDown);

        // A press released off the button clicks nothing, in one frame as over two.
        w.input.Add(InputEvent.Down(50, 50));
        w.input.Add(InputEvent.Up(300, 300));
        w.Step(TestWorlds.Dt);
        Assert.Equal(2, clicks.Count);
        w.Step(TestWorlds.Dt);
        // The list lasts one frame only: a step without new input leaves it empty.
        Assert.Empty(w.input.frameEvents);
    }

    [Fact]
    public void Away_the_world_stands_still_unless_it_is_told_to_keep_running()
    {
        var (w, _, tile) = Scene();
        w.input.Add(InputEvent.FocusLost);
        w.Frames(10);
        // Ten steps without focus leave the count at the 1 that Scene reached.
        Assert.Equal(1, w.clock.frameCount);
        Assert.False(w.appActive);
        w.input.Add(InputEvent.FocusGained);
        w.Frames(1);
        Assert.Equal(2, w.clock.frameCount);

        w.pausesWhenAway = false;
        w.input.Add(InputEvent.FocusLost);
        w.Frames(3);
        // With pausing off, three steps without focus add to the earlier 2, giving 5.
        Assert.Equal(5, w.clock.frameCount);
        Assert.Contains("j:frame5", tile.log);
    }

    [Fact]
    public void A_resize_in_the_list_moves_where_the_presses_after_it_land()
    {
        var (w, _, tile) = Scene();
        // The tile sits at the world's centre: (270, 480) in a 540 x 960 window, (500, 300) in a 1000 x 600 one.
        w.input.Add(InputEvent.Resize(1000, 600));
        w.input.Add(InputEvent.Down(270, 480));
        w.input.Add(InputEvent.Up(270, 480));
        w.Step(TestWorlds.Dt);
        Assert.Equal((1000, 600), (w.display.screenWidth, w.display.screenHeight));
        // The press comes after the resize in the list, so it is read in the new window, where
        // this pixel is no longer the centre.
        Assert.DoesNotContain("j:press", tile.log);
        w.input.Add(InputEvent.Down(500, 300));
        w.Step(TestWorlds.Dt);
        Assert.Contains("j:press", tile.log);
    }
}
