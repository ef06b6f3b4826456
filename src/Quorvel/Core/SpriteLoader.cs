using Quorvel.Core.Utils;
using Quorvel.UI.Kit;
using ValidInputs = Quorvel.Inputs.InputSystem.Player.ValidInputs;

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

/// <summary>The settings asset that maps each button icon to its pointer, its keyboard and its gamepad picture.</summary>
public class SpriteLoader
{
    public sealed class IconSprites
    {
        public IconType icon;
        /// <summary>For pointer play (and keyboard play where the entry has no key of its own).</summary>
        public IconSprite? Mouse;
        /// <summary>For keyboard play: the key's name.</summary>
        public IconSprite? Keyboard;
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

    /// <summary>The picture for the device in use: the gamepad's, the keyboard's (else the pointer's), or the pointer's.</summary>
    public IconSprite? GetSprite(IconType icon, ValidInputs device)
    {
        if (!dict.TryGetValue(icon, out var e)) return null;
        return device switch
        {
            ValidInputs.GAMEPAD => e.GamePad,
            ValidInputs.KEYBOARD => e.Keyboard ?? e.Mouse,
            _ => e.Mouse,
        };
    }

    /// <summary>
    /// The game's table: pointer icons from the icon font, gamepad icons as the pad's button names, keyboard icons
    /// as the keys' names (the keys the input readers bind).
    /// </summary>
    public static SpriteLoader CreateDefault()
    {
        var loader = new SpriteLoader();
        void Add(IconType t, string glyph, string pad, string key) =>
            loader.icons.Add(new IconSprites { icon = t, Mouse = IconSprite.Icon(glyph), GamePad = IconSprite.Cap(pad), Keyboard = IconSprite.Cap(key) });
        Add(IconType.Back, Icons.Back, "B", "Esc");
        Add(IconType.Play, Icons.Play, "A", "Enter");
        Add(IconType.Undo, Icons.Undo, "Y", "Bksp");
        Add(IconType.Next, Icons.Next, "X", "Space");
        Add(IconType.PauseMenu, Icons.Pause, "Start", "Esc");
        Add(IconType.Yes, Icons.Check, "A", "Enter");
        Add(IconType.No, Icons.Close, "B", "Esc");
        Add(IconType.Confirm, Icons.Confirm, "A", "Enter");
        Add(IconType.Tab_L, Icons.TabLeft, "LB", "Q");
        Add(IconType.Tab_R, Icons.TabRight, "RB", "E");
        Add(IconType.Customize, Icons.Customize, "Y", "C");
        Add(IconType.Profile, Icons.Profile, "Sel", "Tab");
        for (int i = 0; i < 11; i++)
        {
            var flag = IconSprite.Sprite(LanguageFlags.Key(i));
            loader.icons.Add(new IconSprites { icon = IconType.Lang_1 + i, Mouse = flag, GamePad = flag });
        }
        loader.Load();
        return loader;
    }
}
