/*
 * Builds two pieces of social UI in code and hands back their roots. Challenge makes a hidden
 * dialog under a host node and wires its buttons and labels into a Social_FriendChallenge
 * component. Notifications makes a separate canvas, has Banner build each card with its entrance
 * sequence, and gives the resulting players to a NotificationSystem on the canvas node. Nothing is
 * shown here: the dialog is left inactive and the cards start at zero alpha until their sequences
 * are played.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using Quorvel.Engine.Tweening;
using Quorvel.Engine.UI;
using Quorvel.Menus.UI;
using Quorvel.Menus.UI.MainMenu.Mobile;
using Quorvel.UI.Kit;
using K = Quorvel.Framework.TranslationKeys;

namespace Quorvel.Scenes.Screens;

/// <summary>
/// The social pop-ups outside the social panel: the friend challenge inside the pop-up host, and the social
/// banners ("Notifications"), a canvas of their own that stays across scene loads.
/// </summary>
public static class SocialPopUpScreens
{
    public const string NotificationsKey = "Notifications";
    public const int BannerOrder = 110;
    public const float BannerHeight = 190;

    /// <summary>The friend challenge, built inside the host's canvas (hidden); the host's friend-game entry shows it.</summary>
    public static Social_FriendChallenge Challenge(Node host)
    {
        var (dialog, column) = KitDialogs.Dialog("FriendChallenge", host);
        Kit.Icon("Icon", column.Node, Icons.Gamepad, 110, Palette.Primary).Sized(height: 110);
        var challenger = Kit.Text("Challenger", column.Node, K.Social_ChallengeIncoming, TypeScale.Heading, Palette.Text, TextAnchor.MiddleCenter, localize: false, fit: true);
        // Rich text is off so that markup characters in a challenger's name appear as typed
        // instead of styling the label.
        challenger.richText = false;
        challenger.Sized(height: 170);
        var clock = Kit.Row("Clock", column.Node, Spacing.S);
        clock.Sized(height: 90);
        Kit.Icon("TimerIcon", clock.Node, Icons.Timer, 64, Palette.TextMuted).Sized(64, 64);
        // "60" is only the starting text; the component gets this label through its timer field.
        // The fixed 160 by 90 box keeps the row from shifting as the digits change.
        var timer = Kit.Text("Timer", clock.Node, "60", TypeScale.Title, Palette.Primary, TextAnchor.MiddleLeft, localize: false, wrap: false).Sized(160, 90);
        timer.fontStyle = FontStyle.Bold;
        var buttons = KitDialogs.ButtonRow("Buttons", column.Node);
        var decline = Kit.SecondaryButton("DeclineChallenge", buttons.Node, K.Social_Decline).InRow();
        var accept = Kit.PrimaryButton("AcceptChallenge", buttons.Node, K.Social_Accept, null, Icons.Play).InRow();
        var popUp = dialog.Node.AddComponent(new Social_FriendChallenge
        {
            acceptChallenge = accept,
            declineChallenge = decline,
            challenger = challenger,
            timer = timer,
        });
        // Deactivated last, once the component holds its references, so the caller receives a
        // complete but hidden pop-up and must activate its node to show it.
        dialog.Node.SetActive(false);
        return popUp;
    }

    /// <summary>The banners' object: five banners at the top of a canvas over every screen, each with its sequence.</summary>
    public static Node Notifications(Node? parent, bool portrait)
    {
        var canvas = Kit.Canvas(NotificationsKey, parent, portrait, BannerOrder);
        // The canvas lies over other screens, so its group lets touches pass through to whatever
        // is beneath.
        canvas.group.blocksRaycasts = false;
        // Field names and banner names do not match word for word: fiendAcceptRequest_feedback
        // plays "RequestEnter", while friendAccepted_feedback plays "Accepted". Only "RequestSent"
        // is built without a player, so its card carries no PlayerItemUI.
        var system = new NotificationSystem
        {
            friendRequest_feedback = Banner(canvas.Node, "RequestSent", K.Banner_RequestSent, withPlayer: false),
            friendAccepted_feedback = Banner(canvas.Node, "Accepted", K.Banner_Accepted, withPlayer: true),
            fiendAcceptRequest_feedback = Banner(canvas.Node, "RequestEnter", K.Banner_RequestEnter, withPlayer: true),
            friendGameRequest_feedback = Banner(canvas.Node, "GameRequest", K.Banner_GameRequest, withPlayer: true),
            friendGameMove_feedback = Banner(canvas.Node, "GameMove", K.Banner_GameMove, withPlayer: true),
        };
        canvas.Node.AddComponent(system);
        return canvas.Node;
    }

    /// <summary>
    /// Builds one card and returns the FeedbackPlayer that reveals it. Every card gets the same
    /// place and size, so banners played together overlap.
    /// </summary>
    static FeedbackPlayer Banner(Node canvas, string name, string textKey, bool withPlayer)
    {
        // A corner radius of half the height, 190 / 2 = 95, turns the card's ends into
        // semicircles.
        var card = UIFactory.Image(name, canvas, Palette.SurfaceRaised).Round(Palette.SurfaceRaised, BannerHeight / 2);
        card.raycastTarget = false;
        card.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(Shape.PopUpWidth, BannerHeight), new Vector2(0, Spacing.L), new Vector2(0.5f, 0));
        var group = card.Node.AddComponent(new CanvasGroup { alpha = 0, blocksRaycasts = false, interactable = false });
        Kit.Outline("Edge", card.Node, Palette.Primary.WithAlpha(0.6f), BannerHeight / 2);
        const float disc = 140;
        var back = UIFactory.Image("AvatarDisc", card.Node, Palette.Surface, new Vector2(disc, disc), Shapes.Disc);
        back.raycastTarget = false;
        back.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(disc, disc), new Vector2(Spacing.M, 0), new Vector2(0, 0.5f));
        // Text starts after the disc with a Spacing.M gap on both sides of it, so changing the
        // disc size moves the text too.
        float left = Spacing.M + disc + Spacing.M;
        var text = Kit.Text("Text", card.Node, textKey, TypeScale.Body, withPlayer ? Palette.TextMuted : Palette.Text, TextAnchor.MiddleLeft, fit: true, wrap: false);
        if (withPlayer)
        {
            var avatar = UIFactory.Node("Avatar", back.Node);
            avatar.Stretch();
            var frame = UIFactory.Node("Frame", back.Node);
            frame.Stretch();
            var player = Kit.Text("Name", card.Node, "", TypeScale.Heading, Palette.Text, TextAnchor.LowerLeft, localize: false, fit: true, wrap: false);
            player.richText = false;
            player.fontStyle = FontStyle.Bold;
            // The name takes the upper half and the message the lower: insets of 16 and 95 leave
            // each 190 - 16 - 95 = 79 high. The right inset of 95 keeps text out of the rounded
            // end.
            player.rectTransform.Stretch(left, 16, BannerHeight / 2, BannerHeight / 2);
            text.rectTransform.Stretch(left, BannerHeight / 2, BannerHeight / 2, 16);
            card.Node.AddComponent(new PlayerItemUI { avatar = avatar.Node.Transform, frame = frame.Node.Transform, playerName = player });
        }
        else
        {
            Kit.Icon("Icon", back.Node, Icons.AddFriend, 84, Palette.Primary).rectTransform.Stretch();
            text.fontStyle = FontStyle.Bold;
            text.rectTransform.Stretch(left, 0, BannerHeight / 2, 0);
        }
        var feel = card.Node.AddComponent<FeedbackPlayer>();
        // Unscaled time lets the banner animate even while the game's time scale is zero.
        feel.unscaledTime = true;
        feel.Add(new AlphaStep { target = group, from = 0, to = 1, duration = 0.2f, ease = Ease.OutQuad });
        // The offsets are relative to the card's resting place: it starts BannerHeight +
        // Spacing.XL away and ends at zero, so moving the card in Place needs no change here.
        feel.Add(new PositionStep { target = card.Node.Transform, space = PositionSpace.Anchored, relative = true, from = new Vector3(0, -BannerHeight - Spacing.XL, 0), to = Vector3.Zero, duration = 0.3f, ease = Ease.OutCubic });
        return feel;
    }
}
