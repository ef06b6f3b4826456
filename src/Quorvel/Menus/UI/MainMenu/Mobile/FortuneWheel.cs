using System.Collections;
using System.Globalization;
using System.Numerics;
using QK_events;
using QK_Social;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using K = Quorvel.Framework.TranslationKeys;

namespace Quorvel.Menus.UI.MainMenu.Mobile;

/// <summary>One 60° slice of the wheel: its amount label and its coin, gem and theme icons.</summary>
public sealed class WheelSlice : Component
{
    public Label? label;
    public Node? coin, gem, skin;
}

/// <summary>
/// The fortune wheel: six slices of coins, gems or themes, one spin a day (after an advert outside the
/// tutorial), drawn by weighted tickets and shown by a timed spin that stops on the prize under the pointer.
/// Every eighth play day shows the special wheel. Opened by <see cref="OpenRoulette"/>.
/// </summary>
/// <remarks>
/// The draw normalises over the tickets present, so a wheel of coins only (or gems only) is drawn in full; a
/// wheel with no tickets draws nothing and does not spin. Only the pieces shown on a slice take part. The prize
/// is saved on the device as soon as it is granted.
/// </remarks>
public class FortuneWheel : Component
{
    public enum RewardType
    {
        Soft = 0,
        Hard = 1,
        Skin = 2,
    }

    [Serializable]
    public struct RouletteReward
    {
        public string value;
        public RewardType type;

        public override readonly string ToString() => $"{type} {value}";
    }

    public float minSpeed = 10, maxSpeed = 60;
    public float onDriftAngle = 70, Gap = 10, driftTime = 1, lastDriftAngle = 45, lastTime = 1;
    public float hardWeight = 0.35f;

    /// <summary>Sums of 1 ÷ amount over the gem and the coin slices shown.</summary>
    public float hardInvAmmount, softInvAmmount;

    /// <summary>The close mark: shown while a tap beside the wheel closes it.</summary>
    public Node? closeX;
    /// <summary>Behind the wheel: a tap on it closes the wheel when allowed.</summary>
    public CustomButton? panel;
    public CustomButton? startWheel, close;
    public List<WheelSlice> wheelPiece = new();
    public Node? BGWheel, BGWheelSpecial;
    /// <summary>The wheel's art and the slices' labels; both turn together.</summary>
    public Transform? wheel, wheelData;
    public Node? coinAnim, gemAnim;
    public Label? daysUntilSpecial;
    /// <summary>Shown instead of the spin button when today's spin has been used.</summary>
    public Node? comeBack;

    public List<RouletteReward> pieceData = new();
    public bool spining;
    public float speed = 80;

    /// <summary>Random values in [0, 1): the draw and the art's turn.</summary>
    public Func<double> random = Random.Shared.NextDouble;

    /// <summary>Reorders the pieces at each opening.</summary>
    public Action<IList<RouletteReward>> shuffle = list => GameGlobalTools.Shuffle(list);

    float wheelAngle, dataAngle;
    bool listening, spunHere;

    static DTOGameProgress.SyncSaveData Sync => GameGlobal.Instance.gameProgress.myProgress.syncData;

    /// <summary>The labels' turn in degrees, 0 to 360 (clockwise on screen).</summary>
    public float DataAngle => dataAngle;

    /// <summary>The pieces on the slices, in slice order.</summary>
    public IReadOnlyList<RouletteReward> Shown => pieceData.Count <= wheelPiece.Count ? pieceData : pieceData.GetRange(0, wheelPiece.Count);

    /// <summary>The piece the running or last spin lands on (-1 before any).</summary>
    public int LastPos { get; private set; } = -1;

    /// <summary>Whether a spin is available now.</summary>
    public bool CanSpin => !spunHere && Sync.dailyRoulette;

    // Set-up --------------------------------------------------------------------------------------------------

    /// <summary>Called by the touch pop-up host before it hides the wheel.</summary>
    public void OnAwake()
    {
        RewardValues.RollDays();
        this.RegisterListener<OpenRoulette>(Open);
        listening = true;
        startWheel?.onClick.AddListener(SeeAdToSpin);
        close?.onClick.AddListener(Close);
        InitializeWheel();
    }

    protected override void OnDestroy()
    {
        if (listening) this.UnregisterListener<OpenRoulette>(Open);
    }

