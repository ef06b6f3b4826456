using QK_events;
using Quorvel.Engine;
using Quorvel.Framework;

namespace Quorvel.Core;

/// <summary>A cell's look objects: the destination looks, the hover marker and the tutorial markers.</summary>
public class SlotView : Component
{
    bool listening;

    public Node? Selected { get; internal set; }
    public Node? Idle { get; internal set; }
    public Node? Available { get; internal set; }
    public Node? Available_Row { get; internal set; }
    public Node? over { get; internal set; }
    public Node? tutorial_selection { get; internal set; }
    public Node? tutorial_target { get; internal set; }
    public Node? tutorial_target_eat { get; internal set; }

    /// <summary>An extra look object the cell keeps hidden.</summary>
    internal Node? slotGR;

    public void Init(SlotController controller)
    {
        UpdateGR(SlotType.Empty);
        if (!listening)
        {
            this.RegisterListener<On3DModeChange>(CheckSlot);
            listening = true;
        }
        CheckSlot();
    }

    /// <summary>Shows the destination look of <paramref name="type"/>.</summary>
    public void UpdateGR(SlotType type)
    {
        // The side-ways look belongs to the A/B variant only.
        if (!GameGlobal.Instance.global.isABTest && type == SlotType.PlaceHolder_Row) type = SlotType.PlaceHolder;
        Idle?.SetActive(type == SlotType.Empty);
        Available?.SetActive(type == SlotType.PlaceHolder);
        Available_Row?.SetActive(type == SlotType.PlaceHolder_Row);
    }

    public void SetOver(bool value) => over?.SetActive(value);

    public void CheckSlot() => slotGR?.SetActive(false);

    /// <summary>0 shows the selection marker, 1 the target marker, 2 the capture-target marker.</summary>
    public void SetTutorial(int state)
    {
        tutorial_selection?.SetActive(state == 0);
        tutorial_target?.SetActive(state == 1);
        tutorial_target_eat?.SetActive(state == 2);
    }

    public void HideTutorial()
    {
        tutorial_selection?.SetActive(false);
        tutorial_target?.SetActive(false);
        tutorial_target_eat?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (listening) this.UnregisterListener<On3DModeChange>(CheckSlot);
    }
}
