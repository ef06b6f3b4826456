using Quorvel.Core.Utils;
using Quorvel.Scenes;

namespace Quorvel.Menus.UI.MainMenu;

/// <summary>
/// The mesh variant: the surface looks of the lit meshes (board, table, marbles). The looks are loaded under
/// the same keys as the pictures; the mesh border keeps its look.
/// </summary>
public sealed class SkinConfigure3D : SkinConfigure
{
    /// <summary>The table mesh the table's look goes to.</summary>
    public const string TableMesh = "Table_V01";

    public override void ConfigureMarble(List<string> keys)
    {
        for (int i = 0; i < 2 && i < keys.Count; i++)
        {
            var side = i == 0 ? PlayerOrder.Player1 : PlayerOrder.Player2;
            Load<SurfaceLook>(keys[i], look =>
            {
                foreach (var body in Node.GetComponentsInChildren<MarbleBody>(includeInactive: true))
                    if (body.side == side) body.SetSurface(look, 0);
            });
        }
    }

    /// <summary>Every mesh of the board object and its children; the triangle-slot switch follows the saved setting.</summary>
    public override void ConfigureBoard(List<string> keys)
    {
        if (keys.Count == 0) return;
        Load<SurfaceLook>(keys[0], look =>
        {
            int option = IsTriangle ? 1 : 0;
            foreach (var mesh in Node.GetComponentsInChildren<ISurfaceSkinned>(includeInactive: true)) mesh.SetSurface(look, option);
        });
    }

    public override void ConfigureBorder(List<string> keys)
    {
        if (keys.Count > 0) Load<SurfaceLook>(keys[0], _ => { });
    }

    public override void ConfigureTable(List<string> keys)
    {
        if (keys.Count == 0) return;
        Load<SurfaceLook>(keys[0], look =>
        {
            Node.Find(TableMesh)?.GetComponent<ISurfaceSkinned>()?.SetSurface(look, 0);
        });
    }
}
