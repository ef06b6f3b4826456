/*
 * Plays the daily chest, its reward preview and the fortune wheel through the touch pop-up host,
 * and tests the ticket draw and the day roll-over on their own. Screen tests set the saved
 * progress, call Menu to build the screens, raise the opening event, step frames and click nodes
 * by name. They share the saved progress reached through Sync, the clock field now, and the static
 * RewardValues.TestValues, which the constructor turns on and Dispose turns off. Whether
 * Sync.tutorialDone is set decides between the ordinary and the tutorial rewards.
 */
using System.Numerics;
using QK_events;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using Quorvel.Inputs;
using Quorvel.Menus.UI.MainMenu.Mobile;
using Quorvel.Scenes;
using Quorvel.Scenes.Screens;
using Quorvel.Tests.Social;
using static Quorvel.Menus.UI.MainMenu.Mobile.FortuneWheel;
using Piece = Quorvel.Framework.DTOGameProgress.RemoteConfig.Roulette.RoulettePieceData;

namespace Quorvel.Tests.Store;

/// <summary>The daily chest, its reward preview and the fortune wheel on the touch menu's pop-up host, on a stepped clock.</summary>
public sealed class DailyRewardsTests : SocialTest
{
    /// <summary>
    /// The clock reads this field through a lambda, so assigning it moves the time at once. It
    /// starts two minutes before midnight on the last day of a month, ready for the roll-over test.
    /// </summary>
    DateTime now = new(2025, 1, 31, 23, 58, 0);
    Node? menu;

    public DailyRewardsTests()
    {
        // The clock, the test values and the templates must be in place before Menu builds
        // anything from them.
        Clock.Set(() => now);
        RewardValues.TestValues = true;
        SkinTemplates.Register(Host.Loop);
        _ = InputManager.Instance;
    }

    public override void Dispose()
    {
        // The flag is static and would otherwise stay on for tests that run later.
        RewardValues.TestValues = false;
        base.Dispose();
    }

    static DTOGameProgress.SyncSaveData Sync => GameGlobal.Instance.gameProgress.myProgress.syncData;

    /// <summary>A new menu scene: the rewards under the touch pop-up host (the old scene goes).</summary>
    RewardScreens.Set Menu()
    {
        if (menu is not null)
        {
            // The old menu must be gone before the new one is built, because nodes are found by
            // name and both would carry the same names. The one step lets the destruction take
            // effect.
            Node.Destroy(menu);
            Host.StepFrames(1);
        }
        menu = new Node("Menu");
        var set = RewardScreens.Build(menu);
        // With shuffling switched off the pieces keep their order, so a test can aim at a slice by
        // its index.
        set.Wheel.shuffle = _ => { };
        PopUpHostScreen.Build(menu, MenuFamily.Touch, portrait: true, rewards: set);
        Host.StepFrames(3);
        return set;
    }

    void Click(string name)
    {
        Assert.True(Host.ClickNode(name), $"no '{name}' on screen");
        Host.StepFrames(3);
    }

    static bool Shown(string name) => Node.FindByName(name) is not null;

    static InputManager Input => InputManager.Instance;

    // The draw ------------------------------------------------------------------------------------------------

    static List<RouletteReward> Pieces(params string[] pieces) =>
        pieces.Select(p => p.Split(' ')).Select(p => new RouletteReward { type = ParseType(p[0]), value = p[1] }).ToList();

    /// <summary>A wheel dressed with the pieces, without the screen.</summary>
    FortuneWheel Dressed(List<RouletteReward> pieces)
    {
        // Six slices are made however few pieces are passed. The pieces must be set before
        // InitializeWheelGraphics, which dresses the slices from them.
        var wheel = new Node("Wheel").AddComponent(new FortuneWheel
        {
            wheelPiece = Enumerable.Range(0, 6).Select(i => new Node("Slice" + i).AddComponent<WheelSlice>()).ToList(),
            pieceData = pieces,
        });
        wheel.InitializeWheelGraphics();
        return wheel;
    }

