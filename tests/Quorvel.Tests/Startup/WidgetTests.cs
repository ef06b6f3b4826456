/*
 * Exercises the small interface and camera parts one at a time: buttons, toggles, the template
 * placer, the toast, the intro cameras, the sprite table and the screens' text keys. Most tests
 * create the nodes they need, step the host by frames or seconds, and compare what was heard or
 * where things stand. Button wires the button's events into the shared list heard, whose order is
 * part of what is checked; tests clear it between phases.
 */
using System.Numerics;
using QK_events;
using Quorvel.Core;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using Quorvel.Menus.UI;
using Quorvel.Scenes;
using Quorvel.Scenes.Screens;
using Quorvel.Tests.Social;
using Quorvel.UI.Kit;

namespace Quorvel.Tests.Startup;

public sealed class WidgetTests : SocialTest
{
    readonly List<string> heard = new();

    CustomButton Button()
    {
        var canvas = Kit.Canvas("Canvas", null, portrait: false);
        var b = Kit.PrimaryButton("Button", canvas.Node, TranslationKeys.Button_OK);
        // The button sits in the middle of the canvas, so the corner point used for dragging off
        // lies well outside it.
        b.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(600, 200), Vector2.Zero);
        b.onSelected.AddListener(() => heard.Add("selected"));
        b.onDown.AddListener(() => heard.Add("down"));
        b.onClick.AddListener(() => heard.Add("click"));
        b.onUp.AddListener(() => heard.Add("up"));
        b.onDeselect.AddListener(() => heard.Add("deselect"));
        Host.StepFrames(2);
        return b;
    }

    [Fact]
    public void A_button_clicks_on_release_inside_answers_the_press_at_once_and_a_drag_off_does_not_click()
    {
        var b = Button();
        var at = b.rectTransform.ScreenPoint(Screen.width, Screen.height)!.Value;
        Host.MovePointer(at);
        Host.PointerDown(at);
        Host.Step();
        Assert.Equal(ButtonLook.PressedScale, b.Transform.LocalScale.X);
        Host.PointerUp();
        Host.Step();
        // The order matters: click comes after down but before up, and only once the pointer is
        // released.
        Assert.Equal(new[] { "selected", "down", "click", "up" }, heard);
        Assert.Equal(1f, b.Transform.LocalScale.X);

        heard.Clear();
        Host.PointerDown(at);
        Host.Step();
        // The pointer leaves the button and returns before the release. Coming back does not
        // revive the press: up is heard without a click, followed by a fresh selected.
        Host.MovePointer(Vector2.One);
        Host.Step();
        Host.MovePointer(at);
        Host.PointerUp();
        Host.StepFrames(2);
        Assert.DoesNotContain("click", heard);
        Assert.Equal(new[] { "down", "up", "selected" }, heard);

        heard.Clear();
        // Button 1 is not the primary button and must neither press nor click.
        Host.Click(at, button: 1);
        Host.StepFrames(2);
        Assert.False(b.down);
        Assert.DoesNotContain(heard, h => h is "down" or "click");

        // noMouse shuts out the pointer only, so Click called from code still works.
        // SetInteractable(false) further down blocks the calls from code too.
        b.noMouse = true;
        Host.Click(at);
        Host.StepFrames(2);
        Assert.DoesNotContain("click", heard);
        b.Click();
        Assert.Contains("click", heard);
        b.SetInteractable(false);
        heard.Clear();
        b.Click();
        b.Down();
        Assert.Empty(heard);
    }

    [Fact]
    public void Keyboard_focus_shows_the_ring_and_Enter_presses_the_button()
    {
        var b = Button();
        var ring = b.Node.Find("Focus")!.GetComponent<Image>()!;
        Assert.False(ring.Enabled);
        b.Select();
        Host.StepFrames(2);
        Assert.True(ring.Enabled);
        Host.PressKey(Key.Enter);
        Host.StepFrames(3);
        // The list begins with down, so taking the focus through Select raised no selected event.
        Assert.Equal(new[] { "down", "click", "up" }, heard);
    }

    [Fact]
    public void Toggles_in_a_group_without_switch_off()
    {
        var group = new Node("Group").AddComponent<CustomToggleGroup>();
        var events = new List<string>();
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var t = new Node($"T{i}").AddComponent(new ToggleElement { toogleGroup = group });
            t.onValueChanged.AddListener(v => events.Add($"{i}:{v}"));
            return t;
        }).ToArray();
        Host.StepFrames(2);
        // Nobody set a value yet: the group itself turned the first toggle on, since one must be
        // on while switching off is not allowed.
        Assert.Equal(new[] { "0:True" }, events);
        toggles[1].SetValue(true);
        // The old toggle goes off before the new one comes on, so listeners never hear of two
        // being on.
        Assert.Equal(new[] { "0:True", "0:False", "1:True" }, events);
        // Turning off the only active toggle is refused without an event, hence still 3 entries;
        // once AllowSwitchOff is set the same call succeeds.
        toggles[1].SetValue(false);
        Assert.True(toggles[1].IsOn);
        Assert.Equal(3, events.Count);
        group.AllowSwitchOff = true;
        toggles[1].SetValue(false);
        Assert.False(toggles[1].IsOn);
        Assert.Equal("1:False", events[^1]);
    }

    [Fact]
    public void The_placer_places_a_stored_or_loadable_template_and_leaves_the_match_set_up_alone()
    {
        Host.Loop.Templates.Register("Thing", p => new Node("Thing made", p));
        Global.islocal = true;
        var stored = new Node("Stored").AddComponent(new LoadObjectByPlatform { ID = "Thing" });
        // No template carries this ID, so the placer must leave loadedObject null and log the bare
        // ID as an error.
        var missing = new Node("Missing").AddComponent(new LoadObjectByPlatform { ID = "Nothing" });
        Host.StepFrames(2);
        Assert.Equal("Thing made", stored.loadedObject?.Name);
        Assert.Same(stored.Node, stored.loadedObject!.Parent);
        Assert.Null(missing.loadedObject);
        Assert.Contains(Log.Errors, e => e.Message == "Nothing");
        Assert.True(Global.islocal);
    }

    [Fact]
    public void The_toast_restarts_from_the_bottom_on_a_new_message()
    {
        var canvas = Kit.Canvas("Canvas", null, portrait: true);
        var toast = Kit.Toast("Toast", canvas.Node);
        Host.Step();
        var bottom = toast.Place;
        Assert.True(toast.GetComponent<RectTransform>()!.ScreenRect.y >= Screen.height, "the waiting toast stands below the screen");
        toast.Show("first");
        Host.StepSeconds(1f);
        // Screen Y grows downwards, so the raised place is the waiting place minus Rise.
        Assert.Equal(bottom.Y - AllertObject.Rise, toast.Place.Y, 2);
        // Raised, the whole toast stands on the screen.
        var shown = toast.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(shown.y > 0 && shown.y + shown.height <= Screen.height, $"the raised toast is not all on screen: {shown.y} + {shown.height}");
        toast.Show("second");
        Assert.Equal("second", toast.text!.text);
        // No step has run since Show, so the jump back to the bottom happens within the call
        // itself.
        Assert.Equal(bottom, toast.Place);
        // The first hold would have ended at 2.25 s: the panel still stands raised after it.
        Host.StepSeconds(1.5f);
        Assert.Equal(bottom.Y - AllertObject.Rise, toast.Place.Y, 2);
        // Now 2.6 s after the second Show, the toast is down again and has let go of its tween.
        Host.StepSeconds(1.1f);
        Assert.Equal(bottom, toast.Place);
        Assert.Null(toast.tween);
    }

    [Theory]
    [InlineData(1f, 2f)]
    [InlineData(0f, 0.5f)]
    public void The_3D_intro_camera_gives_its_cue_after_delay_fade_hold_and_travel(float delay, float travel)
    {
        var cue = Listen<CameraOnPositionEvent>();
        var from = new Node("From");
        var to = new Node("To");
        to.Transform.Position = new Vector3(0, 5, -5);
        new Node("Camera").AddComponent(new CameraMovement3D { from = from.Transform, to = to.Transform, tweenDelay = delay, tweenTime = travel });
        // The cue is due at the sum of all four phases. Checking 0.1 s before and 0.1 s after it
        // would expose a skipped phase or one counted twice.
        float total = delay + CameraMovement3D.FadeSeconds + CameraMovement3D.HoldSeconds + travel;
        Host.StepSeconds(total - 0.1f);
        Assert.Equal(0, cue.Count);
        Host.StepSeconds(0.2f);
        Assert.Equal(1, cue.Count);
        Assert.Equal(to.Transform.Position, Node.FindByName("Camera")!.Transform.Position);
    }

    [Fact]
    public void The_2D_intro_camera_waits_and_the_small_assets_answer()
    {
        var cue = Listen<CameraOnPositionEvent>();
        new Node("Camera").AddComponent(new CameraMovement2D { waitTime = 0.5f });
        Host.StepSeconds(0.45f);
        Assert.Equal(0, cue.Count);
        Host.StepSeconds(0.1f);
        Assert.Equal(1, cue.Count);

        var sprites = SpriteLoader.CreateDefault();
        // Inserted at the front, this entry hides the default one for Back. It has only a mouse
        // sprite, so asking for the other kind gives null and does not fall through to the default
        // "B".
        sprites.icons.Insert(0, new SpriteLoader.IconSprites { icon = IconType.Back, Mouse = IconSprite.Icon(Icons.Home) });
        sprites.Load();
        Assert.Equal(Icons.Home, sprites.GetSprite(IconType.Back, true)!.Glyph);
        Assert.Null(sprites.GetSprite(IconType.Back, false));
        Assert.Equal("B", SpriteLoader.CreateDefault().GetSprite(IconType.Back, false)!.Caption);
        // A value outside the table gives null and does not throw.
        Assert.Null(sprites.GetSprite((IconType)55, true));
        // The language sprites count from zero, so Lang_7 has the key ending in 006.
        Assert.Equal("Lang_006", sprites.GetSprite(IconType.Lang_7, true)!.SpriteKey);

        var a = new Node("A");
        var b = new Node("B");
        b.SetActive(false);
        // Both a missing list and a null entry within a list must be skipped, with the rest still
        // handled.
        new Node("Switch").AddComponent(new OnEnableDisable { toEnable = null, toDisable = new List<Node?> { a, null } });
        Assert.False(a.ActiveSelf);
    }

    /// <summary>Every key a screen shows has a text in every language.</summary>
    [Fact]
    public void Every_text_key_the_screens_show_is_in_the_table_in_all_languages()
    {
        Host.StepUntil(() => GameGlobal.Instance.translate.isInit, 30);
        var table = GameGlobal.Instance.translate.Table;
        MainMenuScreens.Touch(null);
        MainMenuScreens.Desktop(null);
        Quorvel.Scenes.Screens.Desktop.DesktopHudScreen.Build(null);
        MatchHudScreen.Build(null);
        VersusLoadingScreen.Build(null);
        SearchPanelScreen.Build(null);
        PlaceholderScreens.Loading(null, "LoadingMatch", MenuFamily.Desktop);
        BootScreen.Build(true, () => { });
        // Inactive nodes are included because panels that start hidden carry keys as well. The
        // game modes' texts are added from their data, and empty keys are dropped because they ask
        // for no text.
        var keys = Node.FindObjectsOfType<ForceID>(includeInactive: true).Select(f => f.id)
            .Concat(Quorvel.Core.GameModeLoader.CreateDefault().modes.SelectMany(m => new[] { m.Title, m.timeText, m.victoryText }))
            .Where(k => k.Length > 0).Distinct().ToArray();
        // Guards the loops below: with few or no keys collected they would pass without checking
        // much.
        Assert.True(keys.Length > 30);
        foreach (var key in keys)
            foreach (var language in Enum.GetValues<Translate.Languages>())
                Assert.False(string.IsNullOrEmpty(table.Lookup(key, language)), $"'{key}' has no {language} text");
    }
}
