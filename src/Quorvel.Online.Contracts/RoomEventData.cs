using System.Buffers.Binary;
using System.Text;

namespace Quorvel.Online.Contracts;

/// <summary>
/// The binary form of a room event's table: 32-bit integer keys to values that are <see cref="int"/>,
/// <see cref="T:byte[]"/> or <see cref="string"/>, so each value comes back with the type it was sent with.
/// Layout (little-endian): entry count (u16), then per entry the key (i32), a type byte (1 int32, 2 bytes,
/// 3 UTF-8 text) and the value (4 bytes for int32; a u32 length and the bytes otherwise).
/// </summary>
public static class RoomEventData
{
    const byte Int32Type = 1, BytesType = 2, TextType = 3;
    static readonly UTF8Encoding StrictUtf8 = new(false, true);

    /// <summary>The encoded table.</summary>
    /// <exception cref="ArgumentException">A value of another type, or more than 65535 entries.</exception>
    public static byte[] Encode(IReadOnlyDictionary<int, object> table)
    {
        if (table.Count > ushort.MaxValue) throw new ArgumentException("too many entries", nameof(table));
        int size = 2;
        foreach (var (_, value) in table)
            size += 5 + value switch
            {
                int => 4,
                byte[] b => 4 + b.Length,
                string s => 4 + StrictUtf8.GetByteCount(s),
                _ => throw new ArgumentException($"a value of type {value?.GetType().Name ?? "null"} cannot travel", nameof(table)),
            };
        var buffer = new byte[size];
        var span = buffer.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span, (ushort)table.Count);
        int at = 2;
        foreach (var (key, value) in table)
        {
            BinaryPrimitives.WriteInt32LittleEndian(span[at..], key);
            at += 4;
            switch (value)
            {
                case int i:
                    span[at++] = Int32Type;
                    BinaryPrimitives.WriteInt32LittleEndian(span[at..], i);
                    at += 4;
                    break;
                case byte[] b:
                    span[at++] = BytesType;
                    BinaryPrimitives.WriteUInt32LittleEndian(span[at..], (uint)b.Length);
                    at += 4;
                    b.CopyTo(span[at..]);
                    at += b.Length;
                    break;
                case string s:
                    span[at++] = TextType;
                    int n = StrictUtf8.GetBytes(s, span[(at + 4)..]);
                    BinaryPrimitives.WriteUInt32LittleEndian(span[at..], (uint)n);
                    at += 4 + n;
                    break;
            }
        }
        return buffer;
    }

    /// <summary>Reads an encoded table; false with a reason for anything malformed (truncated, unknown type, repeated key, bad UTF-8, trailing bytes).</summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, out Dictionary<int, object> table, out string error)
    {
        table = new Dictionary<int, object>();
        error = "";
        if (data.Length < 2) return Fail("truncated", out error);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(data);
        int at = 2;
        for (int e = 0; e < count; e++)
        {
            if (data.Length - at < 5) return Fail("truncated", out error);
            int key = BinaryPrimitives.ReadInt32LittleEndian(data[at..]);
            byte type = data[at + 4];
            at += 5;
            object value;
            if (type == Int32Type)
            {
                if (data.Length - at < 4) return Fail("truncated", out error);
                value = BinaryPrimitives.ReadInt32LittleEndian(data[at..]);
                at += 4;
            }
            else if (type is BytesType or TextType)
            {
                if (data.Length - at < 4) return Fail("truncated", out error);
                uint length = BinaryPrimitives.ReadUInt32LittleEndian(data[at..]);
                at += 4;
                if (length > (uint)(data.Length - at)) return Fail("truncated", out error);
                var bytes = data.Slice(at, (int)length);
                at += (int)length;
                if (type == BytesType) value = bytes.ToArray();
                else
                {
                    try { value = StrictUtf8.GetString(bytes); }
                    catch (DecoderFallbackException) { return Fail("text is not UTF-8", out error); }
                }
            }
            else return Fail($"unknown value type {type}", out error);
            if (!table.TryAdd(key, value)) return Fail($"key {key} repeated", out error);
        }
        if (at != data.Length) return Fail("trailing bytes", out error);
        return true;
    }

    static bool Fail(string reason, out string error)
    {
        error = reason;
        return false;
    }
}
