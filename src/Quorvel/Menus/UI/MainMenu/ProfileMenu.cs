/*
 * Shows and edits the player's name, avatar and frame, and lists the statistics. DoAwake wires the
 * buttons, fills the labels and asks for the store stock; OnStoreData then gives the sliders their
 * ranges and stored values and starts listening to them. The open event leads to OnOpen and the
 * close button to Back, which undo each other's changes to the profile button, the back action and
 * the inside flag. Slider changes are written through Sync and name changes through Saved, and the
 * previews and labels are redrawn from the new value.
 */
using System.Globalization;
using System.Numerics;
using QK_events;
using Quorvel.Core;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using Quorvel.Engine.UI;
using Quorvel.Framework;

namespace Quorvel.Menus.UI.MainMenu;

/// <summary>
/// The profile screen: the display name (edited with the pointer), the avatar and frame sliders and the
/// player's statistics. It opens over the other screens, whose focused one slides away until it closes; the
/// profile badge cannot be clicked meanwhile. Choices go straight into the player's record, in memory.
/// </summary>
public class ProfileMenu : MenuPanel
{
    public CustomButton? profileButton;
    /// <summary>
    /// Second places for the avatar and frame: ShowTheme fills them together with the previews, so
    /// both copies change at once.
    /// </summary>
    public Node? cbAvatar, cbFrame;
    public Label? profileButtonUserName;
    public InputField? nameInput;
    public Label? userName;
    public CustomButton? editName;
    public SliderUI? avatar, frame;
    public Node? avatarPreview, framePreview;
    public Label? games, victories, challenges;
    public CustomButton? close;

    /// <summary>The screen was opened from the focused title screen.</summary>
    public bool fromMain;

    /// <summary>
    /// True once the slider listeners are attached, so a repeated OnStoreData refreshes the sliders
    /// without adding the handlers twice.
    /// </summary>
    bool listening;

    static DTOGameProgress Progress => GameGlobal.Instance.gameProgress.myProgress;
    /// <summary>
    /// A missing record is created and stored in Progress on first use, so a write through Sync
    /// lands in the player's progress and not in a throwaway object.
    /// </summary>
    static DTOGameProgress.SyncSaveData Sync => Progress.syncData ??= new DTOGameProgress.SyncSaveData();
    static DTOGameProgress.SaveData Saved => Progress.data ??= new DTOGameProgress.SaveData();

    protected override CustomButton? FirstElement => editName;

    protected override bool RaisesHexMarker => true;

    /// <summary>
    /// Top to bottom order for up and down, without the controls that are absent. The close button
    /// is not in it, so its index is -1 and vertical pushes do nothing while it is current.
    /// </summary>
    IEnumerable<CustomButton> Order => new CustomButton?[] { editName, avatar, frame }.Where(b => b is not null).Select(b => b!);

    /// <summary>While the name is being typed, keys are text, not navigation.</summary>
    bool Typing => nameInput is { isFocused: true };

    protected override void DoAwake()
    {
        close?.onClick.AddListener(Back);
        editName?.onClick.AddListener(EditUserName);
        nameInput?.Node.SetActive(false);
        // Enter in the editor stores the name, as a second click on the edit button does.
        nameInput?.onSubmit.AddListener(_ => EditUserName());
        ShowName(Saved.userName);
        var sync = Sync;
        if (games is not null) games.text = sync.games.ToString(CultureInfo.InvariantCulture);
        if (victories is not null) victories.text = sync.victories.ToString(CultureInfo.InvariantCulture);
        if (challenges is not null) challenges.text = sync.challenges.ToString(CultureInfo.InvariantCulture);
        GameGlobal.Instance.global.LoadAsset<StoreStock>(StoreStock.AssetKey, OnStoreData);
        var input = Input;
        input.SetCallbacks(onAccept, onCancel, onStart, onMove);
        input.OnInputModeChange += InputChange;
        // The event reports later changes only, so the mode already in use is passed in by hand.
        InputChange(input.CurrentControllerType);
    }

    void ShowName(string name)
    {
        // Escaped for the labels only; the record and the input field keep the raw text.
        var shown = Label.Escape(name ?? "");
        if (userName is not null) userName.text = shown;
        if (profileButtonUserName is not null) profileButtonUserName.text = shown;
    }

    public void OnStoreData(StoreStock? store)
    {
        // The stock arrives through a callback, possibly after this screen has been destroyed.
        if (store is null || IsDestroyed) return;
        store.Initialize();
        ShowTheme(ThemeLoader.ThemeItem.Avatar, Sync.avatarTheme, avatarPreview, cbAvatar);
        ShowTheme(ThemeLoader.ThemeItem.Frame, Sync.frameTheme, framePreview, cbFrame);
        PlayMenuPanel_Cusomization.Range(avatar, store.GetItems(StoreStock.StoreType.Avatar).Count);
        PlayMenuPanel_Cusomization.Range(frame, store.GetItems(StoreStock.StoreType.Frame).Count);
        avatar?.Reload();
        frame?.Reload();
        // Set without notification because these are stored values, not choices by the player, and
        // ShowTheme has already been called for them above.
        avatar?.SetValueWithoutNotification(Sync.avatarTheme);
        frame?.SetValueWithoutNotification(Sync.frameTheme);
        if (listening) return;
        listening = true;
        avatar?.OnValueChanged.AddListener(OnAvatarChange);
        frame?.OnValueChanged.AddListener(OnFrameChange);
    }

