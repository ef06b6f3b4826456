using Quorvel.Core.Utils;
using Quorvel.UI.Kit;

namespace Quorvel.Core;

/// <summary>
/// A button icon drawn from the icon font: a glyph, or (for a gamepad button or a key) a short caption on a
/// round cap. Language icons name the flag sprite "Lang_{0:000}" instead.
/// </summary>
public sealed record IconSprite(string Glyph, string Caption = "", string SpriteKey = "")
{
    public static IconSprite Icon(string name) => new(name);
    public static IconSprite Cap(string caption) => new("", caption);
    public static IconSprite Sprite(string key) => new("", "", key);
}

/// <summary>The settings asset that maps each button icon to its pointer and its gamepad picture.</summary>
public class SpriteLoader
{
    public sealed class IconSprites
    {
        public IconType icon;
        /// <summary>For pointer and keyboard play.</summary>
        public IconSprite? Mouse;
        /// <summary>For gamepad play.</summary>
        public IconSprite? GamePad;
    }

    public List<IconSprites> icons = new();
    public readonly Dictionary<IconType, IconSprites> dict = new();

    /// <summary>Rebuilds the map; the first entry of an icon wins.</summary>
    public void Load()
    {
        dict.Clear();
        foreach (var e in icons) dict.TryAdd(e.icon, e);
    }

    /// <summary>The entry's pointer picture when <paramref name="mouse"/>, its gamepad picture otherwise; null for an icon without an entry.</summary>
    public IconSprite? GetSprite(IconType icon, bool mouse) =>
        dict.TryGetValue(icon, out var e) ? (mouse ? e.Mouse : e.GamePad) : null;

    /// <summary>The game's table: pointer icons from the icon font, gamepad icons as the pad's button names.</summary>
    public static SpriteLoader CreateDefault()
    {
        var loader = new SpriteLoader();
        void Add(IconType t, string glyph, string pad) =>
            loader.icons.Add(new IconSprites { icon = t, Mouse = IconSprite.Icon(glyph), GamePad = IconSprite.Cap(pad) });
        Add(IconType.Back, Icons.Back, "B");
        Add(IconType.Play, Icons.Play, "A");
        Add(IconType.Undo, Icons.Undo, "Y");
        Add(IconType.Next, Icons.Next, "X");
        Add(IconType.PauseMenu, Icons.Pause, "☰");
        Add(IconType.Yes, Icons.Check, "A");
        Add(IconType.No, Icons.Close, "B");
        Add(IconType.Confirm, Icons.Confirm, "A");
        Add(IconType.Tab_L, Icons.TabLeft, "LB");
        Add(IconType.Tab_R, Icons.TabRight, "RB");
        Add(IconType.Customize, Icons.Customize, "Y");
        Add(IconType.Profile, Icons.Profile, "X");
        for (int i = 0; i < 11; i++)
        {
            var flag = IconSprite.Sprite(LanguageFlags.Key(i));
            loader.icons.Add(new IconSprites { icon = IconType.Lang_1 + i, Mouse = flag, GamePad = flag });
        }
        loader.Load();
        return loader;
    }
}
