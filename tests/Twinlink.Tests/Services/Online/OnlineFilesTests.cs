/*
 * Runs OnlineCredentials, Outbox and ServerClient against a real temporary folder and a made-up
 * HTTP handler, so no network is needed. xUnit builds a new instance for each test case, which
 * gives each its own folder, and Dispose deletes that folder with whatever is left in it. The file
 * tests bring the folder into a bad state, make the call, then check both the files and the lines
 * written to a MemoryLog. The download test instead counts the bytes that the client pulls from a
 * generated stream.
 */
using System.Net;
using Twinlink.Engine;
using Twinlink.Game.Services.Online;

namespace Twinlink.Tests.Services.Online;

/// <summary>The online service's own files and the server's answers, at their worst: the
/// player's id damaged again and again or readable by others, the outbox's refused folder taken
/// by a file, an answer far larger than any the server gives.</summary>
public sealed class OnlineFilesTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("twinlink-online-").FullName;
    private string Id => Path.Combine(dir, OnlineCredentials.FileName);

    public void Dispose() { Directory.Delete(dir, recursive: true); }

    [Fact]
    public void A_damaged_id_set_aside_again_and_again_in_one_second_keeps_every_copy()
    {
        var log = new MemoryLog();
        for (var i = 0; i < 3; i++)
        {
            // Overwrites the id that the round before created. The rounds normally run within one
            // second, so kept names that differ only by a time in seconds would collide and lose a
            // copy.
            File.WriteAllText(Id, $"damaged {i}");
            OnlineCredentials.LoadOrCreate(dir, log);
        }

        // GetFiles promises no order, so the texts are sorted before they are compared.
        var kept = Directory.GetFiles(dir, OnlineCredentials.FileName + ".unreadable-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "damaged 0", "damaged 1", "damaged 2" }, kept);
        Assert.Equal(3, log.Lines.Count(l => l.Contains("kept as", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(UnixFileMode.OtherRead | UnixFileMode.GroupRead)]
    [InlineData(UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.GroupRead | UnixFileMode.GroupWrite)]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void An_id_others_can_read_is_made_private_with_a_line(UnixFileMode loose)
    {
        // This call creates the id file. It gets a log of its own, so that nothing it writes
        // counts among the lines checked below.
        var made = OnlineCredentials.LoadOrCreate(dir, new MemoryLog());
        // With the owner's read and write the two cases give modes 0644 and 0666; both must end as
        // 0600.
        File.SetUnixFileMode(Id, UnixFileMode.UserRead | UnixFileMode.UserWrite | loose);
        var log = new MemoryLog();

        // The same credentials must come back: tightening the mode may not cost the player the id.
        Assert.Equal(made, OnlineCredentials.LoadOrCreate(dir, log));

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Id));
        Assert.Contains("readable by you only", Assert.Single(log.Lines));
    }

    [Fact]
    public void A_report_refused_while_the_refused_folder_is_a_file_stays_in_the_outbox_with_a_line()
    {
        var log = new MemoryLog();
        var outbox = new Outbox(dir, log);
        var report = new QueuedReport("normal", 10, new byte[] { 1, 2, 3 });
        outbox.Add(report);
        // The outbox folder must exist by now, since WriteAllText creates no folders. A plain file
        // of this name stops a folder of the same name from being made.
        File.WriteAllText(Path.Combine(dir, "outbox", "refused"), "in the way");

        outbox.Refused(report, "no");

        Assert.Equal(1, outbox.count);
        Assert.Contains("could not be moved", Assert.Single(log.Lines));
        // The file in the way is left as it was, neither replaced nor deleted to make room.
        Assert.Equal("in the way", File.ReadAllText(Path.Combine(dir, "outbox", "refused")));
    }

    /// <summary>Answers with a body of <paramref name="bytes"/> zeros, made as they are read; counts what was read.</summary>
    private sealed class Huge(long bytes) : HttpMessageHandler
    {
        /// <summary>
        /// The total over all answers of this handler, since each body stream adds to it. It is a
        /// field because Interlocked.Add needs a ref to it.
        /// </summary>
        public long read;

        /// <summary>
        /// Each request gets a new stream, so the second call meets a full body again. As the
        /// stream cannot seek, StreamContent sends no Content-Length, and the client can learn the
        /// size only by reading.
        /// </summary>
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct) =>
            Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StreamContent(new Zeros(bytes, this)) });

        private sealed class Zeros(long length, Huge counter) : Stream
        {
            private long left = length;
            public override int Read(byte[] buffer, int offset, int count)
            {
                // The minimum is taken in long, as more may be left than an int holds; it is at
                // most count, so the cast fits. Once nothing is left it is 0, which tells the
                // reader that the stream has ended.
                var n = (int)Math.Min(count, left);
                Array.Clear(buffer, offset, n);
                left -= n;
                Interlocked.Add(ref counter.read, n);
                return n;
            }
            public override bool CanRead => true;
            public override bool CanSeek => false;
            public override bool CanWrite => false;
            public override long Length => throw new NotSupportedException();
            public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
            public override void Flush() { }
            public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
            public override void SetLength(long value) => throw new NotSupportedException();
            public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        }
    }

    [Fact]
    public async Task An_answer_far_larger_than_any_the_server_gives_is_not_read_whole()
    {
        // 64 MiB, or 67,108,864 bytes, for each answer.
        var answers = new Huge(64L << 20);
        var client = new ServerClient(new Uri("http://server.test/"), answers);
        var who = new OnlineCredentials(new string('a', 32), new string('b', 43));

        Assert.Null(await client.SignIn(who, "me", CancellationToken.None));
        Assert.Null(await client.Board(null, who.id, "normal", "all", CancellationToken.None));

        // Two answers, each read no further than the bound and a buffer past it.
        Assert.True(answers.read <= 2 * (ServerClient.MaxAnswerBytes + (1 << 20)), $"{answers.read} bytes read");
    }
}
