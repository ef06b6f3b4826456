using Quorvel.Engine;
using Quorvel.Framework;

namespace Quorvel.Core;

/// <summary>
/// Loads each themed object template (board, table, marbles, point marker, avatar, frame) once and hands it to
/// every requester; answers are kept for the rest of the run, a missing one too. A template dresses itself
/// with the player's current theme when it is placed, so the key never depends on the theme index.
/// </summary>
public sealed class ThemeLoader
{
    public enum ThemeItem
    {
        Marble = 0,
        Board = 1,
        Table = 2,
        Avatar = 3,
        Frame = 4,
        Border = 5,
    }

    static ThemeLoader? instance;
    EngineLoop? owner;

    /// <summary>Requests waiting for a load in progress, in the order they came.</summary>
    readonly Dictionary<string, List<Action<Template?>>> dict = new();

    /// <summary>Answered loads (a null answer included); never cleared.</summary>
    readonly Dictionary<string, Template?> dictLoaded = new();

    ThemeLoader() { }

    /// <summary>The loader, made on first use (per engine loop: a fresh loop is a fresh run).</summary>
    public static ThemeLoader Instance
    {
        get
        {
            var loop = EngineLoop.Current;
            if (instance is null || instance.owner != loop) instance = new ThemeLoader { owner = loop };
            return instance;
        }
    }

    /// <summary>
    /// Hands the item's template to <paramref name="callback"/>: inside the call when it is cached, otherwise when
    /// its load is answered. <paramref name="index"/> is the theme the caller shows; it does not change the key.
    /// </summary>
    public bool GetPrefab(ThemeItem item, int index, bool main, Action<Template?> callback)
    {
        var key = GetBase(item, main);
        if (dictLoaded.TryGetValue(key, out var cached))
        {
            Call(callback, cached, key);
            return true;
        }
        if (dict.TryGetValue(key, out var waiting))
        {
            waiting.Add(callback);
            return true;
        }
        dict[key] = new List<Action<Template?>> { callback };
        GameGlobal.Instance.global.LoadAsset<Template>(key, t => Answer(key, t));
        return true;
    }

    /// <summary>The template key of an item.</summary>
    public string GetBase(ThemeItem item, bool main) => item switch
    {
        ThemeItem.Marble => main ? "Marble" : "Point",
        ThemeItem.Board => string.Format("{0}_View", item),
        ThemeItem.Table or ThemeItem.Avatar or ThemeItem.Frame => string.Format("{0}", item),
        _ => "",
    };

    void Answer(string key, Template? template)
    {
        if (dict.TryGetValue(key, out var waiting))
        {
            // By index: a callback may ask for the same key again while the answer is handed out.
            for (int i = 0; i < waiting.Count; i++) Call(waiting[i], template, key);
        }
        dict.Remove(key);
        dictLoaded[key] = template;
    }

    static void Call(Action<Template?> callback, Template? template, string key)
    {
        try
        {
            callback(template);
        }
        catch (Exception ex)
        {
            Log.Error($"A request for the themed template '{key}' failed", ex);
        }
    }
}

/// <summary>Steps through the themed items.</summary>
public static class Theme_Extensions
{
    public static ThemeLoader.ThemeItem Next(this ThemeLoader.ThemeItem t) =>
        t < ThemeLoader.ThemeItem.Frame ? t + 1 : t;

    public static ThemeLoader.ThemeItem Prev(this ThemeLoader.ThemeItem t) =>
        t > ThemeLoader.ThemeItem.Marble ? t - 1 : t;
}
