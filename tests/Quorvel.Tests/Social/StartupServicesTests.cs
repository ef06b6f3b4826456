/*
 * Boots the game's first scene and checks what start-up leaves in the social manager. Both tests
 * go through Boot, which loads the scene, steps five frames so the start-up work can run, and
 * hands back the manager for the asserts. The second test prepares saved progress first, because
 * the store takes the player's name from it during the boot.
 */
using QK_Analytics;
using QK_Social;
using QK_Social.QK_Store;
using Quorvel.Engine;
using Quorvel.Framework;
using Quorvel.Scenes;

namespace Quorvel.Tests.Social;

public sealed class StartupServicesTests : SocialTest
{
    SocialManager Boot()
    {
        GameScenes.Boot(Host.Loop);
        Host.StepFrames(5);
        return SocialManager.Instance;
    }

    [Fact]
    public void The_first_scene_installs_the_offline_store_and_the_analytics_builder()
    {
        var holder = Boot();
        Assert.IsType<DefaultStore>(holder.currentStore);
        Assert.Null(holder.currentMultiplayer);
        Assert.Null(holder.currentAnalytics);
        var wrapper = Assert.Single(Node.FindObjectsOfType<AnalyticsWrapper>());
        Assert.Equal(AnalyticsWrapper.ObjectName, wrapper.Node.Name);
        Assert.Equal(DefaultStore.DefaultUserName, holder.currentStore!.GetUserData()!.playerName);
        // The start-up loader writes its steps as diagnostic lines, never as faults.
        Assert.DoesNotContain(Log.Entries, e => e.IsFault);

        // Loading the first scene again keeps the one builder.
        Host.Loop.Scenes.LoadScene(GameScenes.FirstScene);
        Host.StepFrames(5);
        Assert.Single(Node.FindObjectsOfType<AnalyticsWrapper>());
        Assert.IsType<DefaultStore>(SocialManager.Instance.currentStore);
    }

    [Fact]
    public void A_saved_display_name_survives_the_start_up()
    {
        var progress = GameGlobal.Instance.gameProgress;
        progress.myProgress.data.userName = "Alba";
        // SetData has to come before NewRun: the new run starts from stored progress, so a name
        // left only in memory would not reach it.
        progress.SetData();
        var run = NewRun();

        var holder = Boot();
        Assert.Equal("Alba", holder.currentStore!.GetUserData()!.playerName);
        Assert.Equal("Alba", run.gameProgress.myProgress.data.userName);
    }
}
