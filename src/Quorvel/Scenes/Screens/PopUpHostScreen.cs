/*
 * Assembles a scene's pop-ups on one modal canvas and puts a single host component on its root to
 * drive them. Build first makes the dialogs, banners and feedback players, then copies the
 * references into a PopUpMenu_Mobile for touch or a PopUpMenu otherwise, and attaches that host
 * last. The win and begin feedbacks call back into the host through the local variable built,
 * which has no value until that last step. The disconnection pop-up is the exception to the single
 * canvas: it gets its own, next to the host's.
 */
using System.Numerics;
using QK_events;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using Quorvel.Menus.UI;
using Quorvel.Menus.UI.InGameMenu;
using Quorvel.UI.Kit;
using K = Quorvel.Framework.TranslationKeys;

namespace Quorvel.Scenes.Screens;

/// <summary>
/// The pop-up host of a scene, touch or desktop: the message panel with its answers, the information, the
/// banners, the win, draw and play-again panels, on a modal canvas above the screen.
/// </summary>
public static class PopUpHostScreen
{
    public const string NodeName = "PopUps";
    /// <summary>
    /// The stacking depends on this value: the reward canvases use 90 and 95 to stay below, and the
    /// disconnection pop-up adds 20 to stand above at 120.
    /// </summary>
    public const int SortingOrder = 100;

