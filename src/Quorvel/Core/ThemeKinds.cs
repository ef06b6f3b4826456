using Quorvel.Core.Utils;
using Quorvel.Framework;

namespace Quorvel.Core;

/// <summary>
/// The six themed kinds, each with its store type, its theme-loader item and its two fields in the synced
/// progress (the owned mask, bit n = theme n owned, and the equipped theme). The store and the theme loader
/// number the kinds differently (the store: Border 2, Table 3; the loader: Table 2, Border 5), so every
/// conversion goes through this table, never through a cast.
/// </summary>
public static class ThemeKinds
{
    public sealed class Kind
    {
        readonly Func<DTOGameProgress.SyncSaveData, uint> getMask;
        readonly Action<DTOGameProgress.SyncSaveData, uint> setMask;
        readonly Func<DTOGameProgress.SyncSaveData, int> getTheme;
        readonly Action<DTOGameProgress.SyncSaveData, int> setTheme;

        internal Kind(StoreStock.StoreType store, ThemeLoader.ThemeItem item,
            Func<DTOGameProgress.SyncSaveData, uint> getMask, Action<DTOGameProgress.SyncSaveData, uint> setMask,
            Func<DTOGameProgress.SyncSaveData, int> getTheme, Action<DTOGameProgress.SyncSaveData, int> setTheme)
        {
            Store = store;
            Item = item;
            this.getMask = getMask;
            this.setMask = setMask;
            this.getTheme = getTheme;
            this.setTheme = setTheme;
        }

        public StoreStock.StoreType Store { get; }
        public ThemeLoader.ThemeItem Item { get; }

        public uint Mask(DTOGameProgress.SyncSaveData s) => getMask(s);
        public int Equipped(DTOGameProgress.SyncSaveData s) => getTheme(s);
        public void Equip(DTOGameProgress.SyncSaveData s, int theme) => setTheme(s, theme);

        /// <summary>Whether theme <paramref name="theme"/> is owned (bit theme mod 32).</summary>
        public bool Owns(DTOGameProgress.SyncSaveData s, int theme) => (getMask(s) & Bit(theme)) != 0;

        /// <summary>Marks theme <paramref name="theme"/> owned (bit theme mod 32).</summary>
        public void Own(DTOGameProgress.SyncSaveData s, int theme) => setMask(s, getMask(s) | Bit(theme));

        /// <summary>The mask bit of a theme number: the number taken modulo 32, negative numbers included.</summary>
        public static uint Bit(int theme) => 1u << (theme & 31);

        public override string ToString() => $"{Store}/{Item}";
    }

    public static readonly IReadOnlyList<Kind> All =
    [
        new(StoreStock.StoreType.Marble, ThemeLoader.ThemeItem.Marble,
            s => s.marbleMask, (s, v) => s.marbleMask = v, s => s.marbleTheme, (s, v) => s.marbleTheme = v),
        new(StoreStock.StoreType.Board, ThemeLoader.ThemeItem.Board,
            s => s.boardMask, (s, v) => s.boardMask = v, s => s.boardTheme, (s, v) => s.boardTheme = v),
        new(StoreStock.StoreType.Border, ThemeLoader.ThemeItem.Border,
            s => s.borderMask, (s, v) => s.borderMask = v, s => s.borderTheme, (s, v) => s.borderTheme = v),
        new(StoreStock.StoreType.Table, ThemeLoader.ThemeItem.Table,
            s => s.tableMask, (s, v) => s.tableMask = v, s => s.tableTheme, (s, v) => s.tableTheme = v),
        new(StoreStock.StoreType.Avatar, ThemeLoader.ThemeItem.Avatar,
            s => s.avatarMask, (s, v) => s.avatarMask = v, s => s.avatarTheme, (s, v) => s.avatarTheme = v),
        new(StoreStock.StoreType.Frame, ThemeLoader.ThemeItem.Frame,
            s => s.frameMask, (s, v) => s.frameMask = v, s => s.frameTheme, (s, v) => s.frameTheme = v),
    ];

    /// <summary>The kind of a store type; null for specials, packs and unknown values.</summary>
    public static Kind? Of(StoreStock.StoreType type) => All.FirstOrDefault(k => k.Store == type);

    /// <summary>The kind of a theme-loader item; null for unknown values.</summary>
    public static Kind? Of(ThemeLoader.ThemeItem item) => All.FirstOrDefault(k => k.Item == item);

    public static ThemeLoader.ThemeItem? ToThemeItem(StoreStock.StoreType type) => Of(type)?.Item;

    public static StoreStock.StoreType? ToStoreType(ThemeLoader.ThemeItem item) => Of(item)?.Store;
}
