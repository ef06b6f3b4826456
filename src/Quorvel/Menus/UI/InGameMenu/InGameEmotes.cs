using System.Collections;
using System.Globalization;
using QK_events;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using Quorvel.Engine.UI;
using Quorvel.Framework;

namespace Quorvel.Menus.UI.InGameMenu;

/// <summary>
/// The emote chooser: one button per emote picture ("Emote001" to "Emote005"), in number order whatever order the
/// pictures arrive in; a press raises <see cref="SendEmoteEvent"/> with the emote's number. A picture that does not
/// arrive leaves its button out.
/// </summary>
public class InGameEmoteContainer : Component
{
    public Transform? container;
    public FeedbackPlayer? enter;
    public FeedbackPlayer? exit;

    /// <summary>Builds one button under the parent showing the picture (set by the screen's builder).</summary>
    public Func<Node, Sprite, CustomButton>? buttonTemplate;

    /// <summary>The buttons made so far, by emote number.</summary>
    public readonly SortedList<int, CustomButton> Buttons = new();

    public bool IsOpen { get; private set; }

    public static string SpriteKey(int emote) => string.Format(CultureInfo.InvariantCulture, "Emote{0:000}", emote);

    protected override void Awake()
    {
        for (int n = 1; n <= InGamePlayerHUD.EmoteCount; n++)
        {
            int number = n;
            GameGlobal.Instance.global.LoadAsset<Sprite>(SpriteKey(number), sprite => AddButton(number, sprite));
        }
    }

    void AddButton(int number, Sprite? sprite)
    {
        if (sprite is null || IsDestroyed || IsDestroying || container is null || buttonTemplate is null || Buttons.ContainsKey(number)) return;
        var button = buttonTemplate(container.Node, sprite);
        button.Node.Name = "Emote" + number.ToString(CultureInfo.InvariantCulture);
        button.onClick.AddListener(() => this.RaiseEvent<SendEmoteEvent, int>(number));
        Buttons.Add(number, button);
        // Its place among the buttons made so far: after every smaller number.
        button.Node.SiblingIndex = Buttons.IndexOfKey(number);
    }

    public void OpenEmotePopup()
    {
        IsOpen = true;
        Node.SetActive(true);
        enter?.Initialize();
        enter?.Play();
    }

    public void CloseEmotePopup()
    {
        IsOpen = false;
        if (exit is null)
        {
            Node.SetActive(false);
            return;
        }
        exit.Initialize();
        exit.Play();
    }
}

/// <summary>An emote bubble over a side panel: shown for <see cref="secondsAnim"/> seconds, then removed.</summary>
public class InGameEmote : Component
{
    public Image? emote;
    public float secondsAnim = 2f;
    /// <summary>The bubble's background, shown for the opponent's emotes only.</summary>
    public Node? BG;

    public void ShowEmoteAnim()
    {
        Node.SetActive(true);
        StartCoroutine(Showing());
    }

    IEnumerator Showing()
    {
        yield return new WaitForSeconds(secondsAnim);
        Node.SetActive(false);
        Node.Destroy(Node);
    }
}
