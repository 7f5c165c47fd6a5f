/*
 * Checks how a world decides whether a frame needs drawing and how long it may sleep. TakeRedraw
 * reports whether a redraw was requested and clears the request, so a test first drains it, then
 * makes one change and asks again. secondsUntilDue is the other half: 0 means the very next frame
 * matters, positive infinity means nothing is scheduled. Small scenes cover single changes, slider
 * movement, particles and timers, and a whole game at rest gives the overall frame count.
 */
using System.Collections;
using System.Numerics;
using Twinlink.Engine;
using Twinlink.Tests.Support;

namespace Twinlink.Tests.Engine;

/// <summary>The world asks for a frame only when something drawn changed, and says when it next has something due.</summary>
public class RedrawTests
{
    /// <summary>
    /// One object of each drawn kind under test, split between a world-space tile and a UI bar. The
    /// constructor leaves no redraw pending, so a later request can only come from what the test
    /// does.
    /// </summary>
    public sealed class Scene
    {
        public readonly World world = TestWorlds.New();
        public readonly SceneObject tile, bar;
        public readonly SpriteRenderer sprite;
        public readonly LineRenderer line;
        public readonly UILabel label;
        public readonly UIImage image;
        public readonly UISlider slider;
        public readonly UIButton button;

        public Scene()
        {
            tile = world.Create("tile");
            sprite = tile.AddComponent(new SpriteRenderer());
            line = tile.AddComponent(new LineRenderer { positionCount = 2 });
            bar = world.Create("bar");
            bar.AddComponent(new UIRect { size = new Vector2(500, 60) });
            slider = bar.AddComponent(new UISlider());
            image = bar.AddComponent(new UIImage());
            label = bar.AddComponent(new UILabel());
            button = bar.AddComponent(new UIButton());
            // Creating objects asks for a redraw too, as the "new object" case shows. One frame
            // lets the new components settle, then the request is dropped.
            world.Frames(1);
            world.TakeRedraw();
        }
    }

