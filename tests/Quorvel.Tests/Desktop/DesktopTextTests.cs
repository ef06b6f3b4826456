/*
 * Gathers the translation keys carried by the menus and the pause screen, then switches through
 * the languages and checks that keys, picker options and labels have readable text.
 */
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using Quorvel.Menus.UI;
using Quorvel.Menus.UI.MainMenu;
using Quorvel.Scenes.Screens.Desktop;

namespace Quorvel.Tests.Desktop;

public sealed class DesktopTextTests : DesktopMenuTest
{
    [Fact]
    public void Every_text_of_the_menus_and_the_pause_screens_is_translated_in_every_language()
    {
        Menus();
        DesktopPauseScreen.Build(new Node("HUD"));
        Host.StepFrames(2);
        var translate = GameGlobal.Instance.translate;
        // Inactive nodes are searched too, so that screens not opened yet are covered.
        var keys = Node.FindObjectsOfType<ForceID>(includeInactive: true).Select(f => f.id)
            .Concat(Node.FindObjectsOfType<KeyedLabel>(includeInactive: true).Select(k => k.Key))
            .Where(k => k.Length > 0).Distinct().ToList();
        // Guards against a search that finds hardly anything, with which the loops below would
        // pass almost unchecked.
        Assert.True(keys.Count > 40);
        foreach (var language in Enum.GetValues<Translate.Languages>())
        {
            translate.language.Value = language;
            Host.StepFrames(2);
            foreach (var key in keys)
                Assert.False(string.IsNullOrEmpty(translate.Table.Lookup(key, language)), $"'{key}' has no {language} text");
            // A null from display is accepted only for an option without letters, such as a plain
            // number.
            foreach (var picker in Node.FindObjectsOfType<DiscreteSliderUI>(includeInactive: true).Where(p => p.display is not null))
                foreach (var option in picker.values)
                    Assert.False(picker.display!(option) is null && option.Any(char.IsLetter), $"{picker.Name}: '{option}' has no {language} text");
            // A label whose whole text equals a known key is still showing the key instead of its
            // translation.
            var all = TranslationKeys.All.ToHashSet();
            foreach (var label in Node.FindObjectsOfType<Label>(includeInactive: true))
                Assert.DoesNotContain(label.text, all);
        }
    }
}
