using Quorvel.Core;
using Quorvel.Engine;

namespace Quorvel.Framework;

/// <summary>The settings asset that the global object loads with itself.</summary>
public class Loader
{
    /// <summary>The last loader that was enabled.</summary>
    public static Loader? instance { get; private set; }

    /// <summary>Key of the sprite table.</summary>
    public string spriteLoader = "";

    /// <summary>The game modes offered by the game-mode menu.</summary>
    public GameModeLoader? GameModeLoader;

    public void OnEnable() => instance = this;
}

/// <summary>Holds the <see cref="Loader"/> asset on the global object, so it loads and enables with it.</summary>
public class FileLoader : Component
{
    public Loader? loader;

    protected override void Awake()
    {
        loader ??= new Loader();
        loader.OnEnable();
    }
}