    /// <summary>
    /// Each row pairs a label for the failure message with a change to run on a Scene built inside
    /// the test, so rows share no state. A change must give a value that differs from the scene's
    /// starting one, or the first assertion fails.
    /// </summary>
    public static TheoryData<string, Action<Scene>> Changes => new()
    {
        { "position", s => s.tile.localPosition = new Vector3(1, 2, 3) },
        { "scale", s => s.tile.localScale = new Vector3(2, 2, 1) },
        { "rotation", s => s.tile.localRotation = 30 },
        { "active", s => s.tile.SetActive(false) },
        { "parent", s => s.tile.SetParent(s.bar) },
        { "sprite colour", s => s.sprite.color = new Rgba(1, 0, 0, 0.5f) },
        { "sprite order", s => s.sprite.sortingOrder = 2 },
        { "component switched off", s => s.sprite.enabled = false },
        { "line point", s => s.line.SetPosition(1, Vector3.One) },
        { "line colour", s => s.line.endColor = Rgba.Black },
        { "text", s => s.label.text = "SCORE: 1" },
        { "image fill", s => s.image.fillAmount = 0.5f },
        { "rect offset", s => s.bar.GetComponent<UIRect>()!.offset = new Vector2(0, 4) },
        { "button off", s => s.button.interactable = false },
        { "camera", s => s.world.camera.orthographicSize = 7 },
        { "new object", s => s.world.Create("spark") },
        { "object destroyed", s => s.world.DestroyNow(s.tile) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_drawn_change_asks_for_a_frame_and_the_same_value_again_does_not(string what, Action<Scene> change)
    {
        var s = new Scene();
        change(s);
        Assert.True(s.world.TakeRedraw(), what);
        // A new object and a move under a parent change what is drawn each time (the order, for the latter).
        if (what is "new object" or "object destroyed" or "parent") return;
        // The assertion above already cleared the request, so a true result here could only come
        // from assigning an equal value.
        change(s);
        Assert.False(s.world.TakeRedraw(), $"{what} set to the value it has");
    }

    [Theory]
    // The bar spans x 20 to 520 at scale 1, its fill 26 to 514 (488 px): at 0.5 the edge is at 270.
    [InlineData(0.5f, 0.5008f, false)] // 270.0 to 270.39: no pixel centre passed
    [InlineData(0.5f, 0.5012f, true)] // to 270.59: the centre at 270.5 passed
    [InlineData(0.5012f, 0.5018f, false)] // 270.59 to 270.88
    [InlineData(0.5018f, 0.4999f, true)] // back over 270.5
    public void The_bar_asks_for_a_frame_only_when_its_fill_edge_passes_a_pixel_centre(float from, float to, bool redraw)
    {
        var s = new Scene();
        // Moving to the starting value may itself ask for a frame, so that request is dropped
        // before the measured move.
        s.slider.value = from;
        s.world.TakeRedraw();
        s.slider.value = to;
        Assert.Equal(redraw, s.world.TakeRedraw());
    }

    [Fact]
    public void Particles_in_flight_ask_for_every_frame_and_stop_asking_once_gone()
    {
        var s = new Scene();
        var sparks = s.world.Create("sparks").AddComponent(new ParticleEmitter { burstCount = 4, minLifetime = 0.1f, maxLifetime = 0.1f });
        s.world.Frames(1);
        sparks.Play();
        // A lifetime of 0.1 s is about six frames at 60 per second, so three passes stay within
        // the burst and the ten frames below outlast it.
        for (var i = 0; i < 3; i++)
        {
            s.world.TakeRedraw();
            Assert.Equal(0, s.world.secondsUntilDue);
            s.world.Frames(1);
            Assert.True(s.world.TakeRedraw(), $"frame {i} of the burst");
        }
        s.world.Frames(10);
        // Drops what the last flying frames asked for, so the next frame is judged alone.
        s.world.TakeRedraw();
        s.world.Frames(1);
        Assert.False(s.world.TakeRedraw());
        Assert.Equal(double.PositiveInfinity, s.world.secondsUntilDue);
    }

    [Fact]
    public void The_next_due_moment_is_the_earliest_routine_or_delayed_destruction()
    {
        var s = new Scene();
        var j = s.world.Create("waiter").AddComponent(new Journal());
        s.world.Frames(1);
        IEnumerator Sleep(double t)
        {
            yield return Twinlink.Engine.Wait.Seconds(t);
        }
        // No frame runs between here and the end, so the clock stands still and the waits can be
        // compared exactly: 0.5 s, then 0.25 s once the earlier destruction is added, then 0 for a
        // routine that resumes every frame.
        j.StartRoutine(Sleep(0.5));
        Assert.Equal(0.5, s.world.secondsUntilDue, 6);
        s.world.Destroy(s.tile, 0.25);
        Assert.Equal(0.25, s.world.secondsUntilDue, 6);
        IEnumerator EveryFrame()
        {
            while (true) yield return null;
        }
        j.StartRoutine(EveryFrame());
        Assert.Equal(0, s.world.secondsUntilDue);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("normal")]
    public void A_resting_menu_and_an_untouched_board_ask_for_few_frames(string? mode)
    {
        var game = new GameHarness(mode: mode);
        game.Frames(300); // the deal-in and any entry animation are over
        game.world.TakeRedraw();
        var drawn = 0;
        for (var i = 0; i < 600; i++)
        {
            // Asking after every single frame counts it at most once. On a board the lower bound
            // catches a bar that has stopped moving, and the upper one allows fewer than one frame
            // in five.
            game.Frames(1);
            if (game.world.TakeRedraw()) drawn++;
        }
        // The menu holds still; a board's clock moves its bar a pixel now and then.
        Assert.True(mode == null ? drawn == 0 : drawn is > 0 and < 120, $"{drawn} of 600 frames drawn");
    }
}
