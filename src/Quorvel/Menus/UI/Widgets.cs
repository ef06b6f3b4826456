using QK_events;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using Quorvel.Inputs;
using ValidInputs = Quorvel.Inputs.InputSystem.Player.ValidInputs;

namespace Quorvel.Menus.UI;

/// <summary>
/// The row marker of the gamepad and keyboard screens: shown while the player uses a gamepad or the keyboard,
/// moved to the row that takes the focus (<see cref="HexSelectionChangeEvent"/>).
/// </summary>
public class HexSelecction : Component
{
    public Transform? hex;
    public ValidInputs last = ValidInputs.NONE;
    InputManager? input;

    protected override void Start()
    {
        input = InputManager.Instance;
        input.OnInputModeChange += InputChange;
        last = ValidInputs.NONE;
        InputChange(input.CurrentControllerType);
        this.RegisterListener<HexSelectionChangeEvent, Node>(OnRowFocused);
    }

    public void InputChange(ValidInputs mode)
    {
        var marker = hex?.Node;
        if (last is ValidInputs.GAMEPAD or ValidInputs.KEYBOARD) marker?.SetActive(false);
        last = mode;
        if (mode is ValidInputs.GAMEPAD or ValidInputs.KEYBOARD) marker?.SetActive(true);
    }

    void OnRowFocused(Node target) => ChangePosition(target.Transform);

    /// <summary>The marker takes the row's vertical position and keeps its own horizontal and depth positions.</summary>
    public void ChangePosition(Transform target)
    {
        if (hex is null) return;
        var p = hex.Position;
        hex.Position = p with { Y = target.Position.Y };
    }

    protected override void OnDestroy()
    {
        this.UnregisterListener<HexSelectionChangeEvent, Node>(OnRowFocused);
        if (input is { IsDestroyed: false }) input.OnInputModeChange -= InputChange;
    }
}

/// <summary>
/// Places an object template, chosen by id, under itself: one of the five the start-up loaded ("MainMenu",
/// "HUD", "LoadingMatch", "LoadingMenu", "Board"), else any template the asset loader holds. Which menu family a
/// screen belongs to is decided by the templates registered under these ids. The match set-up is left alone.
/// </summary>
public class LoadObjectByPlatform : Component
{
    public string ID = "";
    public Node? loadedObject;

    protected override void Awake()
    {
        var global = GameGlobal.Instance.global;
        if (global?.prefabLoader.GetPrefab(ID) is { } template)
        {
            loadedObject = template.Instantiate(Node);
            return;
        }
        if (global is null)
        {
            Log.Error(ID);
            return;
        }
        global.LoadAsset<Template>(ID, loaded =>
        {
            if (IsDestroyed) return;
            if (loaded is null)
            {
                Log.Error(ID);
                return;
            }
            loadedObject = loaded.Instantiate(Node);
        });
    }
}

/// <summary>The no-connection icon: shown exactly while the backend is unreachable.</summary>
public class WifiIndicator : Component
{
    public Graphic? wifiIcon;

    protected override void Start()
    {
        wifiIcon = GetComponent<Graphic>();
        ChangeIconVisibility(GameGlobal.Instance.global.HasWifi);
        this.RegisterListener<ConnectionChangedEvent, bool>(ChangeIconVisibility);
    }

    public void ChangeIconVisibility(bool status)
    {
        if (wifiIcon is not null) wifiIcon.Enabled = !status;
    }

    protected override void OnDestroy() => this.UnregisterListener<ConnectionChangedEvent, bool>(ChangeIconVisibility);
}

/// <summary>The only button of the notice shown after the account was deleted: quits.</summary>
public class ExitOnDeleteUser : Component
{
    public void CloseApplication() => Application.Quit();
}

/// <summary>Which icon an image shows for the pointer and for the gamepad (data only: nothing reads it).</summary>
public class SpriteSwap : Component
{
    public IconType type;
    public Graphic? target;
    public Quorvel.Core.SpriteLoader? loader;
}

/// <summary>Shows and hides an options object (bound in the scene); hidden when created.</summary>
public class OptionsMenu : Component
{
    public Node? options;

    protected override void Awake() => options?.SetActive(false);

    public void OpenOptions() => options?.SetActive(true);

    public void CloseOptions() => options?.SetActive(false);
}
