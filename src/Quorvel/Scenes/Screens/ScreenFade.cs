using Quorvel.Engine;
using Quorvel.Engine.Tweening;
using Quorvel.Engine.UI;
using Quorvel.UI.Kit;

namespace Quorvel.Scenes.Screens;

/// <summary>A cover of the background colour over a new scene that fades away, so scenes follow each other softly.</summary>
public sealed class ScreenFade : Component
{
    public const float Seconds = 0.3f;
    public CanvasGroup group = null!;

    public static ScreenFade Build(bool portrait)
    {
        var canvas = Kit.Canvas("Fade", null, portrait, 1000);
        var cover = UIFactory.Image("Cover", canvas.Node, Palette.Background);
        cover.rectTransform.Stretch();
        cover.raycastTarget = false;
        canvas.group.blocksRaycasts = false;
        return canvas.Node.AddComponent(new ScreenFade { group = canvas.group });
    }

    protected override void Start() =>
        group.TweenAlpha(0, Seconds).SetUpdate(true).OnComplete(() => { if (!IsDestroyed) Node.SetActive(false); });
}
