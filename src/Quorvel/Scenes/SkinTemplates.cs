using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using Quorvel.Menus.UI.InGameMenu;
using Quorvel.Engine.UI;
using Quorvel.Menus.UI.MainMenu;
using Quorvel.Scenes.Art;

namespace Quorvel.Scenes;

/// <summary>
/// The themed picture templates of the interface, each filling the slot it is placed in and dressed by its
/// skin applier: the captured-marble token ("Point": the first side's token on child 0, the second side's on
/// child 1), the avatar ("Avatar") and the frame ("Frame", drawn over an avatar of the same size).
/// </summary>
public static class SkinTemplates
{
    public const string Point = "Point";
    public const string Avatar = "Avatar";
    public const string Frame = "Frame";

    public static void Register(EngineLoop loop)
    {
        loop.Templates.Register(Point, BuildPoint);
        loop.Templates.Register(Avatar, BuildAvatar);
        loop.Templates.Register(Frame, BuildFrame);
        ThemeArt.Register(loop.Assets);
    }

    internal static Node BuildPoint(Node? parent)
    {
        var node = Filling(Point, parent);
        var looks = new List<Node>();
        foreach (var side in new[] { "P1", "P2" })
        {
            var look = Filling(side, node.Node);
            look.Node.AddComponent(new Image { preserveAspect = true });
            looks.Add(look.Node);
        }
        node.Node.AddComponent(new SkinConfigure2D { assetType = SkinConfigure.kind.point });
        // The token's disappearance: it shrinks away.
        var gone = new Node("Disappear", node.Node).AddComponent<FeedbackPlayer>();
        gone.Add(new ScaleStep { target = node.Transform, mode = ValueMode.CurrentTo, to = Vector3.Zero, duration = 0.2f });
        node.Node.AddComponent(new PointFeedback { P1 = looks[0], P2 = looks[1], feedback = gone });
        return node.Node;
    }

    internal static Node BuildAvatar(Node? parent) => Picture(Avatar, parent, SkinConfigure.kind.avatar);

    internal static Node BuildFrame(Node? parent) => Picture(Frame, parent, SkinConfigure.kind.frame);

    static Node Picture(string name, Node? parent, SkinConfigure.kind kind)
    {
        var node = Filling(name, parent).Node;
        node.AddComponent(new Image { preserveAspect = true });
        node.AddComponent(new SkinConfigure2D { assetType = kind });
        return node;
    }

    static RectTransform Filling(string name, Node? parent) => RectTransform.Create(name, parent).Stretch();
}
