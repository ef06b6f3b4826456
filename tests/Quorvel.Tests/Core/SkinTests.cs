/*
 * Checks that shown objects wear the pictures, colours and looks of the equipped themes, whose
 * numbers sit in the progress sync data. A typical test writes theme numbers, registers the skin
 * templates, builds a board view or instantiates a template, steps a few frames and reads back
 * sprite and look names. Switching between the 3D and the flat board goes through Set3D. The tests
 * share the global progress object and the Host loop, so numbers are written before the objects
 * are built, and frames are stepped before the results are read.
 */
using QK_events;
using QK_Social;
using Quorvel.Core;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using Quorvel.Menus.UI.MainMenu;
using Quorvel.Scenes;
using Quorvel.Scenes.Art;
using static Quorvel.Menus.UI.MainMenu.SkinConfigure;

namespace Quorvel.Tests.Core;

public sealed class SkinTests : ViewTest
{
    /// <summary>
    /// Looked up through the singleton on each access and not stored, so a test reads and writes
    /// the progress that is current at that moment.
    /// </summary>
    static DTOGameProgress Progress => GameGlobal.Instance.gameProgress.myProgress;

    /// <summary>A player row showing another player.</summary>
    sealed class Row : Component, IShownPlayer
    {
        public Player? ShownPlayer { get; set; }
    }

    /// <summary>
    /// Callers set their theme numbers first. The templates are registered before the view is
    /// built, and the three frames give the pictures time to arrive before anything is asserted.
    /// </summary>
    BoardView BuildDressed()
    {
        SkinTemplates.Register(Host.Loop);
        var view = BuildView(GameScenes.OpeningLayout());
        Host.StepFrames(3, Dt);
        return view;
    }

    static List<MarbleBody> Bodies(BoardView view) => view.piecesGO!.GetComponentsInChildren<MarbleBody>(includeInactive: true);

