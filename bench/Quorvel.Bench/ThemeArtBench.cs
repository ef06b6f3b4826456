using BenchmarkDotNet.Attributes;
using Quorvel.Scenes;
using Quorvel.Scenes.Art;

namespace Quorvel.Bench;

/// <summary>Drawing the theme pictures by code: a board (flat and shaded), its border, an avatar, a frame and a marble.</summary>
[MemoryDiagnoser]
public class ThemeArtBench
{
    [Benchmark]
    public object FlatBoard() => BoardArt.Board(BoardThemes.Boards[0], ThemeArt.BoardSize, false, "bench");

    [Benchmark]
    public object ShadedBoard() => BoardArt.Board(BoardThemes.Boards[2], ThemeArt.BoardSize, true, "bench");

    [Benchmark]
    public object Border() => BoardArt.Border(BoardThemes.Borders[1], ThemeArt.BoardSize, true, "bench");

    [Benchmark]
    public object Avatar() => AvatarArt.Draw(0, ThemeArt.PortraitSize, "bench");

    [Benchmark]
    public object Frame() => FrameArt.Draw(2, ThemeArt.PortraitSize, "bench");

    [Benchmark]
    public object Marble() => BoardArt.Marble(BoardThemes.Marbles[1].first, ThemeArt.MarbleSize, true, "bench");
}
