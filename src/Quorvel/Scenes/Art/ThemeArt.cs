using System.Collections.Concurrent;
using System.Globalization;
using Quorvel.Engine;

namespace Quorvel.Scenes.Art;

/// <summary>
/// Every picture of the themes and rewards, drawn by code and registered with the asset loader by key:
/// the skins ("Board_000", "3D_Board_000", "3D_Board_000_tris", "Border_000", "3D_Border_000",
/// "Marble_000_0", "3D_Marble_000_1", "Point_000_0", "Table_000", "Avatar_000", "Frame_000"), the store
/// pictures ("Theme_" + item id, "Joint_" + item id, for every theme of every kind), the pack pictures
/// ("Theme_Coins_500", "Theme_Gems_10" ...) and the reward pieces (<see cref="Keys"/>).
/// A picture is drawn on its first load and kept for the run. Keys of boards, tables and marbles also answer
/// a <see cref="SurfaceLook"/>: what the lit meshes are dressed with.
/// </summary>
public static class ThemeArt
{
    /// <summary>Pixel sizes of the pictures.</summary>
    public const int BoardSize = 640, MarbleSize = 128, PointSize = 96, TableSize = 256, PortraitSize = 256, ThumbSize = 256, JointSize = 384;

    /// <summary>World units a table picture spans.</summary>
    public const float TableTileUnits = 6f;

    /// <summary>Keys of the reward pieces and icons.</summary>
    public static class Keys
    {
        public const string Coin = "Icon_Coin";
        public const string Gem = "Icon_Gem";
        public const string Skin = "Icon_Skin";
        public const string Chest = "Chest";
        public const string ChestOpen = "Chest_Open";
        public const string Wheel = "Wheel";
        public const string WheelSpecial = "Wheel_Special";
        public const string WheelPointer = "Wheel_Pointer";
    }

    /// <summary>Coin and gem pack sizes that have a picture ("Theme_Coins_{n}", "Theme_Gems_{n}").</summary>
    public static readonly int[] CoinPacks = { 100, 250, 500, 1000, 2500, 5000 };
    public static readonly int[] GemPacks = { 5, 10, 25, 50, 100 };

    public static int Boards => BoardThemes.Boards.Length;
    public static int Borders => BoardThemes.Borders.Length;
    public static int Tables => BoardThemes.Tables.Length;
    public static int Marbles => BoardThemes.Marbles.Length;
    public static int Avatars => AvatarArt.Count;
    public static int Frames => FrameArt.Count;

    /// <summary>A picture (and, for meshes, a surface look) under one key, drawn on first use.</summary>
    sealed class Art : IAssetForms
    {
        readonly Lazy<Sprite> picture;
        readonly SurfaceLook? look;

        public Art(Func<Sprite> draw, SurfaceLook? look = null)
        {
            picture = new Lazy<Sprite>(draw, LazyThreadSafetyMode.ExecutionAndPublication);
            this.look = look;
        }

        public Sprite Picture => picture.Value;

        public object? As(Type type)
        {
            if (type == typeof(SurfaceLook)) return look;
            if (type.IsAssignableFrom(typeof(Sprite))) return picture.Value;
            if (type.IsAssignableFrom(typeof(Texture2D))) return picture.Value.texture;
            return null;
        }
    }

    static readonly Lazy<Dictionary<string, Art>> all = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Every registered key.</summary>
    public static IReadOnlyCollection<string> AllKeys => all.Value.Keys;

    public static void Register(AssetLoader assets)
    {
        foreach (var (key, art) in all.Value) assets.Register(key, art);
    }

    /// <summary>The picture under a key (drawn now if it was not yet), or null for an unknown key.</summary>
    public static Sprite? Peek(string key) => all.Value.TryGetValue(key, out var art) ? art.Picture : null;

    /// <summary>The surface look under a key, or null.</summary>
    public static SurfaceLook? Look(string key) => all.Value.TryGetValue(key, out var art) ? art.As(typeof(SurfaceLook)) as SurfaceLook : null;

    public static string Id(string kind, int index) => string.Format(CultureInfo.InvariantCulture, "{0}_{1:000}", kind, index);

