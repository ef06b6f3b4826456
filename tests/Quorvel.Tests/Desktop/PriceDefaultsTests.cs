/*
 * Follows the single-player price list of the remote configuration through its sources in turn:
 * the built-in defaults, a changed list written by SetData and read back by GetData in a second
 * run, and a list handed over as JSON text.
 */
using Quorvel.Framework;
using Quorvel.Tests.Framework;

namespace Quorvel.Tests.Desktop;

public sealed class PriceDefaultsTests : StateTest
{
    [Fact]
    public void The_computer_levels_have_prices_by_default_and_a_saved_or_published_list_replaces_them()
    {
        var remote = new DTOGameProgress.RemoteConfig();
        Assert.Equal(new[] { 20, 40, 80 }, remote.ECO_SinglePlayerPrices_New.Select(p => p.winEarn));

        var progress = GameGlobal.Instance.gameProgress;
        progress.myProgress.remote.ECO_SinglePlayerPrices_New[1].winEarn = 45;
        progress.SetData();
        var again = NewRun().gameProgress;
        again.GetData();
        Assert.Equal(new[] { 20, 45, 80 }, again.myProgress.remote.ECO_SinglePlayerPrices_New.Select(p => p.winEarn));

        // The JSON has two entries where the list held three, so the result 7, 8 shows that the
        // list is replaced whole and not merged by position.
        again.myProgress.remote.SetRemotes(new Dictionary<string, string> { ["ECO_SinglePlayerPrices_New"] = "[{\"winEarn\":7},{\"winEarn\":8}]" });
        Assert.Equal(new[] { 7, 8 }, again.myProgress.remote.ECO_SinglePlayerPrices_New.Select(p => p.winEarn));
    }
}
