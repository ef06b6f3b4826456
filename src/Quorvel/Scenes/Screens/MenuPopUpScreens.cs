/*
 * Builds four modal dialogs (language chooser, rules, credits, privacy) from kit parts and returns
 * them together as a Set. Each builder calls Frame for a canvas with a scrim and a panel, puts a
 * Heading into the panel's column, adds its own content, and attaches the controlling component to
 * the panel last, with its buttons already assigned. Build only creates the tree; SetUp on the
 * returned Set wakes the components and hides them. The language chooser hands over a delegate
 * that makes flag buttons on demand, and these draw their names through a font cache shared by all
 * callers.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using Quorvel.Menus.UI;
using Quorvel.Menus.UI.MainMenu;
using Quorvel.UI.Kit;
using K = Quorvel.Framework.TranslationKeys;
using Languages = Quorvel.Framework.Translate.Languages;

namespace Quorvel.Scenes.Screens;

/// <summary>The menu's small pop-ups: the language chooser, the rules and credits pages and the privacy page.</summary>
public static class MenuPopUpScreens
{
    /// <summary>
    /// All four canvases take this value, so it ranks them against other canvases and not among
    /// themselves.
    /// </summary>
    public const int SortingOrder = 110;

    /// <summary>Each pop-up on a modal canvas of its own (its parent, switched on and off with it).</summary>
    public sealed record Set(PopUpLanguage Language, MenusRules Rules, MenusRules Credits, MenusIDFA Privacy)
    {
        /// <summary>Runs each pop-up's set-up and hides it (the touch host does this itself).</summary>
        public void SetUp()
        {
            // OnAwake is called by hand while the nodes are still as Build left them; hiding comes
            // afterwards.
            Language.OnAwake();
            Rules.OnAwake();
            Credits.OnAwake();
            Privacy.OnAwake();
            foreach (var c in new Component[] { Language, Rules, Credits, Privacy })
            {
                c.Node.SetActive(false);
                // The panel and its parent are both switched off, so showing a pop-up again takes
                // both of them.
                c.Node.Parent?.SetActive(false);
            }
        }
    }

    /// <summary>
    /// Rules and credits share one builder and differ in their texts and the credits flag. Nothing
    /// is hidden here.
    /// </summary>
    public static Set Build(Node? parent, bool portrait) => new(
        Language(parent, portrait),
        Page(parent, portrait, "RulesPopUp", K.Rules_Title, Icons.Rules, new[] { K.Rules_Text }, credits: false),
        Page(parent, portrait, "CreditsPopUp", K.Settings_Credits, Icons.Credits, new[] { K.Credits_Text, K.Credits_Icons }, credits: true),
        Privacy(parent, portrait));

    /// <summary>
    /// Returns the panel, which carries the pop-up's component, and the column, which takes its
    /// content. The width is the panel's, so callers choose it per orientation.
    /// </summary>
    static (KitCanvas canvas, Image panel, RectTransform column) Frame(Node? parent, bool portrait, string name, float width)
    {
        var canvas = Kit.Canvas(name, parent, portrait, SortingOrder, modal: true);
        Kit.Scrim(canvas.Node);
        var (panel, column) = KitDialogs.Dialog("Panel", canvas.Node, width);
        return (canvas, panel, column);
    }

    /// <summary>
    /// Callers run this before adding anything else, so that the icon and title are the column's
    /// first children.
    /// </summary>
    static void Heading(Node column, string icon, string titleKey)
    {
        Kit.Icon("Icon", column, icon, 110, Palette.Primary).Sized(height: 116);
        var t = Kit.Text("Title", column, titleKey, TypeScale.Title, Palette.Text, TextAnchor.MiddleCenter);
        t.fontStyle = FontStyle.Bold;
    }

    static MenusRules Page(Node? parent, bool portrait, string name, string titleKey, string icon, string[] textKeys, bool credits)
    {
        var (_, panel, column) = Frame(parent, portrait, name, portrait ? 940 : 1240);
        Heading(column.Node, icon, titleKey);
        // One text block per key, in array order. Landscape has a wider panel (1240 against 940)
        // and sizes its text from the caption scale plus 4.
        foreach (var key in textKeys)
            Kit.Text("Text", column.Node, key, portrait ? TypeScale.Body : TypeScale.Caption + 4, Palette.TextMuted, TextAnchor.UpperLeft);
        var close = Kit.PrimaryButton("Close", column.Node, K.Button_Close).Sized(height: Shape.ButtonHeight);
        return panel.Node.AddComponent(new MenusRules { close = close, isCredits = credits });
    }

    static MenusIDFA Privacy(Node? parent, bool portrait)
    {
        var (_, panel, column) = Frame(parent, portrait, "PrivacyPopUp", portrait ? 940 : 1100);
        Heading(column.Node, Icons.Privacy, K.Settings_Privacy);
        Kit.Text("Text", column.Node, K.Privacy_Text, TypeScale.Body, Palette.TextMuted, TextAnchor.UpperCenter);
        var read = Kit.SecondaryButton("Read", column.Node, K.Privacy_Open, null, Icons.Privacy).Sized(height: Shape.ButtonHeight);
        var close = Kit.PrimaryButton("Close", column.Node, K.Button_Close).Sized(height: Shape.ButtonHeight);
        var page = panel.Node.AddComponent(new MenusIDFA { close = close });
        // The read button is wired here because only the close button is handed to the component;
        // the listener needs the instance, so it follows AddComponent.
        read.onClick.AddListener(page.OnClickPrivacy);
        return page;
    }

    static PopUpLanguage Language(Node? parent, bool portrait)
    {
        int columns = portrait ? 3 : 4;
        var cell = new Vector2(272, 206);
        // Cells plus the gaps between them: 3 * 272 + 2 gaps in portrait, 4 * 272 + 3 gaps in
        // landscape. The panel then adds one large margin on each side.
        float gridWidth = columns * cell.X + (columns - 1) * Spacing.S;
        var (_, panel, column) = Frame(parent, portrait, "LanguagePopUp", gridWidth + Spacing.L * 2);
        Heading(column.Node, Icons.Language, K.Language_Title);
        var grid = UIFactory.Node("Flags", column.Node);
        var g = grid.Node.AddComponent<GridLayoutGroup>();
        g.cellSize = cell;
        g.spacing = new Vector2(Spacing.S, Spacing.S);
        g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        g.constraintCount = columns;
        g.childAlignment = TextAnchor.UpperCenter;
        // Integer division rounded up for 11 cells: (11 + 2) / 3 = 4 rows in portrait, (11 + 3) /
        // 4 = 3 in landscape. Both hold up to 12 flags; a 13th needs another row, and the height
        // does not follow the real count.
        int rows = (11 + columns - 1) / columns;
        grid.Sized(gridWidth, rows * cell.Y + (rows - 1) * Spacing.S);
        var row = KitDialogs.ButtonRow("Buttons", column.Node);
        var close = Kit.SecondaryButton("Close", row.Node, K.Button_Close).InRow();
        var confirm = Kit.PrimaryButton("Confirm", row.Node, K.Button_Confirm).InRow();
        // No flag is made here: the delegate keeps the cell size and builds one button under the
        // given node each time it is called.
        return panel.Node.AddComponent(new PopUpLanguage
        {
            flagTemplate = (under, language) => Flag(under, language, cell),
            flagGrid = grid.Node.Transform,
            confirm = confirm,
            close = close,
        });
    }

    /// <summary>One flag button: child 0 the selection mark, child 1 the language's own name, child 2 the flag.</summary>
    static Node Flag(Node parent, Languages language, Vector2 cell)
    {
        var (button, bg) = Kit.ButtonBase(language.ToString(), parent, cell, Palette.SurfaceRaised, Shape.SmallRadius);
        var mark = UIFactory.Image("Selected", button.Node, Palette.Primary, null, Shapes.Ring);
        mark.type = Image.Type.Sliced;
        // Only the ring is drawn, so the mark does not cover the flag and name; with raycastTarget
        // off it does not take the button's clicks either.
        mark.fillCenter = false;
        mark.pixelsPerUnitMultiplier = Shapes.RadiusMultiplier(Shape.SmallRadius);
        mark.rectTransform.Stretch();
        mark.raycastTarget = false;
        // The three indices are set in rising order, 0, 1, 2, so the promised child order holds
        // whatever children the button already had.
        mark.Node.SetSiblingIndex(0);
        var name = Kit.Text("Name", button.Node, NameOf(language), TypeScale.Caption, Palette.Text, TextAnchor.MiddleCenter, localize: false, fit: true, wrap: false);
        // Must follow the creation of the text, since the font is built from the characters the
        // label holds.
        name.font = FontFor(language, name.text);
        // Y runs downwards from the top edge: in a cell 206 high the name covers 136 to 192 and
        // the flag below covers 22 to 122.
        name.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(cell.X - 24, 56), new Vector2(0, -14), new Vector2(0.5f, 1));
        name.Node.SetSiblingIndex(1);
        var flag = UIFactory.Image("Flag", button.Node, Color.white, new Vector2(150, 100));
        flag.raycastTarget = false;
        flag.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(150, 100), new Vector2(0, 22), new Vector2(0.5f, 0));
        flag.Node.SetSiblingIndex(2);
        _ = bg;
        return button.Node;
    }

    /// <summary>A language's name in its own language (the same in every interface language).</summary>
    internal static string NameOf(Languages language) =>
        GameGlobal.Instance.translate.Table.Lookup(K.Language_Name, language) is { Length: > 0 } s ? s : language.ToString();

    /// <summary>
    /// One font per language, filled on first use by FontFor and extended when later texts need
    /// more characters.
    /// </summary>
    static readonly Dictionary<Languages, Font> nameFonts = new();

    /// <summary>Each name is drawn with its own script's font, whatever the interface language.</summary>
    internal static Font FontFor(Languages language, string text)
    {
        // A cached font is reused only while its file still exists; otherwise it is built again
        // from the catalogue's path and replaces the entry.
        if (!nameFonts.TryGetValue(language, out var font) || !File.Exists(font.Path))
        {
            // Runes give whole code points, so a character stored as a surrogate pair counts once
            // and not as two halves.
            var points = new List<int>();
            foreach (var r in text.EnumerateRunes()) points.Add(r.Value);
            font = new Font(FontCatalog.FontPath(language), Quorvel.Framework.LanguageFonts.BaseSize, points);
            nameFonts[language] = font;
        }
        else font.RequestCharacters(text);
        return font;
    }

    static void SetSiblingIndex(this Node n, int index) => n.SiblingIndex = index;

}
