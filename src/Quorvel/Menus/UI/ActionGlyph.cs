using Quorvel.Core;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Inputs;
using Quorvel.UI.Kit;
using ValidInputs = Quorvel.Inputs.InputSystem.Player.ValidInputs;

namespace Quorvel.Menus.UI;

/// <summary>
/// The picture of the control that does an action, for the device used last: the pad's button, the key, or the
/// pointer's icon. It follows device changes by itself (the input callbacks are cleared by the screens).
/// </summary>
public sealed class ActionGlyph : Component
{
    static SpriteLoader? table;

    /// <summary>The game's glyph table.</summary>
    public static SpriteLoader Table => table ??= SpriteLoader.CreateDefault();

    public IconType icon;
    public float size = 64;
    /// <summary>Where the picture stands across the node: 0 at its left edge, 0.5 in the middle, 1 at its right edge.</summary>
    public float alignX = 0.5f;
    public SpriteLoader? loader;

    ValidInputs shown = ValidInputs.NONE;
    bool drawn;
    Node? picture;

    /// <summary>The device kind whose picture is shown.</summary>
    public ValidInputs Shown => shown;

    /// <summary>The caption shown on the cap (empty for an icon).</summary>
    public string Caption { get; private set; } = "";

    protected override void Start() => Refresh();

    protected override void LateUpdate() => Refresh();

    void Refresh()
    {
        var device = InputManager.Current?.CurrentControllerType ?? ValidInputs.POINTER;
        if (device == ValidInputs.NONE) device = ValidInputs.POINTER;
        if (drawn && device == shown) return;
        drawn = true;
        shown = device;
        if (picture is { IsDestroyed: false }) Node.Destroy(picture);
        picture = null;
        var sprite = (loader ?? Table).GetSprite(icon, device);
        Caption = sprite?.Caption ?? "";
        if (sprite is null) return;
        if (sprite.Caption.Length > 2)
        {
            // A key's name: a pill wide enough for it.
            float w = size * (0.6f + 0.32f * sprite.Caption.Length);
            var pill = Engine.UI.UIFactory.Image("Glyph", Node, Palette.SurfaceRaised, new System.Numerics.Vector2(w, size)).Round(Palette.SurfaceRaised, size / 2);
            pill.raycastTarget = false;
            var text = Kit.Text("Caption", pill.Node, sprite.Caption, size * 0.42f, Palette.Text, Engine.UI.TextAnchor.MiddleCenter, localize: false, fit: true, wrap: false);
            text.rectTransform.Stretch(size * 0.2f, 0, size * 0.2f, 0);
            picture = pill.Node;
        }
        else picture = Kit.Picture("Glyph", Node, sprite, size, Palette.Text);
        if (picture.GetComponent<Engine.UI.RectTransform>() is { } rt)
        {
            rt.anchorMin = rt.anchorMax = rt.pivot = new System.Numerics.Vector2(alignX, 0.5f);
            rt.anchoredPosition = System.Numerics.Vector2.Zero;
        }
        if (Node.GetComponent<Engine.UI.LayoutElement>() is { } e && picture.GetComponent<Engine.UI.RectTransform>() is { } r2)
        {
            e.preferredWidth = e.minWidth = r2.sizeDelta.X;
        }
    }
}
