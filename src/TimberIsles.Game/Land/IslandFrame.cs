using System.Numerics;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Tweening;
using TimberIsles.Game.Core;
using TimberIsles.Game.Services;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Game.Land;

/// <summary>
/// A build frame at the edge of the open land. While the vehicle stands in it, coins fly from the
/// vehicle into it at a rising rate; when its need is paid, its platform opens and grows into place.
/// It handles its own trigger volume. (The names speak of logs; it takes coins only.)
/// </summary>
public sealed class IslandFrame : Component
{
    public const float EnterScale = 0.7f;
    public const float EnterTime = 1f;
    /// <summary>The frame's own size, which leaving brings it back to.</summary>
    public const float RestScale = 1.16f;
    public const float LeaveTime = 0.2f;
    public const float FirstTickDelay = 1f;
    public const float TickSpacing = 0.1f;
    public const float CoinFlightTime = 0.4f;
    public const float GrowTime = 0.3f;
    /// <summary>The sprite beside the need: a coin while the frame takes coins, a lock while it waits for its neighbour.</summary>
    public const string CoinIcon = "coin";
    public const string LockIcon = "lock";

    /// <summary>Scene: the platform this frame opens, an index into the arrays of <see cref="PlatformsManager"/>.</summary>
    public int Ind;
    public TextLabel? text;
    /// <summary>Coins still needed; the scene value is the first need, then the stored value rules.</summary>
    public int NeededLogs = 30;
    public float AddLogDelay = FirstTickDelay;
    public int addedCoins;
    public Template? CoinGO;
    /// <summary>The visible frame: shown only while the frame can be fed.</summary>
    public Transform? frame;
    /// <summary>The neighbouring platform that must open first after this one; −1 for none.</summary>
    public int FirstNeighbourFrames = -1;
    public GameObject[] NeighbourFrames = Array.Empty<GameObject>();
    public IslandFrame[] NeighbourFramesCs = Array.Empty<IslandFrame>();
    public Transform? CoinsTextParent;
    public bool inTrigger;
    public bool SccalingOnOpen = true;
    /// <summary>Whether the frame can be fed.</summary>
    public bool isActive = true;

    protected override void OnActivated()
    {
        var prefs = SaveKeys.Prefs;
        var key = NeedKey();
        if (prefs.HasKey(key)) NeededLogs = prefs.GetInt(key, 0);
        else prefs.SetInt(key, NeededLogs);
        ShowNeed();
    }

    public void setActiveState(bool value)
    {
        isActive = value;
        frame?.GameObject.SetActive(value);
        if (text != null) text.Icon = value ? CoinIcon : LockIcon;
    }

    // The vehicle stands in the frame with its body: its wide log pickup volume (a trigger) reaches
    // two units around it and would feed a frame the vehicle only drives past. The body is more
    // than one collider, so it has entered with the first and left with the last.
    int _bodyInside;

