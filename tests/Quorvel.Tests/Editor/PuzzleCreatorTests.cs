/*
 * Plays the puzzle editor through taps, button presses and typed fields, then checks the board,
 * the toast text, the log and the files in the data folder. The editor tests open a run with
 * OpenEditor, which fills Creator, Board and Begins; after NewRun or a scene change those point at
 * the old run until OpenEditor or WaitForEditor fetches them again. Saved work travels by the
 * layout and settings files, while a layout being tried travels by Preferences. Tests that start
 * the test game wait with UntilGame, because the computer player thinks on a worker.
 */
using Newtonsoft.Json.Linq;
using QK_events;
using Quorvel.AI;
using Quorvel.AI.Editor;
using Quorvel.Core;
using Quorvel.Core.Tools;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Framework;
using Quorvel.Scenes;

namespace Quorvel.Tests.Editor;

public class PuzzleCreatorTests : EditorTest
{
    /// <summary>
    /// Three cells against two, so the sides can be told apart by count: the challenge game below
    /// must report 3 and 2 marbles.
    /// </summary>
    static readonly Coords[] FirstCells = { new(0, 0), new(0, 1), new(4, 4) };
    static readonly Coords[] SecondCells = { new(8, 4), new(4, 5) };

    /// <summary>Places Player1 on the first cells and Player2 on the second by taps.</summary>
    void PlaceBoth()
    {
        foreach (var c in FirstCells) Tap(c);
        // Without this press the next two cells would go to Player1 as well.
        Press("Colour");
        foreach (var c in SecondCells) Tap(c);
        Press("Colour");
    }

    /// <summary>
    /// NewRun throws away the first run's objects, so what the second half finds must have come
    /// from the files.
    /// </summary>
    [Fact]
    public void A_saved_layout_with_its_settings_is_in_the_files_and_opens_again_in_a_new_run()
    {
        OpenEditor();
        // With no template file yet the list already holds the default template, so the settings
        // saved below can carry aiTemplate 0.
        Assert.Equal(new[] { PuzzleCreator.DefaultTemplateName }, Creator.aI_Templates.Select(t => t.name));
        PlaceBoth();
        TypeName("Corner_01");
        Creator.chBegin!.SetValue(false);
        Creator.chVictoryDropDown!.value = (int)VictoryCondition._3;
        Press("Save");
        Assert.Equal("Saved \"Corner_01\"", ToastText);

        // Default JSON: no type names, keys in field order, the enumeration as its number.
        var conf = JArray.Parse(File.ReadAllText(DataFile(EditorFiles.Settings)));
        // The comparison is on the exact text: blackFirst is the begin switch set to false, 3 is
        // the chosen victory condition, and aiTemplate 0 is the place of the only template.
        // Renaming or reordering these fields breaks the file format and this line.
        Assert.Equal("[{\"blackFirst\":false,\"victoryPiecesEated\":3,\"aiTemplate\":0}]", conf.ToString(Newtonsoft.Json.Formatting.None));
        var layouts = File.ReadAllText(DataFile(EditorFiles.Layouts));
        // Json.NET writes "$type" when type name handling is on, so its absence shows the file
        // does not depend on class names.
        Assert.DoesNotContain("$type", layouts);
        // Copied before NewRun, because OpenEditor then points Board at the new run's board.
        var saved = LayoutOf(Board.Board, "Corner_01");

        NewRun();
        OpenEditor();
        Assert.Equal(new[] { "Corner_01" }, Creator.container.puzzles.Select(p => p.name));
        Assert.Equal(saved._tab1, Board.Board.Board_P1);
        Assert.Equal(saved._tab2, Board.Board.Board_P2);
        // The model and the view are compared with each other too: a load that filled the model
        // but drew nothing would pass the two checks above.
        Assert.Equal(Owners(Board.Board), Owners(Board.View!));
        Assert.Equal("Corner_01", Creator.nameInputField!.text);
        Assert.False(Creator.chBegin!.IsOn);
        Assert.Equal((int)VictoryCondition._3, Creator.chVictoryDropDown!.value);
    }

