/*
 * Builds a World by hand whose overlaps, turns and fills have known pixel results. Build creates
 * the objects back to back through Tile and Ui, which attach the components the render passes look
 * for. Solid and Tone compute their pixels and samples in memory, so no asset files are needed.
 * Once Build returns, the sounds have been started and Bursts keeps the particles coming as frames
 * run.
 */
using System.Numerics;
using Twinlink.Engine;

namespace Twinlink.Desktop.SelfTest;

/// <summary>A fixed scene that uses every kind of thing the host draws and plays, so the window tests
/// can check the picture pixel by pixel without depending on the game's screens.
/// Positions are for the default 540x960 window (96 pixels per world unit, canvas scale 1).</summary>
public static class SelfTestScene
{
    public static readonly Rgba Backdrop = Rgba.FromBytes(40, 60, 90);
    /// <summary>
    /// Also colours the turned tile and the button, so this colour alone does not identify the near
    /// tile.
    /// </summary>
    public static readonly Rgba Near = Rgba.FromBytes(40, 80, 220);
    public static readonly Rgba Far = Rgba.FromBytes(220, 40, 40);
    public static readonly Rgba Upper = Rgba.FromBytes(40, 200, 90);
    public static readonly Rgba Lower = Rgba.FromBytes(240, 230, 60);
    public static readonly Rgba Panel = Rgba.FromBytes(250, 200, 40);
    public static readonly Rgba SliderBack = Rgba.FromBytes(60, 60, 60);
    public static readonly Rgba SliderFill = Rgba.FromBytes(60, 200, 90);

    public static World Build(IPreferenceStore prefs, IAudioDevice audio, IAppControl app, ILog log, int screenWidth, int screenHeight)
    {
        var world = new World(prefs, new SeededRandom(1), log, audio, app);
        // UiPass derives the canvas scale from these two, so they have to match the window being
        // drawn.
        world.display.screenWidth = screenWidth;
        world.display.screenHeight = screenHeight;
        var white = Solid("white", Rgba.White);

        // At 96 pixels per unit this is 1152 pixels square, larger than the window, and depth 50
        // sorts it ahead of every other tile.
        Tile(world, "backdrop", Backdrop, Vector3.Zero with { Z = 50 }, new Vector2(12, 12));
        // Created near first, so drawing in creation order would put the far one on top.
        Tile(world, "near", Near, new Vector3(0.3f, 0, 5), Vector2.One);
        // The unit squares share x from -0.2 to 0.2, about 38 pixels, where the near colour must
        // show.
        Tile(world, "far", Far, new Vector3(-0.3f, 0, 10), Vector2.One);
        // Same depth: the higher sorting order wins, whatever the creation order.
        Tile(world, "upper", Upper, new Vector3(0.3f, -2.5f, 5), Vector2.One).sortingOrder = 1;
        Tile(world, "lower", Lower, new Vector3(-0.3f, -2.5f, 5), Vector2.One);
        // A bar of 96 by 24 pixels, long enough for a wrong turning direction to show.
        var turned = Tile(world, "turned", Near, new Vector3(-1.5f, 1, 5), new Vector2(1f, 0.25f));
        turned.sceneObject.rotation = 30;

        var line = world.Create("line").AddComponent<LineRenderer>();
        line.width = 0.3f;
        line.startColor = Rgba.FromBytes(255, 0, 0);
        line.endColor = Rgba.FromBytes(0, 0, 255);
        // Two level segments, then a right-angle corner at (2, 2): one straight join and one bent.
        line.SetPositions(new[] { new Vector3(-2, 2, 0), new Vector3(0, 2, 0), new Vector3(2, 2, 0), new Vector3(2, 3, 0) });

        var sparks = world.Create("sparks");
        sparks.position = new Vector3(0, 3.5f, 0);
        sparks.AddComponent(new ParticleEmitter { startColor = Rgba.FromBytes(255, 240, 120), burstCount = 40, gravity = Vector2.Zero });
        sparks.AddComponent<Bursts>();

        var panel = Ui(world, "panel", new Vector2(20, 20), new Vector2(200, 60));
        // No sprite is given, so UiPass fills a plain rectangle; the button's white sprite takes
        // the textured path instead.
        panel.AddComponent(new UIImage { color = Panel });
        panel.AddComponent(new UILabel { text = "TWINLINK", fontSize = 28, color = Rgba.Black, shadow = false });

        // The inset leaves 488 by 48 pixels inside; a normalized value of 0.6 fills the left 292.8
        // of them.
        var slider = Ui(world, "slider", new Vector2(20, 860), new Vector2(500, 60));
        slider.AddComponent(new UISlider
        {
            background = Solid("slider back", SliderBack),
            fillSprite = white,
            fillColor = SliderFill,
            value = 0.6f,
            fillInset = new Vector2(6, 6),
        });

        var button = Ui(world, "button", new Vector2(320, 20), new Vector2(200, 60));
        button.AddComponent(new UIImage { sprite = white, color = Near });
        button.AddComponent(new UILabel { text = "PRESS", fontSize = 28 });
        button.AddComponent(new UIButton());

        var sound = world.Create("sound");
        // A short loop, a long loop and a sound not set to loop. The drone holds 880 whole cycles,
        // so its end meets its start without a jump.
        sound.AddComponent(new AudioSource { clip = Tone("blip", 880, 0.15f), loop = true, volume = 0.3f }).Play();
        sound.AddComponent(new AudioSource { clip = Tone("drone", 220, 4f), loop = true, volume = 0.3f }).Play();
        sound.AddComponent(new AudioSource { clip = Tone("ping", 660, 0.5f), volume = 0.3f }).Play();
        return world;
    }

