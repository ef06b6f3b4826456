using System.Globalization;
using System.Numerics;
using Quorvel.Core;
using Quorvel.Core.Tools;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.Json;
using Quorvel.Framework;
using Quorvel.Menus.UI.MainMenu;

namespace Quorvel.Scenes;

/// <summary>
/// The pictures of the challenge layouts, "PuzzlePreview_000" on: each is drawn once into a texture of its own
/// by the menus' board preview (<see cref="PreviewElement"/>: the table, the board and the marbles of the
/// player's themes), one picture at a time, and drawn again only when a theme or the view changes. Pictures
/// last as long as the run.
/// </summary>
public sealed class LayoutPreviews : Component
{
    public const string ObjectName = "[Layout Previews]";
    public const string KeyFormat = "PuzzlePreview_{0:000}";

    /// <summary>Pixels each way of a picture.</summary>
    public const int Size = 384;

    /// <summary>Frames a preview may take to show its layout before it is given up (logged).</summary>
    const int MaxFrames = 120;

    /// <summary>Far from every scene's own board.</summary>
    static readonly Vector3 RigPosition = new(-400, 0, 400);

    sealed class Entry
    {
        public required RenderTexture texture;
        public required Sprite sprite;
        public (int board, int marble, int table, bool is3D) look;
        public bool drawn;
    }

    /// <summary>One picture being drawn: its preview and how many frames it has stood.</summary>
    sealed class Job
    {
        public required int index;
        public required int slot;
        public required PreviewElement preview;
        public required (int board, int marble, int table, bool is3D) look;
        public int frames, shownFrames;
    }

    /// <summary>Pictures drawn side by side, each preview at a place of its own.</summary>
    const int Slots = 4;

    /// <summary>Frames a preview keeps showing its dressed marbles before its picture counts as drawn.</summary>
    const int ShownFrames = 2;

    const float SlotSpacing = 60;

    readonly Dictionary<int, Entry> entries = new();
    readonly Queue<int> pending = new();
    readonly List<Job> jobs = new();
    PuzzleContainer? layouts;

    public static string Key(int index) => string.Format(CultureInfo.InvariantCulture, KeyFormat, index);

    /// <summary>Registers the keys of the pictures (challenges 0 to 127).</summary>
    public static void Register(EngineLoop loop)
    {
        for (int i = 0; i < ChallengeProgress.MaskedChallenges; i++)
        {
            int index = i;
            loop.Assets.Register(Key(i), () => Instance.Picture(index));
        }
    }

    /// <summary>The run's picture maker, made on first use and kept across scenes.</summary>
    public static LayoutPreviews Instance
    {
        get
        {
            if (Node.FindObjectOfType<LayoutPreviews>() is { } live) return live;
            var node = new Node(ObjectName);
            Node.DontDestroyOnLoad(node);
            return node.AddComponent<LayoutPreviews>();
        }
    }

    /// <summary>Pictures waiting to be drawn (the one being drawn included).</summary>
    public int Pending => pending.Count + jobs.Count;

    /// <summary>The picture of a challenge (drawn in a later frame); null when the layout file has no such challenge.</summary>
    public Sprite? Picture(int index)
    {
        var look = CurrentLook();
        if (entries.TryGetValue(index, out var e))
        {
            if (e.look != look && !jobs.Exists(j => j.index == index) && !pending.Contains(index)) pending.Enqueue(index);
            return e.sprite;
        }
        if (Layout(index) is null) return null;
        var texture = new RenderTexture(Size, Size, Key(index));
        e = new Entry { texture = texture, sprite = Sprite.Create(texture, default, Key(index)), look = look };
        entries[index] = e;
        pending.Enqueue(index);
        return e.sprite;
    }

    /// <summary>Whether a challenge's picture has been drawn in the current themes.</summary>
    public bool IsDrawn(int index) => entries.TryGetValue(index, out var e) && e.drawn && e.look == CurrentLook();

    static (int, int, int, bool) CurrentLook() => (BoardSettings.BoardTheme, BoardSettings.MarbleTheme, BoardSettings.TableTheme, BoardSettings.Is3D);

    Puzzle? Layout(int index)
    {
        if (layouts is null)
        {
            var text = EngineLoop.Current.Assets.Load<TextAsset>(PuzzleLoader.ChallengesKey);
            layouts = JsonUtil.TryDeserialize<PuzzleContainer>(text?.text, what: "Challenge layouts") ?? new PuzzleContainer();
        }
        var list = layouts.puzzles;
        return list is not null && index >= 0 && index < list.Count ? list[index] : null;
    }

    // A preview shows its layout once its marbles stand; it is kept for a few frames that draw them, then removed.
    protected override void LateUpdate()
    {
        for (int i = jobs.Count - 1; i >= 0; i--)
        {
            var job = jobs[i];
            job.frames++;
            if (Dressed(job.preview)) job.shownFrames++;
            if (job.shownFrames < ShownFrames && job.frames < MaxFrames) continue;
            if (job.shownFrames < ShownFrames) Log.Error($"The picture of challenge {job.index} was not drawn");
            else if (entries.TryGetValue(job.index, out var done))
            {
                done.drawn = true;
                done.look = job.look;
            }
            Node.Destroy(job.preview.Node);
            jobs.RemoveAt(i);
        }
        while (pending.Count > 0 && jobs.Count < Slots)
        {
            int next = pending.Dequeue();
            if (entries.TryGetValue(next, out var entry)) Start(next, entry);
        }
    }

    /// <summary>The preview's marbles stand and wear their theme's look (which arrives a frame or more after them).</summary>
    static bool Dressed(PreviewElement preview)
    {
        if (preview.Node.Find("Marbles") is not { ChildCount: > 0 } marbles) return false;
        foreach (var body in marbles.GetComponentsInChildren<MarbleBody>(includeInactive: true))
            if (!body.IsDressed) return false;
        return true;
    }

    /// <summary>A preview of the challenge into its texture; the preview reads the layout to show from the match set-up.</summary>
    void Start(int index, Entry entry)
    {
        int slot = 0;
        while (jobs.Exists(j => j.slot == slot)) slot++;
        var g = GameGlobal.Instance.global;
        var (type, at) = (g.puzzleType, g.puzzleIndex);
        g.puzzleType = (int)PuzzleType.Challenge;
        g.puzzleIndex = index;
        try
        {
            var look = CurrentLook();
            var preview = PreviewElement.Create(Node, entry.texture, RigPosition + new Vector3(slot * SlotSpacing, 0, 0));
            jobs.Add(new Job { index = index, slot = slot, preview = preview, look = look });
        }
        finally
        {
            g.puzzleType = type;
            g.puzzleIndex = at;
        }
    }

    protected override void OnDestroy()
    {
        foreach (var e in entries.Values) e.texture.Release();
        entries.Clear();
    }
}
