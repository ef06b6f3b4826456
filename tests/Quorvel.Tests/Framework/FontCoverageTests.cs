/*
 * Checks that the fonts chosen by FontCatalog can draw the characters the game needs. The coverage
 * test parses the translation table, asks FontCatalog for a language's font path and code points,
 * and compares them with the character map that TrueType reads straight from the font's bytes. The
 * other tests check the code point lists themselves and the licence files beside the fonts.
 * TrueType asserts while it reads, so an unsuitable font file fails the calling test.
 */
using System.Buffers.Binary;
using Quorvel.Engine;
using Quorvel.Framework;
using L = Quorvel.Framework.Translate.Languages;

namespace Quorvel.Tests.Framework;

public class FontCoverageTests : LocalisationTestBase
{
    [Fact]
    public void Each_language_font_holds_every_character_its_texts_and_the_interface_use()
    {
        var table = TranslationTable.Parse(Host.Loop.Assets.Load<TextAsset>(Translate.TableAsset)!.text);
        var fonts = new Dictionary<string, HashSet<int>>();
        var missing = new List<string>();
        foreach (var language in Enum.GetValues<L>())
        {
            var path = FontCatalog.FontPath(language);
            // Languages may share a font file, so its map is read once per path; the final count
            // of 2 relies on this dictionary being keyed by path.
            if (!fonts.TryGetValue(path, out var cmap)) fonts[path] = cmap = TrueType.CharacterMap(File.ReadAllBytes(path));
            var codePoints = FontCatalog.CodePoints(language, table);
            // Guards against an empty or truncated code point list, which would have nothing
            // missing and so pass.
            Assert.Contains((int)'A', codePoints);
            // Gaps are gathered across the languages and asserted after the loop, so one failure
            // lists them together.
            missing.AddRange(codePoints.Where(c => !cmap.Contains(c)).Select(c => $"{language}: U+{c:X4} '{char.ConvertFromUtf32(c)}'"));
        }
        Assert.Empty(missing);
        Assert.Equal(2, fonts.Count);
    }

    [Theory]
    [InlineData(L.Japanese, "玉", "ー")]
    [InlineData(L.SimplifiedChinese, "弹", "，")]
    [InlineData(L.Russian, "ё", "«")]
    [InlineData(L.Polish, "ł", "ź")]
    [InlineData(L.Turkish, "ı", "ğ")]
    [InlineData(L.French, "\u00a0", "É")]
    public void A_language_asks_for_its_own_letters(L language, string a, string b)
    {
        var table = TranslationTable.Parse(Host.Loop.Assets.Load<TextAsset>(Translate.TableAsset)!.text);
        var codePoints = FontCatalog.CodePoints(language, table);
        Assert.Contains(char.ConvertToUtf32(a, 0), codePoints);
        Assert.Contains(char.ConvertToUtf32(b, 0), codePoints);
        Assert.DoesNotContain((int)'\n', codePoints);
        // Comparing the list with its sorted self proves ascending order.
        Assert.Equal(codePoints.Order(), codePoints);
    }

    [Fact]
    public void Every_font_ships_with_its_licence()
    {
        foreach (var file in new[] { FontCatalog.LatinCyrillicFont, FontCatalog.CjkFont })
        {
            var path = Path.Combine(Application.assetsPath, file);
            // The licence sits beside the font: "X-Regular.ttf" leads to "X-LICENSE.txt" in the
            // same folder.
            var licence = Path.Combine(Path.GetDirectoryName(path)!, Path.GetFileNameWithoutExtension(path).Replace("-Regular", "") + "-LICENSE.txt");
            Assert.True(File.Exists(path), path);
            Assert.True(File.Exists(licence), licence);
        }
    }
}

/// <summary>Reads the character map ('cmap' formats 4 and 12) of a TrueType file.</summary>
static class TrueType
{
    public static HashSet<int> CharacterMap(byte[] font)
    {
        var data = font.AsSpan();
        Assert.Equal(0x00010000u, BinaryPrimitives.ReadUInt32BigEndian(data)); // TrueType outlines, not a collection
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        int cmap = -1;
        bool glyf = false;
        for (int i = 0; i < tables; i++)
        {
            // Table records follow a 12-byte header and take 16 bytes each: the tag comes first
            // and the table's file offset is at byte 8.
            var record = data.Slice(12 + 16 * i, 16);
            var tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            if (tag == "cmap") cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            glyf |= tag == "glyf";
        }
        Assert.True(glyf && cmap >= 0, "a TrueType font with glyf and cmap tables");

        var result = new HashSet<int>();
        int subtables = BinaryPrimitives.ReadUInt16BigEndian(data[(cmap + 2)..]);
        for (int i = 0; i < subtables; i++)
        {
            // Encoding records are 8 bytes, with the offset in their last 4; it counts from the
            // start of the cmap table, not of the file.
            int start = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(data[(cmap + 4 + 8 * i + 4)..]);
            // Subtables in other formats are skipped, and the characters of those read are merged
            // into one set.
            switch (BinaryPrimitives.ReadUInt16BigEndian(data[start..]))
            {
                case 4: ReadFormat4(data, start, result); break;
                case 12: ReadFormat12(data, start, result); break;
            }
        }
        return result;
    }

    static ushort U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d[at..]);

    static void ReadFormat4(ReadOnlySpan<byte> d, int s, HashSet<int> result)
    {
        int segments = U16(d, s + 6) / 2;
        // The four arrays lie end to end, with 2 padding bytes after the end codes. With 2
        // segments they start at s+14, s+20, s+24 and s+28.
        int ends = s + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, offsets = deltas + 2 * segments;
        for (int k = 0; k < segments; k++)
        {
            int end = U16(d, ends + 2 * k), first = U16(d, starts + 2 * k), delta = (short)U16(d, deltas + 2 * k);
            int rangeOffset = U16(d, offsets + 2 * k);
            // The int counter cannot wrap at 0xFFFF, which is left out because it only marks the
            // closing segment.
            for (int c = first; c <= end && c != 0xFFFF; c++)
            {
                // A zero range offset means glyph = character + delta modulo 65536, so 65 with
                // delta -36 gives 29. Otherwise the offset counts from its own position in the
                // array, and a stored 0 stays "no glyph" without the delta.
                int glyph = rangeOffset == 0
                    ? (c + delta) & 0xFFFF
                    : U16(d, offsets + 2 * k + rangeOffset + 2 * (c - first)) is var g and not 0 ? (g + delta) & 0xFFFF : 0;
                if (glyph != 0) result.Add(c);
            }
        }
    }

    static void ReadFormat12(ReadOnlySpan<byte> d, int s, HashSet<int> result)
    {
        uint groups = BinaryPrimitives.ReadUInt32BigEndian(d[(s + 12)..]);
        for (int k = 0; k < groups; k++)
        {
            var g = d.Slice(s + 16 + 12 * k, 12);
            uint first = BinaryPrimitives.ReadUInt32BigEndian(g), last = BinaryPrimitives.ReadUInt32BigEndian(g[4..]);
            uint glyph = BinaryPrimitives.ReadUInt32BigEndian(g[8..]);
            // Glyph numbers rise in step with the characters; glyph 0 is the missing-glyph shape,
            // so it does not count as coverage.
            for (uint c = first; c <= last; c++)
                if (glyph + (c - first) != 0) result.Add((int)c);
        }
    }
}
