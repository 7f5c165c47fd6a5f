/*
 * Runs the preference and leaderboard stores against real files in awkward states: broken text,
 * special files, links, blocked targets and leftovers. A store reads its file when constructed or
 * on Load, moves what it can't use to a side path, and saves through a temporary file that is
 * renamed into place. Tests therefore put the file in place first, build the store second, and
 * usually build another store to prove what reached the disk. The last test covers the lock that
 * keeps two running copies out of one data folder.
 */
using System.Diagnostics;
using System.Text;
using Twinlink.Engine;
using Twinlink.Game.Services;

namespace Twinlink.Tests.Engine;

/// <summary>Whatever sits where a store's file should be, the game starts: the thing is kept aside
/// byte for byte with one log line, and saving goes on in a fresh file.</summary>
public sealed class StoreFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case and disposes it afterwards, so each case
    /// starts with an empty folder.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("twinlink-store-").FullName;
    private string Prefs => Path.Combine(dir, "prefs.json");

    public void Dispose() { Directory.Delete(dir, recursive: true); }

    /// <summary>
    /// Rows are hex because the first two hold bytes that encoding a C# string as UTF-8 could never
    /// produce. The others start as readable text and go through Hex.
    /// </summary>
    public static TheoryData<string> BadBytes => new()
    {
        "7b22696e7473223a7b2261ff223a317d7d",                         // {"ints":{"a\xff":1}}: bad UTF-8 in a key
        "7b22737472696e6773223a7b2273223a2261ff62227d7d",             // bad UTF-8 in a string value
        Hex("{\"strings\":{\"s\":\"\\ud800\"}}"),                      // a lone surrogate escape in a value
        Hex("{\"ints\":{\"\\udc00\":1}}"),                             // ... and in a key
        Hex(new string('[', 100) + new string(']', 100)),            // nested past the reader's depth
    };

    /// <summary>
    /// Callers pass surrogates as escaped text, backslash included. A real lone surrogate in the
    /// string would be replaced by the encoder, and the case would no longer test anything.
    /// </summary>
    private static string Hex(string s) => Convert.ToHexString(Encoding.UTF8.GetBytes(s));

    [Theory]
    [MemberData(nameof(BadBytes))]
    public void Text_that_is_not_valid_unicode_is_kept_aside_not_thrown(string hex)
    {
        var bytes = Convert.FromHexString(hex);
        File.WriteAllBytes(Prefs, bytes);
        var log = new MemoryLog();

        var store = new FilePreferenceStore(Prefs, log);

        Assert.Single(log.Lines);
        // The side file must match the input byte for byte, which rules out decoding the text and
        // writing it back.
        Assert.Equal(bytes, File.ReadAllBytes(store.setAsidePath!));
        store.SetInt("lv", 2);
        Assert.True(store.Save());
        Assert.Equal(2, new FilePreferenceStore(Prefs, log).GetInt("lv"));
    }

    public static TheoryData<string> SpecialFiles => new() { "fifo", "device", "folder", "huge" };

    [Theory]
    [MemberData(nameof(SpecialFiles))]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public async Task A_fifo_a_device_a_folder_or_a_huge_file_is_set_aside_at_once(string kind)
    {
        // Each kind defeats a plain read differently: opening a FIFO blocks until a writer
        // appears, /dev/zero never ends, a folder can't be opened as a file, and the huge file is
        // one byte over the limit.
        switch (kind)
        {
            case "fifo": Process.Start("mkfifo", Prefs).WaitForExit(); break;
            case "device": File.CreateSymbolicLink(Prefs, "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(Prefs); break;
            case "huge": File.WriteAllBytes(Prefs, new byte[StoreFile.MaxBytes + 1]); break;
        }
        var log = new MemoryLog();

        // Run aside so that a reader stuck on the FIFO fails the test instead of hanging it.
        var store = await Task.Run(() => new FilePreferenceStore(Prefs, log)).WaitAsync(TimeSpan.FromSeconds(20));

        var line = Assert.Single(log.Lines);
        Assert.Contains(kind == "huge" ? "larger than" : "not a regular file", line);
        Assert.NotNull(store.setAsidePath);
        // Both checks are needed because File.Exists is false for a folder, so alone it would pass
        // even if the folder had stayed.
        Assert.False(File.Exists(Prefs) || Directory.Exists(Prefs));
        Assert.True(store.Save());
    }

    [Fact]
    public void Bad_files_set_aside_in_the_same_second_are_all_kept()
    {
        var log = new MemoryLog();
        var board = Path.Combine(dir, "leaderboard-b.json");
        for (var i = 0; i < 3; i++)
        {
            File.WriteAllText(board, $"bad {i}");
            // Load moves the bad file away, so the next pass writes a new one under the same name.
            // Passes follow each other so quickly that side names built from the time alone could
            // coincide and lose a copy.
            Assert.Empty(new FileLeaderboardStore(dir, log).Load("b"));
        }

        var kept = Directory.GetFiles(dir, "leaderboard-b.json.unreadable-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "bad 0", "bad 1", "bad 2" }, kept);
        Assert.Equal(3, log.Lines.Count);
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_link_planted_at_the_old_temporary_name_is_left_alone()
    {
        var victim = Path.Combine(dir, "victim");
        File.WriteAllText(victim, "precious");
        File.SetUnixFileMode(victim, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        // Links at fixed ".tmp" names beside both stores' files: a save that opened such a name
        // would write through to the victim. Its mode is compared as well, since setting
        // permissions on the link's path would change the victim's.
        File.CreateSymbolicLink(Prefs + ".tmp", victim);
        File.CreateSymbolicLink(Path.Combine(dir, "leaderboard-b.json.tmp"), victim);

        var store = new FilePreferenceStore(Prefs, new MemoryLog());
        store.SetInt("lv", 3);
        Assert.True(store.Save());
        Assert.True(new FileLeaderboardStore(dir, new MemoryLog()).Save("b", new() { new("me", 5) }));

        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead, File.GetUnixFileMode(victim));
        Assert.Equal(3, new FilePreferenceStore(Prefs, new MemoryLog()).GetInt("lv"));
    }

    [Fact]
    public void A_failed_save_leaves_no_temporary_file()
    {
        var blocked = Path.Combine(dir, "blocked");
        // Built before the folder exists; a folder found while loading would be set aside and the
        // save would then succeed.
        var store = new FilePreferenceStore(blocked, new MemoryLog());
        // A folder now stands where the file goes: the temporary file is written, the rename fails.
        Directory.CreateDirectory(Path.Combine(blocked, "inside"));
        store.SetInt("lv", 2);

        Assert.False(store.Save());
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Fact]
    public void A_store_file_that_is_a_link_is_written_where_it_points_and_stays_a_link()
    {
        var elsewhere = Directory.CreateDirectory(Path.Combine(dir, "dotfiles")).FullName;
        var real = Path.Combine(elsewhere, "prefs.json");
        File.WriteAllText(real, "{\"ints\":{\"lv\":4}}");
        // The target is relative, so it resolves from the link's own folder and not from the
        // working directory.
        File.CreateSymbolicLink(Prefs, "dotfiles/prefs.json");

        var store = new FilePreferenceStore(Prefs, new MemoryLog());
        Assert.Equal(4, store.GetInt("lv"));
        store.SetInt("lv", 5);
        Assert.True(store.Save());

        // Renaming a new file over the link would turn it into a regular file, and LinkTarget
        // would be null.
        Assert.Equal("dotfiles/prefs.json", new FileInfo(Prefs).LinkTarget);
        Assert.Equal(5, new FilePreferenceStore(real, new MemoryLog()).GetInt("lv"));
        // Searches subfolders too, as a temporary file could be left beside the link or beside the
        // real file.
        Assert.Empty(Directory.GetFiles(dir, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void One_copy_holds_the_data_dir_and_clears_what_a_killed_writer_left()
    {
        // Named after a store file with a hex part before ".tmp", which marks it as a leftover;
        // notes.tmp shares only the ending and has to survive.
        var leftover = Prefs + ".0123456789abcdef.tmp";
        var unrelated = Path.Combine(dir, "notes.tmp");
        File.WriteAllText(leftover, "half");
        File.WriteAllText(unrelated, "mine");

        using (var held = DataDirLock.TryTake(dir, out var why, out var another))
        {
            Assert.NotNull(held);
            Assert.False(File.Exists(leftover));
            Assert.True(File.Exists(unrelated));

            // The lock refuses a second holder even within one process, which lets the test play
            // both copies. The reason names the holder's process id, here its own.
            Assert.Null(DataDirLock.TryTake(dir, out why, out another));
            Assert.True(another);
            Assert.Contains("another copy of Twinlink is already running", why);
            Assert.Contains($"process {Environment.ProcessId}", why);
        }
        // Leaving the using block released the lock, so the folder can be taken again.
        using var again = DataDirLock.TryTake(dir, out _, out _);
        Assert.NotNull(again);
    }
}
