using System.Numerics;
using QK_events;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;

namespace Quorvel.Menus.UI.MainMenu;

/// <summary>
/// The store panel: the catalogue in one scrolling column of sections, one per item type (the border themes
/// in the board section, with the board-shape switch), each a grid of item buttons; the tab bar follows the
/// scrolling and a tab scrolls to its section. Every theme is owned, so a press equips the item at once.
/// Opened and closed by the footer's store events.
/// </summary>
public class MainMenuStore_Mobile : Component
{
    /// <summary>Builds one section under a parent: its first label is the title and its child 1 the item grid.</summary>
    public Func<Node, Node>? container;
    /// <summary>Builds the board-shape switch under a parent.</summary>
    public Func<Node, ToggleElement>? detailed_board;
    public StoreTabBar? header;
    /// <summary>Builds one item button under a parent.</summary>
    public Func<Node, ThemeButton>? ThemeButton;
    public Transform? ThemeContainer;
    public List<StoreStock.StoreType> ThemeItems = new();
    public PopUpThemePurchase? ThemePreview;
    public ScrollRect? scroll;
    public CanvasGroup? cg;

    public readonly List<Node> listItems = new();
    public readonly List<ThemeButton> btns = new();
    public float themeContainerHeight, themeContainerParentHeight;
    public readonly List<float> positions = new();
    public int currentTab;
    public readonly StoreStock.StoreItem itemTutorial = new();

    bool listening, following, open;

    static DTOGameProgress.SyncSaveData Sync => GameGlobal.Instance.gameProgress.myProgress.syncData;

    // Panel ---------------------------------------------------------------------------------------------------

    protected override void Awake()
    {
        cg ??= GetComponent<CanvasGroup>();
        SetListeners();
        OnAwake();
    }

    protected override void OnDestroy() => RemoveListeners();

    void SetListeners()
    {
        this.RegisterListener<MenuStoreChangeTab, int>(LoadTab);
        this.RegisterListener<OpenMainMenuStoreMobileEvent>(OnOpen);
        this.RegisterListener<CloseMainMenuStoreMobileEvent>(OnClose);
        listening = true;
    }

    void RemoveListeners()
    {
        if (!listening) return;
        this.UnregisterListener<MenuStoreChangeTab, int>(LoadTab);
        this.UnregisterListener<OpenMainMenuStoreMobileEvent>(OnOpen);
        this.UnregisterListener<CloseMainMenuStoreMobileEvent>(OnClose);
        listening = false;
    }

    /// <summary>Set-up: the sections are built from the catalogue as it arrives.</summary>
    void OnAwake() => GameGlobal.Instance.global.LoadAsset<StoreStock>(StoreStock.AssetKey, stock =>
    {
        if (!IsDestroyed) OnStoreData(stock);
    });

    /// <summary>Shows (pushing the way back to the home panel) or hides (popping it) the panel.</summary>
    public void Open(bool v)
    {
        if (v) this.RaiseEvent<PushBackActionEvent, Action>(BackToMainMenu);
        else this.RaiseEvent<PopBackActionEvent>();
        if (cg is null) return;
        cg.alpha = v ? 1 : 0;
        cg.interactable = v;
        cg.blocksRaycasts = v;
    }

