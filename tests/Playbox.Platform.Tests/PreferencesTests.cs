/*
 * Checks the key-value store against real files in a temporary directory; opening the same path
 * with a new Preferences object plays the part of a restart. Flush writes changed values out, and
 * FlushCount tells how many writes there were. The last test takes the same route through the
 * engine, whose Step does the flushing.
 */
using Playbox.Platform;
using Xunit;

namespace Playbox.Platform.Tests;

public sealed class TempDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("playbox-test-").FullName;
    /// <summary>
    /// A file still held open must not fail a test that has passed, so an IOException from the
    /// delete is ignored.
    /// </summary>
    public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } }
}

public class PreferencesTests
{
    [Fact]
    public void Values_survive_a_restart_typed_and_unchanged_sets_write_nothing()
    {
        using var dir = new TempDir();
        var file = System.IO.Path.Combine(dir.Path, "preferences.json");
        var log = new Log { WriteToConsole = false };
        var p = new Preferences(file, log);
        Assert.Equal(0, p.GetInt("MemoryHighScore"));
        Assert.Equal("", p.GetString("PlayerName"));
        Assert.Equal(0.5f, p.GetFloat("SoundVolume", 0.5f));
        p.SetInt("MemoryHighScore", 1500);
        p.SetString("PlayerName", "  Ann");
        p.SetFloat("SoundVolume", 0.25f);
        p.Flush();
        Assert.Equal(1, p.FlushCount);
        // Same value as stored, so nothing has changed and the Flush after it does not count.
        p.SetInt("MemoryHighScore", 1500);
        p.Flush();
        Assert.Equal(1, p.FlushCount);

        var q = new Preferences(file, log);
        Assert.Equal(1500, q.GetInt("MemoryHighScore"));
        Assert.Equal("  Ann", q.GetString("PlayerName"));
        Assert.Equal(0.25f, q.GetFloat("SoundVolume"));
        // Reading a key as another type gives the default: "  Ann" is a string, so GetInt returns
        // 0.
        Assert.Equal(0, q.GetInt("PlayerName"));
        Assert.False(File.Exists(file + ".tmp"));
        q.DeleteAll();
        q.Flush();
        Assert.False(new Preferences(file, log).HasKey("MemoryHighScore"));
    }

    /// <summary>
    /// Four ways to be unreadable: broken syntax, an array at the root, a value that does not match
    /// its type, and an unknown type.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"a\": {\"t\": \"int\", \"v\": \"text\"}}")]
    [InlineData("{\"a\": {\"t\": \"weird\", \"v\": 1}}")]
    public void An_unreadable_file_is_kept_aside_logged_and_the_store_starts_empty(string content)
    {
        using var dir = new TempDir();
        var file = System.IO.Path.Combine(dir.Path, "preferences.json");
        File.WriteAllText(file, content);
        var log = new Log { WriteToConsole = false };
        var p = new Preferences(file, log);
        Assert.False(p.HasKey("a"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("kept aside"));
        var aside = Directory.GetFiles(dir.Path, "preferences.json.unreadable-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        p.SetInt("FirstTimeIntro", 1);
        p.Flush();
        Assert.Equal(1, new Preferences(file, log).GetInt("FirstTimeIntro"));
    }

    [Fact]
    public void The_engine_flushes_at_the_end_of_a_frame_only_when_something_changed()
    {
        using var dir = new TempDir();
        var e = new Engine(new EngineOptions { DataDir = dir.Path, LogToConsole = false });
        e.Scenes.Register(new SceneDefinition { Name = "S", BuildIndex = 0, Build = _ => { } });
        e.Start(0);
        e.Step(0.016f);
        Assert.Equal(0, e.Prefs.FlushCount);
        e.Prefs.SetInt("x", 1);
        // The first step writes the new value; the second finds nothing changed, so the count
        // stays at 1.
        e.Step(0.016f);
        e.Step(0.016f);
        Assert.Equal(1, e.Prefs.FlushCount);
        e.Dispose();
    }
}