    static Dictionary<string, Art> Build()
    {
        var d = new Dictionary<string, Art>(StringComparer.Ordinal);
        var boards = BoardThemes.Boards;
        var tables = BoardThemes.Tables;
        var marbles = BoardThemes.Marbles;
        for (int i = 0; i < boards.Length; i++)
        {
            var t = boards[i];
            var id = Id("Board", i);
            d[id] = new Art(() => BoardArt.Board(t, BoardSize, false, id), new SurfaceLook(t.name, t.top, t.rim, t.dent));
            d["3D_" + id] = new Art(() => BoardArt.Board(t, BoardSize, true, "3D_" + id));
            d["3D_" + id + "_tris"] = new Art(() => BoardArt.Triangles(t, BoardSize, true, "3D_" + id + "_tris"));
            d["Theme_" + id] = new Art(() => BoardArt.Board(t, ThumbSize, true, "Theme_" + id));
            d["Joint_" + id] = new Art(() => BoardArt.Joint(t, tables[0], marbles[0], JointSize, "Joint_" + id));
        }
        for (int i = 0; i < BoardThemes.Borders.Length; i++)
        {
            var t = BoardThemes.Borders[i];
            var id = Id("Border", i);
            d[id] = new Art(() => BoardArt.Border(t, BoardSize, false, id), new SurfaceLook(t.name, new SurfaceMaterial(t.band)));
            d["3D_" + id] = new Art(() => BoardArt.Border(t, BoardSize, true, "3D_" + id));
            var thumb = new Art(() => BoardArt.BorderThumb(t, ThumbSize, "Theme_" + id));
            d["Theme_" + id] = thumb;
            d["Joint_" + id] = thumb;
        }
        for (int i = 0; i < marbles.Length; i++)
        {
            var t = marbles[i];
            var id = Id("Marble", i);
            for (int side = 0; side < 2; side++)
            {
                var m = side == 0 ? t.first : t.second;
                var key = $"{id}_{side}";
                d[key] = new Art(() => BoardArt.Marble(m, MarbleSize, false, key), new SurfaceLook($"{t.name} {side}", m));
                d["3D_" + key] = new Art(() => BoardArt.Marble(m, MarbleSize, true, "3D_" + key));
                var point = $"Point_{i:000}_{side}";
                d[point] = new Art(() => BoardArt.Point(m, PointSize, point));
            }
            d["Theme_" + id] = new Art(() => BoardArt.MarblePair(t, ThumbSize, "Theme_" + id));
            d["Joint_" + id] = new Art(() => BoardArt.Joint(boards[0], tables[0], t, JointSize, "Joint_" + id));
        }
        for (int i = 0; i < tables.Length; i++)
        {
            var t = tables[i];
            var id = Id("Table", i);
            d[id] = new Art(() => BoardArt.TableTile(t, TableSize, TableTileUnits, id), new SurfaceLook(t.name, t.top));
            d["Theme_" + id] = new Art(() => BoardArt.TableSwatch(t, ThumbSize, "Theme_" + id));
            d["Joint_" + id] = new Art(() => BoardArt.Joint(boards[0], t, marbles[0], JointSize, "Joint_" + id));
        }
        for (int i = 0; i < AvatarArt.Count; i++)
        {
            int n = i;
            var id = Id("Avatar", i);
            var art = new Art(() => AvatarArt.Draw(n, PortraitSize, id));
            d[id] = art;
            d["Theme_" + id] = art;
            d["Joint_" + id] = art;
        }
        for (int i = 0; i < FrameArt.Count; i++)
        {
            int n = i;
            var id = Id("Frame", i);
            d[id] = new Art(() => FrameArt.Draw(n, PortraitSize, id));
            var thumb = new Art(() => FrameArt.Thumb(n, ThumbSize, "Theme_" + id));
            d["Theme_" + id] = thumb;
            d["Joint_" + id] = thumb;
        }
        for (int i = 0; i < CoinPacks.Length; i++)
        {
            int coins = i + 1;
            var key = "Theme_Coins_" + CoinPacks[i].ToString(CultureInfo.InvariantCulture);
            d[key] = new Art(() => RewardArt.CoinPack(coins, ThumbSize, key));
        }
        for (int i = 0; i < GemPacks.Length; i++)
        {
            int gems = i + 1;
            var key = "Theme_Gems_" + GemPacks[i].ToString(CultureInfo.InvariantCulture);
            d[key] = new Art(() => RewardArt.GemPack(gems, ThumbSize, key));
        }
        d[Keys.Coin] = new Art(() => RewardArt.Coin(128, Keys.Coin));
        d[Keys.Gem] = new Art(() => RewardArt.Gem(128, Keys.Gem));
        d[Keys.Skin] = new Art(() => RewardArt.Skin(128, Keys.Skin));
        d[Keys.Chest] = new Art(() => RewardArt.Chest(false, 256, Keys.Chest));
        d[Keys.ChestOpen] = new Art(() => RewardArt.Chest(true, 256, Keys.ChestOpen));
        d[Keys.Wheel] = new Art(() => RewardArt.Wheel(false, 512, Keys.Wheel));
        d[Keys.WheelSpecial] = new Art(() => RewardArt.Wheel(true, 512, Keys.WheelSpecial));
        d[Keys.WheelPointer] = new Art(() => RewardArt.WheelPointer(128, Keys.WheelPointer));
        return d;
    }
}
