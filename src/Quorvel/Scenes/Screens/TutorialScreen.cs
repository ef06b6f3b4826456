using System.Numerics;
using QK_events;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using Quorvel.Engine.Tweening;
using Quorvel.Engine.UI;
using Quorvel.UI.Kit;
using K = Quorvel.Framework.TranslationKeys;

namespace Quorvel.Scenes.Screens;

/// <summary>
/// The tutorial's panels over the board of the tutorial game: one canvas above the match screen and below its
/// pop-ups, holding the panel sequencer and one panel per entry of the tutorial file. A panel is a kit card with
/// the tutorial's icon, its text and, where the file says so, a Continue button; it fades in, calls its tutorial
/// operation, and fades out when the tutorial moves on. The last panel ends the tutorial as it shows and stays.
/// </summary>
public static class TutorialScreen
{
    public const string RootName = "Tutorial";
    public const string PanelPrefix = "TutorialPanel_";
    public const string ButtonName = "TutorialNext";
    public const string HandName = "TutorialHand";

    /// <summary>Above the match screen (10), below its pause panel and pop-ups (94 and up).</summary>
    public const int SortingOrder = 20;

    public const float PanelWidth = 1000;
    const float IconSize = 72, HandSize = 150;
    public const float FadeSeconds = 0.2f;
    /// <summary>The final panel ends the tutorial this long after it begins to show.</summary>
    public const float FinalDelay = 0.3f;

    /// <summary>The canvas with the sequencer and the panel layout; panels come with <see cref="AddPanels"/>.</summary>
    public static TutorialManager Build(Node? parent)
    {
        var canvas = Kit.Canvas(RootName, parent, portrait: true, SortingOrder);
        var area = UIFactory.Node("Panels", canvas.Node);
        area.Stretch();
        var manager = canvas.Node.AddComponent<TutorialManager>();
        canvas.Node.AddComponent(new TutorialLayout { manager = manager, area = area, hand = Hand(canvas.Node) });
        return manager;
    }

    /// <summary>The hand that taps the cell to tap: the icon with a dark edge, its fingertip at its pivot.</summary>
    static RectTransform Hand(Node parent)
    {
        var hand = UIFactory.Node(HandName, parent, new Vector2(HandSize, HandSize));
        hand.pivot = new Vector2(0.48f, 0.16f);
        foreach (var (dx, dy) in new[] { (-4, 0), (4, 0), (0, -4), (0, 4), (3, 6) })
        {
            var edge = Kit.Icon("Edge", hand.Node, Icons.Tap, HandSize, Palette.Background);
            edge.rectTransform.Stretch(dx, dy, -dx, -dy);
        }
        Kit.Icon("Icon", hand.Node, Icons.Tap, HandSize, Palette.Primary).rectTransform.Stretch();
        hand.Node.SetActive(false);
        return hand;
    }

    /// <summary>Makes the file's panels, in order, each calling its operation of the tutorial when it shows.</summary>
    public static void AddPanels(TutorialManager manager, TutorialData data, InGameTutorial tutorial)
    {
        var area = manager.GetComponent<TutorialLayout>()!.area;
        for (int i = 0; i < data.panels.Count; i++) manager.panels.Add(Panel(area.Node, i, data.panels[i], tutorial));
    }

    static TutorialPanel Panel(Node parent, int index, TutorialData.Panel entry, InGameTutorial tutorial)
    {
        var bg = Kit.Panel(PanelPrefix + index, parent, Palette.SurfaceRaised);
        var rt = bg.rectTransform;
        rt.Place(Vector2.Zero, new Vector2(PanelWidth, 300), Vector2.Zero, new Vector2(0.5f, 0.5f));
        Kit.Outline("Edge", bg.Node, Palette.Primary).Free();
        var group = bg.Node.AddComponent(new CanvasGroup { alpha = 0 });

        var column = bg.Node.AddComponent<VerticalLayoutGroup>();
        int pad = (int)Spacing.L;
        column.padding = new RectOffset(pad + (int)(IconSize + Spacing.M), pad, pad - 4, pad - 4);
        column.spacing = Spacing.M;
        column.childAlignment = TextAnchor.UpperLeft;
        column.childForceExpandHeight = false;
        column.childForceExpandWidth = true;
        bg.Node.AddComponent(new ContentSizeFitter { verticalFit = ContentSizeFitter.FitMode.PreferredSize });

        var badge = UIFactory.Image("Badge", bg.Node, Palette.Primary, null, Shapes.Disc);
        badge.raycastTarget = false;
        badge.rectTransform.Place(Vector2.Zero, new Vector2(IconSize + 24, IconSize + 24), new Vector2(pad - 12, pad - 14), Vector2.Zero);
        badge.Free();
        Kit.Icon("Icon", badge.Node, Icons.Tutorial, IconSize - 8, Palette.OnPrimary).rectTransform.Stretch();

        var text = Kit.Text("Text", bg.Node, entry.Text, TypeScale.Body, Palette.Text, TextAnchor.MiddleLeft);
        text.Node.AddComponent(new LayoutElement { minHeight = IconSize });

        if (entry.Button)
        {
            var row = Kit.Row("Buttons", bg.Node, Spacing.S, TextAnchor.MiddleRight);
            row.Sized(height: Shape.ButtonHeight);
            var button = Kit.PrimaryButton(ButtonName, row.Node, K.Button_Continue, null, Icons.TabRight).Sized(420, Shape.ButtonHeight);
            var trigger = button.Node.AddComponent<NextTutorialTrigger>();
            button.onClick.AddListener(trigger.ToNext);
            button.navigation.mode = Navigation.Mode.None;
        }

        var show = new Node("Show", bg.Node).AddComponent<FeedbackPlayer>();
        show.Add(new ActivationStep { target = bg.Node, activate = true });
        show.Add(new AlphaStep { target = group, mode = ValueMode.FromTo, from = 0, to = 1, duration = FadeSeconds, ease = Ease.OutQuad });
        show.Add(new ScaleStep { target = bg.Transform, mode = ValueMode.FromTo, from = new Vector3(0.94f), to = Vector3.One, duration = FadeSeconds + 0.05f, ease = Ease.OutBack });
        if (Operation(tutorial, entry.Begin) is { } begin) show.Add(new CallbackStep { label = entry.Begin!, callback = begin });
        if (entry.Final) show.Add(new CallbackStep { label = "End", delay = FinalDelay, callback = () => GameEventUtils.RaiseEvent<NextTutorialEvent>(null) });

        FeedbackPlayer? hide = null;
        if (!entry.Final)
        {
            hide = new Node("Hide", bg.Node).AddComponent<FeedbackPlayer>();
            hide.Add(new AlphaStep { target = group, mode = ValueMode.CurrentTo, to = 0, duration = FadeSeconds, ease = Ease.OutQuad });
            hide.Add(new ActivationStep { target = bg.Node, activate = false, delay = FadeSeconds });
        }
        bg.Node.SetActive(false);
        return bg.Node.AddComponent(new TutorialPanel { showFedback = show, hideFedback = hide });
    }

    /// <summary>The tutorial operation a panel calls by its name in the file.</summary>
    static Action? Operation(InGameTutorial t, string? name) => name switch
    {
        "BeginTurn" => t.BeginTurn,
        "BeginFullTurn" => t.BeginFullTurn,
        "BeginTurnSelection" => t.BeginTurnSelection,
        "BeginTurnDestiny" => t.BeginTurnDestiny,
        "BeginAITurn" => t.BeginAITurn,
        "ShowTurn" => t.ShowTurn,
        _ => null,
    };
}
