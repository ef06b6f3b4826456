/*
 * Checks the e-mail registration form and the ranked leaderboard by calling their methods
 * directly, with no menu and no taps. Each panel is built under a switched-off node from Off,
 * since a live one would remove itself. Results are read from the panel's own fields, the saved
 * progress, the credential store and the log.
 */
using System.Text;
using QK_Social;
using Quorvel.Engine;
using Quorvel.Framework;
using Quorvel.Menus.UI.MainMenu.Mobile;
using Quorvel.Scenes.Screens;
using Quorvel.Tests.Social;

namespace Quorvel.Tests.Menus;

/// <summary>The online layer's panels, built switched off (made live, they remove themselves in this build).</summary>
public sealed class OnlinePanelTests : SocialTest
{
    static Node Off()
    {
        var n = new Node("Off");
        n.SetActive(false);
        return n;
    }

    /// <summary>
    /// The rows fail for one reason each: "six666" has six characters where seven are needed, then
    /// come a missing at sign, a missing dot and an empty address.
    /// </summary>
    [Theory]
    [InlineData("ann@example.org", "seven77", true)]
    [InlineData("ann@example.org", "six666", false)]
    [InlineData("ann.example.org", "seven77", false)]
    [InlineData("ann@example", "seven77", false)]
    [InlineData("", "seven77", false)]
    public void The_e_mail_form_confirms_only_an_address_with_an_at_sign_and_a_dot_and_a_password_of_seven(string mail, string pass, bool valid)
    {
        var panel = OnlinePanelsScreen.Register(Off());
        panel.OnCustom();
        Assert.False(panel.confirmEmail!.interactable);
        panel.email!.text = mail;
        panel.passwd!.text = pass;
        // The same argument is passed for each row, so the verdict has to come from the two fields
        // set above.
        panel.CheckValidInput("");
        Assert.Equal(valid, panel.confirmEmail.interactable);
    }

    [Fact]
    public void The_e_mail_login_keeps_its_password_in_the_credential_store_never_in_the_save_or_the_log()
    {
        SocialManager.Instance.StandaloneStore();
        var panel = OnlinePanelsScreen.Register(Off());
        panel.email!.text = "ann@example.org";
        panel.passwd!.text = "Secret-4242";
        panel.OnRegisterEmail();
        panel.RegisterDone();

        var progress = GameGlobal.Instance.gameProgress.myProgress.data;
        Assert.Equal("ann@example.org", progress.mail);
        Assert.Equal((int)QK_Social.QK_Store.IStore.RegisterMode.Email, progress.registerMode);
        Assert.Equal("Secret-4242", Credentials.Store.Read(Credentials.EmailPassword));
        var saved = Preferences.GetString(GameProgress.PrefsKey);
        Assert.NotEmpty(saved);
        // The save is Base64 over UTF-8 text. It is decoded first, because a search in the encoded
        // string would miss the password even if it were there.
        Assert.DoesNotContain("Secret-4242", Encoding.UTF8.GetString(Convert.FromBase64String(saved)));
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("Secret-4242", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(2, 2, 0)]
    [InlineData(5, 3, 2)]
    public void A_leaderboard_fills_the_podium_with_the_first_three_and_rows_with_the_rest(int players, int podium, int rows)
    {
        var panel = OnlinePanelsScreen.Ranked(Off());
        var list = Enumerable.Range(1, players).Select(i => new Player { playerName = "P" + i, rank = i, elo = 1000 - i }).ToList();
        panel.PopulateRanking(list, isWeekly: false);
        // Filled twice on purpose: the second call must replace the first fill, not add to it.
        panel.PopulateRanking(list, isWeekly: false);
        // No frame is stepped, so nodes destroyed by the second fill are still among the children
        // and have to be filtered out.
        var holders = panel.Ranking!.GetChild(0).Children.Where(c => !c.IsDestroying()).ToList();
        Assert.Single(holders);
        var places = holders[0].GetComponent<TopRankingPlayerContainer>()!.Positions;
        // Five players give 3 podium places and 2 rows; two players fill 2 places and leave no
        // row.
        Assert.Equal(podium, places.Count(p => p.ChildCount > 0));
        Assert.Equal(1.2f, places[0].GetChild(0).Transform.LocalScale.X, 3);
        Assert.Equal(rows, panel.containerGlobal!.Node.Children.Count(c => !c.IsDestroying()));
        Assert.Equal("P1", places[0].GetChild(0).GetComponent<PlayerItemUI>()!.playerName!.text);
    }
}

/// <summary>
/// Counts a node as leaving when just one of its components is being destroyed, which is enough for
/// the panels' item nodes here.
/// </summary>
static class NodeTestExtensions
{
    /// <summary>Destroyed within this frame (it leaves at the frame's end).</summary>
    public static bool IsDestroying(this Node n) => n.IsDestroyed || n.Components.Any(c => c.IsDestroying);
}
