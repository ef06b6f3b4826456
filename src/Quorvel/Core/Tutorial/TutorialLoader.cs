using Quorvel.Core.Tools;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Framework;

namespace Quorvel.Core;

/// <summary>
/// The tutorial game's layout loader: it reads the tutorial's data file instead of a layout file, hands its layout
/// to the board like any layout and the rest of the file to <see cref="onData"/>. A file that does not read is
/// logged; the board then gets the standard opening and <see cref="onData"/> is not called.
/// </summary>
public class TutorialLoader : PuzzleLoader
{
    /// <summary>Called with the file once it has been read.</summary>
    public Action<TutorialData>? onData;

    /// <summary>The file as read, once it has arrived.</summary>
    public TutorialData? Data { get; private set; }

    public override void LoadPuzzles()
    {
        ready = false;
        puzzleType = PuzzleType.Normal;
        GameGlobal.Instance.global.LoadAsset<TextAsset>(TutorialData.AssetKey, OnFile);
    }

    void OnFile(TextAsset? asset)
    {
        if (asset is not null && TutorialData.Read(asset.text, $"Tutorial file '{asset.name}'") is { } data)
        {
            Data = data;
            container = new PuzzleContainer { puzzles = new List<Puzzle> { data.layout } };
            onData?.Invoke(data);
        }
        ready = true;
    }
}
