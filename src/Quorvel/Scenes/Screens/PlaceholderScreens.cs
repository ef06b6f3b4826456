/*
 * Builds a loading card on a canvas of its own and returns the canvas's node, so the caller can
 * show or remove the whole card through it.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.UI.Kit;
using K = Quorvel.Framework.TranslationKeys;

namespace Quorvel.Scenes.Screens;

/// <summary>The "LoadingMenu" template of each family: a loading card.</summary>
public static class PlaceholderScreens
{
    public static Node Loading(Node? parent, string name, MenuFamily family)
    {
        var canvas = Kit.Canvas(name, parent, family == MenuFamily.Touch, 900);
        Kit.Backdrop(canvas.Node);
        var mark = BootScreen.Mark(canvas.Node, 300);
        // The mark ends 70 below the middle (−80 + 150) and the text starts at 115 (160 − 45), a
        // gap of 45.
        mark.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 300), new Vector2(0, -80));
        var text = Kit.Text("Text", canvas.Node, K.Loading, TypeScale.Heading, Palette.TextMuted, TextAnchor.MiddleCenter, fit: true, wrap: false);
        text.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(800, 90), new Vector2(0, 160));
        return canvas.Node;
    }
}
