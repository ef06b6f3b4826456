using QK_events;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Scenes;

namespace Quorvel.Menus.UI.MainMenu;

/// <summary>
/// The sprite variant: flat pictures on the board (child 0, its triangle slots on child 2), the border (child
/// 1), the table (itself) and the marbles. With the 3D look on, the pictures are the shaded "3D_" ones; board,
/// border and marbles follow changes of the 3D look.
/// </summary>
public sealed class SkinConfigure2D : SkinConfigure
{
    /// <summary>The 3D-look listener is registered.</summary>
    public bool register;

    static string Prefix => Is3DMode ? "3D_" : "";

    void Follow3DLook()
    {
        if (register) return;
        register = true;
        this.RegisterListener<On3DModeChange>(OnThemeChanged);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (register) this.UnregisterListener<On3DModeChange>(OnThemeChanged);
    }

    /// <summary>The first side's looks take the first picture, the second side's the second.</summary>
    public override void ConfigureMarble(List<string> keys)
    {
        Follow3DLook();
        var prefix = Prefix;
        for (int i = 0; i < 2 && i < keys.Count; i++)
        {
            var side = i == 0 ? PlayerOrder.Player1 : PlayerOrder.Player2;
            Load<Sprite>(prefix + keys[i], s =>
            {
                foreach (var body in Node.GetComponentsInChildren<MarbleBody>(includeInactive: true))
                    if (body.side == side) body.picture = s;
            });
        }
    }

    public override void ConfigureBoard(List<string> keys)
    {
        Follow3DLook();
        if (keys.Count == 0) return;
        var prefix = Prefix;
        var key = keys[0];
        Load<Sprite>(prefix + key, s =>
        {
            try
            {
                var picture = Child(0)?.GetComponent<FlatPicture>();
                var overlay = Child(2);
                if (picture is not null) picture.sprite = s;
                if (!Is3DMode)
                {
                    if (picture is not null) picture.optionB = IsTriangle ? 1 : 0;
                    overlay?.SetActive(false);
                    return;
                }
                if (picture is not null) picture.optionB = 0;
                bool triangles = IsTriangle;
                overlay?.SetActive(triangles);
                if (triangles && overlay is not null)
                    Load<Sprite>(prefix + key + "_tris", t =>
                    {
                        if (overlay.GetComponent<FlatPicture>() is { } tris) tris.sprite = t;
                    });
            }
            catch (Exception ex)
            {
                Log.Error($"The board picture of {Node.Name} could not be applied", ex);
            }
        });
    }

    public override void ConfigureBorder(List<string> keys)
    {
        Follow3DLook();
        if (keys.Count == 0) return;
        Load<Sprite>(Prefix + keys[0], s =>
        {
            if (Child(1)?.GetComponent<FlatPicture>() is { } picture) picture.sprite = s;
        });
    }

    /// <summary>The table's picture (never a "3D_" one) on its own renderer.</summary>
    public override void ConfigureTable(List<string> keys)
    {
        if (keys.Count == 0) return;
        Load<Sprite>(keys[0], s =>
        {
            if (GetComponent<FlatPicture>() is { } picture) picture.sprite = s;
        });
    }
}
