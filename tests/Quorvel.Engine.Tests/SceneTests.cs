/*
 * Runs the engine's scene loader and template registry against a headless host. A scene or
 * template is registered under a name with a builder delegate, then loaded or instantiated by that
 * name, and frames are stepped by hand so that asynchronous operations can move on. Results are
 * read from the returned operation, from node lookups by name and from the journal that Probe
 * components write.
 */
using Quorvel.Engine;

namespace Quorvel.Engine.Tests;

public class SceneTests : EngineTest
{
    /// <summary>
    /// The journal is static and outlives a test. xUnit constructs the class anew for each test, so
    /// clearing here keeps earlier entries out of the assertions.
    /// </summary>
    public SceneTests() => Probe.Journal.Clear();

    [Fact]
    public void Additive_load_with_held_activation_starts_components_only_when_allowed()
    {
        Host.Loop.Scenes.Register("Game", _ => new Node("Board").AddComponent(new Probe { Id = "board" }));
        var op = Host.Loop.Scenes.LoadSceneAsync("Game", LoadSceneMode.Additive)!;
        op.allowSceneActivation = false;

        // While activation is held, the load waits at 0.9 however many frames pass, and the board
        // has had no Awake.
        Host.StepFrames(10);
        Assert.Equal(0.9f, op.progress, 3);
        Assert.False(op.isDone);
        Assert.Empty(Probe.Journal);

        op.allowSceneActivation = true;
        Host.Step();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        // Entries start with the frame number, so the match is made on the ending.
        Assert.Contains(Probe.Journal, l => l.EndsWith("board.Awake"));
        Assert.Equal(2, Host.Loop.Scenes.sceneCount);
        Assert.Equal("Board", op.Scene!.RootNodes.Single().Name);
    }

    [Fact]
    public void Single_load_replaces_scenes_but_keeps_persistent_nodes()
    {
        Host.Loop.Scenes.Register("Menu", _ => new Node("MenuRoot"));
        Host.Loop.Scenes.Register("Game", _ => new Node("GameRoot"));
        Host.Loop.Scenes.LoadScene("Menu");
        var keeper = new Node("Keeper");
        // Keeper is created while Menu is loaded; this call is what lets it outlive the single
        // load below.
        Node.DontDestroyOnLoad(keeper);

        Host.Loop.Scenes.LoadScene("Game");
        Assert.Null(Node.FindByName("MenuRoot"));
        Assert.NotNull(Node.FindByName("GameRoot"));
        Assert.Same(keeper, Node.FindByName("Keeper"));
        Assert.Equal("Game", Host.Loop.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Unload_destroys_the_scene_nodes()
    {
        Host.Loop.Scenes.Register("Overlay", _ => new Node("Loader").AddComponent(new Probe { Id = "l" }));
        Host.Loop.Scenes.LoadScene("Overlay", LoadSceneMode.Additive);
        var op = Host.Loop.Scenes.UnloadSceneAsync("Overlay")!;
        Host.Step();
        Assert.True(op.isDone);
        Assert.Contains(Probe.Journal, l => l.EndsWith("l.OnDestroy"));
        Assert.Null(Host.Loop.Scenes.GetSceneByName("Overlay"));
    }

    [Fact]
    public void Unregistered_names_are_logged_errors_not_crashes()
    {
        Assert.Null(Host.Loop.Scenes.LoadSceneAsync("Nowhere"));
        Assert.Null(Host.Loop.Templates.Instantiate("NoTemplate"));
        Assert.True(Log.Contains("Nowhere", LogLevel.Error));
        Assert.True(Log.Contains("NoTemplate", LogLevel.Error));
    }

    [Fact]
    public void Templates_build_under_their_parent()
    {
        Host.Loop.Templates.Register("Marble", parent => new Node("Marble", parent));
        var parent = new Node("Slots");
        var m = Host.Loop.Templates.Instantiate("Marble", parent)!;
        Assert.Same(parent, m.Parent);
        Assert.Same(m, parent.Find("Marble"));
    }
}
