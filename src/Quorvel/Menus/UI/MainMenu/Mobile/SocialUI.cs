using QK_events;
using QK_Social;
using QK_Social.QK_Multiplayer;
using QK_Social.QK_Store;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;

namespace Quorvel.Menus.UI.MainMenu.Mobile;

/// <summary>What the social screens share: the services, the connection check, texts and the rows of a holder.</summary>
internal static class SocialUI
{
    public static IStore? Store => SocialManager.Instance.currentStore;

    public static IConnection? Connection => SocialManager.Instance.currentMultiplayer;

    public static GlobalVariables Global => GameGlobal.Instance.global;

    public static DTOGameProgress.SaveData Data => GameGlobal.Instance.gameProgress.myProgress.data ??= new DTOGameProgress.SaveData();

    public static DTOGameProgress.SyncSaveData Sync => GameGlobal.Instance.gameProgress.myProgress.syncData ??= new DTOGameProgress.SyncSaveData();

    /// <summary>The text of a key in the current language (the key itself while the table is not loaded).</summary>
    public static string Localize(string key) => GameGlobal.Instance.translate.Localize(key) ?? key;

    /// <summary>The backend can be reached: the connection is up and the store is logged in.</summary>
    public static bool Online => Global.HasWifi && Store is { } store && store.StoreData.isConnected;

    /// <summary>Without the backend: the no-connection information, and false.</summary>
    public static bool CheckOnline(object? sender)
    {
        if (Online) return true;
        GameEventUtils.RaiseEvent<ShowPopUpInfo, string>(sender, Localize(Global.WifiAlertID));
        return false;
    }

    /// <summary>The local player's backend id; empty without one.</summary>
    public static string OwnId
    {
        get
        {
            var data = Store?.StoreData;
            var id = data?.user?.playerID;
            return string.IsNullOrEmpty(id) ? data?.clientID ?? "" : id;
        }
    }

    /// <summary>Shows a player's name as plain text (nothing in it styles the label), with its characters in the label's font.</summary>
    public static void ShowName(Label? label, string? name)
    {
        if (label is null) return;
        label.richText = false;
        label.text = name ?? "";
        if (label.GetComponent<NameText>() is null) label.Node.AddComponent(new NameText { label = label });
    }

    /// <summary>The first live row under a holder that shows the player with that id.</summary>
    public static PlayerItemUI? Row(Transform? holder, string? id)
    {
        if (holder is null || string.IsNullOrEmpty(id)) return null;
        foreach (var row in holder.Node.GetComponentsInChildren<PlayerItemUI>(includeInactive: true))
            if (!row.IsDestroying && row.playerRef?.playerID == id) return row;
        return null;
    }

    /// <summary>The live rows directly under a holder.</summary>
    public static int Rows(Transform? holder)
    {
        if (holder is null) return 0;
        var node = holder.Node;
        int n = 0;
        for (int i = 0; i < node.ChildCount; i++)
            if (node.GetChild(i).GetComponent<PlayerItemUI>() is { IsDestroying: false }) n++;
        return n;
    }

    /// <summary>Destroys a row; it stops counting at once.</summary>
    public static void Destroy(PlayerItemUI? row)
    {
        if (row is null || row.IsDestroying) return;
        Node.Destroy(row.Node);
    }

    /// <summary>The first button of a row that is switched on within the row (the row itself may be hidden).</summary>
    public static CustomButton? FirstActiveButton(Node row)
    {
        foreach (var button in row.GetComponentsInChildren<CustomButton>(includeInactive: true))
        {
            bool on = true;
            for (var n = button.Node; n is not null && n != row; n = n.Parent)
                if (!n.ActiveSelf) { on = false; break; }
            if (on) return button;
        }
        return null;
    }

    /// <summary>The player with that id in a list, or null (an absent list included).</summary>
    public static Player? Find(List<Player>? list, string? id) =>
        list is null || string.IsNullOrEmpty(id) ? null : list.Find(p => p.playerID == id);
}

/// <summary>Shows its node (a list's title) only while the list holds a live row.</summary>
public sealed class ShowWhenFilled : Component
{
    public Transform? list;
    public Node? target;

    protected override void LateUpdate()
    {
        var node = target ?? Node;
        bool filled = SocialUI.Rows(list) > 0;
        if (node.ActiveSelf != filled) node.SetActive(filled);
    }
}

/// <summary>
/// Keeps the characters of a label's text (a player's name, in any script) in the label's font, also after the
/// language, and with it the font, changed. A name in Chinese or Japanese characters shown while the interface
/// uses the Latin font is drawn with the font of those scripts (it holds Latin letters too).
/// </summary>
public sealed class NameText : Component
{
    public Label? label;

    string? text;
    Font? shownDefault;

    static Font? wideFont;

    /// <summary>The font for names in Chinese or Japanese characters, made on first use.</summary>
    static Font WideFont => wideFont ??= new Font(FontCatalog.FontPath(Translate.Languages.Japanese), LanguageFonts.BaseSize);

    protected override void LateUpdate()
    {
        if (label is null || label.IsDestroyed) return;
        var current = Label.defaultFont;
        if (ReferenceEquals(text, label.text) && ReferenceEquals(shownDefault, current)) return;
        text = label.text;
        shownDefault = current;
        if (string.IsNullOrEmpty(text)) return;
        var language = GameGlobal.Instance.translate.language.Value;
        bool wideInterface = language is Translate.Languages.Japanese or Translate.Languages.SimplifiedChinese;
        if (label.font is null || label.font == wideFont)
            label.font = !wideInterface && HasWideScript(text) ? WideFont : null;
        label.activeFont?.RequestCharacters(text);
    }

    /// <summary>Whether a text holds characters of the Chinese and Japanese scripts (from the CJK radicals on).</summary>
    public static bool HasWideScript(string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 0x2E80) return true;
        return false;
    }
}
