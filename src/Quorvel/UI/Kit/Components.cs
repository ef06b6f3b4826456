using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Menus.UI;

namespace Quorvel.UI.Kit;

/// <summary>
/// The root of a kit screen. Its canvas scales so that the whole reference rectangle (1080×1920 portrait,
/// 1920×1080 landscape) fits the window, whatever the window's shape; the extra room goes to the stretched
/// parts. While a modal kit canvas above it is open, its controls take no input.
/// </summary>
public sealed class KitCanvas : Component
{
    static readonly List<KitCanvas> live = new();

    public Canvas canvas = null!;
    public CanvasGroup group = null!;

    /// <summary>Blocks the input of the kit canvases below it while it is shown (pop-ups).</summary>
    public bool modal;

    protected override void Awake()
    {
        canvas ??= GetComponent<Canvas>()!;
        group ??= GetComponent<CanvasGroup>() ?? Node.AddComponent<CanvasGroup>();
        Fit();
    }

    protected override void OnEnable()
    {
        if (!live.Contains(this)) live.Add(this);
    }

    protected override void OnDisable() => live.Remove(this);

    protected override void OnDestroy() => live.Remove(this);

    protected override void Update()
    {
        Fit();
        bool blocked = false;
        foreach (var k in live)
            if (k != this && k.modal && k.IsActiveAndEnabled && k.canvas.sortingOrder > canvas.sortingOrder) { blocked = true; break; }
        group.interactable = !blocked;
    }

    void Fit()
    {
        var r = canvas.referenceResolution;
        float screen = Screen.width / (float)Math.Max(1, Screen.height);
        // Wider than the reference: the height decides; narrower: the width decides.
        canvas.matchWidthOrHeight = screen > r.X / r.Y ? 1f : 0f;
    }

    /// <summary>Whether a modal kit canvas is open above every other one (for tests and screens).</summary>
    public static bool AnyModalOpen => live.Exists(k => k.modal && k.IsActiveAndEnabled);
}

/// <summary>
/// How a kit button answers: pressed, it shrinks a little at once; focused by keyboard or pad (selected by the
/// event system, or highlighted by a gamepad and keyboard screen), its ring shows;
/// its colours follow hover, press and disabled through the button's tint.
/// </summary>
public sealed class ButtonLook : Component
{
    public const float PressedScale = 0.95f;

    public CustomButton button = null!;
    public Graphic? focusRing;

    protected override void Awake() => button ??= GetComponent<CustomButton>()!;

    protected override void LateUpdate()
    {
        if (button is null || button.IsDestroyed) return;
        bool pressed = button.IsHeldDown || (button.down && button.inside);
        float s = pressed ? PressedScale : 1f;
        if (Transform.LocalScale.X != s) Transform.LocalScale = new Vector3(s, s, 1);
        if (focusRing is not null) focusRing.Enabled = (button.IsFocused || button.IsMarked) && button.IsInteractable();
    }

    protected override void OnDisable() => Transform.LocalScale = Vector3.One;
}

/// <summary>
/// Keeps a label's text inside its box: the size shrinks from <see cref="maxSize"/> (no lower than
/// <see cref="minSize"/>) until the wrapped lines fit the height, or a single line fits the width.
/// </summary>
public sealed class TextFit : Component
{
    public Label label = null!;
    public float maxSize = TypeScale.Body;
    public float minSize = TypeScale.Minimum;

    string? lastText;
    Vector2 lastBox;
    Font? lastFont;
    int lastVersion;

    protected override void Awake() => label ??= GetComponent<Label>()!;

    protected override void LateUpdate()
    {
        if (label is null || label.IsDestroyed) return;
        var box = label.rectTransform.Size;
        var font = label.activeFont;
        int version = font?.Version ?? 0;
        if (ReferenceEquals(lastText, label.text) && box == lastBox && font == lastFont && version == lastVersion) return;
        lastText = label.text;
        lastBox = box;
        lastFont = font;
        lastVersion = version;
        if (box.X <= 0 || box.Y <= 0) return;
        float size = maxSize;
        label.fontSize = size;
        while (size > minSize && !Fits(box))
        {
            size = MathF.Max(minSize, size - 2);
            label.fontSize = size;
        }
    }

    bool Fits(Vector2 box)
    {
        if (!label.wrap) return label.preferredSize.X <= box.X + 0.5f && label.fontSize * label.lineSpacing <= box.Y + 0.5f;
        return label.Lines.Count * label.fontSize * label.lineSpacing <= box.Y + 0.5f;
    }
}

/// <summary>
/// The look of the chosen option of a one-of-several row (the chosen option's button is the one that is not
/// interactable): shows <see cref="mark"/> on it and gives its label the chosen ink.
/// </summary>
public sealed class ChosenMark : Component
{
    public CustomButton button = null!;
    public Node? mark;
    public Label? label;
    public Color ink = Palette.Text, chosenInk = Palette.Text;

    protected override void LateUpdate()
    {
        if (button is null || button.IsDestroyed) return;
        bool chosen = !button.interactable;
        if (mark is not null && mark.ActiveSelf != chosen) mark.SetActive(chosen);
        if (label is not null)
        {
            var c = chosen ? chosenInk : ink;
            if (label.color != c) label.color = c;
        }
    }
}
