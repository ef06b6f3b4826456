using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.Tweening;
using Quorvel.Engine.UI;

namespace Quorvel.Core;

/// <summary>A toast: slides up 100 units, holds 2 s and slides back; a new message restarts it from the bottom.</summary>
public class AllertObject : Component
{
    public static AllertObject? instance;

    public const float Rise = 100f;
    public const float SlideSeconds = 0.25f;
    public const float HoldSeconds = 2f;

    public Label? text;
    public Vector3 initialPosition;
    public Tween? tween;
    RectTransform? rect;

    protected override void Awake()
    {
        instance = this;
        text = GetComponentInChildren<Label>(includeInactive: true);
        rect = GetComponent<RectTransform>();
        initialPosition = Place;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        tween?.Kill();
    }

    public void Show(string message)
    {
        if (text is not null) text.text = message;
        tween?.Kill();
        tween = null;
        Place = initialPosition;
        tween = Move(initialPosition + Raised, SlideSeconds).SetEase(Ease.InOutCubic).OnComplete(Stay);
    }

    public void ShowPermanent(string message)
    {
        if (text is not null) text.text = message;
    }

    public void Stay() => tween = Move(initialPosition + Raised, HoldSeconds).OnComplete(Hide);

    public void Hide() => tween = Move(initialPosition, SlideSeconds).SetEase(Ease.OutCubic).OnComplete(() => tween = null);

    /// <summary>Where the panel stands: its anchored position on a canvas, else its local position.</summary>
    public Vector3 Place
    {
        get => rect is not null ? new Vector3(rect.anchoredPosition, 0) : Transform.LocalPosition;
        set
        {
            if (rect is not null) rect.anchoredPosition = new Vector2(value.X, value.Y);
            else Transform.LocalPosition = value;
        }
    }

    Tweener<Vector3> Move(Vector3 to, float seconds) => Tweens.To(() => Place, v => Place = v, to, seconds).SetTarget(this);

    /// <summary>Up on screen: canvas space grows downwards, so "up" is a negative y there and a positive y elsewhere.</summary>
    Vector3 Raised => rect is null ? new Vector3(0, Rise, 0) : new Vector3(0, -Rise, 0);
}

/// <summary>Switches two lists of objects on and off each time it is enabled.</summary>
public class OnEnableDisable : Component
{
    public List<Node?>? toEnable;
    public List<Node?>? toDisable;

    protected override void OnEnable()
    {
        if (toEnable is not null) foreach (var n in toEnable) n?.SetActive(true);
        if (toDisable is not null) foreach (var n in toDisable) n?.SetActive(false);
    }
}
