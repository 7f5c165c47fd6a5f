/*
 * Checks that generated art and sound come back from the disk cache exactly as they were made, and
 * that damage, races or an unwritable folder never change what is shown. Describing a book or bank
 * makes no content; asking for Pixels or Samples does, reading the cache file or else making the
 * content and writing it. The tests therefore touch those properties on purpose, to fill the cache
 * or to force a read. Each test that needs a folder opens its own TempCache, while the reference
 * art and sound come from fixtures shared by the class.
 */
using Twinlink.Engine;
using Twinlink.Game.Content;
using Twinlink.Game.Shell;
using Twinlink.Tests.Support;

namespace Twinlink.Tests.Content;

/// <summary>A cache folder of its own for each test, never the user's.</summary>
public sealed class TempCache : IDisposable
{
    /// <summary>
    /// Made when the object is built and deleted with everything in it by Dispose, so a test must
    /// hold the TempCache for as long as it uses any cache opened on it.
    /// </summary>
    public string root { get; } = Directory.CreateTempSubdirectory("twinlink-cache-test-").FullName;
    public MemoryLog log { get; } = new();

    /// <summary>
    /// Each call gives a new cache object over the same folder and log, which is how a test plays a
    /// second start of the game.
    /// </summary>
    public ContentCache Open() => new(root, log);

    public void Dispose() => Directory.Delete(root, recursive: true);
}

public class ContentCacheTests(ArtBookFixture artFixture, SoundFixture soundFixture) : IClassFixture<ArtBookFixture>, IClassFixture<SoundFixture>
{
    private readonly ArtBook painted = artFixture.Art;

    /// <summary>
    /// Names, sizes and count are compared first, so indexing both lists together afterwards cannot
    /// run past the end of one. Reading Pixels here also makes or loads any sprite not yet asked
    /// for.
    /// </summary>
    private static void SameArt(ArtBook expected, ArtBook actual)
    {
        var want = expected.AllSprites().ToList();
        var got = actual.AllSprites().ToList();
        Assert.Equal(want.Select(s => (s.Name, s.Width, s.Height, s.PixelsPerUnit)), got.Select(s => (s.Name, s.Width, s.Height, s.PixelsPerUnit)));
        for (int i = 0; i < want.Count; i++) Assert.True(want[i].Pixels.AsSpan().SequenceEqual(got[i].Pixels), want[i].Name);
        Assert.Equal(expected.colorEffectList, actual.colorEffectList);
    }

    /// <summary>
    /// Clips are matched by position, so both sides must list them in the same order.
    /// </summary>
    private static void SameSound(IEnumerable<AudioClip> expected, IEnumerable<AudioClip> actual)
    {
        foreach (var (a, b) in expected.Zip(actual, (a, b) => (a, b)))
        {
            Assert.Equal((a.Name, a.SampleRate), (b.Name, b.SampleRate));
            Assert.True(a.Samples.AsSpan().SequenceEqual(b.Samples), a.Name);
        }
    }

    /// <summary>
    /// Effects, then normal, then survival: the same order as DescribedSound.
    /// </summary>
    private IEnumerable<AudioClip> PaintedSound() =>
        soundFixture.Bank.AllEffects().Append(soundFixture.Normal).Append(soundFixture.Survival);

    private static IEnumerable<AudioClip> DescribedSound(ContentCache? cache)
    {
        var (normal, survival) = SoundBank.DescribeMusic(cache);
        return SoundBank.Describe(cache).AllEffects().Append(normal).Append(survival);
    }

    [Fact]
    public void A_start_from_the_cache_shows_and_plays_exactly_what_painting_makes()
    {
        using var temp = new TempCache();
        // The first start paints (on all cores, as the warmer does) and fills the cache; the second only reads it.
        var cold = ArtBook.Describe(temp.Open());
        // Reading Pixels is what paints and writes; the value itself is not wanted.
        Parallel.ForEach(cold.AllSprites(), s => _ = s.Pixels);
        SameArt(painted, cold);
        SameSound(PaintedSound(), DescribedSound(temp.Open()));

        var files = Directory.GetFiles(temp.Open().directory);
        Assert.Contains(files, f => f.EndsWith("menu_bg.rgba"));
        Assert.Contains(files, f => f.EndsWith("music_normal.pcm"));
        Assert.DoesNotContain(files, f => f.EndsWith(".tmp"));

        // A new book is needed here, since the first one already holds its pixels in memory and
        // would not go back to the files.
        SameArt(painted, ArtBook.Describe(temp.Open()));
        SameSound(PaintedSound(), DescribedSound(temp.Open()));
        // Covers both starts, as every cache opened above writes to this one log.
        Assert.Empty(temp.log.Lines);
    }

