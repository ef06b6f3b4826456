using System.Globalization;
using BenchmarkDotNet.Attributes;
using QK_events;
using QK_Social;
using QK_Social.QK_Store;
using Quorvel.Engine;
using Quorvel.Framework;
using Quorvel.Menus.UI.MainMenu.Mobile;
using Quorvel.Scenes;

namespace Quorvel.Bench;

/// <summary>
/// The social panel headless at 540×960 with 30 friends, 3 requests and 5 friend games: a frame with the
/// friend list shown (goal: under 1 ms, no allocation), the footer's way into the panel and back, and the 30
/// friend rows made again.
/// </summary>
[MemoryDiagnoser]
public class SocialPanelBench
{
    /// <summary>A logged-in store that holds lists and answers nothing.</summary>
    sealed class ListedStore : DefaultStore
    {
        public ListedStore(List<Player> friends, List<Player> requests)
        {
            storeData.isConnected = true;
            storeData.clientID = "1A2B3C4D5E6F7081";
            storeData.friendID = "0JIK1BW322Z6C";
            storeData.user = new Player { playerID = "1A2B3C4D5E6F7081", playerName = "Me" };
            storeData.friends = friends;
            storeData.friendsPending = new List<Player>();
            storeData.friendsRequests = requests;
        }
    }

    HeadlessHost host = null!;
    MainMenuSocial_Mobile panel = null!;
    List<Player> friends = null!;

    static Player Friend(int i) => new()
    {
        playerID = (0x2000000000000000UL + (ulong)i).ToString("X16", CultureInfo.InvariantCulture),
        playerName = "Friend " + i.ToString(CultureInfo.InvariantCulture),
        elo = 900 + i * 7,
        avatar = i % 10,
        frame = i % 7,
    };

    [GlobalSetup]
    public void Setup()
    {
        BenchSetup.FreshPlayer();
        host = new HeadlessHost(540, 960);
        Screen.SetSize(540, 960);
        BenchSetup.Boot(host.Loop, MenuFamily.Touch);
        for (int i = 0; i < 2000 && Node.FindObjectOfType<MainMenuDefault_Mobile>() is null; i++) host.Step();
        host.StepSeconds(2);
        friends = Enumerable.Range(0, 30).Select(Friend).ToList();
        var requests = Enumerable.Range(30, 3).Select(Friend).ToList();
        var global = GameGlobal.Instance.global;
        for (int i = 0; i < 5; i++)
            global.friendGames["G" + i] = new FriendGameData { ID = "G" + i, name = FriendGameName.Make("1A2B3C4D5E6F7081", friends[i].playerID, 1), Player1 = "1A2B3C4D5E6F7081", Player2 = friends[i].playerID };
        SocialManager.Instance.currentStore = new ListedStore(friends, requests);
        host.StepFrames(3);
        panel = Node.FindObjectOfType<MainMenuSocial_Mobile>()!;
        if (panel.friendsItems.Count != 30) throw new InvalidOperationException($"{panel.friendsItems.Count} friend rows");
        Footer(FooterTab.Social);
        host.StepSeconds(1);
    }

    void Footer(FooterTab tab)
    {
        GameEventUtils.RaiseEvent<OpenMainMenuFooterMobileEvent, int>(null, (int)tab);
        host.Step();
    }

    [Benchmark]
    public void FriendListFrame() => host.Step();

    /// <summary>The footer opens the home panel, then the social panel again (two switches, two frames).</summary>
    [Benchmark]
    public void HomeAndBack()
    {
        Footer(FooterTab.Main);
        Footer(FooterTab.Social);
    }

    /// <summary>The 30 friend rows destroyed and made again from the store's list, and a frame.</summary>
    [Benchmark]
    public void RefillFriendList()
    {
        foreach (var row in panel.friendsItems) Node.Destroy(row.Node);
        panel.friendsItems.Clear();
        host.Step();
        panel.PopulateFriendList(friends, null);
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
