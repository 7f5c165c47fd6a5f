using Npgsql;
using Twinlink.Server.Storage;

namespace Twinlink.Server.Tests.Cli;

public sealed class DbPasswordFileTests
{
    [Theory]
    [InlineData("s3cret;=\"x\n", "postgres://ann@h/boards", "s3cret;=\"x")]
    [InlineData("fromfile\r\nsecond line", "postgres://ann:inurl@h/boards", "fromfile")]
    [InlineData("", "postgres://ann:inurl@h/boards", "inurl")]
    public void The_files_first_line_is_the_password_whatever_it_holds(string content, string url, string password)
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, content);
            var built = new NpgsqlConnectionStringBuilder(DbPasswordFile.Apply(PostgresUrl.ToConnectionString(url), file));
            Assert.Equal((password, "ann", "boards", "h"), (built.Password, built.Username, built.Database, built.Host));
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_named_in_the_error()
    {
        var missing = Path.Combine(Path.GetTempPath(), "no-such-dir-" + Guid.NewGuid(), "db-password");
        var e = Assert.Throws<ArgumentException>(() => DbPasswordFile.Apply("Host=h", missing));
        Assert.Contains(missing, e.Message);
    }
}