    /// <summary>
    /// A piece is written as its type and value. On the first wheel the coin weights 1/50, 1/100,
    /// 1/200 and 1/400 add up to 0.0375, so "Soft 50" gets 65 × 0.02 ÷ 0.0375 = 34.67. With a theme
    /// the total is 101 tickets, so the only coin piece holds 65 of 101, or 64.36 percent.
    /// </summary>
    public static TheoryData<string[], double[]> Wheels => new()
    {
        // Coins share 65 tickets and gems 35, each by 1 ÷ amount.
        { new[] { "Soft 50", "Soft 100", "Soft 200", "Soft 400", "Hard 5", "Hard 10" }, new[] { 34.67, 17.33, 8.67, 4.33, 23.33, 11.67 } },
        // Coins only, gems only: the shares of the pieces present make the whole.
        { new[] { "Soft 50", "Soft 100", "Soft 200" }, new[] { 400 / 7.0, 200 / 7.0, 100 / 7.0 } },
        { new[] { "Hard 5", "Hard 10" }, new[] { 200 / 3.0, 100 / 3.0 } },
        // A theme adds one ticket.
        { new[] { "Soft 100", "Skin 1", "Hard 10" }, new[] { 6500 / 101.0, 100 / 101.0, 3500 / 101.0 } },
    };

    [Theory]
    [MemberData(nameof(Wheels))]
    public void The_draw_reaches_every_slice_in_proportion_to_its_tickets(string[] pieces, double[] percent)
    {
        var wheel = Dressed(Pieces(pieces));
        var tickets = wheel.ShownTickets();
        // The fixed seed makes the draws repeatable. At 40000 draws the spread of a 35 percent
        // share is about 0.24 points, so a tolerance of one point leaves ample room.
        var rng = new Random(20250131);
        const int draws = 40000;
        var hits = new int[tickets.Length];
        for (int i = 0; i < draws; i++) hits[FortuneWheel.Draw(tickets, rng.NextDouble())]++;
        for (int i = 0; i < hits.Length; i++)
        {
            // The range below cannot catch this for the theme slice: its share is 0.99 percent, so
            // the lower bound falls just under zero and no hits at all would pass.
            Assert.True(hits[i] > 0, $"slice {i} is never drawn");
            Assert.InRange(100.0 * hits[i] / draws, percent[i] - 1.0, percent[i] + 1.0);
        }
        // The ends: the lowest value takes the first piece, the highest the last.
        Assert.Equal(0, FortuneWheel.Draw(tickets, 0));
        Assert.Equal(tickets.Length - 1, FortuneWheel.Draw(tickets, 0.99999));
    }

    [Fact]
    public void The_tickets_follow_the_weights_and_a_wheel_without_tickets_draws_nothing()
    {
        var wheel = Dressed(Pieces("Soft 50", "Soft 100", "Soft 200", "Soft 400", "Hard 5", "Hard 10"));
        // The tickets on this wheel add up to 100, so they read directly as percentages.
        Assert.Equal(new[] { 34.67, 17.33, 8.67, 4.33, 23.33, 11.67 }, wheel.ShownTickets().Select(t => Math.Round(t, 2)));
        Assert.Equal(100, wheel.ShownTickets().Sum(), 3);

        Assert.Equal(-1, FortuneWheel.Draw(Array.Empty<float>(), 0.5));
        // Zero, text that is not a number and a negative amount all earn no tickets, which leaves
        // nothing to draw from.
        var broken = Dressed(Pieces("Soft 0", "Hard x", "Soft -5"));
        Assert.False(broken.HasTickets);
        Assert.Equal(-1, broken.DrawPos(isTutorial: false));
        int soft = Sync.Soft;
        // Asked to spin without tickets, the wheel must not start or touch the coins; it logs an
        // error instead.
        broken.SeeAdToSpin();
        Assert.False(broken.spining);
        Assert.Equal(soft, Sync.Soft);
        Assert.True(Log.Contains("nothing is drawn", LogLevel.Error));

        // The tutorial wins the smallest coin amount (the first on a tie), whatever the draw.
        Assert.Equal(2, Dressed(Pieces("Hard 1", "Soft 300", "Soft 20", "Soft 20")).DrawPos(isTutorial: true));
        // Numbers are accepted as well as names, so "1" reads as Hard, while an unknown word or
        // null falls back to Soft.
        Assert.Equal(new[] { RewardType.Soft, RewardType.Hard, RewardType.Skin, RewardType.Hard, RewardType.Soft, RewardType.Soft },
            new[] { "Soft", "Hard", "Skin", "1", "gold", null }.Select(ParseType));
    }

