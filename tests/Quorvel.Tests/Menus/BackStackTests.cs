/*
 * Walks the booted menu through one scenario per run and compares the whole back stack, top entry
 * first, after the important steps. The entries are compared by name, so a missing, extra or
 * misplaced one fails the test. Alongside the stack each scenario checks what is really shown,
 * because a panel can close without popping its entry or the reverse. Boot, Tap, Back and Stack
 * come from the base class, and every scenario starts from the home panel with just the exit
 * entry.
 */
using QK_events;
using Quorvel.Engine;
using Quorvel.Menus.UI;
using Quorvel.Menus.UI.MainMenu.Mobile;

namespace Quorvel.Tests.Menus;

/// <summary>The back key across the menu's panels, overlays and pop-ups: each opening pushes one entry, each closing pops its own.</summary>
public sealed class BackStackTests : MobileMenuTest
{
    /// <summary>
    /// Exit lies at the bottom throughout; Panel is the entry that a tab such as the challenges
    /// puts above it, and it leads home.
    /// </summary>
    const string Exit = "ExitGame", Panel = "BackToMainMenu";

    static PopUpMenu_parent PopUps => Find<PopUpMenu_parent>();

    /// <summary>
    /// The text before the first colon picks the case in the switch, and the rest is only
    /// explanation. A new line needs a case with exactly that text, or the default branch throws.
    /// </summary>
    public static TheoryData<string> Scenarios => new()
    {
        "home: the exit question, answered no by a second back",
        "game mode: back closes it",
        "game mode closed twice: back, then a footer button (which closes it too) while it closes",
        "difficulty question: back cancels it and leaves the game mode open",
        "challenges: the first information, then the home panel",
        "challenge detail: its close button, then back to the home panel",
        "challenge detail left by the footer",
        "settings: back closes them",
        "settings reopened while they close",
        "settings over the challenge path, with the language pop-up",
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void The_back_key_closes_what_is_on_top_and_each_closing_pops_only_its_own_entry(string scenario)
    {
        Boot();
        Assert.Equal(new[] { Exit }, Stack);
        var home = Find<MainMenuDefault_Mobile>();
        var mode = Find<MainMenuGamemode_Mobile>();
        var settings = Find<MainMenuSettings_Mobile>();
        switch (scenario.Split(':')[0])
        {
            case "home":
                // With nothing else open, back reaches the exit entry, which stays on the stack
                // while the question lies above it. The second back therefore answers no instead
                // of leaving the game.
                Back();
                Assert.True(PopUps.IsShown);
                Assert.Equal(new[] { "OnNo", Exit }, Stack);
                Back();
                Assert.False(PopUps.IsShown);
                Assert.Equal(new[] { Exit }, Stack);
                Assert.True(home.IsShown);
                break;
            case "game mode":
                Tap("PlaySolo");
                Assert.Equal(new[] { "OnCloseBack", Exit }, Stack);
                Back();
                Assert.False(mode.IsShown);
                Assert.Equal(new[] { Exit }, Stack);
                break;
            case "game mode closed twice":
                Tap("PlaySolo");
                // The key is pressed directly and followed by just two frames, so the panel is
                // still closing when the footer button asks it to close again.
                Host.PressKey(Key.Escape);
                Host.StepFrames(2);
                Assert.True(Host.ClickNode("Tab_Home"));
                Host.StepSeconds(0.5f);
                Assert.False(mode.IsShown);
                // Two close requests may pop one entry between them. A second pop would take the
                // exit entry, which the last back proves is still there by bringing up the exit
                // question.
                Assert.Equal(new[] { Exit }, Stack);
                Back();
                Assert.True(PopUps.IsShown);
                break;
            case "difficulty question":
                Tap("PlaySolo");
                Tap("Play");
                Assert.Equal(new[] { "Cancel", "OnCloseBack", Exit }, Stack);
                Back();
                // Back must act as Cancel: the question is gone, while the game mode panel beneath
                // and its entry remain.
                Assert.Null(Node.FindByName("Accept"));
                Assert.True(mode.IsShown);
                Assert.Equal(new[] { "OnCloseBack", Exit }, Stack);
                break;
            case "challenges":
                Tap("Tab_Challenges");
                Assert.True(PopUps.popUpInfo!.ActiveInHierarchy);
                // The information lies over the panel, so the two need two backs: the first hides
                // the information, the second goes home.
                Assert.Equal(new[] { "HideInfo", Panel, Exit }, Stack);
                Back();
                Assert.False(PopUps.popUpInfo!.ActiveInHierarchy);
                Assert.Equal(new[] { Panel, Exit }, Stack);
                Back();
                Assert.True(home.IsShown);
                Assert.Equal(new[] { Exit }, Stack);
                break;
            case "challenge detail":
                OpenDetail();
                Tap("CloseDetail");
                // The detail's own button must remove OnClosePanel, or the next back would be
                // spent on a detail that is already closed.
                Assert.Equal(new[] { Panel, Exit }, Stack);
                Back();
                Assert.True(home.IsShown);
                Assert.Equal(new[] { Exit }, Stack);
                break;
            case "challenge detail left by the footer":
                OpenDetail();
                Tap("Tab_Home");
                // Leaving by the footer skips both the detail's and the panel's back entries, so
                // both have to be removed: three entries shrink to one.
                Assert.False(Find<MainMenuChallenges_Mobile>().IsDetailOpen);
                Assert.Equal(new[] { Exit }, Stack);
                break;
            case "settings":
                Tap("Options", 1);
                Assert.True(settings.IsShown);
                Assert.Equal(new[] { "CallOpenCloseBack", Exit }, Stack);
                Back();
                Assert.False(settings.IsShown);
                Assert.Equal(new[] { Exit }, Stack);
                break;
            case "settings reopened while they close":
                Tap("Options", 1);
                // The short wait of 0.05 leaves the closing unfinished, so the event below reopens
                // the settings in the middle of it. The full second afterwards gives the old
                // slide-out time to end.
                Tap("CloseSettings", 0.05f);
                GameEventUtils.RaiseEvent<OpenCloseOptionsMobileEvent>(null);
                Host.StepSeconds(1);
                // Shown and answering taps: the slide-out that was running does not hide it afterwards.
                Assert.True(settings.IsShown && settings.cg!.blocksRaycasts);
                Assert.True(Node.FindByName("Blocker") is not null);
                // One close and one reopening must balance to a single settings entry. A leftover
                // would make the back below close nothing.
                Assert.Equal(new[] { "CallOpenCloseBack", Exit }, Stack);
                Back();
                Assert.False(settings.IsShown);
                Assert.Null(Node.FindByName("Blocker"));
                Assert.Equal(new[] { Exit }, Stack);
                break;
            case "settings over the challenge path, with the language pop-up":
                Tap("Tab_Challenges");
                // Dismisses the information shown over the challenge path, so that the settings
                // open directly above Panel.
                Back();
                Tap("Options", 1);
                Tap("Language");
                // The deepest stack here. Each back removes one layer from the top: language
                // pop-up, settings, then the challenge panel.
                Assert.Equal(new[] { "Close", "CallOpenCloseBack", Panel, Exit }, Stack);
                Back();
                Back();
                Assert.Equal(new[] { Panel, Exit }, Stack);
                Back();
                Assert.Equal(new[] { Exit }, Stack);
                Assert.True(home.IsShown);
                break;
            default:
                throw new ArgumentException(scenario);
        }
    }

    /// <summary>
    /// Leaves the detail of a challenge open with three entries on the stack. The back in the
    /// middle dismisses the information first, since it would otherwise lie over the card.
    /// </summary>
    void OpenDetail()
    {
        Tap("Tab_Challenges");
        Back();
        Tap("Card");
        Assert.True(Find<MainMenuChallenges_Mobile>().IsDetailOpen);
        Assert.Equal(new[] { "OnClosePanel", Panel, Exit }, Stack);
    }
}
