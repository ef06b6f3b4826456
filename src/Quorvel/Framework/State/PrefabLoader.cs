using Quorvel.Engine;

namespace Quorvel.Framework;

/// <summary>The five screen templates, filled by the start-up loader as they arrive.</summary>
[Serializable]
public class PrefabLoader
{
    public Template? MainMenu;
    public Template? HUD;
    public Template? LoadingMatch;
    public Template? LoadingMenu;
    public Template? Board;

    /// <summary>The template of that exact id, or null.</summary>
    public Template? GetPrefab(string ID) => ID switch
    {
        "MainMenu" => MainMenu,
        "HUD" => HUD,
        "LoadingMatch" => LoadingMatch,
        "LoadingMenu" => LoadingMenu,
        "Board" => Board,
        _ => null,
    };
}
