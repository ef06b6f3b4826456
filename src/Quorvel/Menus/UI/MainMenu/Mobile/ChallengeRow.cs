/*
 * Fills one row of the mobile challenge path from a zero-based position and a translation key.
 * Init stores both, then calls Relabel and Refresh, which read them back, so it must run before
 * either. Afterwards Relabel follows language changes through a subscription held until the row is
 * destroyed, while Refresh runs again only when called.
 */
using System.Globalization;
using Lumbra;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using Quorvel.Scenes;
using Quorvel.UI.Kit;

namespace Quorvel.Menus.UI.MainMenu.Mobile;

/// <summary>
/// One challenge of the path: its localised name, its number and picture, whether it is solved, open or
/// locked, and the connectors to its neighbours. Rows alternate sides along the path.
/// </summary>
public class ChallengeRow : Component
{
    public Label? text;
    public Button? btn;
    public CustomButton? cbtn;
    public Node? completed, upLine, downLine, locked, ad;
    public bool isHorizontal, reverse;
    public string name = "";

    /// <summary>The challenge's picture, its number, and the mark of an open challenge.</summary>
    public Image? preview;
    public Label? number;
    public Node? open;

    public int pos;
    public ChallengeProgress.State state;

    IObserver? languageObserver;

    public void Init(int pos, string name, Action<int>? onClick)
    {
        this.pos = pos;
        if (onClick is not null)
        {
            btn?.onClick.AddListener(() => onClick(pos));
            cbtn?.onClick.AddListener(() => onClick(pos));
        }
        this.name = name;
        Relabel();
        if (number is not null) number.text = (pos + 1).ToString(CultureInfo.InvariantCulture);
        Refresh();
        var rect = btn?.rectTransform ?? cbtn?.rectTransform;
        if (rect is not null)
        {
            // Rows whose parity equals odd are mirrored and, when horizontal, get pivot Y 0; the
            // others keep their place with pivot Y 1. With reverse off, odd is 1: pos 3 gives (3 +
            // 1) % 2 = 0 and is flipped, pos 2 gives 1 and stays.
            int odd = reverse ? 0 : 1;
            if (isHorizontal) rect.pivot = rect.pivot with { Y = (pos + odd) % 2 };
            if (pos % 2 == odd)
                rect.anchoredPosition = isHorizontal
                    ? rect.anchoredPosition with { Y = -rect.anchoredPosition.Y }
                    : rect.anchoredPosition with { X = -rect.anchoredPosition.X };
        }
        ad?.SetActive(false);
        // Dropping the earlier subscription first keeps a repeated Init from leaving two
        // observers.
        languageObserver?.Dispose();
        languageObserver = GameGlobal.Instance.translate.language.Observe(Relabel);
        if (preview is not null)
            GameGlobal.Instance.global.LoadAsset<Sprite>(LayoutPreviews.Key(pos), s =>
            {
                // The callback may run after the image is destroyed; a null sprite leaves the
                // current picture.
                if (s is not null && !preview.IsDestroyed) preview.sprite = s;
            });
    }

    /// <summary>Shows the challenge's state as the saved progress has it now.</summary>
    public void Refresh()
    {
        state = ChallengeProgress.StateOf(GameGlobal.Instance.gameProgress.myProgress.syncData, pos);
        completed?.SetActive(state == ChallengeProgress.State.Solved);
        locked?.SetActive(state == ChallengeProgress.State.Locked);
        open?.SetActive(state == ChallengeProgress.State.Open);
        if (text is not null) text.color = state == ChallengeProgress.State.Locked ? Palette.TextMuted : Palette.Text;
    }

    void Relabel()
    {
        // Without a translation the key itself is shown.
        if (text is not null) text.text = GameGlobal.Instance.translate.Localize(name) ?? name;
    }

    public void RemovePrevLine() => upLine?.SetActive(false);

    public void RemoveNextLine() => downLine?.SetActive(false);

    protected override void OnDestroy()
    {
        // The language source belongs to the global instance, so an undisposed observer could
        // still call Relabel on a destroyed row.
        languageObserver?.Dispose();
        languageObserver = null;
    }
}