    /// <summary>
    /// The board keeps its marbles between saves, so the layouts grow: "One" is saved with 1
    /// marble, "Two" with 2, and then "Two" again with 3.
    /// </summary>
    [Fact]
    public void Saving_updates_the_chosen_layout_under_its_name_appends_under_a_new_name_and_refuses_another_s_name()
    {
        OpenEditor();
        Tap(C(4, 4));
        TypeName("One");
        Press("Save");
        TypeName("Two");
        Tap(C(4, 3));
        Press("Save");
        Assert.Equal(new[] { "One", "Two" }, Creator.container.puzzles.Select(p => p.name));
        // Saving under a new name also chooses the new entry, so the next save under "Two" counts
        // as a change and not as a clash.
        Assert.Equal(1, Creator.puzzleDropDown!.value);
        // One settings entry per layout: the two lists must grow together.
        Assert.Equal(2, Creator.challengeConfs.Count);

        // "Two" is chosen: saving it again changes it in place.
        Tap(C(4, 2));
        Press("Save");
        Assert.Equal(2, Creator.container.puzzles.Count);
        // Cells (4,4), (4,3) and (4,2), each tapped for Player1.
        Assert.Equal(3, Creator.container.puzzles[1].Count(true));

        // The whole text is kept, so even a rewrite of the chosen layout during the refused save
        // would show.
        var before = File.ReadAllText(DataFile(EditorFiles.Layouts));
        TypeName("One");
        Press("Save");
        Assert.Equal("There is another puzzle with the same name", ToastText);
        Assert.Equal(before, File.ReadAllText(DataFile(EditorFiles.Layouts)));

        // Choosing "One" shows it, with its settings.
        Creator.puzzleDropDown.value = 0;
        Host.StepFrames(5, Dt);
        Assert.Equal("One", Creator.nameInputField!.text);
        // The board held 3 marbles, so a count of 1 proves that choosing a layout replaces the
        // position and does not add to it.
        Assert.Equal(1, Board.Board.GetPieces(true));
    }

    /// <summary>
    /// The files are not removed with the last layout. They stay as valid empty lists: a bare array
    /// for the settings, an object with a "puzzles" array for the layouts.
    /// </summary>
    [Fact]
    public void Deleting_the_only_layout_leaves_an_empty_list_and_empty_files_and_a_second_delete_is_refused()
    {
        OpenEditor();
        Tap(C(4, 4));
        TypeName("Only");
        Press("Save");
        Press("Delete");
        Assert.Empty(Creator.puzzleDropDown!.options);
        Assert.Equal("[]", File.ReadAllText(DataFile(EditorFiles.Settings)));
        Assert.Equal("{\"puzzles\":[]}", File.ReadAllText(DataFile(EditorFiles.Layouts)));
        Press("Delete");
        Assert.Equal("There is no puzzle to remove", ToastText);
    }

    /// <summary>
    /// A null problem means the name is accepted. "名前" is refused although Unicode counts both
    /// characters as letters, so a plain char.IsLetter test would be too wide. The last name has 65
    /// characters, one over the limit.
    /// </summary>
    [Theory]
    [InlineData("Challenge_Name_01", null)]
    [InlineData("a-b_9", null)]
    [InlineData("", "Empty name")]
    [InlineData("../escape", "A name may hold only letters, digits, '-' and '_'")]
    [InlineData("..", "A name may hold only letters, digits, '-' and '_'")]
    [InlineData("a/b", "A name may hold only letters, digits, '-' and '_'")]
    [InlineData("a\\b", "A name may hold only letters, digits, '-' and '_'")]
    [InlineData("C:x", "A name may hold only letters, digits, '-' and '_'")]
    [InlineData("two words", "A name may hold only letters, digits, '-' and '_'")]
    [InlineData("layout.json", "A name may hold only letters, digits, '-' and '_'")]
    [InlineData("名前", "A name may hold only letters, digits, '-' and '_'")]
    [InlineData("tab\there", "A name may hold only letters, digits, '-' and '_'")]
    [InlineData("x1234567890123456789012345678901234567890123456789012345678901234", "A name may be at most 64 characters long")]
    public void Typed_names_are_letters_digits_dashes_and_underscores_only(string name, string? problem)
    {
        Assert.Equal(problem, EditorFiles.NameProblem(name));
    }

    [Fact]
    public void A_refused_name_writes_nothing_and_no_path_leads_out_of_the_tools_folder()
    {
        OpenEditor();
        Tap(C(4, 4));
        foreach (var name in new[] { "../../outside", "  ", "a b" })
        {
            TypeName(name);
            Press("Save");
            // The editor trims before it checks, so two spaces must give the message for an empty
            // name, while the inner space of "a b" remains and is refused as a character.
            Assert.Equal(EditorFiles.NameProblem(name.Trim()), ToastText);
        }
        // A marble is on the board and Save was pressed three times, yet the file was not even
        // created.
        Assert.False(File.Exists(DataFile(EditorFiles.Layouts)));
        Assert.Empty(Creator.container.puzzles);
        // PathIn guards on its own, apart from the name check: a parent step and a subfolder both
        // throw, and only a plain file name is joined to the folder.
        Assert.Throws<ArgumentException>(() => EditorFiles.PathIn(EditorFiles.Folder, "../x.json"));
        Assert.Throws<ArgumentException>(() => EditorFiles.PathIn(EditorFiles.Folder, "sub/x.json"));
        Assert.Equal(Path.Combine(EditorFiles.Folder, "x.json"), EditorFiles.PathIn(EditorFiles.Folder, "x.json"));
    }

