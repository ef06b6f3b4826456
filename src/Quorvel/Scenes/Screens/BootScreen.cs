/*
 * Builds the boot scene's node tree in code: a camera, the loader node, two feedback players under
 * "Feedbacks" and the consent canvas. Build is the entry point; Logos and Transition each fill a
 * canvas and queue steps on its player, but nothing here starts either one. The loader learns
 * whether consent is open by asking if the consent canvas is active. Offsets count downward, so a
 * positive y lies below its anchor. The canvases stack by sort order: 10 for the logos, 50 for
 * consent, 1000 for the fade.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using Quorvel.Engine.Tweening;
using Quorvel.Engine.UI;
using Quorvel.UI.Kit;
using K = Quorvel.Framework.TranslationKeys;

namespace Quorvel.Scenes.Screens;

/// <summary>
/// The boot scene: the start-up loader with the consent panel below it, and the feedback players it is handed:
/// "Canvas_Loading" (the game's mark and name, about 1.5 s) and "Transition" (a fade to the main menu).
/// </summary>
public static class BootScreen
{
    public const string LoaderName = "GameLoader";
    /// <summary>
    /// Logos fills this time with tweens ending at 1.0 s and a pause for the rest; a longer tween
    /// needs the 1.0 there changed too.
    /// </summary>
    public const float LogoSeconds = 1.5f;
    public const float FadeSeconds = 0.3f;

    /// <summary>
    /// The toMenu action is passed on to the Transition player, which calls it as its last step
    /// once the fade has finished.
    /// </summary>
    public static GameLoader Build(bool portrait, Action toMenu)
    {
        var cam = new Node("Main Camera");
        cam.AddComponent(new Camera { backgroundColor = Palette.Background });

        var loaderNode = new Node(LoaderName);
        loaderNode.AddComponent<Quorvel.Core.GameManager>();
        loaderNode.AddComponent<RandomBGImage>();

        var players = new Node("Feedbacks", loaderNode);
        Logos(players, portrait);
        Transition(players, portrait, toMenu);
        players.AddComponent<GameLoaderReady>();

        // Consent is built before the loader because the loader's check captures its node; the
        // check reads the active state anew on every call, so hiding the canvas ends the wait.
        var consent = Consent(loaderNode, portrait);
        var loader = loaderNode.AddComponent(new GameLoader { consentPending = () => consent.ActiveInHierarchy });
        return loader;
    }

    /// <summary>The mark: seven marbles in a hexagon, gold in the middle, the two sides around it.</summary>
    public static RectTransform Mark(Node parent, float size)
    {
        var mark = UIFactory.Node("Mark", parent, new Vector2(size, size));
        // Neighbouring centres in the hexagon are one ring radius apart, and the ring is twice r,
        // so the marbles just touch. With size 460, r is 78.2 and ring 156.4.
        float r = size * 0.17f, ring = size * 0.34f;
        for (int i = 0; i < 7; i++)
        {
            // Marble 0 is the centre. The others go clockwise in steps of 60 degrees: i = 1 is at
            // -30 degrees, upper right, i = 3 at the bottom and i = 6 at the top.
            var at = i == 0 ? Vector2.Zero : new Vector2(MathF.Cos(MathF.PI / 3 * i - MathF.PI / 2), MathF.Sin(MathF.PI / 3 * i - MathF.PI / 2)) * ring;
            // Even outer marbles are light and odd ones accent, so the two colours alternate
            // around the ring.
            var color = i == 0 ? Palette.Primary : i % 2 == 0 ? Palette.MarbleLight : Palette.Accent;
            var shadow = UIFactory.Image($"Shadow {i}", mark.Node, new Color(0, 0, 0, 0.35f), null, Shapes.Disc);
            shadow.raycastTarget = false;
            shadow.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(r * 2, r * 2), at + new Vector2(0, r * 0.16f));
            // Logos picks the marbles to animate by the "Marble" prefix of this name, so renaming
            // them would drop their scale-in.
            var marble = UIFactory.Image($"Marble {i}", mark.Node, color, null, Shapes.Disc);
            marble.raycastTarget = false;
            marble.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(r * 2, r * 2), at);
            // As a child of the marble, the shine grows with it when the marble is scaled.
            var shine = UIFactory.Image("Shine", marble.Node, new Color(1, 1, 1, 0.35f), null, Shapes.Disc);
            shine.raycastTarget = false;
            shine.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(r * 0.7f, r * 0.7f), new Vector2(-r * 0.35f, -r * 0.35f));
        }
        return mark;
    }

    static void Logos(Node parent, bool portrait)
    {
        var canvas = Kit.Canvas("Canvas_Loading", parent, portrait, 10);
        Kit.Backdrop(canvas.Node);
        var center = UIFactory.Node("Center", canvas.Node);
        center.Place(new Vector2(0.5f, 0.5f), new Vector2(1000, 900), Vector2.Zero);
        var mark = Mark(center.Node, 460);
        mark.Place(new Vector2(0.5f, 0), new Vector2(460, 460), new Vector2(0, 40), new Vector2(0.5f, 0));
        var name = Kit.Text("Name", center.Node, K.Game_Name, TypeScale.Display, Palette.Text, TextAnchor.MiddleCenter, fit: true, wrap: false);
        name.fontStyle = FontStyle.Bold;
        name.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(1000, 170), new Vector2(0, 540), new Vector2(0.5f, 0));
        // Starts hidden, so the name stays unseen during the 0.35 s delay before its fade begins.
        var nameGroup = name.Node.AddComponent(new CanvasGroup { alpha = 0 });
        var tagline = Kit.Text("Tagline", center.Node, K.Menu_Tagline, TypeScale.Body, Palette.TextMuted, TextAnchor.MiddleCenter, fit: true, wrap: false);
        tagline.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(1000, 80), new Vector2(0, 720), new Vector2(0.5f, 0));
        var taglineGroup = tagline.Node.AddComponent(new CanvasGroup { alpha = 0 });

        var player = canvas.Node.AddComponent<FeedbackPlayer>();
        player.unscaledTime = true;
        // Counts marbles and not children, since shadows sit between them: the delays run 0, 0.06
        // up to 0.36 s, and the last marble is full size at 0.68 s.
        int i = 0;
        foreach (var child in mark.Node.Children)
        {
            if (!child.Name.StartsWith("Marble", StringComparison.Ordinal)) continue;
            // Matches the step's start value, so a marble still waiting for its delay does not
            // stand at full size.
            child.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1);
            player.Add(new ScaleStep { label = child.Name, target = child.Transform, from = new Vector3(0.01f, 0.01f, 1), to = Vector3.One, duration = 0.32f, delay = 0.06f * i++, ease = Ease.OutBack });
        }
        player.Add(new AlphaStep { label = "Name", target = nameGroup, from = 0, to = 1, duration = 0.4f, delay = 0.35f, ease = Ease.OutQuad });
        player.Add(new AlphaStep { label = "Tagline", target = taglineGroup, from = 0, to = 1, duration = 0.4f, delay = 0.6f, ease = Ease.OutQuad });
        // Waits for the tweens, the last of which is the tagline ending at 0.6 + 0.4 = 1.0 s, then
        // holds 0.5 s more to reach LogoSeconds.
        player.Add(new PauseStep { holdForPrevious = true, duration = LogoSeconds - 1.0f });
    }

    static void Transition(Node parent, bool portrait, Action toMenu)
    {
        var canvas = Kit.Canvas("Transition", parent, portrait, 1000);
        var cover = UIFactory.Image("Cover", canvas.Node, Palette.Background);
        cover.rectTransform.Stretch();
        cover.raycastTarget = false;
        // The cover lies above the other canvases from the start, so it must be transparent and
        // let clicks through until the fade plays.
        canvas.group.alpha = 0;
        canvas.group.blocksRaycasts = false;
        var player = canvas.Node.AddComponent<FeedbackPlayer>();
        player.unscaledTime = true;
        player.Add(new AlphaStep { label = "Fade", target = canvas.group, from = 0, to = 1, duration = FadeSeconds, ease = Ease.InOutQuad });
        // Holds the callback back until the fade is done; without it the menu could be called
        // while the cover is still half transparent.
        player.Add(new PauseStep { holdForPrevious = true });
        player.Add(new CallbackStep { label = "To the menu", callback = toMenu });
    }

    /// <summary>The consent panel: the privacy policy to read and accept on the first start.</summary>
    static Node Consent(Node loader, bool portrait)
    {
        var canvas = Kit.Canvas("IDFA", loader, portrait, 50, modal: true);
        Kit.Scrim(canvas.Node);
        var (panel, column) = KitDialogs.Dialog("Privacy", canvas.Node, portrait ? 940 : 1100);
        Kit.Icon("Icon", column.Node, Icons.Privacy, 110, Palette.Primary).Sized(height: 116);
        var title = Kit.Text("Title", column.Node, K.Consent_Title, TypeScale.Title, Palette.Text, TextAnchor.MiddleCenter);
        title.fontStyle = FontStyle.Bold;
        Kit.Text("Text", column.Node, K.Consent_Text, TypeScale.Body, Palette.TextMuted, TextAnchor.UpperCenter);
        var read = Kit.SecondaryButton("Read", column.Node, K.Privacy_Open, null, Icons.Privacy).Sized(height: Shape.ButtonHeight);
        var accept = Kit.PrimaryButton("Accept", column.Node, K.Consent_Accept, null, Icons.Check).Sized(height: Shape.ButtonHeight);
        // The buttons are made without handlers and wired below, because this component has to
        // exist first and needs the finished dialog panel.
        var idfa = canvas.Node.AddComponent(new IDFA { privacy = panel.Node });
        read.onClick.AddListener(idfa.OnClickPrivacy);
        accept.onClick.AddListener(idfa.Accept);
        // The canvas is returned, not the dialog panel, because its active state is what tells the
        // loader that consent is pending.
        return canvas.Node;
    }
}
