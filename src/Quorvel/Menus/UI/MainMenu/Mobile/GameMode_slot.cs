/*
 * Presents one game mode and turns its selection into game settings. Configure stores the mode,
 * writes the texts and joins the toggle to its group; a toggle switched on then runs Play, which
 * copies the mode's limits into the shared save data and the slot's position into the global game
 * mode. A language observer rewrites the texts until the next Configure or the slot's destruction.
 */
using Lumbra;
using Quorvel.Core;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;

namespace Quorvel.Menus.UI.MainMenu.Mobile;

/// <summary>One game mode of the game-mode panel: its name, its victory and time lines, and a toggle in the panel's group.</summary>
public class GameMode_slot : Component
{
    public GameModeLoader.GameModes mode = new();
    public Label? title, time, victory;
    public ToggleElement? toggle;
    public CustomButton? button;
    public int pos;

    IObserver? languageObserver;

    public void Configure(GameModeLoader.GameModes mode, int pos, CustomToggleGroup? group)
    {
        this.mode = mode;
        this.pos = pos;
        TranslateGameMode();
        languageObserver?.Dispose();
        languageObserver = GameGlobal.Instance.translate.language.Observe(TranslateGameMode);
        if (toggle is null) return;
        toggle.onValueChanged.AddListener(Play);
        toggle.toogleGroup = group;
        if (pos == 0) toggle.SetValue(true);
    }

    public void TranslateGameMode()
    {
        var t = GameGlobal.Instance.translate;
        if (title is not null) title.text = t.Localize(mode.Title) ?? "";
        // The number comes from the victory value's name with underscores stripped, so a value
        // named _6 would print 6; renaming such a value changes the text.
        if (victory is not null) victory.text = (t.Localize(mode.victoryText) ?? "").Replace("%NUM%", mode.victory.ToString().Replace("_", ""));
        if (time is not null)
        {
            var text = t.Localize(mode.timeText) ?? "";
            time.text = mode.time switch
            {
                TimeLimit._5_Minutes => text.Replace("%NUM%", "5"),
                TimeLimit._15_Minutes => text.Replace("%NUM%", "15"),
                TimeLimit._1_Minute => text.Replace("%NUM%", "1"),
                _ => text,
            };
        }
    }

    /// <summary>
    /// Switching off is ignored, so a slot losing its selection can't overwrite the settings of the
    /// one gaining it.
    /// </summary>
    public void Play(bool on)
    {
        if (!on) return;
        var data = GameGlobal.Instance.gameProgress.myProgress.data ??= new DTOGameProgress.SaveData();
        data.victoryCondition = (int)mode.victory;
        data.timeLimit = (int)mode.time;
        GameGlobal.Instance.global.gameMode = pos;
    }

    public void Select()
    {
        button?.Select();
        if (toggle is { IsOn: false }) toggle.SetValue(true);
        // Called directly because an already lit toggle isn't set again; repeating Play only
        // assigns the same values.
        Play(true);
    }

    public void Deselect() => button?.Deselected();

    protected override void OnDestroy()
    {
        languageObserver?.Dispose();
        languageObserver = null;
    }
}
