using System.Numerics;
using Twinlink.Engine;
using Twinlink.Game.Shell;

namespace Twinlink.Tests.Support;

/// <summary>The real game in a headless world: an in-memory store, a recording audio device and app
/// control, a seeded random source and a 540 x 960 screen, so canvas units are pixels.</summary>
internal sealed class GameHarness
{
    public const float Dt = 1f / 60f;

    public GameHarness(MemoryPreferenceStore? prefs = null, string? mode = null, int seed = 12345, bool demo = false,
        bool videoFails = false, bool offline = false, double demoPace = 0, bool teach = false, GameAssets? assets = null, bool storeOpens = true, string? date = null)
    {
        app.hasHandler = storeOpens;
        this.prefs = prefs ?? new MemoryPreferenceStore();
        // Tests play from a known board; the first game's lesson is asked for where it is tested.
        if (!teach && !this.prefs.HasKey(Game.Teach.HowToPlay.KEY_TEACH)) this.prefs.SetInt(Game.Teach.HowToPlay.KEY_TEACH, 1);
        if (!teach && !this.prefs.HasKey(Game.Teach.Mechanics.KEY_TAUGHT)) this.prefs.SetInt(Game.Teach.Mechanics.KEY_TAUGHT, (int)Game.Teach.Mechanics.All);
        world = TwinlinkGame.Start(new BootOptions { seed = seed, mode = mode, date = date, demo = demo, demoPace = demoPace, videoFails = videoFails, gamesOffline = offline, playerName = "tester" }, this.prefs, audio, app, log, 540, 960, assets ?? PlainAssets.Make());
        world.rethrowExceptions = true;
    }

    public readonly World world;
    public readonly MemoryPreferenceStore prefs;
    public readonly RecordingAudioDevice audio = new();
    public readonly RecordingAppControl app = new();
    public readonly MemoryLog log = new();

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) world.Step(Dt);
    }

    /// <summary>Steps frames until the condition holds (at most a simulated minute).</summary>
    public void FramesUntil(Func<bool> condition, int limit = 3600)
    {
        for (var i = 0; i < limit && !condition(); i++) world.Step(Dt);
        if (!condition()) throw new TimeoutException("the game never got there");
    }

    /// <summary>Lets the demo play until the condition holds or the frames run out. The host feeds an
    /// idle mouse every frame, as the desktop one does; the demo's own pointer must win over it.</summary>
    public void RunDemoUntil(Func<bool> condition, int limit)
    {
        for (var i = 0; i < limit && !condition(); i++)
        {
            world.input.Feed(default, down: false);
            world.Step(Dt);
        }
    }

    /// <summary>Presses for one frame and releases on the next, at a screen pixel.</summary>
    public void TapPixel(Vector2 pixel)
    {
        world.input.Feed(pixel, down: true);
        world.Step(Dt);
        world.input.Feed(pixel, down: false);
        world.Step(Dt);
    }

    /// <summary>Presses and releases at a canvas point, as a player's tap.</summary>
    public void Tap(Vector2 canvasPoint)
    {
        var pixel = canvasPoint * UICanvas.Scale(world.display.screenWidth, world.display.screenHeight);
        world.input.Feed(pixel, down: true);
        world.Step(Dt);
        world.input.Feed(pixel, down: false);
        world.Step(Dt);
    }

    /// <summary>Taps the centre of a named, visible UI element.</summary>
    public void TapNamed(string name)
    {
        var o = Find(name) ?? throw new InvalidOperationException($"no visible {name}");
        Tap(o.GetComponent<UIRect>()!.canvasRect.centre);
    }

    public SceneObject? Find(string name) =>
        world.allObjects.FirstOrDefault(o => o.name == name && o.activeInHierarchy && !o.isDestroyed);

    /// <summary>Presses keys, one frame each, through the world's input.</summary>
    public void Keys(params Key[] keys)
    {
        foreach (var k in keys)
        {
            world.input.Add(InputEvent.Press(k));
            world.Step(Dt);
        }
    }

    public void ShiftTab()
    {
        world.input.Add(InputEvent.Press(Key.Tab, shift: true));
        world.Step(Dt);
    }

    /// <summary>The names of the buttons Tab walks through from where the ring is, once round.</summary>
    public List<string> TabCycle()
    {
        var seen = new List<string>();
        for (var i = 0; i < 40; i++)
        {
            Keys(Key.Tab);
            var name = world.focus.focused?.sceneObject.name ?? "(none)";
            if (seen.Contains(name)) break;
            seen.Add(name);
        }
        return seen;
    }

    /// <summary>Tabs until the named button has the ring, then presses Enter.</summary>
    public void EnterOn(string name)
    {
        for (var i = 0; i < 40 && world.focus.focused?.sceneObject.name != name; i++) Keys(Key.Tab);
        Assert.Equal(name, world.focus.focused?.sceneObject.name);
        Keys(Key.Enter);
    }

    public void Back()
    {
        world.input.Feed(world.input.position, down: false, back: true);
        world.Step(Dt);
        world.input.Feed(world.input.position, down: false, back: false);
    }
}
