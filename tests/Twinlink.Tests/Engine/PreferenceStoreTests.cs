/*
 * Checks that FilePreferenceStore keeps values across instances, survives damaged files and does
 * not lose the old file when a save is cut short. The tests write through one store and read
 * through a new one on the same path, so what they see came from disk.
 */
using Twinlink.Engine;

namespace Twinlink.Tests.Engine;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each case, so each has its own folder, which
    /// Dispose removes.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("twinlink-prefs-").FullName;
    private string File_ => Path.Combine(dir, "prefs.json");

    public void Dispose() { Directory.Delete(dir, recursive: true); }

    [Fact]
    public void Values_round_trip_exactly_with_defaults_for_missing_or_other_kinds()
    {
        var log = new MemoryLog();
        var store = new FilePreferenceStore(File_, log);
        float[] floats = { 0.1f, 1f / 3f, float.Epsilon, float.MaxValue, -0f, 123456.78f, float.NaN, float.PositiveInfinity };
        for (var i = 0; i < floats.Length; i++) store.SetFloat($"f{i}", floats[i]);
        store.SetInt("lv", int.MinValue);
        store.SetString("board", "AQQAAAD/////\"\\ é");
        Assert.True(store.Save());

        var back = new FilePreferenceStore(File_, log);
        // Compares bits because -0f and 0f count as equal in an ordinary comparison.
        for (var i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(back.GetFloat($"f{i}")));
        Assert.Equal(int.MinValue, back.GetInt("lv"));
        Assert.Equal("AQQAAAD/////\"\\ é", back.GetString("board"));
        Assert.Equal(7, back.GetInt("missing", 7));
        Assert.Equal(9, back.GetInt("board", 9)); // a string read as an int gives the default
        Assert.Empty(log.Lines);

        // On Unix only the owner may read or write the file; the mode call is not supported on
        // Windows.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(File_));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("{\"version\":1,\"ints\":{\"lv\":3},\"strings\":{\"a\":")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\":{\"lv\":\"three\"}}")]
    [InlineData("{\"floats\":{\"t\":true}}")]
    [InlineData("{\"ints\":{\"lv\":1.5}}")]
    public void An_unreadable_file_is_kept_aside_with_one_log_line_and_the_game_starts_from_defaults(string content)
    {
        File.WriteAllText(File_, content);
        var log = new MemoryLog();
        var store = new FilePreferenceStore(File_, log);

        // A damaged file is refused as a whole: the truncated case holds a readable lv of 3, yet
        // the default 5 comes back.
        Assert.Equal(5, store.GetInt("lv", 5));
        Assert.Single(log.Lines);
        Assert.NotNull(store.setAsidePath);
        Assert.Equal(content, File.ReadAllText(store.setAsidePath!));
        Assert.False(File.Exists(File_));

        // Setting the bad file aside frees the normal path, so saving works again.
        store.SetInt("lv", 2);
        Assert.True(store.Save());
        Assert.Equal(2, new FilePreferenceStore(File_, log).GetInt("lv"));
    }

    [Fact]
    public void A_crash_between_write_and_rename_leaves_the_old_file_readable()
    {
        var store = new FilePreferenceStore(File_, new MemoryLog());
        store.SetInt("lv", 4);
        store.Save();

        store.SetInt("lv", 5);
        // Makes Save stop before the new file takes the old one's place, and report false.
        store.crashBeforeRename = true;
        Assert.False(store.Save());

        var log = new MemoryLog();
        var after = new FilePreferenceStore(File_, log);
        // The saved 4 is read rather than the unfinished 5, with nothing logged.
        Assert.Equal(4, after.GetInt("lv"));
        Assert.Empty(log.Lines);
    }
}