    [Fact]
    public void A_whole_file_in_the_cache_is_what_is_shown()
    {
        // Shows that a later start reads the file rather than painting: a valid file of other pixels wins.
        using var temp = new TempCache();
        var cache = temp.Open();
        // The length must be that of the dot sprite, 32 by 32 pixels of 4 bytes, or the file would
        // count as damaged and be painted again.
        var other = Enumerable.Repeat((byte)7, 32 * 32 * 4).ToArray();
        cache.Write("dot.rgba", other);
        Assert.Equal(other, ArtBook.Describe(cache).SpriteDot.Pixels);
    }

    /// <summary>
    /// Each name must have its case in the switch below. There is no default, so a name without one
    /// would leave the file whole and the test would pass without checking anything.
    /// </summary>
    public static TheoryData<string> Damage => new() { "missing", "empty", "header only", "cut short", "a flipped byte", "a byte too many", "another size", "another entry copied over it", "a fifo" };

    [Theory]
    [MemberData(nameof(Damage))]
    public async Task A_damaged_file_is_painted_again_and_rewritten_never_shown(string damage)
    {
        using var temp = new TempCache();
        var cache = temp.Open();
        var want = painted.SpriteDot.Pixels;
        cache.Write("dot.rgba", want);
        var path = Path.Combine(cache.directory, "dot.rgba");
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "missing": File.Delete(path); break;
            case "empty": File.WriteAllBytes(path, []); break;
            case "header only": File.WriteAllBytes(path, bytes[..24]); break;
            case "cut short": File.WriteAllBytes(path, bytes[..^100]); break;
            // The length stays right, so only a check on the contents can notice this.
            case "a flipped byte": bytes[^500] ^= 0x10; File.WriteAllBytes(path, bytes); break;
            case "a byte too many": File.WriteAllBytes(path, [.. bytes, 0]); break;
            // A sound entry written by the cache itself, but of 1024 bytes where the dot needs
            // 4096.
            case "another size": cache.Write("dot.rgba", new byte[16 * 16 * 4]); break;
            case "another entry copied over it":
                // Inverting the bytes keeps the length and changes each value. The copied file is
                // whole in itself and wrong only in the name it stands under.
                cache.Write("other.rgba", want.Select(b => (byte)~b).ToArray());
                File.Copy(Path.Combine(cache.directory, "other.rgba"), path, overwrite: true);
                break;
            case "a fifo":
                File.Delete(path);
                // Opening a FIFO to read blocks until something opens it to write. The case needs
                // the Unix mkfifo command.
                System.Diagnostics.Process.Start("mkfifo", path).WaitForExit();
                break;
        }
        // Aside, so that a reader stuck on the FIFO fails the test instead of hanging it.
        var described = await Task.Run(() => ArtBook.Describe(cache)).WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(want, described.SpriteDot.Pixels);
        // Goes back to the disk, and must follow the read of Pixels above, which is what rewrites
        // the file.
        Assert.Equal(want, cache.ReadBytes("dot.rgba", want.Length));
    }

    [Fact]
    public void Damaged_sound_is_made_again()
    {
        using var temp = new TempCache();
        var cache = temp.Open();
        var want = soundFixture.Bank.clipClick.Samples;
        // Makes the click and so puts click.pcm on disk for the next lines to damage.
        _ = SoundBank.Describe(cache).clipClick.Samples;
        var path = Path.Combine(cache.directory, "click.pcm");
        var bytes = File.ReadAllBytes(path);
        bytes[^3] ^= 0x40;
        File.WriteAllBytes(path, bytes);
        Assert.Equal(want, SoundBank.Describe(cache).clipClick.Samples);
        Assert.Equal(want, cache.ReadFloats("click.pcm"));
    }

    [Fact]
    public void Two_starts_filling_one_cache_at_once_leave_only_whole_files()
    {
        using var temp = new TempCache();
        // Two cache objects over one folder share nothing in memory, so they can meet only in the
        // files.
        var books = new[] { ArtBook.Describe(temp.Open()), ArtBook.Describe(temp.Open()) };
        // Both paint every sprite at the same moment and race to write the same files.
        var jobs = books.SelectMany(b => b.AllSprites().Take(20)).ToArray();
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = 8 }, s => _ = s.Pixels);
        // Meanwhile a third writer keeps replacing one file while readers read it.
        var cache = temp.Open();
        var dot = painted.SpriteDot.Pixels;
        // Even steps write and odd steps read. A read may come back null while the file is being
        // replaced, but one that returns bytes must return all the right ones.
        Parallel.For(0, 200, i =>
        {
            if (i % 2 == 0) cache.Write("dot.rgba", dot);
            else if (cache.ReadBytes("dot.rgba", dot.Length) is { } read) Assert.Equal(dot, read);
        });

        foreach (var s in painted.AllSprites().Take(20))
            Assert.Equal(s.Pixels, temp.Open().ReadBytes(s.Name + ".rgba", s.Pixels.Length));
        Assert.Empty(Directory.GetFiles(cache.directory, "*.tmp"));
    }

    [Fact]
    public void A_cache_that_cannot_be_written_costs_one_log_line_and_nothing_else()
    {
        using var temp = new TempCache();
        // The cache folder's place is taken by a file: nothing can be written under it.
        File.WriteAllText(Path.Combine(temp.root, ContentCache.VersionKey), "");
        var art = ArtBook.Describe(temp.Open());
        Assert.Equal(painted.SpriteDot.Pixels, art.SpriteDot.Pixels);
        Assert.Equal(painted.SpriteRocket.Pixels, art.SpriteRocket.Pixels);
        // Two sprites were painted and neither could be stored, yet only one line is logged.
        Assert.Single(temp.log.Lines, l => l.StartsWith("content cache: cannot write"));
    }

    [Fact]
    public async Task A_game_that_never_draws_nor_plays_makes_no_picture_and_no_sound()
    {
        var assets = GeneratedAssets.Describe(cache: null, loadMusic: false);
        var game = new GameHarness(mode: "normal", demo: true, seed: 7, assets: assets);
        var counters = game.world.Service<GameCounters>()!;
        game.RunDemoUntil(() => counters.levels >= 1, limit: 60 * 60 * 10);
        // A demo that did nothing would also make no pictures, so this shows that play really took
        // place.
        Assert.True(counters.pairs > 0);
        // The recording device heard plays, but nothing asked for a sample or a pixel.
        Assert.NotEmpty(game.audio.played);
        var sprites = new[] { assets.menuBackground, assets.titlePlate, assets.SpriteRocket }.Concat(assets.spriteItem).Concat(assets.spriteBG);
        // The has... properties look without making anything; reading Pixels or Samples here would
        // spoil the check.
        Assert.DoesNotContain(sprites, s => s.hasPixels);
        var clips = assets.clipGetScore.Concat([assets.clipClick, assets.clipWin, await assets.ClipBackGround]);
        Assert.DoesNotContain(clips, c => c.hasSamples);
        // And the sizes the game sees are the painted ones.
        Assert.Equal(painted.spriteItem.Select(s => s.WorldSize), assets.spriteItem.Select(s => s.WorldSize));
    }

    [Fact]
    public void Other_builds_folders_go_once_nothing_has_written_to_them_for_a_day()
    {
        using var temp = new TempCache();
        var cache = temp.Open();
        cache.Write("dot.rgba", new byte[4]);
        var old = Directory.CreateDirectory(Path.Combine(temp.root, "v1-0000000000000000")).FullName;
        var recent = Directory.CreateDirectory(Path.Combine(temp.root, "v1-1111111111111111")).FullName;
        Directory.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddDays(-2));
        // Must come after the write above, which would renew the folder's time. The folder is now
        // as old as the one to be removed, so only being this build's own can save it.
        Directory.SetLastWriteTimeUtc(cache.directory, DateTime.UtcNow.AddDays(-2));
        cache.RemoveOtherBuilds();
        Assert.False(Directory.Exists(old));
        Assert.True(Directory.Exists(recent));
        Assert.True(Directory.Exists(cache.directory), "this build's own folder stays");
    }

    [Fact]
    public void A_sprite_let_go_after_upload_is_read_again_when_asked()
    {
        using var temp = new TempCache();
        var art = ArtBook.Describe(temp.Open());
        // Asking once also fills the cache, and the array kept here is what the later read is
        // compared with.
        var first = art.TitlePlate.Pixels;
        art.TitlePlate.ReleasePixels();
        Assert.False(art.TitlePlate.hasPixels);
        Assert.Equal(first, art.TitlePlate.Pixels);
        // A sprite made from pixels in hand keeps them: nothing could make them again.
        var plain = new Sprite("plain", 1, 1, new byte[4]);
        plain.ReleasePixels();
        Assert.True(plain.hasPixels);
    }
}
