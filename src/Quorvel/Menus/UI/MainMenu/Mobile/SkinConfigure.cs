using System.Globalization;
using QK_events;
using QK_Social;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;

namespace Quorvel.Menus.UI.MainMenu;

/// <summary>A widget that shows one player (a player row or card): the avatar and frame inside it show that player's.</summary>
public interface IShownPlayer
{
    /// <summary>The player shown, or null when the widget shows none.</summary>
    Player? ShownPlayer { get; }
}

/// <summary>
/// Dresses its object with the theme in use for its kind: builds the asset keys for the theme number, loads
/// them and puts them on the object's renderers. Placed by the themed templates and screens; it applies at
/// once when created and again whenever a theme is equipped (and, in the sprite variant, when the 3D look
/// changes). An applier whose object is hidden applies again when it is shown. Avatar, frame and point
/// pictures are dressed here; the two variants dress the rest.
/// </summary>
public abstract class SkinConfigure : Component
{
    // The kind's name is the game's own, lower case included.
#pragma warning disable CS8981
    public enum kind
#pragma warning restore CS8981
    {
        board = 0,
        marble = 1,
        point = 2,
        table = 3,
        avatar = 4,
        frame = 5,
        border = 6,
    }

    public kind assetType;

    /// <summary>The theme number applied last.</summary>
    public int index;

    bool following;
    bool pending;

    protected static DTOGameProgress.SyncSaveData Sync => GameGlobal.Instance.gameProgress.myProgress.syncData;

    /// <summary>The saved 3D-look setting.</summary>
    public static bool Is3DMode => GameGlobal.Instance.gameProgress.myProgress.data?.is3D ?? true;

    protected static bool IsTriangle => Sync.isTriangle;

    protected override void Awake()
    {
        AplySkin();
        following = true;
        this.RegisterListener<UpdateStoreEvent>(OnThemeChanged);
        if (assetType == kind.avatar) this.RegisterListener<OnChangeAvatar>(OnThemeChanged);
        if (assetType == kind.frame) this.RegisterListener<OnChangeFrame>(OnThemeChanged);
    }

    protected override void OnEnable()
    {
        if (!pending) return;
        pending = false;
        AplySkin();
    }

    protected override void OnDestroy()
    {
        if (!following) return;
        this.UnregisterListener<UpdateStoreEvent>(OnThemeChanged);
        this.UnregisterListener<OnChangeAvatar>(OnThemeChanged);
        this.UnregisterListener<OnChangeFrame>(OnThemeChanged);
    }

    /// <summary>A theme was equipped elsewhere: dress again now, or when the object is next shown.</summary>
    protected void OnThemeChanged()
    {
        if (IsDestroyed || IsDestroying) return;
        if (!Node.ActiveInHierarchy)
        {
            pending = true;
            return;
        }
        AplySkin();
    }

    /// <summary>Applies the current theme of the kind.</summary>
    public void AplySkin()
    {
        index = ThemeIndex();
        var keys = GetID();
        switch (assetType)
        {
            case kind.board: ConfigureBoard(keys); break;
            case kind.marble: ConfigureMarble(keys); break;
            case kind.table: ConfigureTable(keys); break;
            case kind.border: ConfigureBorder(keys); break;
            case kind.point: ConfigurePoint(keys); break;
            case kind.avatar: ConfigureAvatar(keys); break;
            case kind.frame: ConfigureFrame(keys); break;
        }
    }

    /// <summary>The theme number of the kind; avatars and frames inside a player widget show that player's.</summary>
    int ThemeIndex()
    {
        var s = Sync;
        return assetType switch
        {
            kind.board => s.boardTheme,
            kind.marble or kind.point => s.marbleTheme,
            kind.table => s.tableTheme,
            kind.border => s.borderTheme,
            kind.avatar => ShownPlayer()?.avatar ?? s.avatarTheme,
            kind.frame => ShownPlayer()?.frame ?? s.frameTheme,
            _ => index,
        };
    }

    Player? ShownPlayer() => Node.GetComponentInParent<IShownPlayer>()?.ShownPlayer;

    /// <summary>The asset keys of the kind for the theme number in <see cref="index"/>.</summary>
    public List<string> GetID() => assetType switch
    {
        kind.board => [Key("Board_{0:000}")],
        kind.marble => [Key("Marble_{0:000}_0"), Key("Marble_{0:000}_1")],
        kind.point => [Key("Point_{0:000}_0"), Key("Point_{0:000}_1")],
        kind.table => [Key("Table_{0:000}")],
        kind.avatar => [Key("Avatar_{0:000}")],
        kind.frame => [Key("Frame_{0:000}")],
        kind.border => [Key("Border_{0:000}")],
        _ => [],
    };

    string Key(string format) => string.Format(CultureInfo.InvariantCulture, format, index);

    public abstract void ConfigureMarble(List<string> keys);
    public abstract void ConfigureBoard(List<string> keys);
    public abstract void ConfigureBorder(List<string> keys);
    public abstract void ConfigureTable(List<string> keys);

    /// <summary>The two token pictures go to the images of children 0 and 1.</summary>
    public void ConfigurePoint(List<string> keys)
    {
        for (int i = 0; i < 2 && i < keys.Count; i++)
        {
            int child = i;
            Load<Sprite>(keys[i], s =>
            {
                if (Child(child)?.GetComponent<Image>() is { } image) image.sprite = s;
            });
        }
    }

    public void ConfigureAvatar(List<string> keys) => LoadOwnImage(keys);

    public void ConfigureFrame(List<string> keys) => LoadOwnImage(keys);

    void LoadOwnImage(List<string> keys)
    {
        if (keys.Count == 0) return;
        Load<Sprite>(keys[0], s =>
        {
            if (GetComponent<Image>() is { } image) image.sprite = s;
        });
    }

    /// <summary>Loads an asset and hands it over unless this applier or its object has gone in the meantime.</summary>
    protected void Load<T>(string key, Action<T?> apply) where T : class =>
        GameGlobal.Instance.global.LoadAsset<T>(key, asset =>
        {
            if (IsDestroyed || IsDestroying || Node.IsDestroyed) return;
            apply(asset);
        });

    protected Node? Child(int i) => i < Node.ChildCount ? Node.GetChild(i) : null;
}
