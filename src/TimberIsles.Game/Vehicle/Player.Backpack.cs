using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Game.Core;

namespace TimberIsles.Game.Vehicle;

/// <summary>
/// The load: a fixed set of slot objects on the back, shown, hidden, moved and re-skinned as the
/// picture of the log counters, which stay the truth for every count.
/// </summary>
public sealed partial class Player
{
    public const float CapacityCarFactor = 1.2f;

    MeshRenderer?[] _slotRenderers = Array.Empty<MeshRenderer?>();

    /// <summary>Slots usable both as objects and in the type table.</summary>
    int SlotCount => Math.Min(BackLogs.Length, BackLogsTypes.Length);

    /// <summary>(10 × backpack level + 10), 20 % more on the capacity car.</summary>
    public int BackpackCapacity()
    {
        var level = SaveKeys.Prefs.GetInt(SaveKeys.BackpackLevel, SaveKeys.DefaultLevel);
        var factor = curSkinType == SkinType.Capacity ? CapacityCarFactor : 1f;
        // Widened so that a huge level (a damaged save) cannot wrap negative; single precision as ever.
        var raw = (10L * level + 10) * factor;
        var capacity = raw >= int.MaxValue ? int.MaxValue : raw <= int.MinValue ? int.MinValue : (int)raw;
        // A level beyond the upgrade table (a damaged save) cannot carry more logs than the back has slots.
        return BackLogs.Length > 0 ? Math.Min(capacity, BackLogs.Length) : capacity;
    }

    /// <summary>Sum of the counters of types 1 to <paramref name="ind"/>: where type ind + 1 starts in the start layout.</summary>
    public int LogsBeforeNum(int ind)
    {
        var sum = 0;
        for (var t = 1; t <= ind; t++) sum += UiManager.LogsCount(t);
        return sum;
    }

    /// <summary>The slot of the topmost landed log of <paramref name="type"/>, or null.</summary>
    public GameObject? GetLog(int type)
    {
        for (var i = Math.Min(curBackLogs, SlotCount) - 1; i >= 0; i--)
            if (BackLogsTypes[i] == type) return BackLogs[i];
        return null;
    }

    /// <summary>Takes one landed log of <paramref name="type"/> off the back; the top log fills the hole it leaves. None landed: nothing changes.</summary>
    public void RemoveLog(int type)
    {
        if (curBackLogs <= 0) return;
        var last = Math.Min(curBackLogs, SlotCount) - 1;
        var removed = false;
        if (BackLogsTypes[last] == type)
        {
            BackLogs[last].SetActive(false);
            removed = true;
        }
        else
        {
            for (var k = last - 1; k >= 0; k--)
            {
                if (BackLogsTypes[k] != type) continue;
                BackLogs[last].SetActive(false);
                BackLogsTypes[k] = BackLogsTypes[last];
                Skin(k, BackLogsTypes[k]);
                removed = true;
                break;
            }
        }
        // A log of this type still in the air is counted but not on the back yet: taking its count
        // now would leave it landing uncounted.
        if (!removed) return;
        // The landed count drops with the log: while another log still flies onto the back, the
        // counters alone would leave the emptied top slot counted, and that log would land above it.
        curBackLogs = last;
        UiManager.AddLog(type, UiManager.LogsCount(type) - 1);
        UpdateBackLogs();
    }

    /// <summary>Puts a log straight onto the back (the caller has checked the room and raised the counter).</summary>
    public void AddLog(int type)
    {
        var slot = curBackLogs;
        BackLogs[slot].SetActive(true);
        Skin(slot, type);
        BackLogsTypes[slot] = type;
        curBackLogs++;
        for (var i = 0; i < BackLogs.Length; i++)
        {
            if (i > curBackLogs) BackLogs[i].SetActive(false);
            else PlaceSlot(i);
        }
    }

    /// <summary>Shows exactly the first (total of the counters) slots.</summary>
    public void UpdateBackLogs()
    {
        var total = UiManager.LogsCount(-1);
        for (var i = 0; i < BackLogs.Length; i++) BackLogs[i].SetActive(i < total);
    }

