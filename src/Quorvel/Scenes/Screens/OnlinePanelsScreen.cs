/*
 * Builds two hidden panels under a parent node, one for the leaderboards and one for signing in.
 * Ranked and Register follow the same path: PanelNode supplies the panel, a column receives the
 * widgets, and a menu component holding references to them is attached to the panel's node and
 * returned. Ranked also hands that component three builder methods (PlayerRow, TopItem, TopHolder)
 * without calling them, so leaderboard entries come into being when the component asks for them.
 * Board makes the global and the weekly view.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using Quorvel.Engine.UI;
using Quorvel.Menus.UI;
using Quorvel.Menus.UI.MainMenu.Mobile;
using Quorvel.UI.Kit;
using K = Quorvel.Framework.TranslationKeys;

namespace Quorvel.Scenes.Screens;

/// <summary>
/// The ranked panel (leaderboards and the ranked search) and the register panel (guest or e-mail login) of the
/// online layer. Both remove themselves when they are created in this build.
/// </summary>
public static class OnlinePanelsScreen
{
    public static void Build(Node parent)
    {
        Ranked(parent);
        Register(parent);
    }

    /// <summary>The ranked panel, with its tab bar (global, weekly), the two boards and the play button.</summary>
    public static MainMenuCompetitive_Mobile Ranked(Node parent)
    {
        var (node, content) = HomePanelScreen.PanelNode("Ranked", parent, shown: false);
        var col = Kit.Column("Column", content.Node, Shape.ColumnWidth, Spacing.S, TextAnchor.UpperCenter, top: Spacing.M, bottom: Spacing.L);
        var title = Kit.Text("Title", col.Node, K.Mode_Ranked, TypeScale.Title, Palette.Text, TextAnchor.MiddleLeft, fit: true, wrap: false);
        title.fontStyle = FontStyle.Bold;
        title.Sized(height: Shape.TitleBarHeight);

        var bar = KitDialogs.ButtonRow("Tabs", col.Node);
        // Held in a local because the click handlers below capture it; a tab's number is the
        // argument Open gets, so 0 is the global tab and 1 the weekly one.
        var tabBar = bar.Node.AddComponent(new TabController { currentPanel = TabController.CurrentPanel.Competitive });
        for (int i = 0; i < 2; i++)
        {
            // A for loop has one i for its whole run, and the lambda would read it at click time.
            // Without this copy both tabs would call Open(2), the value i ends on.
            int index = i;
            var tab = Kit.SecondaryButton(i == 0 ? "Global" : "Weekly", bar.Node, i == 0 ? K.Menu_Ranked : K.Profile_Rating).InRow();
            tab.onClick.AddListener(() => tabBar.Open(index));
            MobileMenuScreen.Feel("Highlight", tab.Node).Add(new ScaleStep { target = tab.Node.Transform, from = new Vector3(0.96f, 0.96f, 1), to = Vector3.One, duration = 0.12f });
        }

        // Each call gives a view to show or hide and a transform for the entries to go under. Both
        // views sit in one column at 900 high, so the weekly one is switched off below; with both
        // on they would take 1800.
        var (ranking, global) = Board(col.Node, "Ranking");
        var (weekly, weeklyRows) = Board(col.Node, "WeeklyRanking");
        weekly.SetActive(false);

        var price = Kit.Row("Price", col.Node, Spacing.S);
        price.Sized(height: 60);
        var coin = Kit.Icon("CoinIcon", price.Node, Icons.Coins, 52, Palette.Primary);
        var gamePrice = Kit.Text("GamePrice", price.Node, "", TypeScale.Body, Palette.Text, TextAnchor.MiddleLeft, localize: false, wrap: false).Sized(200, 60);
        var row = KitDialogs.ButtonRow("Buttons", col.Node);
        var info = Kit.IconButton("RankedInfo", row.Node, Icons.Help).Sized(Shape.IconButton, Shape.IconButton);
        var play = Kit.PrimaryButton("PlayRanked", row.Node, K.Button_Play, null, Icons.Play).InRow();
        var playAd = Kit.SecondaryButton("PlayRankedAd", col.Node, K.Button_Play).Sized(height: Shape.ButtonHeight);
        var playStore = Kit.SecondaryButton("PlayRankedStore", col.Node, K.Button_Play).Sized(height: Shape.ButtonHeight);

        // The initializer fills the fields before AddComponent runs, so the component already has
        // its references when it is attached. Keep new fields in here rather than setting them
        // afterwards.
        var panel = node.AddComponent(new MainMenuCompetitive_Mobile
        {
            playGame = play,
            playGameAd = playAd,
            playGameStore = playStore,
            info = info,
            rankingRow = PlayerRow,
            topItem = TopItem,
            topHolder = TopHolder,
            Ranking = ranking,
            WeeklyRanking = weekly,
            containerGlobal = global,
            containerWeekly = weeklyRows,
            gamePrice = gamePrice,
            coinIcon = coin.Node,
        });
        play.onClick.AddListener(panel.OnPlayGame);
        info.onClick.AddListener(panel.ShowInfo);
        return panel;
    }

    /// <summary>A leaderboard: its podium holder first, then the list of the other places.</summary>
    static (Node view, Transform rows) Board(Node parent, string name)
    {
        var view = UIFactory.Node(name, parent);
        view.Sized(height: 900);
        var podium = UIFactory.Node("Podium", view.Node);
        podium.Place(new Vector2(0.5f, 0), new Vector2(Shape.ColumnWidth, 320), Vector2.Zero, new Vector2(0.5f, 0));
        var scroll = UIFactory.ScrollView("List", view.Node);
        // The list starts 340 down, 20 below the 320-high podium, which leaves it 900 − 340 = 560.
        // If the podium's height changes, this inset has to follow.
        scroll.rectTransform.Stretch(0, 340, 0, 0);
        // Rows belong under the scroll view's content, not under the view, or they would not
        // scroll. The ! relies on ScrollView having made its content.
        return (view.Node, scroll.content!.Node.Transform);
    }

    static Node PlayerRow(Node parent)
    {
        var (button, bg) = Kit.ButtonBase("PlayerRow", parent, new Vector2(Shape.ColumnWidth, Shape.RowHeight), Palette.SurfaceRaised, Shape.SmallRadius);
        button.Sized(height: Shape.RowHeight);
        var rank = Kit.Text("Rank", bg.Node, "", TypeScale.Body, Palette.TextMuted, TextAnchor.MiddleLeft, localize: false, wrap: false);
        rank.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(100, 60), new Vector2(Spacing.M, 0), new Vector2(0, 0.5f));
        var name = Kit.Text("Name", bg.Node, "", TypeScale.Body, Palette.Text, TextAnchor.MiddleLeft, localize: false, fit: true, wrap: false);
        // The name fills what the rank and the rating leave free. It stays clear of them as long
        // as Spacing.M is at most 40: the rank ends at Spacing.M + 100 against an inset of 140,
        // and the rating takes Spacing.M + 160 against 200.
        name.rectTransform.Stretch(140, 0, 200, 0);
        var elo = Kit.Text("Elo", bg.Node, "", TypeScale.Body, Palette.Primary, TextAnchor.MiddleRight, localize: false, wrap: false);
        elo.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(160, 60), new Vector2(-Spacing.M, 0), new Vector2(1, 0.5f));
        button.Node.AddComponent(new PlayerItemUI { playerRank = rank, playerName = name, playerElo = elo });
        return button.Node;
    }

    /// <summary>
    /// Passed to the panel as topHolder. It makes three empty slots; the index in Positions is the
    /// place less one, so the order of xs matters: first in the centre, second on the left, third
    /// on the right.
    /// </summary>
    static Node TopHolder(Node parent)
    {
        var rt = UIFactory.Node("TopThree", parent);
        rt.Stretch();
        var holder = rt.Node.AddComponent<TopRankingPlayerContainer>();
        float[] xs = { 0.5f, 0.18f, 0.82f };
        for (int i = 0; i < 3; i++)
        {
            var place = UIFactory.Node("Place" + (i + 1), rt.Node);
            place.Place(new Vector2(xs[i], 0.5f), new Vector2(280, 280));
            holder.Positions.Add(place.Node);
        }
        return rt.Node;
    }

    /// <summary>
    /// Passed to the panel as topItem. It fills its parent, so its size comes from the node it is
    /// put in, and it leaves playerRank unset: the trophies below stand for the place instead of a
    /// number.
    /// </summary>
    static Node TopItem(Node parent)
    {
        var card = Kit.Card("Top", parent);
        card.rectTransform.Stretch();
        var name = Kit.Text("Name", card.Node, "", TypeScale.Caption, Palette.Text, TextAnchor.MiddleCenter, localize: false, fit: true, wrap: false);
        // Both texts are measured from the card's bottom edge: the rating covers 10 to 60 and the
        // name 60 to 110, so they touch without overlapping.
        name.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(260, 50), new Vector2(0, -60), new Vector2(0.5f, 1));
        var elo = Kit.Text("Elo", card.Node, "", TypeScale.Caption, Palette.Primary, TextAnchor.MiddleCenter, localize: false, wrap: false);
        elo.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(260, 50), new Vector2(0, -10), new Vector2(0.5f, 1));
        card.Node.AddComponent(new PlayerItemUI { playerName = name, playerElo = elo });
        var top = card.Node.AddComponent<TopRankingPlayer>();
        // The trophies share one spot and start switched off, so at most one should be switched on
        // per card. The colour order fixes the index in TopIcon: 0 is Primary, 1 MarbleLight, 2
        // Accent.
        foreach (var color in new[] { Palette.Primary, Palette.MarbleLight, Palette.Accent })
        {
            var icon = Kit.Icon("Place", card.Node, Icons.Trophy, 90, color);
            icon.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(90, 90), new Vector2(0, 24), new Vector2(0.5f, 0));
            icon.Node.SetActive(false);
            top.TopIcon.Add(icon.Node);
        }
        return card.Node;
    }

    /// <summary>The register panel: the three logins, the e-mail form and the connection's state.</summary>
    public static MainMenuRegister_Mobile Register(Node parent)
    {
        var (node, content) = HomePanelScreen.PanelNode("Register", parent, shown: false);
        var col = Kit.Column("Column", content.Node, Shape.ColumnWidth, Spacing.M, TextAnchor.MiddleCenter, top: Spacing.L, bottom: Spacing.L);
        var title = Kit.Text("Title", col.Node, K.Register_Title, TypeScale.Title, Palette.Text, TextAnchor.MiddleCenter, fit: true, wrap: false);
        title.fontStyle = FontStyle.Bold;
        title.Sized(height: Shape.TitleBarHeight);
        var google = Kit.SecondaryButton("Google", col.Node, K.Register_Google, null, Icons.Login).Sized(height: Shape.ButtonHeight);
        var custom = Kit.SecondaryButton("Email", col.Node, K.Register_Email, null, Icons.Mail).Sized(height: Shape.ButtonHeight);
        var guest = Kit.PrimaryButton("Guest", col.Node, K.Register_Guest, null, Icons.Profile).Sized(height: Shape.ButtonHeight);
        var connecting = Kit.Text("Connecting", col.Node, K.Loading, TypeScale.Body, Palette.TextMuted, TextAnchor.MiddleCenter).Node;
        var failed = Kit.Text("FailToConnect", col.Node, K.No_Wifi_Info, TypeScale.Body, Palette.Danger, TextAnchor.MiddleCenter).Node;
        connecting.SetActive(false);
        failed.SetActive(false);

        // The form hangs on the content rather than in the column, so showing it does not push the
        // login buttons around.
        var (menu, form) = KitDialogs.Dialog("EmailMenu", content.Node);
        var email = UIFactory.InputField("EmailField", form.Node, "", new Vector2(Shape.ColumnWidth - 2 * Spacing.L, Shape.RowHeight), InputField.ContentType.EmailAddress);
        email.Sized(height: Shape.RowHeight);
        var passwd = UIFactory.InputField("PasswordField", form.Node, "", new Vector2(Shape.ColumnWidth - 2 * Spacing.L, Shape.RowHeight), InputField.ContentType.Password);
        passwd.Sized(height: Shape.RowHeight);
        var buttons = KitDialogs.ButtonRow("Buttons", form.Node);
        var closeEmail = Kit.SecondaryButton("CloseEmail", buttons.Node, K.Button_Close).InRow();
        var confirmEmail = Kit.PrimaryButton("ConfirmEmail", buttons.Node, K.Button_Confirm).InRow();
        menu.Node.SetActive(false);

        // No click handler is added in this method, unlike in Ranked; the buttons are handed over
        // and the component has to react to them.
        return node.AddComponent(new MainMenuRegister_Mobile
        {
            google = google,
            custom = custom,
            guest = guest,
            EmailMenu = menu.Node,
            email = email,
            passwd = passwd,
            confirmEmail = confirmEmail,
            closeEmail = closeEmail,
            connecting = connecting,
            failToConnect = failed,
        });
    }
}
