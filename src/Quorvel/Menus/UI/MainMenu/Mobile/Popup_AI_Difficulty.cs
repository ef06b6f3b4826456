/*
 * The pop-up stores the chosen level in the global aiDifficulty as soon as a level button is
 * pressed, and Accept or Cancel then only announces the outcome and closes. LoadInfo sets the
 * starting choice, while Open leaves the choice alone. Open and Close keep one back action on the
 * stack between them, tracked by backPushed.
 */
using QK_events;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using Quorvel.Engine.UI;
using Quorvel.Framework;

namespace Quorvel.Menus.UI.MainMenu.Mobile;

/// <summary>The question of the computer's strength: three levels (Medium chosen first), accept or cancel.</summary>
public class Popup_AI_Difficulty : Component
{
    public CustomButton? difficultyEasy, difficultyMedium, difficultyHard, acceptButton, closeButton, closePanel;
    public Label? rewardEasy, rewardMedium, rewardHard;
    public FeedbackPlayer? open, close;

    /// <summary>The question's back action is on the stack (the back key cancels it, like every question).</summary>
    bool backPushed;

    protected override void Awake()
    {
        difficultyEasy?.onClick.AddListener(SetEasy);
        difficultyMedium?.onClick.AddListener(SetMedium);
        difficultyHard?.onClick.AddListener(SetHard);
        acceptButton?.onClick.AddListener(Accept);
        closeButton?.onClick.AddListener(Cancel);
        closePanel?.onClick.AddListener(Cancel);
    }

    public void LoadInfo()
    {
        SetMedium();
        rewardEasy?.Node.SetActive(false);
        rewardMedium?.Node.SetActive(false);
        rewardHard?.Node.SetActive(false);
    }

    public void Open()
    {
        Node.SetActive(true);
        if (!backPushed)
        {
            // Set before the event, and checked above, so opening twice in a row pushes Cancel
            // only once.
            backPushed = true;
            this.RaiseEvent<PushBackActionEvent, Action>(Cancel);
        }
        open?.Initialize();
        open?.Play();
    }

    public void Close()
    {
        if (backPushed)
        {
            // Cleared first, so a further Close, even one reached while the event runs, pops
            // nothing that belongs to another screen.
            backPushed = false;
            this.RaiseEvent<PopBackActionEvent>();
        }
        close?.Initialize();
        close?.Play();
        // Without a closing feedback the node is switched off here; with one, this method only
        // starts the feedback.
        if (close is null) Node.SetActive(false);
    }

    public void SetEasy() => Choose(0);

    public void SetMedium() => Choose(1);

    public void SetHard() => Choose(2);

    void Choose(int level)
    {
        // Written at the press, so the value is already in place when Accept raises its event,
        // which carries no level.
        GameGlobal.Instance.global.aiDifficulty = level;
        Look(difficultyEasy, level == 0);
        Look(difficultyMedium, level == 1);
        Look(difficultyHard, level == 2);
    }

    /// <summary>The chosen button: not interactive, its second image on and its third off; the others the reverse.</summary>
    static void Look(CustomButton? button, bool chosen)
    {
        if (button is null) return;
        button.SetInteractable(!chosen);
        // Inactive images must be included: an earlier call has switched one off, and leaving it
        // out would shift the positions used below.
        var images = button.Node.GetComponentsInChildren<Image>(includeInactive: true);
        if (images.Count > 1) images[1].Node.SetActive(chosen);
        if (images.Count > 2) images[2].Node.SetActive(!chosen);
    }

    public void Accept()
    {
        this.RaiseEvent<AIDifficultySelected>();
        Close();
    }

    public void Cancel()
    {
        this.RaiseEvent<AIDifficultyCanceled>();
        Close();
    }

    public void OnAdFail(string reason) => Log.Error(reason);
}
