/*
 * Checks two files the platform layer writes: the analytics log, one JSON object per line, and the
 * window settings. Each test writes through the real class into its own temporary directory, then
 * parses the file with JsonDocument. A quoting or number-format mistake therefore fails at the
 * parse or at the typed getter.
 */
using System.Text.Json;
using Playbox.Platform.Cloud;
using Playbox.Platform.Raylib;
using Xunit;

namespace Playbox.Platform.Tests;

/// <summary>Files the app writes by hand (the published app cannot reflect to serialize), read back as JSON.</summary>
public class SavedFilesTests
{
    private enum Mode { Hard }

    [Fact]
    public void An_analytics_line_holds_each_parameter_as_its_json_type()
    {
        using var dir = new TempDir();
        var analytics = new Analytics("custom", dir.Path);
        // One value for each kind the writer must tell apart: integer, fraction, boolean, a string
        // whose quotes need escaping, null, and an enum, which must come out as its name.
        analytics.LogEvent("GameEnded", ("score", 1500), ("time", 12.5), ("won", true), ("nick", "Ann \"A\""),
            ("none", null), ("mode", Mode.Hard));
        analytics.LogEvent("Second");

        var lines = File.ReadAllLines(Path.Combine(dir.Path, "analytics.jsonl"));
        Assert.Equal(2, lines.Length);
        using var doc = JsonDocument.Parse(lines[0]);
        var root = doc.RootElement;
        Assert.Equal("custom", root.GetProperty("channel").GetString());
        Assert.Equal("GameEnded", root.GetProperty("name").GetString());
        Assert.True(DateTimeOffset.TryParse(root.GetProperty("time").GetString(), out _));
        var p = root.GetProperty("parameters");
        Assert.Equal(1500, p.GetProperty("score").GetInt32());
        Assert.Equal(12.5, p.GetProperty("time").GetDouble());
        Assert.True(p.GetProperty("won").GetBoolean());
        Assert.Equal("Ann \"A\"", p.GetProperty("nick").GetString());
        Assert.Equal(JsonValueKind.Null, p.GetProperty("none").ValueKind);
        Assert.Equal("Hard", p.GetProperty("mode").GetString());
        // An event without parameters still needs an empty object, as GetProperty throws when the
        // key is left out.
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Empty(second.RootElement.GetProperty("parameters").EnumerateObject());
    }

    [Fact]
    public void Window_settings_read_back_as_saved()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "sub", "window.json");
        // Nothing here creates the sub directory, so Save has to.
        RaylibHost.WindowSettings.Save(path, new RaylibHost.WindowSettings { Width = 1280, Height = 720, X = 40, Y = null });
        var read = RaylibHost.WindowSettings.Load(path);
        Assert.NotNull(read);
        Assert.Equal((1280, 720), (read!.Width, read.Height));
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        Assert.Equal(40, doc.RootElement.GetProperty("X").GetInt32());
        // A .tmp file still present would mean the save had not finished its swap.
        Assert.False(File.Exists(path + ".tmp"));
    }
}
