/*
 * Checks the byte form of event tables by a full round trip, by hand-built broken payloads and by
 * a value type the encoder rejects, calling the static codec directly without a server.
 */
using Quorvel.Online.Contracts;

namespace Quorvel.Server.Tests;

public sealed class RoomEventDataTests
{
    [Fact]
    public void A_table_comes_back_with_its_keys_values_and_types()
    {
        // Covers the edges: negative and largest keys, an empty array, an empty string and
        // non-ASCII text.
        var table = new Dictionary<int, object> { [1] = new byte[] { 0, 255, 7 }, [2] = -42, [-3] = "héllo ✓", [int.MaxValue] = Array.Empty<byte>(), [5] = "" };
        Assert.True(RoomEventData.TryDecode(RoomEventData.Encode(table), out var back, out var error), error);
        Assert.Equal(table.Keys.Order(), back.Keys.Order());
        foreach (var (key, value) in table) Assert.Equal(value, back[key]);
        Assert.IsType<int>(back[2]);
        Assert.Empty(Assert.IsType<byte[]>(back[int.MaxValue]));
    }

    /// <summary>
    /// Payloads start with a two-byte little-endian count; an entry is a four-byte key, a type byte
    /// and its value, so 1,0 then 1,0,0,0 then 9 announces one entry with key 1 and type 9.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { })]
    [InlineData(new byte[] { 1, 0 })] // one entry announced, none there
    [InlineData(new byte[] { 1, 0, 1, 0, 0, 0, 9, 0, 0, 0, 0 })] // unknown type
    [InlineData(new byte[] { 1, 0, 1, 0, 0, 0, 2, 255, 255, 255, 255 })] // length past the end
    [InlineData(new byte[] { 1, 0, 1, 0, 0, 0, 3, 1, 0, 0, 0, 0xC3 })] // broken UTF-8
    [InlineData(new byte[] { 2, 0, 1, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0, 0 })] // repeated key
    [InlineData(new byte[] { 0, 0, 0 })] // trailing byte
    public void Malformed_payloads_are_refused(byte[] data) =>
        Assert.False(RoomEventData.TryDecode(data, out _, out _));

    [Fact]
    public void Values_of_other_types_cannot_be_encoded() =>
        Assert.Throws<ArgumentException>(() => RoomEventData.Encode(new Dictionary<int, object> { [1] = 1.5f }));
}