    /// <summary>
    /// Builds the host under the parent. <paramref name="toMenu"/> and <paramref name="restart"/> are what the
    /// host's "main menu" and "restart" feedbacks carry out. A match's host (<paramref name="match"/>) also holds the
    /// disconnection pop-up.
    /// </summary>
    public static PopUpMenu_parent Build(Node? parent, MenuFamily family, bool portrait, Action? toMenu = null, Action? restart = null,
        MenuPopUpScreens.Set? smallPopUps = null, RewardScreens.Set? rewards = null, bool match = false)
    {
        bool touch = family == MenuFamily.Touch;
        var root = Kit.Canvas(NodeName, parent, portrait, SortingOrder, modal: true);
        var n = root.Node;
        Kit.Scrim(n);

        // The message panel and its answers.
        var (popUp, column) = KitDialogs.Dialog("PopUp", n);
        var text = Kit.Text("Text", column.Node, "", TypeScale.Heading, Palette.Text, TextAnchor.MiddleCenter, localize: false);
        var buttons = KitDialogs.ButtonRow("Buttons", column.Node);
        // The three answers share a row, and the host also gets their nodes (YesObj, NoObj,
        // ConfirmObj), so a message can show just the answers it needs.
        var no = Kit.SecondaryButton("No", buttons.Node, K.Button_No).InRow();
        var yes = Kit.PrimaryButton("Yes", buttons.Node, K.Button_Yes).InRow();
        var confirm = Kit.PrimaryButton("Confirm", buttons.Node, K.Button_OK).InRow();
        // These stay null on desktop; the code below reads them only when it fills the touch host.
        Node? leave = null, retryRow = null;
        CustomButton? giveUp = null, giveUpYes = null, giveUpNo = null, retry = null, retryYes = null, retryNo = null;
        if (touch)
        {
            var g = KitDialogs.ButtonRow("LeaveFriendMatch", column.Node);
            giveUpNo = Kit.SecondaryButton("GiveUpNo", g.Node, K.Button_No).InRow();
            giveUpYes = Kit.SecondaryButton("GiveUpYes", g.Node, K.Button_Yes).InRow();
            giveUp = Kit.PrimaryButton("GiveUp", g.Node, K.Button_GiveUp).InRow();
            leave = g.Node;
            var r = KitDialogs.ButtonRow("RetryChallenge", column.Node);
            retryNo = Kit.SecondaryButton("RetryNo", r.Node, K.Button_No).InRow();
            retryYes = Kit.SecondaryButton("RetryYes", r.Node, K.Button_Yes).InRow();
            retry = Kit.PrimaryButton("Retry", r.Node, K.Button_Retry).InRow();
            retryRow = r.Node;
        }

        // The information panel: one text and one button.
        var (info, infoColumn) = KitDialogs.Dialog("Info", n);
        Kit.Icon("Icon", infoColumn.Node, Icons.Credits, 96, Palette.Accent).Sized(height: 96);
        var infoText = Kit.Text("Text", infoColumn.Node, "", TypeScale.Body, Palette.Text, TextAnchor.MiddleCenter, localize: false);
        // The button raises an event instead of calling the host, which does not exist yet at this
        // point, so it needs no reference to it.
        Kit.PrimaryButton("Close", infoColumn.Node, K.Button_OK, () => GameEventUtils.RaiseEvent<HidePopUpInfo>(null)).Sized(height: Shape.ButtonHeight);

        // End of game: the title, both players with the winner's mark, confetti, retry (challenges) and continue.
        PopUpMenu_parent? built = null;
        var (win, winColumn) = KitDialogs.Dialog("Win", n, portrait ? Shape.PopUpWidth : 1100);
        var confetti = UIFactory.Node("Confetti", n);
        confetti.Stretch();
        confetti.Node.AddComponent<ConfettiBurst>();
        // Moves the confetti from the end of the child list to just after the scrim, so it is
        // drawn over the darkened screen but behind the dialogs.
        confetti.Node.SiblingIndex = 1;
        confetti.Node.SetActive(false);
        Kit.Icon("Trophy", winColumn.Node, Icons.Trophy, 150, Palette.Primary).Sized(height: 156);
        var winTitle = Kit.Text("Caption", winColumn.Node, "", TypeScale.Caption + 4, Palette.Primary, TextAnchor.MiddleCenter, localize: false, fit: true, wrap: false);
        winTitle.fontStyle = FontStyle.Bold;
        winTitle.Sized(height: 52);
        var winText = Kit.Text("Title", winColumn.Node, "", TypeScale.Title, Palette.Text, TextAnchor.MiddleCenter, localize: false, fit: true, wrap: false);
        winText.fontStyle = FontStyle.Bold;
        winText.Sized(height: 90);
        var players = Kit.Row("Players", winColumn.Node, Spacing.M);
        players.Sized(height: 330);
        var (player1, mark1) = WinRow("Player1", players.Node);
        Kit.Text("Versus", players.Node, K.ID_Versus, TypeScale.Heading, Palette.TextMuted, TextAnchor.MiddleCenter, fit: true, wrap: false).Sized(110, 120);
        var (player2, mark2) = WinRow("Player2", players.Node);
        var winRow = KitDialogs.ButtonRow("Buttons", winColumn.Node);
        // Null outside touch. The ?. on the next line then leaves retryGroup null too, and the
        // fade-in step further down is skipped.
        CustomButton? retryWin = touch ? Kit.SecondaryButton("RetryWin", winRow.Node, K.Button_Retry, null, Icons.Retry).InRow() : null;
        var retryGroup = retryWin?.Node.AddComponent<CanvasGroup>();
        var continueWin = Kit.PrimaryButton("ContinueWin", winRow.Node, K.Button_Continue).InRow();
        var winFeedback = new Node("WinFeedback", win.Node).AddComponent<FeedbackPlayer>();
        // Unscaled time keeps the sequence running even when the game's time scale is zero.
        winFeedback.unscaledTime = true;
        winFeedback.Add(new ScaleStep { target = win.Transform, mode = ValueMode.FromTo, from = new Vector3(0.85f), to = Vector3.One, duration = 0.3f, ease = Quorvel.Engine.Tweening.Ease.OutBack });
        // Holds back the steps after it: the continue callback and the retry button's fade start
        // together once these 0.8 s are over.
        winFeedback.Add(new PauseStep { duration = 0.8f });
        // The lambda looks at built when it runs, not now. It is still null here and is assigned
        // at the end of Build; the ?. makes an earlier call do nothing.
        winFeedback.Add(new CallbackStep { label = "Continue", callback = () => built?.ShowContinue() });
        if (retryGroup is not null)
            winFeedback.Add(new AlphaStep { label = PopUpWinner.RetryStep, target = retryGroup, mode = ValueMode.FromTo, from = 0, to = 1, duration = 0.25f });
        win.Node.AddComponent(new PopUpWinner
        {
            player1 = player1, player1Winner = mark1, player2 = player2, player2Winner = mark2,
            winTitle = winTitle, confeti = confetti.Node, retryButton = retryWin?.Node, winFeedback = winFeedback,
        });

        var (draw, drawColumn) = KitDialogs.Dialog("Draw", n);
        Kit.Icon("Clock", drawColumn.Node, Icons.Clock, 140, Palette.Danger).Sized(height: 146);
        var drawText = Kit.Text("Title", drawColumn.Node, K.ID_TimeUp, TypeScale.Title, Palette.Text, TextAnchor.MiddleCenter);
        var continueDraw = Kit.PrimaryButton("ContinueDraw", drawColumn.Node, K.Button_Continue).Sized(height: Shape.ButtonHeight);

        var (playAgain, againColumn) = KitDialogs.Dialog("PlayAgain", n);
        Kit.Text("Text", againColumn.Node, K.Button_PlayAgain, TypeScale.Heading, Palette.Text, TextAnchor.MiddleCenter);
        var againRow = KitDialogs.ButtonRow("Buttons", againColumn.Node);
        var noAgain = Kit.SecondaryButton("NoPlayAgain", againRow.Node, K.Button_No).InRow();
        var yesAgain = Kit.PrimaryButton("YesPlayAgain", againRow.Node, K.Button_Yes).InRow();

        // Banners.
        var begin = Banner("Begin", n, K.ID_Begin, localize: true);
        // One group on the banner lets a single alpha step fade its background and its label
        // together.
        var beginGroup = begin.AddComponent<CanvasGroup>();
        // The player sits beside the banner, not under it, so switching the banner off does not
        // switch off the player as well.
        var beginFeedback = new Node("BeginFeedback", n).AddComponent<FeedbackPlayer>();
        beginFeedback.Add(new AlphaStep { target = beginGroup, mode = ValueMode.FromTo, from = 0, to = 1, duration = 0.2f });
        beginFeedback.Add(new ScaleStep { target = begin.Transform, mode = ValueMode.FromTo, from = new Vector3(0.8f), to = Vector3.One, duration = 0.3f, ease = Quorvel.Engine.Tweening.Ease.OutBack });
        beginFeedback.Add(new PauseStep { duration = BeginHoldSeconds });
        beginFeedback.Add(new AlphaStep { target = beginGroup, mode = ValueMode.FromTo, from = 1, to = 0, duration = 0.25f });
        // The fade-out and this callback both start when the pause ends. The delay equals the
        // fade's 0.25 s, so the banner is hidden just as its alpha reaches 0; change the two
        // together.
        beginFeedback.Add(new CallbackStep { label = "End", delay = 0.25f, callback = () => built?.HideBegin() });
        var turn = Banner("Turn", n, "", localize: false);
        // Made only for a touch match. It hangs on the parent rather than on n, so it can show
        // while the host's canvas is hidden.
        var disconnected = match && touch ? DisconnectedPopUp(parent, portrait) : null;

        var open = KitDialogs.Fade("Open", n, root.group, fadeIn: true);
        var close = KitDialogs.Fade("Close", n, root.group, fadeIn: false, 0.12f);
        // A null action still yields a player, one without steps, so the host can play mainMenu
        // and restartGame without a null check.
        var mainMenu = Callback("MainMenu", n, toMenu);
        var restartGame = Callback("RestartGame", n, restart);

        // Mode None takes the desktop buttons out of directional navigation, so arrow keys do not
        // move the selection between them.
        if (!touch)
            foreach (var b in new[] { yes, no, confirm, continueWin, continueDraw, yesAgain, noAgain })
                b.navigation.mode = Navigation.Mode.None;

        // The initializers hold the buttons and the touch extras; the fields reached through the
        // base type follow once for both hosts. smallPopUps and rewards may be null, and the ?.
        // then leaves the fields taken from them null.
        PopUpMenu_parent host = touch
            ? new PopUpMenu_Mobile
            {
                Yes = yes, No = no, Confirm = confirm, ContinueWin = continueWin, ContinueDraw = continueDraw,
                YesPlayAgain = yesAgain, NoPlayAgain = noAgain,
                GiveUp = giveUp, GiveUpPopUpYes = giveUpYes, GiveUpPopUpNo = giveUpNo,
                Retry = retry, RetryYes = retryYes, RetryNo = retryNo, RetryWin = retryWin,
                leaveFriendMatch = leave, retryChallenge = retryRow,
                languagesObj = smallPopUps?.Language, rulesPanel = smallPopUps?.Rules, creditsPanel = smallPopUps?.Credits,
                idfa = smallPopUps?.Privacy, disconnectedPopUp = disconnected,
                wheel = rewards?.Wheel, rewards = rewards?.Chest, rewardPreview = rewards?.Preview,
            }
            : new PopUpMenu
            {
                Yes = yes, No = no, Confirm = confirm, ContinueWin = continueWin, ContinueDraw = continueDraw,
                YesPlayAgain = yesAgain, NoPlayAgain = noAgain,
            };
        host.text = text;
        host.infoText = infoText;
        host.winText = winText;
        host.drawText = drawText;
        host.turnText = turn.GetComponentInChildren<Label>(includeInactive: true);
        host.popUp = popUp.Node;
        host.popUpInfo = info.Node;
        host.win = win.Node;
        host.draw = draw.Node;
        host.playAgain = playAgain.Node;
        host.begin = begin;
        host.turn = turn;
        host.YesObj = yes.Node;
        host.NoObj = no.Node;
        host.ConfirmObj = confirm.Node;
        host.ContinueWinObj = continueWin.Node;
        host.ContinueDrawObj = continueDraw.Node;
        host.Open = open;
        host.Close = close;
        host.mainMenu = mainMenu;
        host.restartGame = restartGame;
        host.beginFeedback = beginFeedback;
        // Touch only: Challenge builds its pop-up under n, and the host keeps a link to it through
        // OnFriendChallenge.
        if (touch) host.PopUpFriendGame = SocialPopUpScreens.Challenge(n).OnFriendChallenge;
        info.Node.SetActive(false);
        playAgain.Node.SetActive(false);
        turn.SetActive(false);
        // Attached last, with the fields already filled, so that start-up code in the host finds
        // them set. The assignment also gives the feedback callbacks above their target.
        built = n.AddComponent(host);
        return built;
    }