    /// <summary>A collectable log touching the vehicle flies onto the back if there is room.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        if (!go.CompareTag(DroppedLog.CollectableTag)) return;
        var log = go.GetComponent<DroppedLog>();
        if (log == null) return;
        // The slot test only matters for a damaged save, whose counters can read below the load.
        if (UiManager.LogsCount(-1) >= BackpackCapacity() || curBackLogs >= SlotCount) return;
        SoundManager.instance?.PickSound();
        var body = go.GetComponent<Rigidbody>() ?? other.AttachedRigidbody;
        if (body != null) body.IsKinematic = true;
        go.Tag = DroppedLog.TakenTag;
        var type = log.LogType;
        // Counted at once: the capacity includes logs still in the air.
        UiManager.AddLog(type, UiManager.LogsCount(type) + 1);
        Statistics.LogCollected(type);
        log.MoveToTarget(BackLogs[curBackLogs].Transform, LandingOf(type));
    }

    // One landing callback per log type, made once: a pick-up makes no closure.
    readonly OnMoveCompleteDelegate?[] _landings = new OnMoveCompleteDelegate?[SaveKeys.LogTypes + 1];

    OnMoveCompleteDelegate LandingOf(int type) =>
        (uint)type < (uint)_landings.Length ? _landings[type] ??= NewLanding(type) : NewLanding(type);

    // Apart, so that only making one captures the type.
    OnMoveCompleteDelegate NewLanding(int type) => () => OnLogLanded(type);

    /// <summary>A flight ended: the next free slot shows the log.</summary>
    void OnLogLanded(int type)
    {
        var slot = curBackLogs;
        if (slot >= SlotCount) return;
        BackLogs[slot].SetActive(true);
        BackLogsTypes[slot] = type;
        PlaceSlot(slot);
        Skin(slot, type);
        curBackLogs++;
        for (var i = curBackLogs + 1; i < BackLogs.Length; i++) BackLogs[i].SetActive(false);
    }

    /// <summary>At the first frame: the load is rebuilt from the counters, type 1 at the bottom.</summary>
    void LayOutLoad()
    {
        CacheSlotRenderers();
        TrimCountersToSlots();
        // A negative counter (a damaged save) lays out as no logs rather than a slot before the first.
        var total = Math.Max(UiManager.LogsCount(-1), 0);
        curBackLogs = total;
        var type1 = Math.Min(UiManager.LogsCount(1), SlotCount);
        for (var i = 0; i < type1; i++) BackLogsTypes[i] = 1;
        for (var t = 2; t <= SaveKeys.LogTypes; t++)
        {
            var first = Math.Max(LogsBeforeNum(t - 1), 0);
            var end = Math.Min(first + UiManager.LogsCount(t), SlotCount);
            for (var i = first; i < end; i++)
            {
                BackLogsTypes[i] = t;
                Skin(i, t);
            }
        }
        for (var i = total; i < BackLogsTypes.Length; i++) BackLogsTypes[i] = 1;
        UpdateCar();
        UpdateBackLogs();
    }

    /// <summary>
    /// Counters beyond the number of slots (only an old save's migrated load can get there) lose
    /// their top types first, as the capacity trim would, so the layout stays inside the slots.
    /// </summary>
    void TrimCountersToSlots()
    {
        // Counted wide: counters beyond 32 bits together (a damaged save) are trimmed exactly too.
        long excess = -SlotCount;
        for (var t = 1; t <= SaveKeys.LogTypes; t++) excess += UiManager.LogsCount(t);
        for (var t = SaveKeys.LogTypes; t >= 1 && excess > 0; t--)
        {
            var count = UiManager.LogsCount(t);
            var take = (int)Math.Min(count, excess);
            if (take <= 0) continue;
            UiManager.AddLog(t, count - take);
            excess -= take;
        }
    }

    void CacheSlotRenderers()
    {
        _slotRenderers = new MeshRenderer?[BackLogs.Length];
        for (var i = 0; i < BackLogs.Length; i++) _slotRenderers[i] = BackLogs[i].GetComponentInChildren<MeshRenderer>(includeInactive: true);
    }

    /// <summary>Stacking: rows of <c>LogsCountInARow</c> along z, rows piled along y.</summary>
    void PlaceSlot(int index)
    {
        if (curSkin != null) BackLogs[index].Transform.LocalPosition = curSkin.SlotPosition(index);
    }

    /// <summary>Gives a slot the look of a log type.</summary>
    void Skin(int index, int type)
    {
        var renderer = index < _slotRenderers.Length ? _slotRenderers[index] : null;
        if (renderer == null) return;
        if (type - 1 < TrunkMats.Length) renderer.Material = TrunkMats[type - 1];
        if (type - 1 < TrunkMeshes.Length) TrunkMeshes[type - 1].ApplyTo(renderer);
    }
}