    static bool IsBody(Collider other) => !other.IsTrigger && other.GameObject.CompareTag(Player.PlayerTag);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsBody(other) || !isActive || _bodyInside++ > 0) return;
        frame?.ScaleTo(EnterScale, EnterTime).SetEase(Ease.InOutQuad);
        inTrigger = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsBody(other) || _bodyInside == 0 || --_bodyInside > 0 || !isActive) return;
        if (frame != null)
        {
            frame.KillTweens();
            frame.ScaleTo(RestScale, LeaveTime).SetEase(Ease.InOutQuad);
        }
        AddLogDelay = FirstTickDelay;
        addedCoins = 0;
        inTrigger = false;
    }

    /// <summary>The feeding tick: about every 0.1 s while the vehicle stands inside, at most once a frame.</summary>
    protected override void OnFrame()
    {
        var player = Player.instance;
        // The need's label faces the vehicle only to be read: a game without a picture leaves it.
        if (player != null && CoinsTextParent != null && Runtime.DrawsPicture) CoinsTextParent.LookAt(player.Transform.Position, -Vector3.UnitY);
        if (!inTrigger) return;
        AddLogDelay -= Time.DeltaTime;
        if (AddLogDelay > 0f) return;
        if (UiManager.Coins >= 1 && NeededLogs >= 1) Feed(player);
        if (UiManager.Coins >= 1 && NeededLogs >= 1) GameServices.Haptics.LightImpact();
    }

    void Feed(Player? player)
    {
        var amount = Math.Min(Math.Min(FeedStep(addedCoins), NeededLogs), UiManager.Coins);
        NeededLogs -= amount;
        SaveKeys.Prefs.SetInt(NeedKey(), NeededLogs);
        ShowNeed();
        UiManager.Coins -= amount;
        Statistics.Add(Statistics.CoinsSpent, amount);
        FlyCoin(player);
        AddLogDelay = TickSpacing - 0.00005f * Math.Min(Math.Max(addedCoins, 0), 20);
        addedCoins++;
        if (NeededLogs == 0) OpenPlatform();
    }

    /// <summary>
    /// Coins one tick takes at most, after <paramref name="ticks"/> ticks: n^n for n = ticks div 10
    /// (0^0 = 1), in single precision, 2147483647 from 2^31 on. So 1 for the first twenty ticks,
    /// then 4, 27, 256 and so on.
    /// </summary>
    public static int FeedStep(int ticks)
    {
        var n = ticks / 10;
        var step = MathF.Pow(n, n);
        return step >= 2147483648f ? int.MaxValue : (int)step;
    }

    // One coin flies per tick, whatever the amount.
    void FlyCoin(Player? player)
    {
        if (CoinGO == null || player?.CoinsTarget == null) return;
        var coin = CoinGO.Build();
        coin.Transform.Position = player.CoinsTarget.Position;
        Runtime.Scene.Add(coin);
        coin.Transform.MoveTo(Transform.Position, CoinFlightTime).SetEase(Ease.InOutQuad).OnComplete(() =>
        {
            SoundManager.instance?.CoinSound();
            coin.Destroy();
        });
    }

    void OpenPlatform()
    {
        var manager = PlatformsManager.instance;
        if (manager == null) return;
        var prefs = SaveKeys.Prefs;
        manager.ActivePlatforms[Ind] = true;
        Effects.Raise(this, Effects.Pop, Transform.Position + new Vector3(0f, 1.5f, 0f));
        prefs.SetInt(SaveKeys.PlatformActive(Ind), 1);
        manager.UpdatePlatforms();
        prefs.SetInt(SaveKeys.OpenedPlatforms, prefs.GetInt(SaveKeys.OpenedPlatforms, 0) + 1);
        Statistics.Add(Statistics.IslandsOpened);
        UiManager.instance?.RequestReview();
        if (!SccalingOnOpen) return;
        var platform = manager.Platfroms[Ind].Transform;
        platform.LocalScale = Vector3.Zero;
        var grow = Runtime.Tweens.Sequence();
        grow.Append(platform.ScaleAxisTo(Axis.X, 1f, GrowTime).SetEase(Ease.InOutQuad));
        grow.Join(platform.ScaleAxisTo(Axis.Y, 1f, GrowTime).SetEase(Ease.InOutQuad));
        grow.Join(platform.ScaleAxisTo(Axis.Z, 1f, GrowTime).SetEase(Ease.OutBack));
        SoundManager.instance?.NewLandOpenSound();
    }

    // The saved key of what is still needed, composed once per frame number: every tick writes it.
    string? _needKey;
    int _needKeyInd;

    string NeedKey()
    {
        if (_needKey == null || _needKeyInd != Ind)
        {
            _needKeyInd = Ind;
            _needKey = SaveKeys.NeededLogsForIsland(Ind);
        }
        return _needKey;
    }

    void ShowNeed()
    {
        if (text != null) Main.ShowMoney(text, NeededLogs);
    }
}