    [Fact]
    public void An_edited_layout_saved_by_the_editor_plays_through_the_game_s_own_layout_loader()
    {
        OpenEditor();
        PlaceBoth();
        TypeName("Trial");
        Press("Save");
        var edited = LayoutOf(Board.Board, "Trial");

        // The saved list, as it stands, is a layout file of the game: the challenge game plays its layout 0.
        var text = File.ReadAllText(DataFile(EditorFiles.Layouts));
        var read = PuzzleLoader.DeserializeObjectFromJson<PuzzleContainer>(text)!;
        Assert.Equal(edited._tab1, read.puzzles[0]._tab1);
        // No problem found means the layout can be played, with marbles on both sides.
        Assert.Null(read.puzzles[0].Problem());
        NewRun();
        GameScenes.Register(Host.Loop);
        // The text has to be registered under the challenges key before the game scene loads, as
        // the loader looks for its layouts there.
        Host.Loop.Assets.Register(PuzzleLoader.ChallengesKey, new TextAsset(PuzzleLoader.ChallengesKey, text));
        GameScenes.LocalGame(GameGlobal.Instance.global);
        GameGlobal.Instance.global.puzzleType = (int)PuzzleType.Challenge;
        Host.Loop.Scenes.LoadScene(GameScenes.GameScene);
        BoardController? game = null;
        // Through the intro camera and the begin banner.
        Assert.True(Host.StepUntil(() => (game = Node.FindObjectOfType<BoardController>()) is { View.IsBuilt: true } && !game.isGameOver.Value, 400, 0.05f));
        Assert.Equal(edited._tab1, game!.Board.Board_P1);
        Assert.Equal(edited._tab2, game.Board.Board_P2);
        Assert.Equal((short)3, game.P1_Pieces.Value);
        Assert.Equal((short)2, game.P2_Pieces.Value);
    }

    [Fact]
    public void Play_hands_the_board_to_a_test_game_against_the_computer_and_the_return_shows_the_tried_position()
    {
        OpenEditor();
        PlaceBoth();
        TypeName("Tried");
        Creator.chBegin!.SetValue(false);
        Creator.chVictoryDropDown!.value = (int)VictoryCondition._5;
        var tried = LayoutOf(Board.Board, "Tried");
        // The player's own setting is 2 while the editor tries 5, so the checks below can tell
        // which one the game used and whether 2 came back.
        GameGlobal.Instance.gameProgress.myProgress.data.victoryCondition = 2;
        Press("Play");

        BoardController? game = null;
        // The editor's board is a BoardController too, so the type test keeps the wait from ending
        // on the board that is being left.
        Assert.True(UntilGame(() => (game = Node.FindObjectOfType<BoardController>()) is { View.IsBuilt: true } && game is not BoardControllerPuzzle));
        Assert.IsType<PuzzleLoaderTest>(Node.FindObjectOfType<PuzzleLoader>());
        Assert.Equal(tried._tab1, game!.Board.Board_P1);
        Assert.Equal(tried._tab2, game.Board.Board_P2);
        Assert.True(game.Mode.AgainstComputer);
        // The begin switch was set to false, which gives the first move to Player2.
        Assert.Equal(PlayerOrder.Player2, game.Mode.FirstPlayer);
        Assert.Equal(5, game.Mode.MarblesToPushOff);
        Assert.True(Log.Contains("Black first: False"));
        Assert.NotNull(AI_Runtime.AI_Stats.FromJson(Preferences.GetString(PuzzleCreator.AiKey)));

        // Back in the editor (the game's way back to its menu): the tried position, not the chosen layout.
        Host.Loop.Scenes.LoadScene(GameScenes.MenuScene);
        WaitForEditor();
        Assert.True(Log.Contains("back 2"));
        // Save was never pressed in this test, so the position and its name can only have come
        // back through the hand-over.
        Assert.Equal(tried._tab1, Board.Board.Board_P1);
        Assert.Equal("Tried", Creator.nameInputField!.text);
        Assert.False(Creator.chBegin!.IsOn);
        Assert.Equal((int)VictoryCondition._5, Creator.chVictoryDropDown!.value);
        // The player's own victory setting is back.
        Assert.Equal(2, GameGlobal.Instance.gameProgress.myProgress.data.victoryCondition);
    }

