/*
 * Sends values along the whole JSON path between client and service and checks what arrives at the
 * far end. Write plays the client's writer, FieldCodec parses and rewrites that text as the
 * service does, and FieldValues.TryRead plays the client's reader. The theory takes one supported
 * value per run; the fact covers null and the refusals on both sides. It needs neither a server
 * nor a database.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;
using Playbox.Server.Documents;
using Playbox.Wire;
using Xunit;

namespace Playbox.Server.Tests;

/// <summary>Every field type the client writes reaches the service and comes back as the same value.</summary>
public class FieldCodecTests
{
    /// <summary>
    /// Each pair holds the value written and the value expected back. The integer types listed all
    /// return as long and the fractions as double, so (byte)200 comes back as 200L and 2.75m as
    /// 2.75.
    /// </summary>
    public static TheoryData<object?, object?> Values => new()
    {
        { "text", "text" },
        { "", "" },
        { "Zoë 🎈", "Zoë 🎈" },
        { true, true },
        { false, false },
        { 42L, 42L },
        { int.MaxValue, (long)int.MaxValue },
        { (short)-7, -7L },
        { (sbyte)-8, -8L },
        { (byte)200, 200L },
        { (ushort)65000, 65000L },
        { 4000000000u, 4000000000L },
        { 9000000000000000000UL, 9000000000000000000L },
        { 1.5, 1.5 },
        { 0.25f, 0.25 },
        { 2.75m, 2.75 },
        { -3.0, -3L }, // a whole double is written as a whole number
    };

    [Theory]
    [MemberData(nameof(Values), DisableDiscoveryEnumeration = true)]
    public void A_field_written_by_the_client_is_read_back_the_same_after_the_service_stores_it(object? written, object? readBack)
    {
        // The client's writer, the service's reader and writer (as it stores and serves documents), the client's reader.
        var sent = Write(new Dictionary<string, object?> { ["F"] = written });
        var stored = FieldCodec.Deserialize(sent);
        var served = FieldCodec.Serialize(stored);
        using var doc = JsonDocument.Parse(served);
        Assert.True(FieldValues.TryRead(doc.RootElement.GetProperty("F"), out var value));
        // The runtime types are compared along with the values, so a 42 that came back as an int
        // or a double would fail against 42L.
        Assert.Equal((readBack?.GetType(), readBack), (value?.GetType(), value));
    }

    [Fact]
    public void Null_travels_to_the_client_and_unsupported_types_are_refused_at_either_end()
    {
        using (var doc = JsonDocument.Parse(Write(new Dictionary<string, object?> { ["F"] = null })))
        {
            Assert.True(FieldValues.TryRead(doc.RootElement.GetProperty("F"), out var v));
            Assert.Null(v);
            // The service keeps no nulls in stored documents.
            Assert.False(FieldCodec.TryScalar(doc.RootElement.GetProperty("F"), out _));
        }
        // Each value is refused in three places: the client's check, the client's writer and the
        // service's writer.
        foreach (var bad in new object[] { DateTime.UnixEpoch, new[] { 1 }, 'c' })
        {
            Assert.False(FieldValues.IsSupported(bad));
            Assert.Throws<ArgumentException>(() => Write(new Dictionary<string, object?> { ["F"] = bad }));
            Assert.Throws<ArgumentException>(() => FieldCodec.Serialize(new Dictionary<string, object> { ["F"] = bad }));
        }
        using var array = JsonDocument.Parse("""{"F":[1,2]}""");
        Assert.False(FieldValues.TryRead(array.RootElement.GetProperty("F"), out _));
    }

    private static string Write(IReadOnlyDictionary<string, object?> fields)
    {
        var buffer = new ArrayBufferWriter<byte>();
        // The writer is disposed before the buffer is read, because Utf8JsonWriter holds back text
        // until it is flushed.
        using (var writer = new Utf8JsonWriter(buffer)) FieldValues.WriteMap(writer, fields);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