    /// <summary>Shows the kind's template (dressed with the stored theme) in each place, replacing what was there.</summary>
    void ShowTheme(ThemeLoader.ThemeItem item, int theme, params Node?[] places)
    {
        ThemeLoader.Instance.GetPrefab(item, theme, true, template =>
        {
            if (template is null || IsDestroyed) return;
            foreach (var place in places)
            {
                if (place is null || place.IsDestroyed) continue;
                // The children are copied to an array first, so destroying them cannot disturb the
                // list being looped over.
                foreach (var child in place.Children.ToArray()) Node.Destroy(child);
                template.Instantiate(place);
            }
        });
    }

    public void OnAvatarChange(float v)
    {
        // The slider's float is cut to a whole theme number, so 2.9 gives 2. If that equals the
        // stored theme, nothing is written and no template is fetched again.
        int n = (int)v;
        if (n == Sync.avatarTheme) return;
        Sync.avatarTheme = n;
        ShowTheme(ThemeLoader.ThemeItem.Avatar, n, avatarPreview, cbAvatar);
    }

    /// <summary>
    /// Follows the same path as OnAvatarChange, with the frame's theme and places.
    /// </summary>
    public void OnFrameChange(float v)
    {
        int n = (int)v;
        if (n == Sync.frameTheme) return;
        Sync.frameTheme = n;
        ShowTheme(ThemeLoader.ThemeItem.Frame, n, framePreview, cbFrame);
    }

    /// <summary>Opens the name editor, or stores what was typed (as typed) and closes it.</summary>
    public void EditUserName()
    {
        if (nameInput is null) return;
        // Whether the editor's node is active is the only sign that editing is under way, so one
        // method serves both clicks and Enter: the first call opens, the next stores.
        if (nameInput.Node.ActiveSelf)
        {
            Saved.userName = nameInput.text;
            ShowName(nameInput.text);
            nameInput.DeactivateInputField();
            nameInput.Node.SetActive(false);
        }
        else
        {
            // Filled from the record, not from the label, whose text is escaped.
            nameInput.text = Saved.userName ?? "";
            nameInput.Node.SetActive(true);
            nameInput.ActivateInputField();
        }
    }

    public void OnOpen(bool main)
    {
        fromMain = main;
        // The fade step takes part only when the title screen opened this one; Back applies the
        // same choice to the closing animation through fromMain.
        if (openFeel?.GetStep<AlphaStep>() is { } fade) fade.active = main;
        SetActive(true);
        profileButton?.SetInteractable(false);
        current = editName;
        inside = true;
        if (PadOrKeyboard)
        {
            editName?.Selected();
            if (editName is not null) this.RaiseEvent<HexSelectionChangeEvent, Node>(editName.Node);
        }
        Lock();
        PushBack(Back);
    }

    public void Back()
    {
        // Leaving while typing drops what was typed.
        if (nameInput is { } field && field.Node.ActiveSelf)
        {
            field.DeactivateInputField();
            field.Node.SetActive(false);
        }
        if (closeFeel is not null)
        {
            if (closeFeel.GetStep<AlphaStep>() is { } fade) fade.active = fromMain;
            var feel = closeFeel;
            var open = openFeel;
            // When the closing animation ends, both fade steps are switched on again, undoing the
            // per-opening choice. The handler clears the listeners, itself included; otherwise
            // each close would add one more.
            feel.onComplete.AddListener(() =>
            {
                feel.onComplete.RemoveAllListeners();
                if (feel.GetStep<AlphaStep>() is { } a) a.active = true;
                if (open?.GetStep<AlphaStep>() is { } b) b.active = true;
            });
        }
        SetActive(false);
        profileButton?.SetInteractable(true);
        this.RaiseEvent<CloseProfileEvent>();
        inside = false;
        current?.Deselected();
        // Takes back the action pushed in OnOpen; the two calls must stay paired.
        PopBack();
    }

    /// <summary>
    /// Vertical pushes are tested first, so a diagonal one changes focus and never steps a slider.
    /// With thresholds of a half and a quarter, (0.9, -0.6) goes to the next control, while (0.3,
    /// 0.1) steps the focused slider up. Focus does not wrap at either end.
    /// </summary>
    public void onMove(int player, Vector2 v)
    {
        if (!Gate || Typing || current is null) return;
        var order = Order.ToList();
        int i = order.IndexOf(current);
        if (v.Y < -SliderMoveThreshold)
        {
            if (i >= 0 && i < order.Count - 1) MoveFocus(order[i + 1], true);
        }
        else if (v.Y > SliderMoveThreshold)
        {
            if (i > 0) MoveFocus(order[i - 1], true);
        }
        else if (current is SliderUI slider)
        {
            if (v.X < -MoveThreshold)
            {
                slider.DoDown();
                Lock();
            }
            else if (v.X > MoveThreshold)
            {
                slider.DoUp();
                Lock();
            }
        }
    }

    /// <summary>
    /// The name button and the sliders ignore accept: the name is edited with the pointer and the
    /// sliders answer sideways pushes.
    /// </summary>
    public void onAccept(int player)
    {
        if (!Gate || Typing || current is null || current == editName || current == avatar || current == frame) return;
        DoClick(current);
    }

    /// <summary>
    /// Makes the close button current before clicking it, so cancel leaves through the same Back
    /// listener as a pointer click. While a name is being typed it does nothing.
    /// </summary>
    public void onCancel(int player)
    {
        if (!Gate || Typing) return;
        current?.Deselected();
        current = close;
        DoClick(close);
    }

    /// <summary>
    /// Fills the start slot that SetCallbacks takes; start has no action here.
    /// </summary>
    public void onStart(int player) { }

    protected override void RegisterEvets() => this.RegisterListener<OpenProfileMenuEvent, bool>(OnOpen);

    protected override void UnregisterEvents() => this.UnregisterListener<OpenProfileMenuEvent, bool>(OnOpen);
}
