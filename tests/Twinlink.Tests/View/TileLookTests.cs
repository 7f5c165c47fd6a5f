/*
 * Checks what the tiles show: the shake or flash after a pair that was not taken, the hint's
 * blink, the selection frame, and the high contrast and reduced motion looks. The shake and the
 * flash are over within half a second, so Watch steps frame by frame and keeps the peaks. The two
 * aids are held by the PlayerAids service, and the tests set them there, switch them in the
 * settings panel or store them before the game starts. Pictures are compared by identity with
 * those in GameAssets.
 */
using Twinlink.Engine;
using Twinlink.Game.Shell;
using Twinlink.Game.View;
using Twinlink.Tests.Support;
using static Twinlink.Tests.Support.BoardFixture;
using STATE = Twinlink.Game.Play.PlayController.STATE_GAME;

namespace Twinlink.Tests.View;

/// <summary>The cues that say why a pair was not taken, and the player's aids, seen on the tiles.</summary>
public class TileLookTests
{
    /// <summary>Steps frames and records the largest turn and the reddest tint each tile showed.</summary>
    private static (float turn, float tint)[] Watch(GameHarness game, int frames, params ItemG[] tiles)
    {
        var seen = new (float turn, float tint)[tiles.Length];
        for (int f = 0; f < frames; f++)
        {
            game.Frames(1);
            for (int i = 0; i < tiles.Length; i++)
            {
                var r = tiles[i].sceneObject.GetComponent<SpriteRenderer>()!;
                // Keeps the peak of each cue, so it is still seen after it has faded. The tint is
                // the loss of green: white gives 0, and a colour with green at 0.6 gives 0.4.
                seen[i] = (MathF.Max(seen[i].turn, MathF.Abs(tiles[i].sceneObject.localRotation)), MathF.Max(seen[i].tint, 1f - r.color.g));
            }
        }
        return seen;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Another_picture_shakes_the_first_tile_unless_motion_is_reduced(bool reduced)
    {
        var (game, c) = Start(new[] { "abba" });
        game.world.Service<PlayerAids>()!.reducedMotion = reduced;
        TapTile(game, c, 1, 1);
        TapTile(game, c, 1, 2);
        var seen = Watch(game, 30, Tile(c, 1, 1), Tile(c, 1, 2));
        // The cap at 1 turns any turn of a degree or more into exactly 1, while reduced motion
        // must give exactly 0.
        Assert.Equal(reduced ? 0f : 1f, MathF.Min(seen[0].turn, 1f)); // a few degrees at most, then still
        Assert.InRange(seen[0].turn, 0f, 10f);
        Assert.Equal(0f, Tile(c, 1, 1).sceneObject.localRotation);
        // The tile tapped second stays still, and neither tile is tinted; the flash belongs to two
        // equal pictures without a path.
        Assert.Equal(0f, seen[1].turn);
        Assert.All(seen, s => Assert.Equal(0f, s.tint));
        // The selection rule is untouched: the second tile is the new selection.
        Assert.Same(Tile(c, 1, 2), c.firstItem);
    }

    [Fact]
    public void The_same_picture_with_no_path_flashes_both_tiles_once()
    {
        // The a tiles are at the top and bottom of the middle column with a b between them. The
        // way round through the margin takes four turns, so the board does not join them.
        var (game, c) = Start(new[] { "bab", "bbb", "bab" });
        TapTile(game, c, 3, 2);
        TapTile(game, c, 1, 2);
        var seen = Watch(game, 30, Tile(c, 3, 2), Tile(c, 1, 2));
        Assert.All(seen, s => Assert.True(s.tint > 0.3f && s.turn == 0f));
        // The flash has ended within the 30 frames watched and leaves no colour behind.
        Assert.All(new[] { Tile(c, 3, 2), Tile(c, 1, 2) }, t => Assert.Equal(Rgba.White, t.sceneObject.GetComponent<SpriteRenderer>()!.color));
        Assert.Same(Tile(c, 1, 2), c.firstItem);
        Assert.Equal(STATE.GAME_PLAYING, c.curentStateGame);
    }

    [Fact]
    public void Reduced_motion_plays_no_particles_and_keeps_the_timings()
    {
        // Plays the same pair on the same board with motion on or reduced, so the two frame counts
        // can be compared directly.
        int FramesToTakePair(bool reduced, out bool particles)
        {
            var (game, c) = Start(new[] { "aabb" });
            game.world.Service<PlayerAids>()!.reducedMotion = reduced;
            TapTile(game, c, 1, 1);
            TapTile(game, c, 1, 2);
            particles = game.world.FindAll<ParticleEmitter>().Any(p => p.isPlaying);
            int n = 0;
            // The b pair is still on the board, so the level goes on and the state returns to
            // GAME_PLAYING once the removal is over.
            for (; c.curentStateGame != STATE.GAME_PLAYING; n++) game.Frames(1);
            return n;
        }
        var usual = FramesToTakePair(false, out var withParticles);
        var reduced = FramesToTakePair(true, out var reducedParticles);
        Assert.True(withParticles);
        Assert.False(reducedParticles);
        // Frame for frame the same: the aid may drop effects but must not make taking a pair
        // quicker or slower.
        Assert.Equal(usual, reduced);
    }

    [Fact]
    public void High_contrast_and_reduced_motion_are_switched_in_settings_shown_at_once_and_stored_on_done()
    {
        var (game, c) = Start(new[] { "ab", "ba" });
        var assets = game.world.Service<GameAssets>()!;
        var tile = Tile(c, 1, 1);
        Assert.Same(assets.spriteItem[tile.itemType], tile.sceneObject.GetComponent<SpriteRenderer>()!.sprite);

        game.TapNamed("settings");
        game.TapNamed("contrastToggle");
        game.TapNamed("motionToggle");
        // Checked with the panel still open: the toggles change the tiles at once, while the key
        // stays unwritten until done is tapped.
        Assert.Same(assets.spriteItemStrong[tile.itemType], tile.sceneObject.GetComponent<SpriteRenderer>()!.sprite);
        Assert.Same(assets.selectionHighlightStrong, tile.sellectedBG!.GetComponent<SpriteRenderer>()!.sprite);
        Assert.False(game.prefs.HasKey(PlayerAids.KEY_SETTING_CONTRAST));
        game.TapNamed("done");
        Assert.Equal(0, game.prefs.GetInt(PlayerAids.KEY_SETTING_CONTRAST)); // 0 for on, as every on/off setting
        Assert.Equal(0, game.prefs.GetInt(PlayerAids.KEY_SETTING_MOTION));

        // Read back by the next run; a missing key is the usual look.
        var next = new GameHarness(game.prefs, mode: "normal");
        Assert.True(next.world.Service<PlayerAids>()!.highContrast);
        Assert.True(next.world.Service<PlayerAids>()!.reducedMotion);
        next.FramesUntil(() => Twinlink.Game.Normal.GameController.Instance!.curentStateGame == STATE.GAME_PLAYING);
        Assert.All(next.world.FindAll<ItemG>(), t => Assert.Same(next.world.Service<GameAssets>()!.spriteItemStrong[t.itemType], t.sceneObject.GetComponent<SpriteRenderer>()!.sprite));
        // A game on an empty store shows that the aids above came from the stored keys.
        Assert.False(new GameHarness(mode: "normal").world.Service<PlayerAids>()!.highContrast);
    }

    [Theory]
    [InlineData(1, null, true, false)]
    [InlineData(0, 1, false, true)]
    [InlineData(5, 0, true, false)] // anything but 0 meant on
    [InlineData(null, null, false, false)]
    public void Aids_stored_by_earlier_builds_as_1_for_on_keep_their_meaning_and_are_stored_as_0_for_on(int? contrast, int? motion,
        bool strong, bool reduced)
    {
        // These values are put in the store directly, and here 0 means off and other numbers on. A
        // 0 written by done means on, so the value alone cannot decide; the rest of the store has
        // to tell the two apart.
        var prefs = new MemoryPreferenceStore();
        if (contrast is { } cv) prefs.SetInt(PlayerAids.KEY_SETTING_CONTRAST, cv);
        if (motion is { } mv) prefs.SetInt(PlayerAids.KEY_SETTING_MOTION, mv);
        var (game, c) = Start(new[] { "ab", "ab" }, prefs: prefs);
        var assets = game.world.Service<GameAssets>()!;
        var tile = Tile(c, 1, 1);
        Assert.Same(strong ? assets.spriteItemStrong[tile.itemType] : assets.spriteItem[tile.itemType], tile.sceneObject.GetComponent<SpriteRenderer>()!.sprite);

        game.TapNamed("settings");
        Sprite? Shown(string toggle) => game.Find(toggle)!.GetComponent<UIImage>()!.sprite;
        Assert.Equal(new[] { strong, reduced }, new[] { Shown("contrastToggle") == assets.toggleOn, Shown("motionToggle") == assets.toggleOn });
        game.TapNamed("done");
        // Done rewrites both settings the other way round: a contrast stored as 1 or 5 becomes 0,
        // and one stored as 0, or not stored at all, becomes 1.
        Assert.Equal((strong ? 0 : 1, reduced ? 0 : 1), (prefs.GetInt(PlayerAids.KEY_SETTING_CONTRAST), prefs.GetInt(PlayerAids.KEY_SETTING_MOTION)));

        // Taken over once: the next start reads the same settings.
        var aids = new GameHarness(prefs, mode: "normal").world.Service<PlayerAids>()!;
        // A second conversion would swap the meaning back, so a store already taken over must be
        // read as it stands.
        Assert.Equal((strong, reduced), (aids.highContrast, aids.reducedMotion));
    }

    [Fact]
    public void The_rocket_and_bonus_tiles_take_their_high_contrast_pictures_too()
    {
        var (game, c) = Start(new[] { "aRFT", "a..." });
        var assets = game.world.Service<GameAssets>()!;
        // Looks the sprite up anew at each call, so the same helper serves before and after the
        // toggles. Row 2 is the first string, where the special tiles are.
        Sprite Picture(int col) => Tile(c, 2, col).sceneObject.GetComponent<SpriteRenderer>()!.sprite!;
        Assert.Equal(new[] { assets.SpriteRocket, assets.SpriteFind, assets.SpriteTime }, new[] { Picture(2), Picture(3), Picture(4) });

        game.TapNamed("settings");
        game.TapNamed("contrastToggle");
        Assert.Equal(new[] { assets.SpriteRocketStrong, assets.SpriteFindStrong, assets.SpriteTimeStrong }, new[] { Picture(2), Picture(3), Picture(4) });
        // Switching back, without leaving the panel, must restore the usual pictures as well.
        game.TapNamed("contrastToggle");
        Assert.Equal(new[] { assets.SpriteRocket, assets.SpriteFind, assets.SpriteTime }, new[] { Picture(2), Picture(3), Picture(4) });
    }

    /// <summary>The tile's frames shown now (the break effects aside).</summary>
    private static List<SceneObject> FramesShown(ItemG tile) =>
        tile.sceneObject.Children.Where(o => o.activeSelf && o.GetComponent<SpriteRenderer>() != null).ToList();

    [Fact]
    public void The_hint_blinks_the_selection_frame_which_a_selection_then_holds_steady_alone()
    {
        // Row 1 is the second string, so the hint has the c pair to offer, and the tile watched
        // below is its left one.
        var (game, c) = Start(new[] { "ab", "cc" });
        var assets = game.world.Service<GameAssets>()!;
        game.TapNamed("hint");
        var a = Tile(c, 1, 1);
        var shown = new List<bool>();
        // 72 frames are 1.2 s, two full blinks of 0.6 s, so both the shown and the hidden state
        // must turn up whatever the phase at the start.
        for (int f = 0; f < 72; f++)
        {
            game.Frames(1);
            shown.Add(a.sellectedBG!.activeSelf);
            // The hint and the selection share one frame object, so two frames must never be seen
            // on the tile together.
            Assert.True(FramesShown(a).Count <= 1);
        }
        // Hidden for 0.3 s, shown for 0.3 s, in the hint's look.
        Assert.Contains(true, shown);
        Assert.Contains(false, shown);
        Assert.Same(assets.hintHighlight, a.sellectedBG!.GetComponent<SpriteRenderer>()!.sprite);

        game.FramesUntil(() => a.sellectedBG!.activeSelf);
        TapTile(game, c, 1, 1);
        // One second is longer than a whole blink, so a frame that still blinked under the
        // selection would be caught hidden.
        for (int f = 0; f < 60; f++)
        {
            game.Frames(1);
            Assert.Equal(new[] { a.sellectedBG }, FramesShown(a));
        }
        Assert.Same(assets.selectionHighlight, a.sellectedBG!.GetComponent<SpriteRenderer>()!.sprite);

        // Deselected, it blinks on from the phase it had.
        var phase = a.counter;
        // The a tile has another picture than the c tile, so the tap moves the selection instead
        // of taking a pair.
        TapTile(game, c, 2, 1);
        Assert.False(a.isSellected);
        // A harness tap lasts two frames, so the counter may have moved on by that much and no
        // more; starting again from 0 would make the difference negative.
        Assert.InRange(a.counter - phase, 0f, 2.5f * GameHarness.Dt);
    }
}
