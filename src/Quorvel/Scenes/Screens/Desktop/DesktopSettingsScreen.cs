/*
 * Builds the settings card and the menu screen around it. Rows makes the controls and is shared:
 * Build wraps them in the main menu's screen, while the pause screen places them on its own sheet
 * with a different prefix. Rows only creates controls, and the component that receives the form
 * and the two buttons gives them their behaviour.
 */
using System.Globalization;
using System.Numerics;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using Quorvel.Engine.UI;
using Quorvel.Menus.UI;
using Quorvel.UI.Kit;
using K = Quorvel.Framework.TranslationKeys;
using SettingsScreen = Quorvel.Menus.UI.MainMenu.OptionsMenu;

namespace Quorvel.Scenes.Screens.Desktop;

/// <summary>The settings screen: language, music, effects, screen mode and resolution in one card, with back and save.</summary>
public static class DesktopSettingsScreen
{
    public const string Name = "SettingsScreen";

    public static SettingsScreen Build(Node parent, CustomButton profile, FeedbackPlayer closeOnProfile, FeedbackPlayer openOnProfile)
    {
        var (_, screen, content, _) = DesktopKit.Screen(Name, parent);
        DesktopKit.Header(content.Node, K.Menu_Settings, Icons.Settings);
        // The form carries the five controls; the buttons come back separately through the out
        // parameters, as they are not settings.
        var f = Rows(content.Node, "Settings", out var close, out var save);
        DesktopKit.Hints(content.Node, (IconType.Next, K.Option_Save), (IconType.Back, K.Button_Back), (IconType.Profile, K.Menu_Profile));
        DesktopKit.NoAutoNavigation(screen);
        return screen.AddComponent(new SettingsScreen
        {
            Profile = profile, language = f.language, volume = f.volume, sound = f.sound, screenFormat = f.screenFormat,
            screenResolution = f.screenResolution, close = close, save = save,
            openFeel = DesktopKit.Slide("Open", screen, new Vector2(0, 40), Vector2.Zero),
            closeOnProfile = closeOnProfile, openOnProfile = openOnProfile,
        });
    }

    /// <summary>The five controls and the two buttons in a centred card (shared with the match's settings).</summary>
    internal static Menus.UI.MainMenu.SettingsForm Rows(Node content, string prefix, out CustomButton close, out CustomButton save)
    {
        var size = new Vector2(1120, 790);
        // Centred in a width of 1920: (1920 - 1120) / 2 = 400 from the left. The card ends at 150
        // + 790 = 940, a sum the pause screen repeats to place its hints.
        var card = DesktopKit.Card(prefix + "Card", content, new Vector2((1920 - size.X) / 2, 150), size);
        var list = DesktopKit.List("Rows", card.Node, Spacing.S);
        const float h = 96;
        float w = size.X - Spacing.L * 2;
        // Sliders run from 0 to 1 and show whole percentages: 0.256 becomes "26%". The invariant
        // culture keeps the number's format independent of the system's language.
        static string Percent(float v) => string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(v * 100)}%");
        // The prefix goes into the node names, so the controls of the two settings screens can be
        // told apart, as in "SettingsMusic" and "InGameMusic".
        var form = new Menus.UI.MainMenu.SettingsForm
        {
            language = DesktopKit.Picker(prefix + "Language", list.Node, K.Settings_Language, w, h),
            volume = DesktopKit.SliderRow(prefix + "Music", list.Node, K.Settings_Music, 0, 1, false, Percent, w, h),
            sound = DesktopKit.SliderRow(prefix + "Sound", list.Node, K.Settings_Sound, 0, 1, false, Percent, w, h),
            screenFormat = DesktopKit.Picker(prefix + "ScreenFormat", list.Node, K.Settings_ScreenFormat, w, h),
            screenResolution = DesktopKit.Picker(prefix + "Resolution", list.Node, K.Settings_Resolution, w, h),
        };
        Kit.Spacer(list.Node, 0, 1);
        var (back, main) = DesktopKit.Actions(list.Node, prefix + "Close", K.Button_Back, prefix + "Save", K.Option_Save, Icons.Check);
        close = back;
        save = main;
        return form;
    }
}
