using System.Numerics;
using Quorvel.Engine;
using Quorvel.Framework;
using Sound;

namespace Quorvel.Scenes;

/// <summary>Registers the game's scenes and templates and loads the first scene.</summary>
public static class GameScenes
{
    public const string FirstScene = "Boot";

    public static void Register(EngineLoop loop)
    {
        GameGlobal.RegisterTemplate(loop);
        loop.Scenes.Register(FirstScene, BuildBoot);
        SoundAssets.Register(loop.Assets);
        SoundManager.RegisterTemplate(loop);
    }

    public static void Boot(EngineLoop loop)
    {
        Register(loop);
        loop.Scenes.LoadScene(FirstScene);
    }

    static void BuildBoot(Scene scene)
    {
        var cam = new Node("Main Camera");
        cam.Transform.LocalPosition = new Vector3(0, 9, 7);
        cam.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Atan2(9, 7));
        cam.AddComponent(new Camera { backgroundColor = new Color(0.09f, 0.11f, 0.16f) });
        new Node("Placeholder Board").AddComponent<PlaceholderBoard>();
        EngineLoop.Current.Templates.Instantiate(SoundManager.TemplateKey);
        new Node("Startup Services").AddComponent<StartupServices>();
    }
}

/// <summary>A plain stand-in for the start-up screen: the empty board and the title.</summary>
public sealed class PlaceholderBoard : Component, IRenderable
{
    static readonly int[] Rows = { 5, 6, 7, 8, 9, 8, 7, 6, 5 };

    public RenderPass Pass => RenderPass.World;

    public void Render(IRenderContext ctx)
    {
        const float d = 0.8f;
        ctx.DrawCylinder(new Vector3(0, -0.12f, 0), 4.3f, 4.3f, 0.1f, 6, new Color(0.36f, 0.24f, 0.16f));
        for (int r = 0; r < Rows.Length; r++)
            for (int c = 0; c < Rows[r]; c++)
            {
                float x = (c - (Rows[r] - 1) / 2f) * d;
                float z = (4 - r) * d * 0.866f;
                ctx.DrawDisc(new Vector3(x, -0.01f, z), 0.33f, new Color(0.2f, 0.13f, 0.09f));
            }
    }
}
