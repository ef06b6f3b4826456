using System.Numerics;
using QK_events;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;

namespace Quorvel.Menus.UI.MainMenu.Mobile;

/// <summary>
/// The store panel: the catalogue in one scrolling column of sections, one per item type (the border themes
/// in the board section, with the board-shape switch), each a grid of item buttons; the tab bar follows the
/// scrolling and a tab scrolls to its section. Every theme is owned, so a press equips the item at once.
/// Opened and closed by the footer's store events. The menu ships without it: the panel removes itself when
/// it is set up unless <see cref="Shown"/> (the <c>--dev-store</c> option) keeps it.
/// </summary>
public class MainMenuStore_Mobile : MainMenuPanel_Mobile
{
    /// <summary>Keeps the store in the menu (and its tab in the footer).</summary>
    public static bool Shown { get; set; }

    /// <summary>Builds one section under a parent: its first label is the title and its child 1 the item grid.</summary>
    public Func<Node, Node>? container;
    /// <summary>Builds the board-shape switch under a parent.</summary>
    public Func<Node, ToggleElement>? detailed_board;
    public TabController? header;
    /// <summary>Builds one item button under a parent.</summary>
    public Func<Node, ThemeButton>? ThemeButton;
    public Transform? ThemeContainer;
    public List<StoreStock.StoreType> ThemeItems = new();
    public PopUpThemePurchase? ThemePreview;
    public ScrollRect? scroll;

    public readonly List<Node> listItems = new();
    public readonly List<ThemeButton> btns = new();
    public float themeContainerHeight, themeContainerParentHeight;
    public readonly List<float> positions = new();
    public int currentTab;
    public readonly StoreStock.StoreItem itemTutorial = new();

    bool following;

    static DTOGameProgress.SyncSaveData Sync => GameGlobal.Instance.gameProgress.myProgress.syncData;

    // Panel ---------------------------------------------------------------------------------------------------

    protected override void SetListeners()
    {
        this.RegisterListener<MenuStoreChangeTab, int>(LoadTab);
        this.RegisterListener<OpenMainMenuStoreMobileEvent>(OnOpen);
        this.RegisterListener<CloseMainMenuStoreMobileEvent>(OnClose);
    }

    protected override void RemoveListeners()
    {
        this.UnregisterListener<MenuStoreChangeTab, int>(LoadTab);
        this.UnregisterListener<OpenMainMenuStoreMobileEvent>(OnOpen);
        this.UnregisterListener<CloseMainMenuStoreMobileEvent>(OnClose);
        this.UnregisterListener<UpdateStoreEvent>(UpdateStoreButtons);
    }

    /// <summary>Set-up: the store is switched off (the panel goes), or its sections are built from the catalogue as it arrives.</summary>
    protected override void OnAwake()
    {
        if (!Shown)
        {
            Node.Destroy(Node);
            return;
        }
        GameGlobal.Instance.global.LoadAsset<StoreStock>(StoreStock.AssetKey, stock =>
        {
            if (!IsDestroyed && !IsDestroying) OnStoreData(stock);
        });
    }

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
        Open(true);
        ThemePreview?.ForceClose();
        LoadTab(0);
        PrecalculatePositions();
    }

    public void OnClose()
    {
        StopFollowingScroll();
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

/// <summary>Marks the tab its tab bar has highlighted (one mark per tab, in tab order).</summary>
public class TabMarks : Component
{
    public TabController? bar;
    public readonly List<Node> marks = new();

    protected override void LateUpdate()
    {
        if (bar is null) return;
        for (int i = 0; i < marks.Count; i++)
            if (marks[i].ActiveSelf != (i == bar.last)) marks[i].SetActive(i == bar.last);
    }
}