    // The wheel on screen -------------------------------------------------------------------------------------

    /// <summary>The angle of a node's middle around the wheel's middle, 0° to the right, clockwise on screen.</summary>
    double ScreenAngle(Node node, Node centre)
    {
        var p = Host.ScreenPointOf(node)!.Value - Host.ScreenPointOf(centre)!.Value;
        // Atan2 gives -180 to 180, and adding 360 before the remainder moves that to 0 to 360.
        // Screen Y grows downwards, so a point straight above the centre gives -90 and ends as
        // 270.
        return (Math.Atan2(p.Y, p.X) * 180 / Math.PI + 360) % 360;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_spin_stops_on_the_drawn_slice_under_the_pointer_grants_it_and_saves_it(int pos)
    {
        // With the tutorial done the drawn value decides the slice; otherwise the tutorial's fixed
        // prize would win.
        Sync.tutorialDone = true;
        var wheel = Menu().Wheel;
        var coins = Listen<CoinsEarnedEvent, int>();
        var given = new List<string>();
        GameEventUtils.RegisterListener<RewardGivenEvent, string, int>(null, (t, n) => given.Add($"{t} {n}"));
        var obtained = Listen<ObtainedDailyRoulette>();
        int soft = Sync.Soft, hard = Sync.Hard;

        wheel.random = () => 0.25; // the art stays unturned
        GameEventUtils.RaiseEvent<OpenRoulette>(null);
        Host.StepFrames(2);
        Assert.True(Shown("Spin"));
        Assert.Equal("7 day(s) until the special wheel", wheel.daysUntilSpecial!.text);
        var tickets = wheel.ShownTickets();
        // Aims at the middle of the slice's share. With tickets 34.67 and 17.33 in front and a sum
        // of 100, pos 1 gives (34.67 + 8.67) / 100, about 0.43, well inside the second share.
        double u = (tickets.Take(pos).Sum() + tickets[pos] / 2) / tickets.Sum();
        wheel.random = () => u;

        Click("Spin");
        Assert.True(wheel.spining);
        // Opening the wheel again during a spin must not push a second back entry.
        GameEventUtils.RaiseEvent<OpenRoulette>(null);
        Assert.Equal(1, Input.BackActionCount);
        // Neither the background, the back key nor the close action stops a spin.
        Host.Click(new Vector2(12, 12));
        Host.PressKey(Key.Escape);
        Host.StepFrames(3);
        wheel.Close();
        Assert.True(Shown("FortuneWheel"));
        // The limit is 1200 steps of 1/30 s, that is 40 seconds of stepped time.
        Assert.True(Host.StepUntil(() => !wheel.spining, 1200, 1f / 30));

        Assert.Equal(pos, wheel.LastPos);
        var prize = wheel.Shown[pos];
        var label = wheel.wheelPiece[pos].label!.Node;
        // The pointer is at the top, 270 in ScreenAngle's terms. The sum folds the difference into
        // -180 to 180 before taking its size: 280 gives 550 % 360 - 180 = 10, and 260 gives 170 -
        // 180 = -10, also 10 away. Six slices are 60° wide, so anything under 30 is within the
        // right slice.
        double fromTop = Math.Abs((ScreenAngle(label, Node.FindByName("Mount")!) - 270 + 540) % 360 - 180);
        Assert.True(fromTop < 30, $"the prize's slice stops {fromTop:0.#}° from the pointer");
        Assert.Equal(prize.value, wheel.wheelPiece[pos].label!.text);

        int amount = FortuneWheel.Amount(prize);
        // Only the balance of the prize's own type may change, and the coin event below is raised
        // for coins alone.
        Assert.Equal(prize.type == RewardType.Soft ? soft + amount : soft, Sync.Soft);
        Assert.Equal(prize.type == RewardType.Hard ? hard + amount : hard, Sync.Hard);
        Assert.Equal(prize.type == RewardType.Soft ? new[] { amount } : Array.Empty<int>(), coins.Values);
        Assert.Equal(new[] { $"{prize.type} {amount}" }, given);
        Assert.Equal(1, obtained.Count);
        Assert.False(Sync.dailyRoulette);
        // The log line shows that an ordinary spin asks for a rewarded advert; the tutorial spin
        // below must not leave one.
        Assert.True(Log.Contains("Show Rewarded"));
        Assert.True(Shown("WheelClose"));
        Assert.False(Shown("Spin"));

        // The prize is on the device: a new run reads it back.
        var saved = NewRun().gameProgress.myProgress.syncData;
        Assert.Equal((soft + (prize.type == RewardType.Soft ? amount : 0), hard + (prize.type == RewardType.Hard ? amount : 0), false),
            (saved.Soft, saved.Hard, saved.dailyRoulette));
    }

    [Fact]
    public void The_tutorial_spin_wins_the_smallest_coins_without_an_advert_and_moves_the_tutorial_on()
    {
        // tutorialDone is left unset here, which is what selects the tutorial prize.
        var wheel = Menu().Wheel;
        var coins = Listen<CoinsEarnedEvent, int>();
        var tutorial = Listen<TutorialRewardRecievedEvent, string>();
        var next = Listen<NextTutorialEvent>();
        GameEventUtils.RaiseEvent<OpenRoulette>(null);
        Host.StepFrames(2);
        int soft = Sync.Soft;
        Click("Spin");
        Assert.True(Host.StepUntil(() => !wheel.spining, 1200, 1f / 30));
        // The smallest coin piece among the test values is 50. It is added to the balance but
        // reported through the tutorial event, so no CoinsEarnedEvent is heard.
        Assert.Equal(soft + 50, Sync.Soft);
        Assert.Empty(coins.Values);
        Assert.Equal(new[] { "Roulette" }, tutorial.Values);
        Assert.Equal(1, next.Count);
        Assert.True(Sync.gotTutorialRoulette);
        Assert.False(Log.Contains("Show Rewarded"));

        // Closed by a tap beside the wheel once the spin is over; the back entry goes with it.
        int depth = Input.BackActionCount;
        Host.Click(new Vector2(12, 12));
        Host.StepFrames(3);
        Assert.False(Shown("FortuneWheel"));
        Assert.Equal(depth - 1, Input.BackActionCount);
    }

    [Fact]
    public void The_eighth_play_day_shows_the_special_wheel_and_its_pieces()
    {
        // The play day counts from 0, so 7 is the eighth. lastPlayDay is set to today to stop a
        // roll-over while the menu is built, since a new date would take 7 back to 0.
        Sync.currentPlayDay = 7;
        Sync.lastPlayDay = now.Ticks;
        var wheel = Menu().Wheel;
        GameEventUtils.RaiseEvent<OpenRoulette>(null);
        Host.StepFrames(2);
        Assert.True(Shown("BGWheelSpecial"));
        Assert.False(Shown("BGWheel"));
        // The values can be compared in order because Menu switched the shuffle off.
        Assert.Equal(RewardValues.TestSpecialWheel.Select(p => p.value), wheel.pieceData.Select(p => p.value));
        Assert.StartsWith("0 ", wheel.daysUntilSpecial!.text);
        // The theme slice shows its own icon, not a coin or a gem.
        int skin = wheel.pieceData.FindIndex(p => p.type == RewardType.Skin);
        Assert.True(wheel.wheelPiece[skin].skin!.ActiveSelf);
        Assert.False(wheel.wheelPiece[skin].coin!.ActiveSelf || wheel.wheelPiece[skin].gem!.ActiveSelf);
    }

    [Fact]
    public void With_the_built_in_values_the_chest_and_the_wheel_stay_hidden_and_test_values_show_them()
    {
        Assert.True(RewardValues.ChestShown && RewardValues.WheelShown);
        // Without the test values, neither the chest nor the wheel has anything to offer and both
        // must hide.
        RewardValues.TestValues = false;
        Assert.False(RewardValues.ChestShown);
        Assert.False(RewardValues.WheelShown);
        var remote = GameGlobal.Instance.gameProgress.myProgress.remote!;
        // One wheel piece and one gem in the remote values are enough to bring both back while the
        // test values stay off.
        remote.ECO_Roulette = new() { piecesData = new List<Piece> { new() { value = "10", type = "Soft" } } };
        remote.ECO_DailyReward = new() { Hard = 1 };
        Assert.True(RewardValues.ChestShown && RewardValues.WheelShown);
    }

    // The chest -----------------------------------------------------------------------------------------------

    [Fact]
    public void The_chest_gives_its_coins_and_gems_once_shows_them_and_closes_after_the_burst()
    {
        // Marks an ordinary player, so the chest reports its coins through CoinsEarnedEvent and
        // not as a tutorial reward.
        Sync.tutorialDone = true;
        Menu();
        var coins = Listen<CoinsEarnedEvent, int>();
        int soft = Sync.Soft, hard = Sync.Hard;
        GameEventUtils.RaiseEvent<OnDailyRewardOpen>(null);
        Host.StepFrames(20);
        Assert.True(Shown("Chest"));
        Assert.Equal(1, Input.BackActionCount);

        Click("Chest");
        // The reward is booked at the click, before the preview's burst has played, so closing the
        // preview adds nothing more.
        Assert.Equal((soft + 100, hard + 5), (Sync.Soft, Sync.Hard));
        Assert.Equal(new[] { 100 }, coins.Values);
        Assert.False(Sync.dailyRewardAvailable);
        Assert.True(Shown("RewardPreview"));
        Assert.Equal(" + 100", Node.FindByName("RewardPreview")!.GetComponent<RewardPreview>()!.reward!.text);
        Assert.False(Shown("RewardConfirm"));
        // The preview cannot be closed before its burst is over.
        Host.PressKey(Key.Escape);
        Host.StepFrames(3);
        Assert.True(Shown("RewardPreview"));
        // The confirm button appears only when the burst is over, so waiting for it is waiting for
        // the burst.
        Assert.True(Host.StepUntil(() => Shown("RewardConfirm"), 300));
        Click("RewardConfirm");
        Assert.False(Shown("RewardPreview"));
        Assert.False(Shown("Chest"));
        Assert.True(Shown("ComeBack"));

        Click("ChestClose");
        Host.StepFrames(15);
        Assert.False(Shown("DailyRewards"));
        Assert.Equal(0, Input.BackActionCount);
        // Read back in a new run, the balance shows that the reward was stored and not just held
        // in memory.
        Assert.Equal(soft + 100, NewRun().gameProgress.myProgress.syncData.Soft);
    }

    [Fact]
    public void A_chest_opened_in_the_tutorial_marks_the_tutorial_reward()
    {
        // As tutorialDone is unset, this chest must raise the tutorial event with "Daily", set its
        // own flag and move the tutorial on, without reporting earned coins.
        Menu();
        var coins = Listen<CoinsEarnedEvent, int>();
        var tutorial = Listen<TutorialRewardRecievedEvent, string>();
        var next = Listen<NextTutorialEvent>();
        GameEventUtils.RaiseEvent<OnDailyRewardOpen>(null);
        Host.StepFrames(20);
        Click("Chest");
        Assert.Empty(coins.Values);
        Assert.Equal(new[] { "Daily" }, tutorial.Values);
        Assert.True(Host.StepUntil(() => Shown("RewardConfirm"), 300));
        Assert.True(Sync.gotTutorialReward);
        Assert.Equal(1, next.Count);
    }

    // Day roll-overs ------------------------------------------------------------------------------------------

    [Fact]
    public void Chest_and_wheel_come_back_on_the_next_calendar_day_across_midnight_and_a_month_end()
    {
        // Both rewards are used up on the first evening, so whatever comes back later can only
        // come from a new date.
        Sync.tutorialDone = true;
        var set = Menu();
        Assert.Equal(0, Sync.currentPlayDay);
        GameEventUtils.RaiseEvent<OnDailyRewardOpen>(null);
        Host.StepFrames(20);
        Click("Chest");
        Assert.True(Host.StepUntil(() => Shown("RewardConfirm"), 300));
        Click("RewardConfirm");
        Click("ChestClose");
        Host.StepFrames(15);
        GameEventUtils.RaiseEvent<OpenRoulette>(null);
        Host.StepFrames(2);
        Click("Spin");
        Assert.True(Host.StepUntil(() => !set.Wheel.spining, 1200, 1f / 30));
        Click("WheelClose");

        // Later the same evening: nothing new.
        now = new DateTime(2025, 1, 31, 23, 59, 59);
        Menu();
        GameEventUtils.RaiseEvent<OnDailyRewardOpen>(null);
        Host.StepFrames(20);
        Assert.False(Shown("Chest"));
        Assert.True(Shown("ComeBack"));
        Click("ChestClose");
        Host.StepFrames(15);
        GameEventUtils.RaiseEvent<OpenRoulette>(null);
        Host.StepFrames(2);
        Assert.False(Shown("Spin"));
        Assert.Equal(0, Sync.currentPlayDay);

        // Past midnight, in a new month: both again, and the next play day.
        now = new DateTime(2025, 2, 1, 0, 0, 1);
        Menu();
        Assert.Equal(1, Sync.currentPlayDay);
        GameEventUtils.RaiseEvent<OnDailyRewardOpen>(null);
        Host.StepFrames(20);
        Assert.True(Shown("Chest"));
        Click("ChestClose");
        Host.StepFrames(15);
        GameEventUtils.RaiseEvent<OpenRoulette>(null);
        Host.StepFrames(2);
        Assert.True(Shown("Spin"));
    }

    /// <summary>
    /// The columns are the last use, the moment checked and whether that is a new day. The date
    /// decides, not the time between: almost 24 hours within one date change nothing, while one
    /// second across midnight does.
    /// </summary>
    public static TheoryData<DateTime, DateTime, bool> Days => new()
    {
        { new(2025, 3, 10, 0, 0, 1), new(2025, 3, 10, 23, 59, 59), false },
        { new(2025, 3, 10, 23, 59, 59), new(2025, 3, 11, 0, 0, 0), true },
        { new(2024, 12, 31, 22, 0, 0), new(2025, 1, 1, 0, 30, 0), true },
        // The same day of the month in another month is another day.
        { new(2025, 1, 15, 12, 0, 0), new(2025, 2, 15, 9, 0, 0), true },
        { new(2024, 2, 28, 23, 0, 0), new(2024, 2, 29, 1, 0, 0), true },
    };

    [Theory]
    [MemberData(nameof(Days))]
    public void A_new_local_date_brings_the_chest_the_spin_and_the_next_play_day(DateTime last, DateTime at, bool newDay)
    {
        // All three stamps sit at the last use, both rewards are spent and the play day is at its
        // highest, so a roll-over must show in every value.
        var sync = new DTOGameProgress.SyncSaveData
        {
            dailyReward = last.Ticks, dailyRewardAvailable = false, rouletteReset = last.Ticks, dailyRoulette = false,
            lastPlayDay = last.Ticks, currentPlayDay = 7,
        };
        // The moment is passed in, so the test needs neither the clock nor a menu.
        sync.RollDays(at);
        // On a new day the rewards return and the play day wraps from 7 to 0, which starts the
        // count to the special wheel again; on the same day all three stay as they were.
        Assert.Equal((newDay, newDay, newDay ? 0 : 7), (sync.dailyRewardAvailable, sync.dailyRoulette, sync.currentPlayDay));
        // The stamp takes the exact moment, not the start of the day, and is left alone when the
        // date has not changed.
        Assert.Equal(newDay ? at.Ticks : last.Ticks, sync.lastPlayDay);
    }
}