    /// <summary>
    /// The pixels are white and the colour sits on the renderer, so the picture depends on tinting.
    /// Returning the renderer lets Build set the sorting order or rotation afterwards.
    /// </summary>
    private static SpriteRenderer Tile(World world, string name, Rgba colour, Vector3 at, Vector2 size)
    {
        var o = world.Create(name);
        o.position = at;
        return o.AddComponent(new SpriteRenderer { sprite = Solid(name, Rgba.White), color = colour, size = size });
    }

    /// <summary>
    /// With anchor and pivot both zero, the offset places the rectangle's own top-left corner.
    /// </summary>
    private static SceneObject Ui(World world, string name, Vector2 topLeft, Vector2 size)
    {
        var o = world.Create(name);
        o.AddComponent(new UIRect { anchor = Vector2.Zero, pivot = Vector2.Zero, offset = topLeft, size = size });
        return o;
    }

    /// <summary>
    /// Four bytes per pixel in RGBA order, the layout TextureCache uploads.
    /// </summary>
    private static Sprite Solid(string name, Rgba colour)
    {
        var px = new byte[4 * 4 * 4];
        for (var i = 0; i < px.Length; i += 4)
        {
            px[i] = colour.R8;
            px[i + 1] = colour.G8;
            px[i + 2] = colour.B8;
            px[i + 3] = colour.A8;
        }
        return new Sprite(name, 4, 4, px);
    }

    private static AudioClip Tone(string name, float hz, float seconds)
    {
        const int rate = 22050;
        var samples = new float[(int)(rate * seconds)];
        for (var i = 0; i < samples.Length; i++) samples[i] = 0.2f * MathF.Sin(2 * MathF.PI * hz * i / rate);
        return new AudioClip(name, rate, samples);
    }

    /// <summary>A burst of sparks more often than they live, so some are always on screen.</summary>
    private sealed class Bursts : Behaviour
    {
        /// <summary>
        /// Starts at zero, so the first frame with any time elapsed fires a burst.
        /// </summary>
        private float wait;

        protected override void OnFrame()
        {
            wait -= world.clock.deltaTime;
            if (wait > 0) return;
            // Set afresh, not added to, so a long frame gives one burst and no backlog.
            wait = 0.3f;
            sceneObject.GetComponent<ParticleEmitter>()?.Play();
        }
    }
}