    /// <summary>
    /// Steps up to 400 frames until the condition holds, testing it before each step and once more
    /// after the last.
    /// </summary>
    bool UntilGame(Func<bool> condition)
    {
        for (int i = 0; i < 400; i++)
        {
            if (condition()) return true;
            // Waiting here, before the next frame, keeps the outcome independent of how fast the
            // worker runs; a worker not done within 60 seconds fails the test.
            foreach (var ai in Node.FindObjectsOfType<AI_Runtime>()) Assert.True(ai.WaitForWorker(TimeSpan.FromSeconds(60)));
            Host.Step(Dt);
        }
        return condition();
    }

    /// <summary>
    /// The "Empty" row leaves the board bare, so its valid name gets through and the layout is what
    /// is refused. The other rows place marbles, so only the name is at fault.
    /// </summary>
    [Theory]
    [InlineData("", "Name the layout before playing it")]
    [InlineData("no name", "A name may hold only letters, digits, '-' and '_'")]
    [InlineData("Empty", "This layout cannot be played: a side has no marble")]
    public void Play_without_a_valid_name_or_with_a_layout_that_cannot_be_played_stays_in_the_editor_and_writes_nothing(string name, string message)
    {
        OpenEditor();
        if (name != "Empty") PlaceBoth();
        TypeName(name);
        Press("Play");
        Host.StepFrames(5, Dt);
        Assert.Equal(message, ToastText);
        Assert.False(Preferences.HasKey(PuzzleCreator.PuzzlesKey));
        Assert.False(Preferences.HasKey(PuzzleCreator.ChallengeKey));
        // The same instance after five more frames shows that no scene change took place.
        Assert.Same(Creator, Node.FindObjectOfType<PuzzleCreator>());
    }

    [Fact]
    public void Without_handed_settings_the_test_game_plays_the_defaults_and_the_editor_says_so_on_return()
    {
        // A test game with nothing handed over plays the standard opening named "test", Player1 first.
        DeveloperScenes.RegisterEditor(Host.Loop, MenuFamily.Desktop);
        Host.Loop.Scenes.LoadScene(GameScenes.GameScene);
        BoardController? game = null;
        Assert.True(UntilGame(() => (game = Node.FindObjectOfType<BoardController>()) is { View.IsBuilt: true }));
        Assert.Equal(PuzzleLoaderTest.Fallback().puzzles[0]._tab1, game!.Board.Board_P1);
        Assert.Equal(PlayerOrder.Player1, game.Mode.FirstPlayer);
        Assert.Contains(Log.Errors, e => e.Message.Contains("(\"challenge\") are missing"));

        // A layout came back without its settings: shown with the defaults, and the editor says so.
        Begins = Listen<GameBeginEvent>();
        // The return from a test game is set up by hand: a layout is handed over, but nothing is
        // stored under ChallengeKey.
        PuzzleCreator.inUse = true;
        Preferences.SetString(PuzzleCreator.PuzzlesKey, Quorvel.Engine.Json.JsonUtil.Serialize(PuzzleLoaderTest.Fallback()));
        Host.Loop.Scenes.LoadScene(GameScenes.MenuScene);
        // WaitForEditor reads Begins at once. This test never calls OpenEditor, so it had to start
        // listening itself before the scene loads.
        WaitForEditor();
        Assert.Equal("The tried layout came back without its settings: the defaults are shown", ToastText);
        Assert.True(Creator.chBegin!.IsOn);
        // The marbles of both sides in the standard opening.
        Assert.Equal(28, Board.View!.Pieces.Count);
        // Showing the defaults must not save them.
        Assert.False(File.Exists(DataFile(EditorFiles.Settings)));
    }

    [Fact]
    public void An_unreadable_layout_list_is_kept_aside_and_the_editor_opens_empty()
    {
        // WriteAllText does not create folders, and the bad file must be in place before the
        // editor opens and reads it.
        Directory.CreateDirectory(EditorFiles.DataFolder);
        File.WriteAllText(DataFile(EditorFiles.Layouts), "{ not json");
        OpenEditor();
        Assert.Empty(Creator.container.puzzles);
        // The text is kept unchanged under a second name, so a list that cannot be read is not
        // lost when the editor saves a new one.
        Assert.Equal("{ not json", File.ReadAllText(DataFile("c_p.unreadable.pzl")));
        Assert.Contains(Log.Errors, e => e.Message.Contains("kept as"));
    }
}
