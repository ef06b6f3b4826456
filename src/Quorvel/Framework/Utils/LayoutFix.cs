using Quorvel.Engine;
using Quorvel.Engine.UI;

namespace Quorvel.Framework;

/// <summary>
/// Rebuilds the layout under its node after a content change: a request (or an enable) makes <c>count</c>
/// forced rebuilds, all in the next pass after the frame's updates. Requests in between do not add up.
/// </summary>
public sealed class LayoutFix : Component
{
    RectTransform? rect;
    int index = 1;

    /// <summary>Rebuilds per request; set up with the scene.</summary>
    internal int count = 10;

    protected override void Awake() => rect = GetComponent<RectTransform>();

    protected override void OnEnable() => ForceRebuild();

    public void ForceRebuild()
    {
        rect ??= GetComponent<RectTransform>();
        index = count;
    }

    protected override void LateUpdate()
    {
        while (index >= 1)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
            index--;
        }
    }
}

/// <summary>Version strings of the build.</summary>
public static class GameVersion
{
    public const string Version = "v1.0";
    public const string SubVersion = "230719";
    public const string Platform = "AND";
}

/// <summary>Shows the build's version in the label of its node.</summary>
public sealed class DisplayGameVersion : Component
{
    protected override void Start()
    {
        if (GetComponent<Label>() is { } label)
            label.text = GameVersion.Version + "." + GameVersion.SubVersion + " " + GameVersion.Platform;
    }
}

/// <summary>Scales its node's first child by the screen width over 1920.</summary>
public sealed class FitScreen : Component
{
    protected override void Start()
    {
        if (Node.ChildCount == 0) return;
        var t = Node.GetChild(0).Transform;
        t.LocalScale *= Screen.width / 1920f;
    }
}

/// <summary>Switches its node off when it is created (the object is not shown on this platform).</summary>
public sealed class HideOnStandalone : Component
{
    protected override void Awake() => Node.SetActive(false);
}

/// <summary>Marks an object shown on this platform; it does nothing itself.</summary>
public sealed class ShowOnStandalone : Component
{
}
