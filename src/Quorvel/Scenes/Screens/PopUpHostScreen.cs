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
    public const int SortingOrder = 100;

    /// <summary>
    /// Builds the host under the parent. <paramref name="toMenu"/> and <paramref name="restart"/> are what the
    /// host's "main menu" and "restart" feedbacks carry out.
    /// </summary>
    public static PopUpMenu_parent Build(Node? parent, MenuFamily family, bool portrait, Action? toMenu = null, Action? restart = null,
        MenuPopUpScreens.Set? smallPopUps = null, RewardScreens.Set? rewards = null)
    {
        bool touch = family == MenuFamily.Touch;
        var root = Kit.Canvas(NodeName, parent, portrait, SortingOrder, modal: true);
        var n = root.Node;
        Kit.Scrim(n);

        // The message panel and its answers.
        var (popUp, column) = KitDialogs.Dialog("PopUp", n);
        var text = Kit.Text("Text", column.Node, "", TypeScale.Heading, Palette.Text, TextAnchor.MiddleCenter, localize: false);
        var buttons = KitDialogs.ButtonRow("Buttons", column.Node);
        var no = Kit.SecondaryButton("No", buttons.Node, K.Button_No).InRow();
        var yes = Kit.PrimaryButton("Yes", buttons.Node, K.Button_Yes).InRow();
        var confirm = Kit.PrimaryButton("Confirm", buttons.Node, K.Button_OK).InRow();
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
        Kit.PrimaryButton("Close", infoColumn.Node, K.Button_OK, () => GameEventUtils.RaiseEvent<HidePopUpInfo>(null)).Sized(height: Shape.ButtonHeight);

        // End of game.
        var (win, winColumn) = KitDialogs.Dialog("Win", n);
        Kit.Icon("Trophy", winColumn.Node, Icons.Trophy, 160, Palette.Primary).Sized(height: 170);
        var winText = Kit.Text("Title", winColumn.Node, "", TypeScale.Title, Palette.Text, TextAnchor.MiddleCenter, localize: false);
        win.Node.AddComponent<PopUpWinner>();
        var winRow = KitDialogs.ButtonRow("Buttons", winColumn.Node);
        CustomButton? retryWin = touch ? Kit.SecondaryButton("RetryWin", winRow.Node, K.Button_Retry).InRow() : null;
        var continueWin = Kit.PrimaryButton("ContinueWin", winRow.Node, K.Button_Continue).InRow();

        var (draw, drawColumn) = KitDialogs.Dialog("Draw", n);
        var drawText = Kit.Text("Title", drawColumn.Node, K.Game_Draw, TypeScale.Title, Palette.Text, TextAnchor.MiddleCenter);
        var continueDraw = Kit.PrimaryButton("ContinueDraw", drawColumn.Node, K.Button_Continue).Sized(height: Shape.ButtonHeight);

        var (playAgain, againColumn) = KitDialogs.Dialog("PlayAgain", n);
        Kit.Text("Text", againColumn.Node, K.Button_PlayAgain, TypeScale.Heading, Palette.Text, TextAnchor.MiddleCenter);
        var againRow = KitDialogs.ButtonRow("Buttons", againColumn.Node);
        var noAgain = Kit.SecondaryButton("NoPlayAgain", againRow.Node, K.Button_No).InRow();
        var yesAgain = Kit.PrimaryButton("YesPlayAgain", againRow.Node, K.Button_Yes).InRow();

        // Banners.
        var begin = Banner("Begin", n, K.ID_Begin, localize: true);
        var turn = Banner("Turn", n, "", localize: false);

        var open = KitDialogs.Fade("Open", n, root.group, fadeIn: true);
        var close = KitDialogs.Fade("Close", n, root.group, fadeIn: false, 0.12f);
        var mainMenu = Callback("MainMenu", n, toMenu);
        var restartGame = Callback("RestartGame", n, restart);

        if (!touch)
            foreach (var b in new[] { yes, no, confirm, continueWin, continueDraw, yesAgain, noAgain })
                b.navigation.mode = Navigation.Mode.None;

        PopUpMenu_parent host = touch
            ? new PopUpMenu_Mobile
            {
                Yes = yes, No = no, Confirm = confirm, ContinueWin = continueWin, ContinueDraw = continueDraw,
                YesPlayAgain = yesAgain, NoPlayAgain = noAgain,
                GiveUp = giveUp, GiveUpPopUpYes = giveUpYes, GiveUpPopUpNo = giveUpNo,
                Retry = retry, RetryYes = retryYes, RetryNo = retryNo, RetryWin = retryWin,
                leaveFriendMatch = leave, retryChallenge = retryRow,
                languagesObj = smallPopUps?.Language, rulesPanel = smallPopUps?.Rules, creditsPanel = smallPopUps?.Credits,
                idfa = smallPopUps?.Privacy,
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
        info.Node.SetActive(false);
        playAgain.Node.SetActive(false);
        turn.SetActive(false);
        return n.AddComponent(host);
    }

    static Node Banner(string name, Node parent, string text, bool localize)
    {
        var bg = UIFactory.Image(name, parent, Palette.Surface).Round(Palette.Surface, 70);
        bg.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(Shape.PopUpWidth, 180), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var label = Kit.Text("Text", bg.Node, text, TypeScale.Title, Palette.Primary, TextAnchor.MiddleCenter, localize, fit: true, wrap: false);
        label.fontStyle = FontStyle.Bold;
        label.rectTransform.Stretch(Spacing.L, 0, Spacing.L, 0);
        return bg.Node;
    }

    static FeedbackPlayer Callback(string name, Node parent, Action? action)
    {
        var player = new Node(name, parent).AddComponent<FeedbackPlayer>();
        player.unscaledTime = true;
        if (action is not null) player.Add(new CallbackStep { callback = action });
        return player;
    }
}
