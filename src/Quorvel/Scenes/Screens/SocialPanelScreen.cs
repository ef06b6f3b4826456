/*
 * Builds the social panel of the portrait menu, its three windows and its pop-ups, and wires them
 * into one MainMenuSocial_Mobile component. Build makes the tabs and windows under the panel and
 * the pop-ups under the menu's root, then passes the parts on by reference. The row methods are
 * not run here: they are handed over as factories, and each call makes a new row. Small helpers
 * for pills, lists, titles, fields and modal canvases give the parts a common look. Positions use
 * a y that grows downwards, so an anchor y of 0 is the top edge and 1 the bottom.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using Quorvel.Engine.Tweening;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using Quorvel.Menus.UI;
using Quorvel.Menus.UI.InGameMenu;
using Quorvel.Menus.UI.MainMenu.Mobile;
using Quorvel.UI.Kit;
using K = Quorvel.Framework.TranslationKeys;

namespace Quorvel.Scenes.Screens;

/// <summary>
/// The social panel of the portrait menu: its tab bar and three windows (friends and requests, friend games
/// and recent opponents, the player's profile), the row templates, and the pop-ups it opens (add a friend,
/// the profile editors, the e-mail link, the loading veil) on modal canvases of their own.
/// </summary>
public static class SocialPanelScreen
{
    public const float RowHeight = 160;
    /// <summary>
    /// Leaves 18 above and below the disc in a row of 160.
    /// </summary>
    public const float AvatarSize = 124;
    public const float PillWidth = 270;
    /// <summary>
    /// Half of this height is the pill's corner radius, 50, which makes its ends fully round.
    /// </summary>
    public const float PillHeight = 100;
    /// <summary>
    /// The three orders stack the canvases: the e-mail, add-friend and profile hub dialogs at 24,
    /// the name editor and pickers that open from the hub above them at 26, and the loading veil
    /// over both at 28. Keep that order when changing one, or an editor could open behind its hub.
    /// </summary>
    public const int PopUpOrder = 24;
    public const int EditorOrder = 26;
    public const int VeilOrder = 28;

    /// <summary>Builds the panel under <paramref name="panels"/> and its pop-ups under <paramref name="root"/>; returns the panel and its content.</summary>
    public static (MainMenuSocial_Mobile panel, RectTransform content) Build(Node panels, Node root)
    {
        // The node starts hidden and later carries the panel component, while content is the part
        // that is filled here and returned to the caller.
        var (node, content) = HomePanelScreen.PanelNode("Social", panels, shown: false);
        var col = Kit.Column("Column", content.Node, Shape.ColumnWidth, Spacing.S, TextAnchor.UpperCenter, top: Spacing.M, bottom: Spacing.M);

        var bar = KitDialogs.ButtonRow("Tabs", col.Node);
        var tabBar = bar.Node.AddComponent(new TabController { currentPanel = TabController.CurrentPanel.Social });
        var tabKeys = new[] { ("Tab_Friends", K.Profile_Friends), ("Tab_Games", K.Social_FriendGames), ("Tab_Profile", K.Menu_Profile) };
        var tabs = new CustomButton?[tabKeys.Length];
        for (int i = 0; i < tabKeys.Length; i++)
        {
            // The listener captures a copy made anew in each pass. Capturing i itself would share
            // one variable among the three listeners, and after the loop each would open index 3
            // instead of 0, 1 or 2.
            int index = i;
            var tab = Segment(tabKeys[i].Item1, bar.Node, tabKeys[i].Item2);
            tab.onClick.AddListener(() => tabBar.Open(index));
            // A short pop from 96 to 100 percent of the tab's size. The effect is not passed to
            // the panel, so its name and its place under the tab are what identify it.
            MobileMenuScreen.Feel("Highlight", tab.Node).Add(new ScaleStep { target = tab.Node.Transform, from = new Vector3(0.96f, 0.96f, 1), to = Vector3.One, duration = 0.12f });
            tabs[i] = tab;
        }

        var windows = UIFactory.Node("Windows", col.Node);
        // The windows take the height left under the tab bar, at least 400. The three windows fill
        // this same area and overlap, so their active states decide which one is seen; the friends
        // window is the one left active at build time.
        windows.Node.AddComponent(new LayoutElement { flexibleHeight = 1, minHeight = 400 });

        var friends = Friends(windows.Node);
        var games = Games(windows.Node);
        var profile = Profile(windows.Node);

        // The pop-ups go under the root rather than under the panel, so hiding the panel's node
        // does not by itself hide them. The e-mail menu, invitation, hub, editors and veil come
        // back with their canvases inactive.
        var email = EmailMenu(root);
        var invite = InvitePopUp(root);
        var editors = Editors(root);
        var veil = Veil(root);

        // The component is added last because it needs references to the finished parts. The tabs
        // keep the order friends, games, profile, the same as the windows. The friendItem,
        // requestItem, opponentItem and friendMatchItem fields receive methods, not nodes, so a
        // row is built at the moment the panel calls one with a parent.
        var panel = node.AddComponent(new MainMenuSocial_Mobile
        {
            tabs = tabs,
            friendList = friends.window,
            recentPlayed = games.window,
            playerInfo = profile.window,
            requestsPanel = friends.requests,
            emptyFriends = friends.empty,
            emptyGames = games.empty,
            addFriend = friends.add,
            editFriends = friends.edit,
            friendListContent = friends.list.Node.Transform,
            friendRequestContent = friends.requestList.Node.Transform,
            mainLayout = friends.layout,
            oponentListContent = games.recent.Node.Transform,
            friendMatchContent = games.running.Node.Transform,
            finishedFriendMatchContent = games.finished.Node.Transform,
            opponentLayout = games.layout,
            friendItem = FriendRow,
            requestItem = RequestRow,
            opponentItem = OpponentRow,
            friendMatchItem = GameRow,
            playerName = profile.name,
            eloDisplay = profile.elo,
            edit = profile.edit,
            games = profile.games,
            victory = profile.victories,
            highest = profile.highest,
            highestGO = profile.highestRow,
            friendsCountText = profile.friends,
            friendsGO = profile.friendsRow,
            challenges = profile.challenges,
            friendCode = profile.code,
            friendCodeRow = profile.codeRow,
            shareCode = profile.share,
            linkAccount = profile.link,
            custom = profile.linkEmail,
            google = profile.google,
            connecting = profile.connecting,
            failToConnect = profile.failed,
            DeleteUserGO = profile.deleteRow,
            deleteAccount = profile.delete,
            EmailMenu = email.menu,
            email = email.mail,
            passwd = email.password,
            confirmEmail = email.confirm,
            closeEmail = email.close,
            openFeel = email.open,
            closeFeel = email.shut,
            inviteFriendPopup = invite,
            editName = editors,
            loadingVeil = veil,
        });
        return (panel, content);
    }

    // Pieces ---------------------------------------------------------------------------------------------------

    /// <summary>A tab of the bar: the chosen one is not interactable and shows its ring.</summary>
    static CustomButton Segment(string name, Node parent, string key)
    {
        var b = Kit.SecondaryButton(name, parent, key).InRow();
        // The chosen tab is the disabled one, so the usual tints are turned round: disabled shows
        // at full white and the selectable tabs are dimmed to about 78 percent. The with
        // expression keeps the other colours of the block.
        b.colors = b.colors with { disabledColor = Color.white, normalColor = new Color(0.78f, 0.78f, 0.8f) };
        var ring = Kit.Outline("Chosen", b.Node, Palette.Primary);
        // ChosenMark gets the button to watch, the ring, and the two inks for the label. The label
        // search includes inactive children, so it does not depend on what is shown while
        // building.
        b.Node.AddComponent(new ChosenMark { button = b, mark = ring.Node, ink = Palette.TextMuted, chosenInk = Palette.Text, label = b.GetComponentInChildren<Label>(includeInactive: true) });
        return b;
    }

    /// <summary>A scroll view filling its parent: a clear background and a padded column of rows.</summary>
    static (ScrollRect scroll, RectTransform rows) Scroll(string name, Node parent, float top = 0)
    {
        // Adapts the stock scroll view: the background turns clear, the scrollbar is hidden and
        // the viewport takes the whole width. The top argument leaves room above for a fixed row.
        // Missing background, viewport or scrollbar parts are skipped, but the content is
        // required, since the caller adds its rows there.
        var scroll = UIFactory.ScrollView(name, parent);
        scroll.rectTransform.Stretch(0, top, 0, 0);
        if (scroll.Node.GetComponent<Image>() is { } back) back.color = Color.clear;
        if (scroll.viewport is { } viewport) viewport.Stretch(0, 0, 0, 0);
        scroll.verticalScrollbar?.Node.SetActive(false);
        scroll.movementType = ScrollRect.MovementType.Clamped;
        var rows = scroll.content!;
        if (rows.Node.GetComponent<VerticalLayoutGroup>() is { } v)
        {
            v.spacing = Spacing.S;
            // The larger bottom padding lets the last row scroll clear of the lower edge. The
            // casts drop any fraction, as the offsets are whole numbers.
            v.padding = new RectOffset(0, 0, (int)Spacing.S, (int)Spacing.XL);
            v.childForceExpandWidth = true;
        }
        return (scroll, rows);
    }

    /// <summary>A list of rows inside a scroll column: sized by its rows, rebuilt by its layout fix.</summary>
    static RectTransform List(string name, Node parent)
    {
        // Makes the container that rows are added to at run time. Its height follows the preferred
        // height of its rows, so the outer column can place the next list right below it.
        // LayoutFix sits beside the fitter to rebuild the nested layout.
        var list = UIFactory.Node(name, parent);
        var v = list.Node.AddComponent<VerticalLayoutGroup>();
        v.spacing = Spacing.S;
        v.childForceExpandHeight = false;
        v.childForceExpandWidth = true;
        list.Node.AddComponent(new ContentSizeFitter { verticalFit = ContentSizeFitter.FitMode.PreferredSize });
        list.Node.AddComponent(new LayoutFix { count = 1 });
        return list;
    }

    /// <summary>A list's title, shown only while the list has a row.</summary>
    static void Title(Node parent, string key, RectTransform list)
    {
        var title = Kit.Text(key, parent, key, TypeScale.Caption + 4, Palette.TextMuted, TextAnchor.MiddleLeft, fit: true, wrap: false);
        title.fontStyle = FontStyle.Bold;
        title.Sized(height: 64);
        // The title is created after the list, so it first lands behind it and is then moved to
        // the list's index, pushing the list down by one. With the list at 0 and the title at 1,
        // the result is title 0, list 1. Call this after the list has been made and under the same
        // parent.
        title.Node.SiblingIndex = list.Node.SiblingIndex;
        // The component sits on the list and not on the title, because the title is the node it
        // switches off and the list is the one that stays.
        list.Node.AddComponent(new ShowWhenFilled { list = list.Node.Transform, target = title.Node });
    }

    /// <summary>
    /// The text shown in place of an empty list. It has no switching logic of its own; its node
    /// goes to the panel as emptyFriends or emptyGames.
    /// </summary>
    static Label Hint(Node parent, string key)
    {
        var hint = Kit.Text("Empty", parent, key, TypeScale.Body, Palette.TextMuted, TextAnchor.MiddleCenter, fit: true);
        hint.Sized(height: 240);
        return hint;
    }

    /// <summary>A rounded action of a row, at the row's right end (with its icon).</summary>
    static CustomButton Pill(string name, Node row, string key, string icon, bool primary, float right = Spacing.M)
    {
        // The button is made at the standard pill size and pinned to the row's right end; right is
        // the distance from that end. Pills made with the default distance lie on top of each
        // other, so a row that shows two at once has to place them itself, as RequestRow does.
        var (button, bg) = Kit.ButtonBase(name, row, new Vector2(PillWidth, PillHeight), primary ? Palette.Primary : Palette.Surface, PillHeight / 2);
        button.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(PillWidth, PillHeight), new Vector2(-right, 0), new Vector2(1, 0.5f));
        var ink = primary ? Palette.OnPrimary : Palette.Text;
        var content = UIFactory.Node("Content", bg.Node);
        content.Stretch(Spacing.S, 0, Spacing.S, 0);
        // Icon and text form one centred group. Forced expansion in width is off, so the spare
        // room stays outside the pair and does not push the icon away from its text.
        var h = content.Node.AddComponent<HorizontalLayoutGroup>();
        h.spacing = Spacing.XS;
        h.childAlignment = TextAnchor.MiddleCenter;
        h.childForceExpandWidth = false;
        h.childForceExpandHeight = true;
        Kit.Icon("Icon", content.Node, icon, 48, ink).Sized(48);
        var label = Kit.Text("Text", content.Node, key, TypeScale.Caption, ink, TextAnchor.MiddleCenter, fit: true, wrap: false);
        label.Sized(flexibleWidth: 0);
        // The label may use the content's width less what the icon takes, 48 plus the gap. Change
        // the reserved width together with the icon's size above, or long translations would be
        // fitted to the wrong room.
        label.Node.AddComponent(new FitWidth { label = label, box = content, reserved = 48 + Spacing.XS });
        return button;
    }

    /// <summary>A row's player part: avatar and frame, name and a second line (the rating, or a status).</summary>
    static (Transform avatar, Transform frame, Label name, Label line) Info(Node row, float reserved, string lineIcon)
    {
        // Fills the row except for a strip of the reserved width at the right, which the caller
        // keeps for its buttons. Avatar and frame come back as empty transforms, to be filled by
        // whichever component the row receives.
        var info = UIFactory.Node("Info", row);
        info.Stretch(0, 0, reserved, 0);
        var disc = UIFactory.Image("AvatarDisc", info.Node, Palette.Surface, new Vector2(AvatarSize, AvatarSize), Shapes.Disc);
        disc.raycastTarget = false;
        disc.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(AvatarSize, AvatarSize), new Vector2(Spacing.S, 0), new Vector2(0, 0.5f));
        var avatar = UIFactory.Node("Avatar", disc.Node);
        avatar.Stretch();
        // Created after the avatar, so as the later sibling it is drawn over the picture.
        var frame = UIFactory.Node("Frame", disc.Node);
        frame.Stretch();
        float left = Spacing.S + AvatarSize + Spacing.M;
        var name = Kit.Text("Name", info.Node, "", TypeScale.Body, Palette.Text, TextAnchor.LowerLeft, localize: false, fit: true, wrap: false);
        // Player names are shown as typed; with rich text on, a name containing tags would be
        // styled by them.
        name.richText = false;
        name.fontStyle = FontStyle.Bold;
        // The insets split the 160 high row in two bands. The name runs from 12 to 86.4, because
        // 0.46 of 160, or 73.6, is kept free below. The second line runs from 89.6, which is 0.56
        // of 160, to 148.
        name.rectTransform.Stretch(left, 12, Spacing.S, RowHeight * 0.46f);
        var icon = Kit.Icon("LineIcon", info.Node, lineIcon, 40, Palette.Primary);
        // An anchor of 0.74 puts the icon's middle at 118.4, level with the middle of the second
        // line's band, 118.8.
        icon.rectTransform.Place(new Vector2(0, 0.74f), new Vector2(40, 40), new Vector2(left, 0), new Vector2(0, 0.5f));
        var line = Kit.Text("Line", info.Node, "", TypeScale.Caption, Palette.Primary, TextAnchor.MiddleLeft, localize: false, fit: true, wrap: false);
        // The text starts 52 after the icon's left edge: 40 for the icon and 12 for the gap.
        line.rectTransform.Stretch(left + 52, RowHeight * 0.56f, Spacing.S, 12);
        return (avatar.Node.Transform, frame.Node.Transform, name, line);
    }

    /// <summary>
    /// The height is fixed because the text bands in Info are worked out from RowHeight; a row of
    /// another height would pull name and second line apart.
    /// </summary>
    static Image RowCard(string name, Node parent)
    {
        var card = Kit.Card(name, parent);
        card.Sized(height: RowHeight);
        return card;
    }

    // Window 0: friends and requests ---------------------------------------------------------------------------

    static (Node window, Node requests, RectTransform requestList, RectTransform list, LayoutFix layout, Node empty, CustomButton add, CustomButton edit) Friends(Node parent)
    {
        var window = UIFactory.Node("FriendsWindow", parent);
        window.Stretch();
        var actions = KitDialogs.ButtonRow("Actions", window.Node);
        // Pins the two actions to the window's top edge, since y 0 is the top. The scroll view
        // below gets the same height plus a gap as its top inset, so the rows pass under neither
        // button.
        actions.anchorMin = Vector2.Zero;
        actions.anchorMax = new Vector2(1, 0);
        actions.pivot = new Vector2(0.5f, 0);
        actions.sizeDelta = new Vector2(0, Shape.ButtonHeight);
        var add = Kit.PrimaryButton("AddFriend", actions.Node, K.Social_AddFriend, null, Icons.AddFriend).InRow();
        var edit = Kit.SecondaryButton("EditFriends", actions.Node, K.Profile_Edit, null, Icons.Edit).InRow();

        var (scroll, rows) = Scroll("FriendScroll", window.Node, Shape.ButtonHeight + Spacing.S);
        // This fix covers the whole scroll column, on top of the one each list has. It is returned
        // as the layout the panel receives as mainLayout.
        var layout = rows.Node.AddComponent(new LayoutFix { count = 1 });
        // The requests get a block of their own around title and list, so the panel can show or
        // hide both through one node. That is why their title is made by hand and not with Title.
        var requests = UIFactory.Node("Requests", rows.Node);
        var rv = requests.Node.AddComponent<VerticalLayoutGroup>();
        rv.spacing = Spacing.S;
        rv.childForceExpandHeight = false;
        rv.childForceExpandWidth = true;
        requests.Node.AddComponent(new ContentSizeFitter { verticalFit = ContentSizeFitter.FitMode.PreferredSize });
        var requestsTitle = Kit.Text("RequestsTitle", requests.Node, K.Social_Requests, TypeScale.Caption + 4, Palette.Accent, TextAnchor.MiddleLeft, fit: true, wrap: false);
        requestsTitle.fontStyle = FontStyle.Bold;
        requestsTitle.Sized(height: 64);
        var requestList = List("RequestList", requests.Node);

        var list = List("FriendList", rows.Node);
        // After this the column reads requests, title, list; the hint is added next and so ends up
        // last.
        Title(rows.Node, K.Profile_Friends, list);
        var empty = Hint(rows.Node, K.Social_NoFriends);
        _ = scroll;
        return (window.Node, requests.Node, requestList, list, layout, empty.Node, add, edit);
    }

    /// <summary>A friend: child 1 the challenge, child 2 the removal of the edit mode, child 3 the way to the friend's game.</summary>
    static Node FriendRow(Node parent)
    {
        var card = RowCard("Friend", parent);
        // The creation order here fixes the child indexes named above: the info part first at 0,
        // then Play 1, Remove 2 and OpenGame 3. Adding a node in between would shift them. The
        // info part leaves room for one pill, as the three pills share the same spot.
        var (avatar, frame, name, elo) = Info(card.Node, PillWidth + Spacing.M * 2, Icons.Ranked);
        var play = Pill("Play", card.Node, K.Social_Challenge, Icons.Play, primary: true);
        // A last, empty part: what stays of the play control while a game with the friend exists.
        UIFactory.Node("Spare", play.Node).Stretch();
        var remove = Pill("Remove", card.Node, K.Social_Remove, Icons.RemoveFriend, primary: false);
        // The kit's icons are Labels, so the glyph is recoloured like text. If the path inside the
        // pill changes, the colour is just left as it was.
        if (remove.Node.Find("Content/Icon")?.GetComponent<Label>() is { } removeIcon) removeIcon.color = Palette.Danger;
        var open = Pill("OpenGame", card.Node, K.Button_Continue, Icons.Forward, primary: false);
        open.Node.SetActive(false);
        var row = card.Node.AddComponent(new PlayerItemUI { avatar = avatar, frame = frame, playerName = name, playerElo = elo });
        // The game component reads the friend through the row component, so the row component has
        // to be made first and passed in as UIItem.
        var game = card.Node.AddComponent(new FriendPlayAgainst { UIItem = row });
        play.onClick.AddListener(game.PlayTogether);
        return card.Node;
    }

    /// <summary>A received request with its accept and decline buttons.</summary>
    static Node RequestRow(Node parent)
    {
        var card = RowCard("Request", parent);
        float pill = 200;
        // Two pills of 200 have to fit beside the player, so the reserved width is 400 plus the
        // outer margin, the gap between the pills and one margin towards the text.
        var (avatar, frame, name, elo) = Info(card.Node, pill * 2 + Spacing.M * 2 + Spacing.S, Icons.Ranked);
        var accept = Pill("Accept", card.Node, K.Social_Accept, Icons.Check, primary: true);
        // Pill builds at the standard 270, so the button is sized and placed again at 200.
        accept.Sized(pill, PillHeight);
        accept.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(pill, PillHeight), new Vector2(-Spacing.M, 0), new Vector2(1, 0.5f));
        var decline = Pill("Decline", card.Node, K.Social_Decline, Icons.Close, primary: false);
        // Sits to the left of the accept button: the offset skips the outer margin, the 200 of
        // that button and a small gap.
        decline.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(pill, PillHeight), new Vector2(-Spacing.M - pill - Spacing.S, 0), new Vector2(1, 0.5f));
        card.Node.AddComponent(new FriendRequestController { avatar = avatar, frame = frame, playerName = name, playerElo = elo, accept = accept, decline = decline });
        return card.Node;
    }

    /// <summary>A recent opponent with its add-as-friend button.</summary>
    static Node OpponentRow(Node parent)
    {
        var card = RowCard("Opponent", parent);
        var (avatar, frame, name, elo) = Info(card.Node, PillWidth + Spacing.M * 2, Icons.Ranked);
        var add = Pill("AddOpponent", card.Node, K.Social_AddFriend, Icons.AddFriend, primary: false);
        var row = card.Node.AddComponent(new PlayerItemUI { avatar = avatar, frame = frame, playerName = name, playerElo = elo });
        // PlayerItemUI shows the opponent, and this component, given that row, sends the friend
        // request when the pill is clicked.
        var control = card.Node.AddComponent(new OponentUIController { UIItem = row });
        add.onClick.AddListener(control.SendFriendRequest);
        return card.Node;
    }

    /// <summary>A friend game: the friend, whose turn it is, and the button that opens the game.</summary>
    static Node GameRow(Node parent)
    {
        var card = RowCard("FriendGame", parent);
        var (avatar, frame, name, status) = Info(card.Node, PillWidth + Spacing.M * 2, Icons.Waiting);
        // Here the second line holds a status instead of a rating, starting from the translated
        // "your turn" text. PlayerItemUI therefore gets no playerElo, and the label goes to
        // FriendPlayAgainst as its status.
        status.Node.AddComponent(new ForceID { id = K.ID_YourTurn });
        var open = Pill("Continue", card.Node, K.Button_Continue, Icons.Forward, primary: true);
        var row = card.Node.AddComponent(new PlayerItemUI { avatar = avatar, frame = frame, playerName = name });
        var game = card.Node.AddComponent(new FriendPlayAgainst { UIItem = row, status = status });
        // The same component serves the friend rows, where its button calls PlayTogether to
        // challenge; here the button continues a game that already exists.
        open.onClick.AddListener(game.ContinueFriendGame);
        return card.Node;
    }

    // Window 1: friend games and recent opponents --------------------------------------------------------------

    static (Node window, RectTransform running, RectTransform finished, RectTransform recent, LayoutFix layout, Node empty) Games(Node parent)
    {
        var window = UIFactory.Node("GamesWindow", parent);
        window.Stretch();
        var (_, rows) = Scroll("GameScroll", window.Node);
        // One layout fix for the column that holds the three lists, handed to the panel as
        // opponentLayout.
        var layout = rows.Node.AddComponent(new LayoutFix { count = 1 });
        var running = List("GameList", rows.Node);
        Title(rows.Node, K.Social_FriendGames, running);
        var finished = List("FinishedList", rows.Node);
        Title(rows.Node, K.Social_FinishedGames, finished);
        var recent = List("RecentList", rows.Node);
        // Each title is moved before its list as soon as that list exists, so the column ends as
        // running, finished and recent, each under its title, followed by the hint.
        Title(rows.Node, K.Social_Recent, recent);
        var empty = Hint(rows.Node, K.Social_NoGames);
        // Starts inactive because the friends window is the one shown first; the three windows
        // fill the same area.
        window.Node.SetActive(false);
        return (window.Node, running, finished, recent, layout, empty.Node);
    }

    // Window 2: the player ------------------------------------------------------------------------------------

    sealed record ProfileParts(Node window, Label name, Label elo, CustomButton edit, Label games, Label victories, Label highest,
        Node highestRow, Label friends, Node friendsRow, Label challenges, Label code, Node codeRow, CustomButton share, Node link,
        CustomButton linkEmail, CustomButton google, Node connecting, Node failed, Node deleteRow, CustomButton delete);

    /// <summary>
    /// Builds the player's window as cards in one scroll column and returns the parts the panel
    /// fills or switches. Texts without a translation key start empty or at "0" and wait for the
    /// panel's values.
    /// </summary>
    static ProfileParts Profile(Node parent)
    {
        var window = UIFactory.Node("ProfileWindow", parent);
        window.Stretch();
        var (_, rows) = Scroll("ProfileScroll", window.Node);

        // The player's card: avatar and frame, name with the edit button, rating.
        var card = Kit.Card("PlayerCard", rows.Node);
        card.Sized(height: 300);
        const float big = 240;
        var disc = UIFactory.Image("AvatarDisc", card.Node, Palette.Surface, new Vector2(big, big), Shapes.Disc);
        disc.raycastTarget = false;
        disc.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(big, big), new Vector2(Spacing.M, 0), new Vector2(0, 0.5f));
        var avatar = UIFactory.Node("Avatar", disc.Node);
        avatar.Stretch();
        var frame = UIFactory.Node("Frame", disc.Node);
        frame.Stretch();
        // PlayerView fills the card's avatar and frame by itself; the two transforms are not part
        // of the returned record.
        card.Node.AddComponent(new PlayerView { avatar = avatar.Node.Transform, frame = frame.Node.Transform });
        float left = Spacing.M + big + Spacing.L;
        var name = Kit.Text("PlayerName", card.Node, "", TypeScale.Heading, Palette.Text, TextAnchor.MiddleLeft, localize: false, fit: true, wrap: false);
        name.richText = false;
        name.fontStyle = FontStyle.Bold;
        // The name ends one margin before the edit button: it starts at left, and its width is the
        // column less left, the button and two margins. Text that needs more room has to fit
        // within it.
        name.rectTransform.Place(new Vector2(0, 0.3f), new Vector2(Shape.ColumnWidth - left - Shape.IconButton - Spacing.M * 2, 90), new Vector2(left, 0), new Vector2(0, 0.5f));
        var edit = Kit.IconButton("EditProfile", card.Node, Icons.Edit);
        edit.rectTransform.Place(new Vector2(1, 0.3f), new Vector2(Shape.IconButton, Shape.IconButton), new Vector2(-Spacing.M, 0), new Vector2(1, 0.5f));
        var ratingIcon = Kit.Icon("RatingIcon", card.Node, Icons.Ranked, 52, Palette.Primary);
        ratingIcon.rectTransform.Place(new Vector2(0, 0.72f), new Vector2(52, 52), new Vector2(left, 0), new Vector2(0, 0.5f));
        var ratingLabel = Kit.Text("RatingLabel", card.Node, K.Profile_Rating, TypeScale.Caption, Palette.TextMuted, TextAnchor.MiddleLeft, fit: true, wrap: false);
        ratingLabel.rectTransform.Place(new Vector2(0, 0.72f), new Vector2(260, 60), new Vector2(left + 64, 0), new Vector2(0, 0.5f));
        var elo = Kit.Text("Elo", card.Node, "", TypeScale.Heading, Palette.Primary, TextAnchor.MiddleLeft, localize: false, fit: true, wrap: false);
        elo.fontStyle = FontStyle.Bold;
        // The rating label starts at left + 64 and is 260 wide, so the value begins 10 after its
        // end.
        elo.rectTransform.Place(new Vector2(0, 0.72f), new Vector2(200, 70), new Vector2(left + 64 + 270, 0), new Vector2(0, 0.5f));

        // The friend code.
        var codeCard = Kit.Card("FriendCodeRow", rows.Node);
        codeCard.Sized(height: 180);
        var codeTitle = Kit.Text("CodeTitle", codeCard.Node, K.Social_FriendCode, TypeScale.Caption, Palette.TextMuted, TextAnchor.MiddleLeft, fit: true, wrap: false);
        // The title hangs from the card's top edge and the code stands on the bottom edge. Both
        // have the same width, which ends one margin before the share button: a margin on the
        // left, one before the button and one after it.
        codeTitle.rectTransform.Place(new Vector2(0, 0), new Vector2(Shape.ColumnWidth - Shape.IconButton - Spacing.M * 3, 60), new Vector2(Spacing.M, Spacing.S), new Vector2(0, 0));
        var code = Kit.Text("FriendCode", codeCard.Node, "", TypeScale.Heading, Palette.Text, TextAnchor.MiddleLeft, localize: false, fit: true, wrap: false);
        code.richText = false;
        code.fontStyle = FontStyle.Bold;
        code.rectTransform.Place(new Vector2(0, 1), new Vector2(Shape.ColumnWidth - Shape.IconButton - Spacing.M * 3, 90), new Vector2(Spacing.M, -Spacing.S), new Vector2(0, 1));
        var share = Kit.IconButton("ShareCode", codeCard.Node, Icons.Share);
        share.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(Shape.IconButton, Shape.IconButton), new Vector2(-Spacing.M, 0), new Vector2(1, 0.5f));

        // The statistics.
        var stats = UIFactory.Image("Statistics", rows.Node, Palette.SurfaceRaised).Round(Palette.SurfaceRaised, Shape.SmallRadius);
        var sv = stats.Node.AddComponent<VerticalLayoutGroup>();
        sv.padding = new RectOffset((int)Spacing.M, (int)Spacing.M, (int)Spacing.S, (int)Spacing.S);
        sv.childForceExpandHeight = false;
        sv.childForceExpandWidth = true;
        stats.Node.AddComponent(new ContentSizeFitter { verticalFit = ContentSizeFitter.FitMode.PreferredSize });
        // Just the rows for the highest rating and the friends count are kept, since the panel
        // receives those two as nodes it can switch. The other rows are discarded and stay
        // visible.
        var (games, _) = Stat(stats.Node, "Games", K.Profile_Games);
        var (victories, _) = Stat(stats.Node, "Victories", K.Profile_Victories);
        var (highest, highestRow) = Stat(stats.Node, "Highest", K.Profile_Highest);
        var (friends, friendsRow) = Stat(stats.Node, "FriendsCount", K.Profile_Friends);
        var (challenges, _) = Stat(stats.Node, "ChallengesDone", K.Profile_Challenges);

        // The account: link an e-mail login, delete the account.
        var link = UIFactory.Node("LinkAccount", rows.Node);
        var lv = link.Node.AddComponent<VerticalLayoutGroup>();
        lv.spacing = Spacing.S;
        lv.childForceExpandHeight = false;
        lv.childForceExpandWidth = true;
        link.Node.AddComponent(new ContentSizeFitter { verticalFit = ContentSizeFitter.FitMode.PreferredSize });
        var linkEmail = Kit.SecondaryButton("LinkEmail", link.Node, K.Profile_LinkEmail, null, Icons.Mail).Sized(height: Shape.ButtonHeight);
        var google = Kit.SecondaryButton("Google", link.Node, K.Register_Google, null, Icons.Login).Sized(height: Shape.ButtonHeight);
        // No platform account can be linked in this build.
        google.Node.SetActive(false);
        var connecting = Kit.Text("Connecting", link.Node, K.Loading, TypeScale.Body, Palette.TextMuted, TextAnchor.MiddleCenter).Sized(height: 80).Node;
        var failed = Kit.Text("FailToConnect", link.Node, K.No_Wifi_Info, TypeScale.Body, Palette.Danger, TextAnchor.MiddleCenter).Sized(height: 120).Node;
        // The two messages are switched off before their block is, so showing the block later
        // brings up the e-mail button without a message beside it.
        connecting.SetActive(false);
        failed.SetActive(false);
        link.Node.SetActive(false);

        // The button sits in a row node of fixed height, and the panel gets both: the row to show
        // or hide, the button to react to.
        var deleteRow = UIFactory.Node("DeleteUser", rows.Node);
        deleteRow.Sized(height: Shape.ButtonHeight);
        var delete = Kit.SecondaryButton("DeleteAccount", deleteRow.Node, K.Settings_DeleteAccount, null, Icons.Delete);
        delete.rectTransform.Stretch();
        if (delete.Node.Find("Content/Icon")?.GetComponent<Label>() is { } deleteIcon) deleteIcon.color = Palette.Danger;
        deleteRow.Node.SetActive(false);

        window.Node.SetActive(false);
        // The arguments go by position and many share a type, so their order has to match the
        // record exactly. Swapping two labels, such as games and victories, would still compile
        // and show the numbers under the wrong titles.
        return new ProfileParts(window.Node, name, elo, edit, games, victories, highest, highestRow, friends, friendsRow, challenges,
            code, codeCard.Node, share, link.Node, linkEmail, google, connecting, failed, deleteRow.Node, delete);
    }

    /// <summary>
    /// Makes one statistic: a translated label on the left and a number on the right that reads "0"
    /// until the panel sets it. The label stops 220 from the right end, which leaves 20 before the
    /// 200 wide value.
    /// </summary>
    static (Label value, Node row) Stat(Node parent, string name, string key)
    {
        var row = UIFactory.Node(name, parent);
        row.Sized(height: 96);
        var label = Kit.Text("Label", row.Node, key, TypeScale.Body, Palette.TextMuted, TextAnchor.MiddleLeft, fit: true, wrap: false);
        label.rectTransform.Stretch(0, 0, 220, 0);
        var value = Kit.Text("Value", row.Node, "0", TypeScale.Heading, Palette.Text, TextAnchor.MiddleRight, localize: false, fit: true, wrap: false);
        value.fontStyle = FontStyle.Bold;
        value.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(200, 80), Vector2.Zero, new Vector2(1, 0.5f));
        return (value, row.Node);
    }

    // Pop-ups --------------------------------------------------------------------------------------------------

    /// <summary>A modal canvas of its own (the menu below takes no input while it shows), with its dialog.</summary>
    static (KitCanvas canvas, Image dialog, RectTransform column) Modal(string name, Node root, int order, string titleKey)
    {
        // The canvas is returned still active. The caller fills the column and then deactivates
        // it, so a new pop-up has to do the same or it covers the menu from the start.
        var canvas = Kit.Canvas(name, root, portrait: true, order, modal: true);
        Kit.Scrim(canvas.Node);
        var (dialog, column) = KitDialogs.Dialog("Dialog", canvas.Node);
        var title = Kit.Text("Title", column.Node, titleKey, TypeScale.Title, Palette.Text, TextAnchor.MiddleCenter, fit: true, wrap: false);
        title.fontStyle = FontStyle.Bold;
        title.Sized(height: 100);
        return (canvas, dialog, column);
    }

    /// <summary>A text box of the kit's look, with a translated placeholder.</summary>
    static InputField Field(string name, Node parent, string placeholderKey, InputField.ContentType type, int limit = 0)
    {
        // The box is as wide as a standard pop-up less a margin on each side, so it fits the
        // dialogs made by Modal. The parts inside the field are restyled where they exist and
        // skipped where they do not.
        var field = UIFactory.InputField(name, parent, placeholderKey, new Vector2(Shape.PopUpWidth - 2 * Spacing.L, Shape.RowHeight), type);
        field.Sized(height: Shape.RowHeight);
        field.characterLimit = limit;
        field.caretColor = Palette.Text;
        field.caretWidth = 4;
        field.selectionColor = Palette.Accent.WithAlpha(0.45f);
        if (field.targetGraphic is Image bg) bg.Round(Palette.SurfaceRaised, Shape.SmallRadius);
        // These are tints over the background set above: white leaves it unchanged, and the values
        // above 1 brighten it a little when highlighted and a little more when selected.
        field.colors = field.colors with { normalColor = Color.white, highlightedColor = new Color(1.1f, 1.1f, 1.1f), selectedColor = new Color(1.15f, 1.15f, 1.15f) };
        if (field.textComponent is { } text)
        {
            text.fontSize = TypeScale.Body;
            text.color = Palette.Text;
            if (text.Node.Parent?.GetComponent<RectTransform>() is { } area) area.Stretch(Spacing.M, 0, Spacing.M, 0);
        }
        if (field.placeholder is Label placeholder)
        {
            placeholder.fontSize = TypeScale.Body;
            placeholder.color = Palette.TextDisabled;
            // Ties the placeholder to its translation key, so the translated text is shown and not
            // the key passed in as the initial text.
            placeholder.Node.AddComponent(new ForceID { id = placeholderKey });
        }
        return field;
    }

    /// <summary>
    /// Builds the dialog for linking an e-mail login. It attaches no listeners: fields, buttons and
    /// fades go back to Build, which passes them to the panel.
    /// </summary>
    static (Node menu, InputField mail, InputField password, CustomButton confirm, CustomButton close, FeedbackPlayer open, FeedbackPlayer shut) EmailMenu(Node root)
    {
        var (canvas, _, column) = Modal("EmailMenu", root, PopUpOrder, K.Profile_LinkEmail);
        var mail = Field("EmailField", column.Node, K.Register_EmailHint, InputField.ContentType.EmailAddress);
        var password = Field("PasswordField", column.Node, K.Register_PasswordHint, InputField.ContentType.Password);
        var buttons = KitDialogs.ButtonRow("Buttons", column.Node);
        var close = Kit.SecondaryButton("CloseEmail", buttons.Node, K.Button_Close).InRow();
        var confirm = Kit.PrimaryButton("ConfirmEmail", buttons.Node, K.Button_Confirm).InRow();
        var open = KitDialogs.Fade("OpenFeel", canvas.Node, canvas.group, fadeIn: true);
        // Fades the same canvas group as the opening effect, with its own duration of 0.12. The
        // effect lives under the canvas it fades, so that canvas has to stay active until the fade
        // is over.
        var shut = KitDialogs.Fade("CloseFeel", canvas.Node, canvas.group, fadeIn: false, 0.12f);
        canvas.Node.SetActive(false);
        return (canvas.Node, mail, password, confirm, close, open, shut);
    }

    static Node InvitePopUp(Node root)
    {
        var (canvas, dialog, column) = Modal("AddFriendPopUp", root, PopUpOrder, K.Social_AddFriend);
        // The player's own code and the share button share one container, so the pop-up component
        // can treat them as a unit apart from the entry field and its buttons.
        var codeBlock = UIFactory.Node("CodeContainer", column.Node);
        var cv = codeBlock.Node.AddComponent<VerticalLayoutGroup>();
        cv.spacing = Spacing.XS;
        cv.childForceExpandHeight = false;
        cv.childForceExpandWidth = true;
        codeBlock.Node.AddComponent(new ContentSizeFitter { verticalFit = ContentSizeFitter.FitMode.PreferredSize });
        Kit.Text("CodeTitle", codeBlock.Node, K.Social_FriendCode, TypeScale.Caption, Palette.TextMuted, TextAnchor.MiddleCenter, fit: true, wrap: false).Sized(height: 56);
        var code = Kit.Text("OwnCode", codeBlock.Node, "", TypeScale.Title, Palette.Primary, TextAnchor.MiddleCenter, localize: false, fit: true, wrap: false);
        code.richText = false;
        code.fontStyle = FontStyle.Bold;
        code.Sized(height: 100);
        var share = Kit.SecondaryButton("Share", codeBlock.Node, K.Social_Share, null, Icons.Share).Sized(height: Shape.ButtonHeight);

        // Accepts letters and digits up to the length of a friend code, so a longer text cannot be
        // typed.
        var input = Field("CodeField", column.Node, K.Social_EnterCode, InputField.ContentType.Alphanumeric, FriendCodes.Length);
        var hint = Kit.Text("Hint", column.Node, "", TypeScale.Caption, Palette.Danger, TextAnchor.MiddleCenter, localize: false, fit: true);
        hint.Sized(height: 70);
        var buttons = KitDialogs.ButtonRow("Buttons", column.Node);
        var close = Kit.SecondaryButton("CloseAddFriend", buttons.Node, K.Button_Close).InRow();
        var send = Kit.PrimaryButton("SendRequest", buttons.Node, K.Social_Send, null, Icons.AddFriend).InRow();
        // The component sits on the canvas node, which is also the node returned, so whoever
        // activates the pop-up activates its logic too. The close listener is added afterwards
        // because it is a method of this component.
        var popUp = canvas.Node.AddComponent(new Social_FriendRequest
        {
            code = code,
            input = input,
            btn = send,
            panel = dialog.Node,
            codeContainer = codeBlock.Node,
            shareButton = share.Node,
            hint = hint,
        });
        close.onClick.AddListener(popUp.Close);
        canvas.Node.SetActive(false);
        return canvas.Node;
    }

    /// <summary>The profile hub and the three editors it opens; returns the hub.</summary>
    static Node Editors(Node root)
    {
        // The hub is built first but gets its component last, because Social_ChangeProfile needs
        // the nodes of the three editors it opens.
        var (hubCanvas, _, hubColumn) = Modal("ProfileEditor", root, PopUpOrder, K.Profile_EditTitle);
        var editName = Kit.ListRow("EditName", hubColumn.Node, K.Profile_Name, Icons.Edit).Sized(height: Shape.RowHeight);
        var editAvatar = Kit.ListRow("EditAvatar", hubColumn.Node, K.Profile_Avatar, Icons.Profile).Sized(height: Shape.RowHeight);
        var editFrame = Kit.ListRow("EditFrame", hubColumn.Node, K.Profile_Frame, Icons.Customize).Sized(height: Shape.RowHeight);
        var hubClose = Kit.SecondaryButton("CloseProfileEditor", hubColumn.Node, K.Button_Close).Sized(height: Shape.ButtonHeight);

        var (nameCanvas, _, nameColumn) = Modal("NameEditor", root, EditorOrder, K.Profile_Name);
        var input = Field("NameField", nameColumn.Node, K.Profile_Name, InputField.ContentType.Standard);
        Kit.Text("NameRule", nameColumn.Node, K.Profile_NameRule, TypeScale.Caption, Palette.TextMuted, TextAnchor.MiddleCenter, fit: true, wrap: false).Sized(height: 56);
        var nameButtons = KitDialogs.ButtonRow("Buttons", nameColumn.Node);
        var nameClose = Kit.SecondaryButton("CloseName", nameButtons.Node, K.Button_Close).InRow();
        var confirm = Kit.PrimaryButton("ConfirmName", nameButtons.Node, K.Option_Save).InRow();
        // The name editor carries its own logic and its own close button; the hub knows just the
        // canvas node to open.
        nameCanvas.Node.AddComponent(new Social_ChangeName { input = input, btn = confirm, close = nameClose });

        var avatars = Picker(root, "AvatarPicker", K.Profile_Avatar, isAvatar: true);
        var frames = Picker(root, "FramePicker", K.Profile_Frame, isAvatar: false);

        hubCanvas.Node.AddComponent(new Social_ChangeProfile
        {
            editName = editName,
            editAvatar = editAvatar,
            editFrame = editFrame,
            close = hubClose,
            changeName = nameCanvas.Node,
            avatarSelection = avatars,
            frameSelection = frames,
        });
        // The two pickers come back already inactive, so here the name editor and the hub are left
        // to hide.
        nameCanvas.Node.SetActive(false);
        hubCanvas.Node.SetActive(false);
        return hubCanvas.Node;
    }

    /// <summary>
    /// The grid's three columns and two gaps have to fit inside this width less the dialog's
    /// margins, so check it when StoreScreens.ItemCellSize changes.
    /// </summary>
    const float PickerWidth = 1000;
    const float PickerHeight = 1130;

    /// <summary>The avatar or frame picker: the store's item buttons of its kind, three across, in a scroll view.</summary>
    static Node Picker(Node root, string name, string titleKey, bool isAvatar)
    {
        var canvas = Kit.Canvas(name, root, portrait: true, EditorOrder, modal: true);
        Kit.Scrim(canvas.Node);
        var (_, column) = KitDialogs.Dialog("Dialog", canvas.Node, PickerWidth);
        var title = Kit.Text("Title", column.Node, titleKey, TypeScale.Title, Palette.Text, TextAnchor.MiddleCenter, fit: true, wrap: false);
        title.fontStyle = FontStyle.Bold;
        title.Sized(height: 100);
        // Scroll stretches to fill its parent and brings no height of its own to the column, so
        // this node supplies a fixed one. Choices beyond it are reached by scrolling.
        var area = UIFactory.Node("Area", column.Node);
        area.Sized(height: PickerHeight);
        var (_, rows) = Scroll("Choices", area.Node);
        var grid = UIFactory.Node("Grid", rows.Node);
        var g = grid.Node.AddComponent<GridLayoutGroup>();
        g.cellSize = StoreScreens.ItemCellSize;
        g.spacing = new Vector2(Spacing.S, Spacing.S);
        // Three cells to a row whatever the width, with the rows growing downwards: seven items
        // would make rows of 3, 3 and 1.
        g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        g.constraintCount = 3;
        g.childAlignment = TextAnchor.UpperCenter;
        grid.Node.AddComponent(new ContentSizeFitter { verticalFit = ContentSizeFitter.FitMode.PreferredSize });
        grid.Node.AddComponent(new LayoutFix { count = 1 });
        var close = Kit.SecondaryButton("ClosePicker", column.Node, K.Button_Close).Sized(height: Shape.ButtonHeight);
        // One component serves both pickers, and isAvatar tells it which kind to offer. The grid
        // is empty at this point; the component gets the container and the store's button factory
        // to fill it with.
        canvas.Node.AddComponent(new Social_ChangePicture { isAvatar = isAvatar, container = grid.Node.Transform, ThemeButton = StoreScreens.ItemButton, close = close });
        canvas.Node.SetActive(false);
        return canvas.Node;
    }

    /// <summary>
    /// Builds the waiting screen as a bare modal canvas without a component. The panel receives its
    /// node as loadingVeil, and activating that node is what covers the menu and its pop-ups.
    /// </summary>
    static Node Veil(Node root)
    {
        var canvas = Kit.Canvas("LoadingVeil", root, portrait: true, VeilOrder, modal: true);
        Kit.Scrim(canvas.Node);
        var icon = Kit.Icon("Icon", canvas.Node, Icons.Waiting, 120, Palette.Primary);
        // With y growing downwards, the negative offset lifts the icon above the middle and the
        // positive one below puts the text under it.
        icon.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(120, 120), new Vector2(0, -60));
        var text = Kit.Text("Text", canvas.Node, K.Loading, TypeScale.Heading, Palette.Text, TextAnchor.MiddleCenter, fit: true, wrap: false);
        text.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(Shape.ColumnWidth, 100), new Vector2(0, 70));
        canvas.Node.SetActive(false);
        return canvas.Node;
    }
}
