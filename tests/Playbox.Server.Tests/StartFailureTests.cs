/*
 * Checks that a server whose database cannot be used refuses to start and gives a readable reason.
 * The theory starts the server in-process with each bad connection string and passes the exception
 * to StartFailure.Describe; the fact runs the program's entry point and looks only at its exit
 * code.
 */
using Xunit;

namespace Playbox.Server.Tests;

public sealed class StartFailureTests
{
    public static TheoryData<string, string, string> Cases => new()
    {
        // name, connection string, what the one log line must name
        { "unknown prefix", "mysql:Server=x", "unknown connection string" },
        { "malformed postgres string", "postgres:NoSuchKeyword=1", "PostgreSQL connection string is not valid" },
        { "postgres nobody listens on", "postgres:Host=127.0.0.1;Port=9;Username=u;Password=hunter2-secret;Timeout=2", "cannot reach the PostgreSQL database" },
        { "sqlite file in a missing read-only place", "sqlite:/proc/playbox/nope.db", "cannot" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task An_unusable_database_stops_the_start_with_one_clear_line_and_no_password(string name, string connection, string expected)
    {
        // ThrowsAnyAsync also accepts subclasses of Exception, so the cases may fail with
        // different types.
        var e = await Assert.ThrowsAnyAsync<Exception>(() => PlayboxServer.StartAsync(new ServerOptions
        {
            ConnectionString = connection,
            DataDir = Path.GetTempPath(),
            ContentRoot = Path.GetTempPath(),
        }));
        var line = StartFailure.Describe(e);
        // A null description means the exception was not recognised; the message then names the
        // case and the exception.
        Assert.True(line is not null, $"{name}: {e.GetType().Name} {e.Message} has no description");
        Assert.Contains(expected, line);
        Assert.DoesNotContain("hunter2", line);
    }

    [Fact]
    public async Task The_service_alone_exits_with_code_1_on_a_bad_connection_string()
    {
        var code = await Program.Main(["--connection", "postgres:Host=127.0.0.1;Port=9;Timeout=2", "--urls", "http://127.0.0.1:0",
            "--data-dir", Path.GetTempPath(), "--content", Path.GetTempPath()]);
        Assert.Equal(1, code);
    }
}
