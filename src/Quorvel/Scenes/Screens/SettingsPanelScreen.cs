/*
 * Builds the settings sheet at the right edge of the menu, a veil behind it, and the two effects
 * that slide it in and out. Build makes the veil, then the sheet with its switches and link rows,
 * then the effects that target them, and last the MainMenuSettings_Mobile component that receives
 * them all. Switch makes one saved on/off row and Badge puts a notification dot on a link row. The
 * saved values come from the global game progress, so GameGlobal.Instance must exist before Build
 * runs.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using Quorvel.Engine.Tweening;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using Quorvel.Menus.UI;
using Quorvel.Menus.UI.MainMenu;
using Quorvel.Menus.UI.MainMenu.Mobile;
using Quorvel.UI.Kit;
using K = Quorvel.Framework.TranslationKeys;

namespace Quorvel.Scenes.Screens;

/// <summary>The settings panel sliding in from the side over the menu, with the veil behind it.</summary>
public static class SettingsPanelScreen
{
    /// <summary>
    /// Higher than the social panel's pop-ups (24), editors (26) and loading veil (28), and lower
    /// than the search panel (60).
    /// </summary>
    public const int SortingOrder = 30;
    public const float SheetWidth = 900;

    public static MainMenuSettings_Mobile Build(Node root)
    {
        var canvas = Kit.Canvas("SettingsCanvas", root, portrait: true, sortingOrder: SortingOrder);

        // The veil first: its listener must run before the panel's.
        var veil = Kit.Scrim(canvas.Node, "Blocker");
        // The blocker is created before the sheet exists, so its panelSettings is filled in
        // further down, once the sheet has been made.
        var blocker = veil.Node.AddComponent<MainMenuBlockingPanel_Mobile>();
        var veilButton = veil.Node.AddComponent(new CustomButton { targetGraphic = veil, transition = Selectable.Transition.None });
        veilButton.onClick.AddListener(blocker.CloseSettings);

        var sheet = Kit.Panel("Settings", canvas.Node, Palette.Surface, Shape.Radius);
        var rt = sheet.rectTransform;
        // Both anchors lie on the right edge and span the full height. The width is therefore
        // SheetWidth itself, while the negative height in sizeDelta takes Spacing.M off at the top
        // and at the bottom.
        rt.anchorMin = new Vector2(1, 0);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(1, 0.5f);
        rt.sizeDelta = new Vector2(SheetWidth, -2 * Spacing.M);
        rt.anchoredPosition = new Vector2(-Spacing.M, 0);
        // The sheet starts invisible and takes no input. The effects below animate the alpha;
        // interactable and blocksRaycasts are not set again in Build.
        var sheetGroup = sheet.Node.AddComponent(new CanvasGroup { alpha = 0, interactable = false, blocksRaycasts = false });
        blocker.panelSettings = sheet.Node;

        var col = Kit.Column("Column", sheet.Node, SheetWidth - 2 * Spacing.L, Spacing.S, TextAnchor.UpperCenter, top: Spacing.M, bottom: Spacing.L);
        var top = UIFactory.Node("Top", col.Node);
        top.Sized(height: Shape.IconButton + Spacing.S);
        var title = Kit.Text("Title", top.Node, K.Menu_Settings, TypeScale.Title, Palette.Text, TextAnchor.MiddleLeft, fit: true, wrap: false);
        title.fontStyle = FontStyle.Bold;
        // The right inset is the close button's width plus a gap, so a long translated title
        // shrinks or ends before it reaches the button.
        title.rectTransform.Stretch(0, 0, Shape.IconButton + Spacing.M, 0);
        var close = Kit.IconButton("CloseSettings", top.Node, Icons.Close);
        close.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(Shape.IconButton, Shape.IconButton), Vector2.Zero, new Vector2(1, 0.5f));

        // When no save data exists yet, a new object is created and also stored back in the
        // progress, so the switches and later readers share the same instance.
        var data = GameGlobal.Instance.gameProgress.myProgress.data ??= new DTOGameProgress.SaveData();
        var (music, musicOff, musicRow) = Switch(col.Node, "Music", K.Settings_Music, Icons.Music, Icons.MusicOff, data.music);
        var (sound, soundOff, soundRow) = Switch(col.Node, "Sound", K.Settings_Sound, Icons.Sound, Icons.SoundOff, data.sound);
        var (vibration, vibrationOff, vibrationRow) = Switch(col.Node, "Vibration", K.Settings_Vibration, Icons.Vibration, Icons.VibrationOff, data.vibration);
        var (notification, notificationOff, notificationRow) = Switch(col.Node, "Notifications", K.Settings_Notifications, Icons.Notifications, Icons.NotificationsOff, data.notification);
        var (view3D, view3DOff, view3DRow) = Switch(col.Node, "Board3D", K.Settings_3DBoard, Icons.View3D, Icons.View2D, data.is3D);
        Kit.Spacer(col.Node, Spacing.S, 0);

        var links = UIFactory.Node("Links", col.Node);
        var lv = links.Node.AddComponent<VerticalLayoutGroup>();
        lv.spacing = Spacing.S;
        lv.childForceExpandHeight = false;
        links.Node.AddComponent(new ContentSizeFitter { verticalFit = ContentSizeFitter.FitMode.PreferredSize });
        var linksGroup = links.Node.AddComponent<CanvasGroup>();
        var language = Kit.ListRow("Language", links.Node, K.Settings_Language, Icons.Language).Sized(height: Shape.RowHeight);
        var rules = Kit.ListRow("Rules", links.Node, K.Settings_Rules, Icons.Rules).Sized(height: Shape.RowHeight);
        Badge(rules.Node, NotifType.Rules);
        var credits = Kit.ListRow("Credits", links.Node, K.Settings_Credits, Icons.Credits).Sized(height: Shape.RowHeight);
        Badge(credits.Node, NotifType.Credits);
        // The privacy row sits in a wrapper of fixed height with a CanvasGroup of its own, so it
        // can fade apart from the other links. The row itself just fills the wrapper.
        var privacyGroup = UIFactory.Node("PrivacyGroup", links.Node);
        privacyGroup.Sized(height: Shape.RowHeight);
        var privacyRowGroup = privacyGroup.Node.AddComponent<CanvasGroup>();
        var privacy = Kit.ListRow("Privacy", privacyGroup.Node, K.Settings_Privacy, Icons.Privacy);
        privacy.rectTransform.Stretch();
        CustomButton? profile = null;
        // The profile row exists only while the social panel is live. Otherwise profile stays null
        // and the two listener lines at the end do nothing.
        if (MobileMenuScreen.SocialPanelLives) profile = Kit.ListRow("Profile", links.Node, K.Menu_Profile, Icons.Profile).Sized(height: Shape.RowHeight);

        Kit.Spacer(col.Node, 0, 1);
        var foot = Kit.Text("Footnote", col.Node, K.Game_Name, TypeScale.Caption, Palette.TextDisabled, TextAnchor.MiddleCenter, fit: true, wrap: false);
        foot.Sized(height: 56);
        var footGroup = foot.Node.AddComponent<CanvasGroup>();

        var rows = new[] { musicRow, soundRow, vibrationRow, notificationRow, view3DRow };
        var show = MobileMenuScreen.Feel("ShowFeel", sheet.Node);
        show.Add(new PositionStep { label = "slide in", target = sheet.Node.Transform, space = PositionSpace.Anchored, relative = true, from = new Vector3(SheetWidth, 0, 0), to = Vector3.Zero, duration = 0.26f, ease = Ease.OutCubic });
        show.Add(new AlphaStep { label = "sheet", target = sheetGroup, from = 0, to = 1, duration = 0.16f, ease = Ease.OutQuad });
        // The rows appear one after another in the order of the array: delays run 0.06, 0.09,
        // 0.12, 0.15 and 0.18 seconds, so a row's place in the array decides its turn.
        for (int i = 0; i < rows.Length; i++)
            show.Add(new AlphaStep { label = "row " + i, target = rows[i], from = 0, to = 1, delay = 0.06f + 0.03f * i, duration = 0.16f, ease = Ease.OutQuad });
        show.Add(new AlphaStep { label = "links", target = linksGroup, from = 0, to = 1, delay = 0.2f, duration = 0.16f, ease = Ease.OutQuad });
        show.Add(new AlphaStep { label = "privacy", target = privacyRowGroup, from = 0, to = 1, delay = 0.22f, duration = 0.16f, ease = Ease.OutQuad });
        show.Add(new AlphaStep { label = "footnote", target = footGroup, from = 0, to = 1, duration = 0.1f, ease = Ease.OutQuad });

        var hide = MobileMenuScreen.Feel("HideFeel", sheet.Node);
        hide.Add(new PositionStep { label = "slide out", target = sheet.Node.Transform, space = PositionSpace.Anchored, relative = true, from = Vector3.Zero, to = new Vector3(SheetWidth, 0, 0), duration = 0.2f, ease = Ease.InCubic });
        // CurrentTo starts from whatever alpha the sheet has now, so closing in the middle of the
        // opening fade does not jump to full first.
        hide.Add(new AlphaStep { label = "sheet", target = sheetGroup, mode = ValueMode.CurrentTo, to = 0, duration = 0.2f, ease = Ease.InQuad });
        // A delay of 0.1 plus a duration of 0.1 ends at 0.2 seconds, together with the slide. All
        // rows go at once here, without the stagger of the opening.
        for (int i = 0; i < rows.Length; i++)
            hide.Add(new AlphaStep { label = "row " + i, target = rows[i], mode = ValueMode.CurrentTo, to = 0, delay = 0.1f, duration = 0.1f, ease = Ease.InQuad });
        hide.Add(new AlphaStep { label = "privacy", target = privacyRowGroup, mode = ValueMode.CurrentTo, to = 0, delay = 0.1f, duration = 0.1f, ease = Ease.InQuad });
        hide.Add(new AlphaStep { label = "links", target = linksGroup, mode = ValueMode.CurrentTo, to = 0, delay = 0.1f, duration = 0.1f, ease = Ease.InQuad });

        // Mind the names: the fields ending in Toggle take the switches, while music, sound,
        // vibration, notification and _3D take the off marks' nodes, not the local variables of
        // the same name.
        var panel = sheet.Node.AddComponent(new MainMenuSettings_Mobile
        {
            musicToggle = music,
            soundToggle = sound,
            vibrationToggle = vibration,
            notificationToggle = notification,
            _3DToggle = view3D,
            music = musicOff,
            sound = soundOff,
            vibration = vibrationOff,
            notification = notificationOff,
            _3D = view3DOff,
            languageButton = language,
            privacyButton = privacy,
            RulesButton = rules,
            CreditsButton = credits,
            showFeel = show,
            hideFeel = hide,
        });
        close.onClick.AddListener(panel.ExternalOpenClose);
        // The profile opens in place of the settings.
        profile?.onClick.AddListener(panel.ExternalOpenClose);
        // Added after the closing listener, so the settings are toggled before the profile is
        // asked for.
        profile?.onClick.AddListener(panel.GoToProfile);
        return panel;
    }

    /// <summary>A switch row with its icon, and the off mark that takes the icon's place while the switch is off.</summary>
    static (ToggleElement toggle, Node offMark, CanvasGroup row) Switch(Node parent, string name, string key, string icon, string offIcon, bool on)
    {
        var toggle = Kit.ToggleRow(name, parent, key);
        toggle.Sized(height: Shape.RowHeight);
        var row = toggle.Node.AddComponent<CanvasGroup>();
        // Relies on the kit's toggle row having a child named "Text" with a Label; if that child
        // is renamed, building the panel throws here.
        var label = toggle.Node.Find("Text")!.GetComponent<Label>()!;
        // The left inset is margin, 64 for the icon and another margin, so the text starts after
        // the icon. The right inset keeps 170 free at the row's other end.
        label.rectTransform.Stretch(Spacing.M + 64 + Spacing.M, 0, 170, 0);
        var glyph = Kit.Icon("Icon", toggle.Node, icon, 60, Palette.Accent);
        glyph.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(64, 64), new Vector2(Spacing.M, 0), new Vector2(0, 0.5f));
        // The off mark uses the same box as the icon, so swapping one for the other moves nothing
        // in the row.
        var off = Kit.Icon("Off", toggle.Node, offIcon, 60, Palette.TextMuted);
        off.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(64, 64), new Vector2(Spacing.M, 0), new Vector2(0, 0.5f));
        // This listener switches just the icon. The off mark is returned to Build, which passes
        // its node to the panel.
        toggle.onValueChanged.AddListener(v => glyph.Enabled = v);
        // The switch shows the saved value from the start, so a first opening changes nothing.
        toggle.ForceState(on);
        // The off mark has no listener here, so its first state is set by hand from the saved
        // value.
        off.Node.SetActive(!on);
        return (toggle, off.Node, row);
    }

    /// <summary>
    /// Puts a 36 wide dot in the vertical middle of a row, its right edge 100 in from the row's
    /// right end. The RulesIndicator gets the notification kind and the dot it marks with.
    /// </summary>
    static void Badge(Node row, NotifType type)
    {
        var dot = Kit.Badge("Badge", row);
        dot.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(36, 36), new Vector2(-100, 0), new Vector2(1, 0.5f));
        dot.Node.AddComponent(new RulesIndicator { notifType = type, mark = dot });
    }
}
