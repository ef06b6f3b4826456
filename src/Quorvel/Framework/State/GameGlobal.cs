using Quorvel.Engine;

namespace Quorvel.Framework;

/// <summary>
/// The process-wide global object: one persistent node carrying the shared match set-up
/// (<see cref="GlobalVariables"/>), the player's state (<see cref="GameProgress"/>), the settings asset holder
/// and localisation. Made on the first use of <see cref="Instance"/>.
/// </summary>
public sealed class GameGlobal
{
    public const string TemplateKey = "00GameGlobal";
    public const string SingletonTag = "Singleton";

    static GameGlobal? instance;
    EngineLoop? owner;

    /// <summary>The privacy-policy page (a deployment setting).</summary>
    public static string privacyURL => DeploymentSettings.Current.privacyURL;

    public Node singletonObject = null!;
    public GlobalVariables global = null!;
    public GameProgress gameProgress = null!;
    public FileLoader file = null!;

    public Translate translate = null!;

    GameGlobal() { }

    /// <summary>The global object, made on first use (per engine loop: a fresh loop is a fresh run).</summary>
    public static GameGlobal Instance
    {
        get
        {
            var loop = EngineLoop.Current;
            if (instance is not null && instance.owner == loop) return instance;

            var made = new GameGlobal { owner = loop };
            instance = made;
            var node = Node.FindWithTag(SingletonTag);
            if (node is null)
            {
                if (!loop.Templates.Contains(TemplateKey)) RegisterTemplate(loop);
                node = loop.Templates.Instantiate(TemplateKey) ?? Build(null);
                node.Name = TemplateKey;
                node.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            }
            Node.DontDestroyOnLoad(node);
            made.singletonObject = node;
            made.global = node.GetComponent<GlobalVariables>() ?? node.AddComponent<GlobalVariables>();
            made.gameProgress = node.GetComponent<GameProgress>() ?? node.AddComponent<GameProgress>();
            made.file = node.GetComponent<FileLoader>() ?? node.AddComponent<FileLoader>();
            made.translate = node.GetComponent<Translate>() ?? node.AddComponent<Translate>();
            return made;
        }
    }

    /// <summary>Registers the global object's template "00GameGlobal" with the loop.</summary>
    public static void RegisterTemplate(EngineLoop loop) => loop.Templates.Register(TemplateKey, Build);

    static Node Build(Node? parent)
    {
        var node = new Node(TemplateKey, parent) { Tag = SingletonTag };
        node.AddComponent<GlobalVariables>();
        node.AddComponent<GameProgress>();
        node.AddComponent(new FileLoader { loader = new Loader { GameModeLoader = Quorvel.Core.GameModeLoader.CreateDefault() } });
        node.AddComponent<Translate>();
        return node;
    }
}
