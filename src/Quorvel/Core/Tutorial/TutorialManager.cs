using System.Globalization;
using QK_events;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using Quorvel.Engine.UI;

namespace Quorvel.Core;

/// <summary>
/// Sequences the tutorial's panels: one is shown at a time, and each <see cref="NextTutorialEvent"/> hides it and
/// shows the next. Past the last panel it calls <see cref="onTutorialEnd"/> once and stops listening.
/// </summary>
public class TutorialManager : Component
{
    public List<TutorialPanel> panels = new();

    public Action? onTutorialEnd;
    public Action? onTutorialNext;

    /// <summary>The panel shown; -1 before the first.</summary>
    public int currentTutorial = -1;

    bool listening;

    /// <summary>Shows the panel at the position and starts following <see cref="NextTutorialEvent"/>.</summary>
    public void BeginTutorial(int position)
    {
        currentTutorial = position;
        if (position >= 0 && position < panels.Count) panels[position].Show();
        else Log.Error($"The tutorial has no panel {position} (it holds {panels.Count})");
        if (listening) return;
        this.RegisterListener<NextTutorialEvent>(NextTutorial);
        listening = true;
    }

    /// <summary>Hides the panel shown and shows the next one; past the last the tutorial ends.</summary>
    public void NextTutorial()
    {
        if (currentTutorial >= 0 && currentTutorial < panels.Count) panels[currentTutorial].Hide();
        currentTutorial++;
        Log.Diagnostic(string.Format(CultureInfo.InvariantCulture, "Current Tutorial Pos: {0}", currentTutorial));
        if (currentTutorial < panels.Count)
        {
            panels[currentTutorial].Show();
            onTutorialNext?.Invoke();
            return;
        }
        var end = onTutorialEnd;
        StopListening();
        onTutorialEnd = null;
        onTutorialNext = null;
        end?.Invoke();
    }

    /// <summary>The panel shown, if any.</summary>
    public TutorialPanel? Current => currentTutorial >= 0 && currentTutorial < panels.Count ? panels[currentTutorial] : null;

    void StopListening()
    {
        if (listening) this.UnregisterListener<NextTutorialEvent>(NextTutorial);
        listening = false;
    }

    protected override void OnDestroy() => StopListening();
}

/// <summary>
/// One panel of the tutorial: showing and hiding play its feedbacks (either may be absent). While hidden it takes no
/// presses, so a second press of its button cannot move the tutorial on twice.
/// </summary>
public class TutorialPanel : Component
{
    public FeedbackPlayer? showFedback;
    public FeedbackPlayer? hideFedback;

    /// <summary>The panel is the one shown.</summary>
    public bool IsShown { get; private set; }

    public void Show()
    {
        IsShown = true;
        SetInteractable(true);
        showFedback?.Play();
    }

    public void Hide()
    {
        IsShown = false;
        SetInteractable(false);
        hideFedback?.Play();
    }

    void SetInteractable(bool on)
    {
        if (GetComponent<CanvasGroup>() is not { } group) return;
        group.interactable = on;
        group.blocksRaycasts = on;
    }
}

/// <summary>A button of a tutorial panel that moves the tutorial on.</summary>
public class NextTutorialTrigger : Component
{
    public void ToNext() => this.RaiseEvent<NextTutorialEvent>();
}