    /// <summary>The back key on the panel: the footer goes to the home panel.</summary>
    public void BackToMainMenu() => this.RaiseEvent<OpenMainMenuFooterMobileEvent, int>(2);

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) UpdateStoreButtonStates();
    }

    // Building ------------------------------------------------------------------------------------------------

    public void OnStoreData(StoreStock? stock)
    {
        if (stock is null)
        {
            Log.Error("no se ha podido cargar la tienda");
            return;
        }
        stock.Initialize();
        if (ThemeContainer is null || container is null || ThemeButton is null) return;
        foreach (var child in ThemeContainer.Node.Children.ToArray()) Node.Destroy(child);
        listItems.Clear();
        btns.Clear();
        try
        {
            foreach (var type in ThemeItems)
            {
                Node? grid;
                if (type == StoreStock.StoreType.Border)
                {
                    // The border themes go into the grid of the section made last.
                    grid = listItems.Count > 0 ? Child(listItems[^1], 2) : null;
                }
                else
                {
                    var section = container(ThemeContainer.Node);
                    section.Name = "Section_" + type;
                    if (section.GetComponentInChildren<Label>(includeInactive: true) is { } title)
                    {
                        title.text = TranslationKeys.Custom(type.ToString());
                        title.Node.AddComponent<localizeTMPText>();
                    }
                    listItems.Add(section);
                    if (type == StoreStock.StoreType.Board && detailed_board is not null)
                    {
                        var toggle = detailed_board(section);
                        toggle.Node.SiblingIndex = 1;
                        toggle.ForceState(Sync.isTriangle);
                        toggle.onValueChanged.AddListener(ChangeBoards);
                        grid = Child(section, 2);
                    }
                    else grid = Child(section, 1);
                }
                if (grid is null) continue;
                foreach (var item in stock.GetItems(type))
                {
                    var button = ThemeButton(grid).SetUp(item, OpenTheme);
                    button.Node.Name = "Item_" + item.ID;
                    btns.Add(button);
                }
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Error("no se ha podido cargar la tienda", ex);
        }
    }

    static Node? Child(Node n, int i) => i < n.ChildCount ? n.GetChild(i) : null;

    // Opening and closing -------------------------------------------------------------------------------------

    public void OnOpen()
    {
        UpdateStoreButtonStates();
        Measure();
        if (!open) Open(true);
        open = true;
        ThemePreview?.ForceClose();
        LoadTab(0);
        PrecalculatePositions();
    }

    public void OnClose()
    {
        StopFollowingScroll();
        if (!open) return;
        open = false;
        Open(false);
    }

    // Scrolling and tabs --------------------------------------------------------------------------------------

    /// <summary>The column's height and its visible height, from the latest layout.</summary>
    void Measure()
    {
        if (scroll?.content is not { } content) return;
        content.canvas?.ForceLayout();
        themeContainerHeight = content.Size.Y;
        themeContainerParentHeight = (scroll.viewport ?? scroll.rectTransform).Size.Y;
    }

    /// <summary>The scroll value (1 at the top, 0 at the bottom) that brings section i's top to the top of the view.</summary>
    public float ScrollValue(int i)
    {
        if (scroll?.content is not { } content || i < 0 || i >= listItems.Count) return 0;
        Measure();
        var section = listItems[i].GetComponent<RectTransform>();
        float hidden = themeContainerHeight - themeContainerParentHeight;
        if (section is null || hidden <= 0) return 1;
        var corners = new Vector2[4];
        section.GetScreenCorners(corners);
        if (!content.ScreenPointToLocal(corners[1], out var local)) return 0;
        float top = local.Y - content.rect.y;
        return Math.Clamp(1 - MathF.Abs(top) / hidden, 0, 1);
    }

    public void PrecalculatePositions()
    {
        positions.Clear();
        for (int i = 0; i < listItems.Count; i++) positions.Add(ScrollValue(i));
        if (scroll is not null && !following)
        {
            scroll.onValueChanged.AddListener(OnScrolled);
            following = true;
        }
    }

    void StopFollowingScroll()
    {
        if (scroll is not null) scroll.onValueChanged.RemoveListener(OnScrolled);
        following = false;
    }

    void OnScrolled(Vector2 position) => UpdateTab(position.Y);

    /// <summary>Moves the tab highlight one step when the column scrolls past the next or the previous section.</summary>
    public void UpdateTab(float v)
    {
        if (positions.Count == 0) return;
        float prev = currentTab == 0 ? 1 : positions[Math.Clamp(currentTab - 1, 0, positions.Count - 1)];
        float next = currentTab >= positions.Count - 1 ? 0 : positions[currentTab + 1];
        v = Math.Clamp(v, 0, 1);
        if (v < next) currentTab++;
        if (v > prev) currentTab--;
        currentTab = Math.Clamp(currentTab, 0, positions.Count - 1);
        header?.OpenSilent(currentTab);
    }

    /// <summary>Scrolls to a section: the tab bar's 0 to 5, or 100 (the coin section, 5).</summary>
    public void LoadTab(int tab)
    {
        if (tab == 100) tab = 5;
        if (tab is < 0 or > 5 || tab >= listItems.Count) return;
        currentTab = tab;
        ThemePreview?.ForceClose();
        if (scroll is not null) scroll.verticalNormalizedPosition = ScrollValue(tab);
    }

    // Choosing ------------------------------------------------------------------------------------------------

    /// <summary>The item buttons' action.</summary>
    public void OpenTheme(StoreStock.StoreItem item) => PurchaseTheme(item);

    /// <summary>Equips the item (every theme is owned) and refreshes the buttons when the store says so.</summary>
    public void PurchaseTheme(StoreStock.StoreItem item)
    {
        this.UnregisterListener<UpdateStoreEvent>(UpdateStoreButtons);
        this.RegisterListener<UpdateStoreEvent>(UpdateStoreButtons);
        StartCoroutine(item.Purchase());
    }

    public void UpdateStoreButtons()
    {
        Log.Error("Enter update buttons");
        this.UnregisterListener<UpdateStoreEvent>(UpdateStoreButtons);
        UpdateStoreButtonStates();
    }

    void UpdateStoreButtonStates()
    {
        foreach (var b in btns) b.UpdateState();
    }

    /// <summary>The board-shape switch: the synced flag (saved at the next save point) and the board pictures.</summary>
    public void ChangeBoards(bool isTriangle)
    {
        Sync.isTriangle = isTriangle;
        if (ThemeContainer is null) return;
        foreach (var b in ThemeContainer.Node.GetComponentsInChildren<ThemeButton>(includeInactive: true))
            if (b.Item?.type == StoreStock.StoreType.Board) b.UpdateState();
    }

    /// <summary>The store step of the tutorial: the confirmation pop-up for the tutorial's board.</summary>
    public void OpenThemeTutorial()
    {
        itemTutorial.type = StoreStock.StoreType.Board;
        itemTutorial.ID = "Board_001";
        itemTutorial.money = StoreStock.MoneyType.Coins;
        itemTutorial.price = 100;
        itemTutorial.amount = 1;
        if (ThemePreview is null) return;
        ThemePreview.Node.Parent?.SetActive(true);
        ThemePreview.Node.SetActive(true);
        ThemePreview.SetUp(itemTutorial, PurchaseTheme);
    }

    public void PurchaseThemeTutorial()
    {
        StartCoroutine(itemTutorial.Purchase());
        UpdateStoreButtonStates();
    }
}

/// <summary>
/// The store's tab bar: one tab per section, the highlighted one marked. A press asks the store to scroll to
/// its section (<see cref="MenuStoreChangeTab"/>); the store moves the mark silently while the column scrolls.
/// </summary>
public class StoreTabBar : Component
{
    public readonly List<Node> marks = new();
    public int last;

    bool listening;

    protected override void Awake()
    {
        this.RegisterListener<OpenMainMenuStoreMobileEvent>(OpenStore);
        listening = true;
        Mark(last);
    }

    protected override void OnDestroy()
    {
        if (listening) this.UnregisterListener<OpenMainMenuStoreMobileEvent>(OpenStore);
    }

    /// <summary>A tab's press.</summary>
    public void Open(int index)
    {
        if (index == last) return;
        Mark(index);
        this.RaiseEvent<MenuStoreChangeTab, int>(index);
    }

    public void OpenSilent(int index)
    {
        if (index != last) Mark(index);
    }

    void OpenStore()
    {
        if (last == 0) return;
        Mark(0);
        this.RaiseEvent<MenuStoreChangeTab, int>(0);
    }

    void Mark(int index)
    {
        last = index;
        for (int i = 0; i < marks.Count; i++) marks[i].SetActive(i == index);
    }
}