    /// <summary>The special art and pieces on the eighth play day, the normal ones on the others.</summary>
    public void InitializeWheel()
    {
        bool special = RewardValues.IsSpecialDay;
        BGWheel?.SetActive(!special);
        BGWheelSpecial?.SetActive(special);
        pieceData.Clear();
        foreach (var p in RewardValues.Wheel(special))
            if (p is not null) pieceData.Add(new RouletteReward { value = p.value ?? "", type = ParseType(p.type) });
        if (pieceData.Count > wheelPiece.Count)
            Log.Warning($"The wheel has {pieceData.Count} pieces for {wheelPiece.Count} slices; the pieces after the last slice are left out");
    }

    /// <summary>A piece's type by name or number; any other text counts as coins.</summary>
    public static RewardType ParseType(string? text) =>
        Enum.TryParse<RewardType>(text, out var t) && Enum.IsDefined(t) ? t : RewardType.Soft;

    /// <summary>A piece's amount: a positive whole number, else 0 (such a piece gives and draws nothing).</summary>
    public static int Amount(RouletteReward piece) =>
        int.TryParse(piece.value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 0;

    // Opening -------------------------------------------------------------------------------------------------

    /// <summary>Shows the wheel with its pieces reshuffled; a second opening while it is shown does nothing.</summary>
    public void Open()
    {
        if (Node.ActiveInHierarchy) return;
        hardInvAmmount = 0;
        softInvAmmount = 0;
        panel?.onClick.RemoveListener(Close);
        panel?.onClick.AddListener(Close);
        closeX?.SetActive(true);
        close?.Node.SetActive(false);
        coinAnim?.SetActive(false);
        gemAnim?.SetActive(false);
        if (daysUntilSpecial is not null)
            daysUntilSpecial.text = (7 - Sync.currentPlayDay).ToString(CultureInfo.InvariantCulture) + " " + Localize(K.Wheel_RemainDays);
        this.RaiseEvent<PushBackActionEvent, Action>(Close);
        Node.Parent?.SetActive(true);
        Node.SetActive(true);
        shuffle(pieceData);
        InitializeWheelGraphics();
        // Without a spin today the close button shows at once.
        startWheel?.Node.SetActive(CanSpin);
        comeBack?.SetActive(!CanSpin);
        close?.Node.SetActive(!CanSpin);
    }

    /// <summary>Turns the art by 0° or 60° at random and dresses each slice with its piece.</summary>
    public void InitializeWheelGraphics()
    {
        bool turned = random() > 0.5;
        wheelAngle = turned ? 60 : 0;
        dataAngle = 0;
        ApplyAngles();
        for (int i = 0; i < wheelPiece.Count; i++)
        {
            var slice = wheelPiece[i];
            if (i >= pieceData.Count)
            {
                if (slice.label is not null) slice.label.text = "";
                slice.coin?.SetActive(false);
                slice.gem?.SetActive(false);
                slice.skin?.SetActive(false);
                continue;
            }
            var piece = pieceData[i];
            if (slice.label is not null)
            {
                slice.label.text = piece.value;
                slice.label.color = (i % 2 == 1) == turned ? Color.white : Color.black;
            }
            int amount = Amount(piece);
            switch (piece.type)
            {
                case RewardType.Hard:
                    if (amount > 0) hardInvAmmount += 1f / amount;
                    break;
                case RewardType.Soft:
                    if (amount > 0) softInvAmmount += 1f / amount;
                    break;
            }
            slice.coin?.SetActive(piece.type == RewardType.Soft);
            slice.gem?.SetActive(piece.type == RewardType.Hard);
            slice.skin?.SetActive(piece.type == RewardType.Skin);
        }
    }

    // The draw ------------------------------------------------------------------------------------------------

    /// <summary>A piece's tickets: a skin 1; gems share <see cref="hardWeight"/> and coins the rest, each by 1 ÷ amount.</summary>
    public float Tickets(RouletteReward piece)
    {
        int amount = Amount(piece);
        return piece.type switch
        {
            RewardType.Skin => 1,
            RewardType.Hard when amount > 0 && hardInvAmmount > 0 => hardWeight / (amount * hardInvAmmount) * 100,
            RewardType.Soft when amount > 0 && softInvAmmount > 0 => (1 - hardWeight) / (amount * softInvAmmount) * 100,
            _ => 0,
        };
    }

    /// <summary>A piece's share without the factor 100 (nothing in the game calls it).</summary>
    public float CalculateChance(RewardType type, float amount) => type switch
    {
        RewardType.Hard => hardWeight / (hardInvAmmount * amount),
        RewardType.Soft => (1 - hardWeight) / (softInvAmmount * amount),
        _ => 0,
    };

    /// <summary>
    /// The index a value <paramref name="u"/> in [0, 1) draws from a list of tickets, in proportion to the
    /// tickets; -1 when no ticket is present.
    /// </summary>
    public static int Draw(IReadOnlyList<float> tickets, double u)
    {
        double total = 0;
        int last = -1;
        for (int i = 0; i < tickets.Count; i++)
            if (tickets[i] > 0 && float.IsFinite(tickets[i]))
            {
                total += tickets[i];
                last = i;
            }
        if (last < 0) return -1;
        double r = Math.Clamp(u, 0, 1) * total, run = 0;
        for (int i = 0; i < last; i++)
        {
            if (!(tickets[i] > 0 && float.IsFinite(tickets[i]))) continue;
            run += tickets[i];
            if (r < run) return i;
        }
        return last;
    }

    /// <summary>The tickets of the pieces shown, in slice order.</summary>
    public float[] ShownTickets() => Shown.Select(Tickets).ToArray();

    /// <summary>Whether the wheel has a prize to draw.</summary>
    public bool HasTickets => ShownTickets().Any(t => t > 0 && float.IsFinite(t));

    /// <summary>The tutorial's prize: the smallest coin amount (the first on a tie); -1 without coins.</summary>
    public int TutorialPos()
    {
        int pos = -1, best = int.MaxValue;
        var shown = Shown;
        for (int i = 0; i < shown.Count; i++)
        {
            int amount = Amount(shown[i]);
            if (shown[i].type == RewardType.Soft && amount > 0 && amount < best)
            {
                best = amount;
                pos = i;
            }
        }
        return pos;
    }

    /// <summary>Draws the prize: the tutorial's, or by tickets (each piece's tickets written to the log).</summary>
    public int DrawPos(bool isTutorial)
    {
        if (isTutorial && TutorialPos() is >= 0 and var tutorial) return tutorial;
        var shown = Shown;
        var tickets = new float[shown.Count];
        for (int i = 0; i < shown.Count; i++)
        {
            tickets[i] = Tickets(shown[i]);
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Value: {0}, Type: {1}, Tickets: {2}", shown[i].value, shown[i].type,
                shown[i].type == RewardType.Skin ? 0 : tickets[i]));
        }
        return Draw(tickets, random());
    }

    // Spinning ------------------------------------------------------------------------------------------------

    /// <summary>The spin button: at once in the tutorial, else after a rewarded advert.</summary>
    public void SeeAdToSpin()
    {
        if (spining || !CanSpin) return;
        if (!HasTickets)
        {
            Log.Error("The wheel has no tickets: nothing is drawn");
            return;
        }
        if (!Sync.tutorialDone)
        {
            SpinWheel();
            return;
        }
        try
        {
            SocialManager.Instance.ShowRewarded(() =>
            {
                this.RaiseEvent<RewardedVideoEvent, int>(4);
                SpinWheel();
            }, OnAdFail);
        }
        catch (Exception ex)
        {
            Log.Error("The rewarded video could not be asked for", ex);
        }
    }

    public void OnAdFail(string message)
    {
        this.RaiseEvent<ShowPopUpOK, string>(Localize(K.Rewarded_Fail));
        Log.Error(message);
    }

    public void SpinWheel()
    {
        if (spining || !Node.ActiveInHierarchy) return;
        spining = true;
        spunHere = true;
        panel?.onClick.RemoveAllListeners();
        closeX?.SetActive(false);
        startWheel?.Node.SetActive(false);
        Sync.rouletteReset = Clock.Now.Ticks;
        StartCoroutine(Spin());
    }

    IEnumerator Spin()
    {
        bool isTutorial = !Sync.tutorialDone;
        int pos = DrawPos(isTutorial);
        LastPos = pos;
        if (pos < 0)
        {
            Log.Error("The wheel drew nothing");
            EndSpin(isTutorial);
            yield break;
        }

        // Up to full speed, then a second at full speed.
        speed = 0;
        for (float t = 0; t < 1;)
        {
            float dt = Time.deltaTime;
            speed += maxSpeed * dt;
            Turn(dt);
            t += dt;
            yield return null;
        }
        speed = maxSpeed;
        for (float t = 0; t < 1;)
        {
            float dt = Time.deltaTime;
            Turn(dt);
            t += dt;
            yield return null;
        }

        // Aim: keep full speed until the labels reach the point the slow-down starts from.
        float angle = pos * 60;
        float toRot = (angle + 15) % 360;
        float target = toRot + 360 - onDriftAngle;
        if (target > 360) target -= 360;
        Log.Error(string.Format(CultureInfo.InvariantCulture, "Pos: {0}, Angle: {1}, ToRotData: {2}, Target: {3}", pos, angle, toRot, target));
        while (MathF.Abs(dataAngle - target) > Gap)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Pos: {0}, Angle: {1}, localEulerZ: {2}, - Target: {3}, Gap: {4}",
                pos, angle, dataAngle, MathF.Abs(dataAngle - target), Gap));
            Turn(Time.deltaTime);
            yield return null;
        }

        // Drift down to the slow speed, then crawl to the prize and stop.
        for (float t = 0; t < driftTime;)
        {
            float dt = Time.deltaTime;
            speed -= (maxSpeed - minSpeed) * dt / driftTime;
            Turn(dt);
            t += dt;
            yield return null;
        }
        speed = minSpeed;
        while (pos != 0 ? MathF.Abs(dataAngle - toRot) > lastDriftAngle : MathF.Abs((dataAngle + 30) % 360 - toRot) > lastDriftAngle)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}: {1}, Angle: {2}, localEulerZ: {3}, - ToRotData: {4}, lastDriftAngle: {5}",
                pos != 0 ? "Pos1" : "Pos", pos, angle, pos != 0 ? dataAngle : (dataAngle + 30) % 360, toRot, lastDriftAngle));
            Turn(Time.deltaTime);
            yield return null;
        }
        for (float t = 0; t < lastTime;)
        {
            float dt = Time.deltaTime;
            speed = MathF.Max(0, speed - minSpeed * dt / lastTime);
            Turn(dt);
            t += dt;
            yield return null;
        }
        speed = 0;

        var prize = Shown[pos];
        Grant(prize, isTutorial);
        var effect = (prize.type == RewardType.Soft ? coinAnim : gemAnim)?.GetComponent<RewardBurst>();
        if (effect is not null) yield return new WaitForSeconds(effect.Duration);
        EndSpin(isTutorial);
    }

    void Turn(float dt)
    {
        float step = speed * dt;
        wheelAngle = (wheelAngle + step) % 360;
        dataAngle = (dataAngle + step) % 360;
        ApplyAngles();
    }

    void ApplyAngles()
    {
        if (wheel is not null) wheel.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, wheelAngle * MathF.PI / 180f);
        if (wheelData is not null) wheelData.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, dataAngle * MathF.PI / 180f);
    }

    /// <summary>Grants the prize and saves it (on the device and, with a hosted store, online).</summary>
    void Grant(RouletteReward prize, bool isTutorial)
    {
        var sync = Sync;
        sync.dailyRoulette = false;
        int amount = Amount(prize);
        Log.Error("Value: " + prize.value + ", Type: " + prize.type);
        switch (prize.type)
        {
            case RewardType.Soft:
                sync.Soft = Add(sync.Soft, amount);
                if (!isTutorial) this.RaiseEvent<CoinsEarnedEvent, int>(amount);
                coinAnim?.SetActive(true);
                break;
            case RewardType.Hard:
                sync.Hard = Add(sync.Hard, amount);
                gemAnim?.SetActive(true);
                break;
            case RewardType.Skin:
                Log.Error("Skin");
                break;
        }
        this.RaiseEvent<RewardGivenEvent, string, int>(prize.type.ToString(), amount);
        RewardValues.SaveProgress();
    }

    static int Add(int have, int more) => (int)Math.Clamp((long)have + more, int.MinValue, int.MaxValue);

    void EndSpin(bool isTutorial)
    {
        this.RaiseEvent<ObtainedDailyRoulette>();
        closeX?.SetActive(true);
        panel?.onClick.RemoveListener(Close);
        panel?.onClick.AddListener(Close);
        close?.Node.SetActive(true);
        comeBack?.SetActive(true);
        spining = false;
        if (!isTutorial) return;
        Sync.gotTutorialRoulette = true;
        this.RaiseEvent<TutorialRewardRecievedEvent, string>("Roulette");
        RewardValues.SaveProgress();
        this.RaiseEvent<NextTutorialEvent>();
    }

    /// <summary>Closes the wheel; ignored while it spins.</summary>
    public void Close()
    {
        if (spining || !Node.ActiveInHierarchy) return;
        panel?.onClick.RemoveAllListeners();
        this.RaiseEvent<PopBackActionEvent>();
        Node.SetActive(false);
        Node.Parent?.SetActive(false);
    }

    static string Localize(string key) => GameGlobal.Instance.translate.Localize(key) ?? key;
}
