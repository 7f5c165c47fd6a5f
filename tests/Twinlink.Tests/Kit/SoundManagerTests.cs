/*
 * Checks how the sound manager wires its clips, stays the only one alive, obeys the effect and
 * music switches, loops the dealing sound and climbs the score series. Build puts a manager with
 * named clips into a world whose audio device records what happens, so the tests judge by clip
 * names and not by sound. SoundManager.Instance is static state, and the first test depends on
 * Build having made the manager that holds it.
 */
using Twinlink.Engine;
using Twinlink.Game.Kit;
using Twinlink.Tests.Engine;

namespace Twinlink.Tests.Kit;

public class SoundManagerTests
{
    private static AudioClip Clip(string name) => new(name, 100, new float[10]);

    /// <summary>
    /// Sets the clips before the object joins the world, and numbers the score clips from zero so
    /// that a name such as score2 gives away its index. Exceptions are rethrown so that a fault
    /// inside a component fails the test.
    /// </summary>
    internal static (World world, SoundManager sound, RecordingAudioDevice audio) Build(int scoreClips = 4)
    {
        var audio = new RecordingAudioDevice();
        var world = new World(new MemoryPreferenceStore(), new SeededRandom(1), new MemoryLog(), audio) { rethrowExceptions = true };
        var o = new SceneObject("SoundManager");
        var sound = o.AddComponent(new SoundManager
        {
            clipGetScore = Enumerable.Range(0, scoreClips).Select(i => Clip($"score{i}")).ToArray(),
            clipGameOver = Clip("gameover"),
            clipBuy = Clip("buy"),
            clipCountScore = Clip("count"),
            clipRocket = Clip("rocket"),
            ClipBackGround = Clip("music"),
            ClipBackGroundSUR = Clip("musicSUR"),
            clipWin = Clip("win"),
            clipWrong = Clip("wrong"),
            clipClick = Clip("click"),
            clipSellectItem = Clip("select"),
        });
        world.Add(o);
        return (world, sound, audio);
    }

    [Fact]
    public void Sources_have_their_clips_volumes_and_only_the_first_manager_lives()
    {
        var (world, sound, _) = Build();
        Assert.Same(sound, SoundManager.Instance);
        Assert.Equal(0.7f, sound.audioBackgroundSUR.volume);
        Assert.Equal(0.6f, sound.audioSellectItem.volume);
        Assert.Equal("musicSUR", sound.audioBackgroundSUR.clip!.Name);
        Assert.Equal(new[] { "score0", "score1", "score2", "score3" }, sound.audioGetScore.Select(s => s.clip!.Name));

        var second = new SceneObject("SoundManager");
        var other = second.AddComponent(new SoundManager());
        world.Add(second);
        Assert.True(second.isDestroyed);
        Assert.Same(sound, SoundManager.Instance);
        Assert.True(sound.sceneObject.survivesLoads);
    }

    [Fact]
    public void Settings_gate_effects_and_music_but_stopping_always_works()
    {
        var (_, sound, audio) = Build();
        // The music starts while it is still enabled, so there is something left to stop once the
        // switches are off.
        sound.playBackgound();
        sound.isEnableEffect = false;
        sound.isEnableBackGround = false;

        sound.playClickSound();
        sound.playWin();
        sound.playGetScore();
        sound.playAddNubo();
        sound.playBackgoundSUR();
        sound.playBackgound();
        Assert.Equal(new[] { "music" }, audio.played);
        // Refused removal sounds must not move the series either, so its index and saved time keep
        // their starting zeros.
        Assert.Equal(0, sound.soundScoreIndex);
        Assert.Equal(0f, sound.saveTimeScore);

        sound.stopBackgound();
        Assert.False(sound.audioBackground.isPlaying);
        Assert.Equal(new[] { "musicSUR", "music" }, audio.events.Where(e => e.action == "stop").Select(e => e.clip));
    }

    [Fact]
    public void The_dealing_sound_loops_and_stops_even_after_effects_were_switched_off()
    {
        var (_, sound, _) = Build();
        sound.playAddNubo();
        Assert.True(sound.audioClick.loop);
        Assert.True(sound.audioClick.isPlaying);
        sound.isEnableEffect = false;
        sound.stopAddNubo();
        Assert.False(sound.audioClick.isPlaying);
        Assert.False(sound.audioClick.loop);

        sound.isEnableEffect = true;
        sound.playAddNubo();
        sound.playClickSound(); // a click during a deal-in ends the loop
        Assert.False(sound.audioClick.loop);
    }

    [Theory]
    // gaps between removals (the first gap counts from app start) -> clips played
    [InlineData(new[] { 10.0, 2.9 }, new[] { 0, 1 })]
    [InlineData(new[] { 10.0, 3.1 }, new[] { 0, 0 })]
    [InlineData(new[] { 1.0 }, new[] { 1 })]
    [InlineData(new[] { 10.0, 1, 1, 1, 1, 1 }, new[] { 0, 1, 2, 3, 3, 3 })]
    [InlineData(new[] { 10.0, 1, 1, 5, 3.0 }, new[] { 0, 1, 2, 0, 1 })]
    public void Quick_removals_climb_the_series_and_a_pause_starts_it_again(double[] gaps, int[] expected)
    {
        var (world, sound, audio) = Build(scoreClips: 4);
        // SetRealtime takes a point in time, so the gaps are summed. A gap of 2.9 climbs and 3.1
        // starts again; in the last row the removals at 17 and 20 are exactly 3.0 apart and still
        // climb. A single removal at 1.0 plays score1, as it is within three seconds of zero. Past
        // the last clip the series stays at score3.
        var t = 0.0;
        foreach (var gap in gaps)
        {
            t += gap;
            world.clock.SetRealtime(t);
            sound.playGetScore();
        }
        Assert.Equal(expected.Select(i => $"score{i}"), audio.played);
    }
}