    /// <summary>
    /// The flag is written before the event is raised, so a listener that reads it sees the new
    /// mode. The two frames let the change take effect before the caller asserts.
    /// </summary>
    void Set3D(bool on)
    {
        Progress.data.is3D = on;
        GameEventUtils.RaiseEvent<On3DModeChange>(null);
        Host.StepFrames(2, Dt);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Board_table_border_and_marbles_are_dressed_in_both_views(int theme)
    {
        var sync = Progress.syncData;
        // One number goes to four kinds, so the theme argument can index the board, table and
        // marble lists below and also build the picture names.
        sync.boardTheme = sync.tableTheme = sync.marbleTheme = sync.borderTheme = theme;
        var view = BuildDressed();

        var board = view.Node.GetComponentInChildren<BoardLook>()!;
        Assert.Equal(BoardThemes.Boards[theme].name, board.Look?.name);
        Assert.Equal(BoardThemes.Tables[theme].name, view.Node.GetComponentInChildren<TableLook>()!.Look?.name);
        var set = BoardThemes.Marbles[theme];
        // The colour comes from the marble's side: Player1 takes the first look of the set and the
        // other side the second.
        Assert.All(Bodies(view), b => Assert.Equal((b.side == PlayerOrder.Player1 ? set.first : set.second).color, b.Surface.color));
        // The number is padded to three digits and followed by the numeric side, so theme 2 gives
        // names starting with 3D_Marble_002_.
        Assert.All(Bodies(view), b => Assert.Equal($"3D_Marble_{theme:000}_{(int)b.side}", b.picture?.name));

        Set3D(false);
        // The flat board is a sibling look under BoardGR. In flat mode it must be active in the
        // hierarchy while the mesh board is not, and the marbles drop the 3D_ prefix.
        var flat = view.Node.Find("Board/BoardGR/Flat")!;
        Assert.True(flat.ActiveInHierarchy);
        Assert.False(board.Node.ActiveInHierarchy);
        Assert.Equal($"Board_{theme:000}", flat.Find("Picture")!.GetComponent<FlatPicture>()!.sprite?.name);
        Assert.Equal($"Border_{theme:000}", flat.Find("Border/Picture")!.GetComponent<FlatPicture>()!.sprite?.name);
        Assert.All(Bodies(view), b => Assert.Equal($"Marble_{theme:000}_{(int)b.side}", b.picture?.name));

        // Going back to 3D shows that the two boards swap in both directions and that neither is
        // hidden for good.
        Set3D(true);
        Assert.True(board.Node.ActiveInHierarchy);
        Assert.False(flat.ActiveInHierarchy);
    }

    [Fact]
    public void Avatars_frames_and_point_tokens_are_dressed_for_every_theme()
    {
        SkinTemplates.Register(Host.Loop);
        var canvas = UIFactory.Canvas().Node;
        var sync = Progress.syncData;
        // The number is set before a new copy is made, so this covers the first dressing of an
        // object. Changing one that is already shown is covered by the equipping test.
        for (int i = 0; i < ThemeArt.Avatars; i++)
        {
            sync.avatarTheme = i;
            var avatar = Host.Loop.Templates.Instantiate(SkinTemplates.Avatar, canvas)!;
            Host.StepFrames(1, Dt);
            Assert.Equal($"Avatar_{i:000}", avatar.GetComponent<Image>()!.sprite?.name);
        }
        for (int i = 0; i < ThemeArt.Frames; i++)
        {
            sync.frameTheme = i;
            var frame = Host.Loop.Templates.Instantiate(SkinTemplates.Frame, canvas)!;
            Host.StepFrames(1, Dt);
            Assert.Equal($"Frame_{i:000}", frame.GetComponent<Image>()!.sprite?.name);
        }
        for (int i = 0; i < ThemeArt.Marbles; i++)
        {
            sync.marbleTheme = i;
            // A point token has two child images, one for each side, and the child index matches
            // the last digit of the picture name.
            var point = Host.Loop.Templates.Instantiate(SkinTemplates.Point, canvas)!;
            Host.StepFrames(1, Dt);
            Assert.Equal($"Point_{i:000}_0", point.GetChild(0).GetComponent<Image>()!.sprite?.name);
            Assert.Equal($"Point_{i:000}_1", point.GetChild(1).GetComponent<Image>()!.sprite?.name);
        }
    }

    [Fact]
    public void Equipping_a_theme_dresses_the_objects_already_shown()
    {
        // The board and the avatar exist before anything is bought, so the purchases have to reach
        // objects that are already dressed.
        var view = BuildDressed();
        var canvas = UIFactory.Canvas().Node;
        var avatar = Host.Loop.Templates.Instantiate(SkinTemplates.Avatar, canvas)!;
        Host.StepFrames(1, Dt);

        // Purchase returns a routine, so it has to be run through RunToEnd to take effect. Three
        // kinds with three different numbers would expose a mix-up between them.
        RunToEnd(new StoreStock.StoreItem { ID = "Board_002", type = StoreStock.StoreType.Board, amount = 2 }.Purchase());
        RunToEnd(new StoreStock.StoreItem { ID = "Marble_003", type = StoreStock.StoreType.Marble, amount = 3 }.Purchase());
        RunToEnd(new StoreStock.StoreItem { ID = "Avatar_004", type = StoreStock.StoreType.Avatar, amount = 4 }.Purchase());
        Host.StepFrames(2, Dt);

        Assert.Equal(BoardThemes.Boards[2].name, view.Node.GetComponentInChildren<BoardLook>()!.Look?.name);
        // The view is still in 3D here, hence the prefixed marble names.
        Assert.All(Bodies(view), b => Assert.Equal($"3D_Marble_003_{(int)b.side}", b.picture?.name));
        Assert.Equal("Avatar_004", avatar.GetComponent<Image>()!.sprite?.name);

        // The hidden flat board catches up when it is shown.
        Set3D(false);
        Assert.Equal("Board_002", view.Node.Find("Board/BoardGR/Flat/Picture")!.GetComponent<FlatPicture>()!.sprite?.name);
    }

    [Fact]
    public void An_avatar_in_a_player_row_shows_that_players_pictures()
    {
        SkinTemplates.Register(Host.Loop);
        Progress.syncData.avatarTheme = 1;
        Progress.syncData.frameTheme = 1;
        var row = UIFactory.Canvas().Node;
        // The row component sits on the canvas node and the avatar and frame hang below it in a
        // slot, so they must find the shown player among their ancestors. Player numbers 5 and 3
        // differ from the local theme 1, which tells the two sources apart.
        row.AddComponent(new Row { ShownPlayer = new Player { avatar = 5, frame = 3 } });
        var slot = UIFactory.Node("Slot", row).Node;
        var avatar = Host.Loop.Templates.Instantiate(SkinTemplates.Avatar, slot)!;
        var frame = Host.Loop.Templates.Instantiate(SkinTemplates.Frame, slot)!;
        // This avatar is placed under a second canvas without a row, so it falls back to the local
        // player's avatar 1.
        var own = Host.Loop.Templates.Instantiate(SkinTemplates.Avatar, UIFactory.Canvas().Node)!;
        Host.StepFrames(1, Dt);
        Assert.Equal("Avatar_005", avatar.GetComponent<Image>()!.sprite?.name);
        Assert.Equal("Frame_003", frame.GetComponent<Image>()!.sprite?.name);
        Assert.Equal("Avatar_001", own.GetComponent<Image>()!.sprite?.name);
    }

    /// <summary>
    /// Keys use at least three digits: 7 becomes 007, 123 stays as it is and 1234 is not cut.
    /// Marbles and points give two keys, one for each side, and an unknown kind gives none.
    /// </summary>
    [Theory]
    [InlineData(kind.board, 7, "Board_007")]
    [InlineData(kind.board, 123, "Board_123")]
    [InlineData(kind.board, 1234, "Board_1234")]
    [InlineData(kind.marble, 2, "Marble_002_0 Marble_002_1")]
    [InlineData(kind.point, 4, "Point_004_0 Point_004_1")]
    [InlineData(kind.table, 3, "Table_003")]
    [InlineData(kind.border, 1, "Border_001")]
    [InlineData(kind.avatar, 9, "Avatar_009")]
    [InlineData(kind.frame, 6, "Frame_006")]
    [InlineData((kind)9, 1, "")]
    public void Keys_by_kind_and_theme_number(kind assetType, int theme, string keys)
    {
        // The component starts with the unknown kind 9 and gets the kind and number under test
        // afterwards. No frame is stepped, so the keys must follow from these two fields as they
        // are when GetID is called.
        var skin = new Node("Skin").AddComponent(new SkinConfigure3D { assetType = (kind)9 });
        skin.assetType = assetType;
        skin.index = theme;
        Assert.Equal(keys, string.Join(' ', skin.GetID()));
    }

    [Fact]
    public void A_point_token_follows_the_marble_theme()
    {
        // The marble and board numbers differ on purpose: an index of 3 would mean that the point
        // took the board theme.
        Progress.syncData.marbleTheme = 2;
        Progress.syncData.boardTheme = 3;
        var skin = new Node("Point").AddComponent(new SkinConfigure2D { assetType = kind.point });
        Assert.Equal(2, skin.index);
    }

    [Fact]
    public void The_sprite_board_takes_the_shaded_pictures_and_overlay_in_the_3D_look_and_the_material_switch_when_flat()
    {
        SkinTemplates.Register(Host.Loop);
        Progress.syncData.boardTheme = 1;
        Progress.syncData.isTriangle = true;
        Progress.data.is3D = true;
        var node = new Node("Flat board");
        // The child nodes are named and created before the skin component is added, so they are in
        // place when it looks for them. The Border node carries no picture component, and dressing
        // the board must cope with that.
        var picture = new Node("Picture", node).AddComponent<FlatPicture>();
        new Node("Border", node);
        var overlay = new Node("Triangles", node).AddComponent<FlatPicture>();
        node.AddComponent(new SkinConfigure2D { assetType = kind.board });
        Host.StepFrames(2, Dt);
        // In the 3D look the sprite board takes the 3D_ picture with optionB at 0. When flat it
        // takes the plain picture with optionB at 1.
        Assert.Equal(("3D_Board_001", 0), (picture.sprite?.name, picture.optionB));
        Assert.True(overlay.Node.ActiveSelf);
        Assert.Equal("3D_Board_001_tris", overlay.sprite?.name);

        Set3D(false);
        Assert.Equal(("Board_001", 1), (picture.sprite?.name, picture.optionB));
        // The triangle setting is still on at this point, so it is the flat mode alone that hides
        // the overlay.
        Assert.False(overlay.Node.ActiveSelf);
    }

    [Fact]
    public void The_mesh_board_draws_triangle_slots_when_asked()
    {
        // The setting is written before the view is built, because the board look has to pick it
        // up while being dressed.
        Progress.syncData.isTriangle = true;
        var view = BuildDressed();
        Assert.True(view.Node.GetComponentInChildren<BoardLook>()!.Triangles);
    }

    [Fact]
    public void The_mesh_table_look_goes_only_to_its_table_mesh()
    {
        SkinTemplates.Register(Host.Loop);
        Progress.syncData.tableTheme = 2;
        var node = new Node("Table");
        // Two table looks sit side by side, and the wrong one is created first. Taking the first
        // look found would therefore dress Other and fail the test.
        var other = new Node("Other", node).AddComponent<TableLook>();
        var mesh = new Node(SkinConfigure3D.TableMesh, node).AddComponent<TableLook>();
        node.AddComponent(new SkinConfigure3D { assetType = kind.table });
        Host.StepFrames(2, Dt);
        Assert.Equal(BoardThemes.Tables[2].name, mesh.Look?.name);
        Assert.Null(other.Look);
    }

    [Fact]
    public void A_theme_without_pictures_leaves_the_board_plain_and_is_logged()
    {
        // There are no pictures for number 9. The board must fall back to the very same plain look
        // object, the marbles to the plain colour of their side, and the log must name the missing
        // key.
        Progress.syncData.boardTheme = 9;
        Progress.syncData.marbleTheme = 9;
        var view = BuildDressed();
        Assert.Same(PlainLooks.Board, view.Node.GetComponentInChildren<BoardLook>()!.Look);
        Assert.All(Bodies(view), b => Assert.Equal(PlainLooks.Marble(b.side).main.color, b.Surface.color));
        Assert.True(Log.Contains("Board_009"));
    }

    [Fact]
    public void An_object_gone_before_its_picture_arrives_is_left_alone()
    {
        SkinTemplates.Register(Host.Loop);
        var avatar = Host.Loop.Templates.Instantiate(SkinTemplates.Avatar, UIFactory.Canvas().Node)!;
        // The avatar is destroyed before any frame is stepped, so its picture request is still
        // open. The two frames after that let a late answer arrive, and it must cause no logged
        // error.
        Node.Destroy(avatar);
        Host.StepFrames(2, Dt);
        Assert.Empty(Log.Errors);
    }

    static void RunToEnd(System.Collections.IEnumerator routine)
    {
        // Steps the routine in a tight loop without advancing the Host, and ignores what it
        // yields. A routine that waits for a frame to pass would not finish here.
        while (routine.MoveNext()) { }
    }
}