    /// <summary>The time the begin banner stands before it fades.</summary>
    public const float BeginHoldSeconds = 1.1f;

    /// <summary>One player of the win panel: the avatar with its frame, the name and rating, and the winner's mark.</summary>
    static (OponentPlayerView row, Node mark) WinRow(string name, Node parent)
    {
        // The parts are measured from the top of the 330-high card: avatar and frame 28 to 198,
        // name 206 to 266, rating 266 to 314. A change to one height has to be carried on to the
        // parts below by hand.
        var card = UIFactory.Node(name, parent);
        card.Sized(330, 330);
        // The mark is a ring without its centre, so it frames the card without covering the
        // avatar, and it ignores clicks. The star is its child, so switching this one node shows
        // or hides the whole winner's mark.
        var ring = UIFactory.Image("Mark", card.Node, Palette.Primary, null, Shapes.Ring);
        ring.type = Image.Type.Sliced;
        ring.fillCenter = false;
        ring.pixelsPerUnitMultiplier = Shapes.RadiusMultiplier(Shape.Radius);
        ring.raycastTarget = false;
        ring.rectTransform.Stretch();
        var star = Kit.Icon("Star", ring.Node, Icons.Star, 70, Palette.Primary);
        star.rectTransform.Place(new Vector2(1, 0), new Vector2(70, 70), new Vector2(-16, 12), new Vector2(1, 0));
        var avatar = UIFactory.Node("Avatar", card.Node);
        avatar.Place(new Vector2(0.5f, 0), new Vector2(170, 170), new Vector2(0, 28), new Vector2(0.5f, 0));
        var frame = UIFactory.Node("Frame", card.Node);
        frame.Place(new Vector2(0.5f, 0), new Vector2(170, 170), new Vector2(0, 28), new Vector2(0.5f, 0));
        var playerName = Kit.Text("Name", card.Node, "", TypeScale.Body, Palette.Text, TextAnchor.MiddleCenter, localize: false, fit: true, wrap: false);
        playerName.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(310, 60), new Vector2(0, 206), new Vector2(0.5f, 0));
        var elo = Kit.Text("Elo", card.Node, "", TypeScale.Caption, Palette.TextMuted, TextAnchor.MiddleCenter, localize: false, fit: true, wrap: false);
        elo.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(310, 48), new Vector2(0, 266), new Vector2(0.5f, 0));
        var row = card.Node.AddComponent(new OponentPlayerView { avatar = avatar.Transform, frame = frame.Transform, playerName = playerName, playerElo = elo });
        return (row, ring.Node);
    }

    /// <summary>The in-match disconnection pop-up on a modal canvas of its own (its parent, shown and hidden with it).</summary>
    static PopUpDisconnected DisconnectedPopUp(Node? parent, bool portrait)
    {
        var canvas = Kit.Canvas("DisconnectedPopUp", parent, portrait, SortingOrder + 20, modal: true);
        Kit.Scrim(canvas.Node);
        var (panel, column) = KitDialogs.Dialog("Panel", canvas.Node);
        Kit.Icon("Icon", column.Node, Icons.NoWifi, 120, Palette.Danger).Sized(height: 126);
        var text = Kit.Text("Text", column.Node, "", TypeScale.Body, Palette.Text, TextAnchor.MiddleCenter, localize: false);
        // Fixed heights here and for the time keep the panel's size steady while the two texts
        // change.
        text.Sized(height: 150);
        var time = Kit.Text("Time", column.Node, "", TypeScale.Display, Palette.Primary, TextAnchor.MiddleCenter, localize: false, fit: true, wrap: false);
        time.fontStyle = FontStyle.Bold;
        time.Sized(height: 150);
        var open = KitDialogs.Fade("Open", canvas.Node, canvas.group, fadeIn: true);
        var close = KitDialogs.Fade("Close", canvas.Node, canvas.group, fadeIn: false);
        // The component goes on the panel while the fades act on the canvas, since open and close
        // have to take the scrim along.
        return panel.Node.AddComponent(new PopUpDisconnected { text = text, time = time, open = open, close = close });
    }

    /// <summary>
    /// localize tells what text is: a translation key for the begin banner, plain text for the turn
    /// banner, whose label the host receives as turnText.
    /// </summary>
    static Node Banner(string name, Node parent, string text, bool localize)
    {
        var bg = UIFactory.Image(name, parent, Palette.Surface).Round(Palette.Surface, 70);
        bg.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(Shape.PopUpWidth, 180), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var label = Kit.Text("Text", bg.Node, text, TypeScale.Title, Palette.Primary, TextAnchor.MiddleCenter, localize, fit: true, wrap: false);
        label.fontStyle = FontStyle.Bold;
        label.rectTransform.Stretch(Spacing.L, 0, Spacing.L, 0);
        return bg.Node;
    }

    /// <summary>
    /// Wraps an action in a feedback player so the host can trigger it like its other feedbacks.
    /// Unscaled time lets it run while the game's time is stopped.
    /// </summary>
    static FeedbackPlayer Callback(string name, Node parent, Action? action)
    {
        var player = new Node(name, parent).AddComponent<FeedbackPlayer>();
        player.unscaledTime = true;
        if (action is not null) player.Add(new CallbackStep { callback = action });
        return player;
    }
}
