using System.Globalization;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Timing;
using TimberIsles.Game.Ads;

namespace TimberIsles.Game.Forest;

/// <summary>
/// One forest area: its members (trees and hay patches) register when they first become active
/// and hand themselves over when cut. Once every member is cut, a marker on the newest open
/// platform counts down 5 seconds and the members stand up again, one per frame. A rewarded video
/// ends the countdown at once.
/// </summary>
public sealed class TreesManager : Component
{
    public const float RefreshTime = 5f;
    public const string RefreshRewardName = "TreesRefresh";

    /// <summary>Cut members waiting to stand up again, in the order they were handed over.</summary>
    public List<IResetable> RemovedTree = new();

    /// <summary>Members registered so far.</summary>
    public int TreesCount;

    /// <summary>Entry k is the marker of platform k.</summary>
    public Outline[] Outlines = Array.Empty<Outline>();

    /// <summary>The platforms the area lies on, in opening order.</summary>
    public GameObject[] Platforms = Array.Empty<GameObject>();

    /// <summary>The log type (1..6) of the area.</summary>
    public int treesType;

    /// <summary>Seconds left of the running countdown.</summary>
    public float CurRefreshTime;

    RvRewardFunc? _refreshReward;
    // The regrowth, made with the area and run again at every regrowth.
    TimedSequence? _regrowth;
    Regrowth? _regrowthSteps;

    protected override void OnCreated()
    {
        _regrowthSteps = new Regrowth(this);
        _regrowthSteps.MakeRoom(Math.Max(TreesCount, RemovedTree.Capacity));
        _regrowth = PrepareSequence();
    }

    /// <summary>A member joins the area (once, when it first becomes active); room is made for its cut.</summary>
    public void AddMember()
    {
        TreesCount++;
        if (RemovedTree.Capacity < TreesCount) RemovedTree.Capacity = Math.Max(TreesCount, 2 * RemovedTree.Capacity);
        _regrowthSteps?.MakeRoom(RemovedTree.Capacity);
    }

    /// <summary>True when at least one platform of the area is itself switched on.</summary>
    public bool isActive()
    {
        foreach (var platform in Platforms)
            if (platform != null && platform.ActiveSelf) return true;
        return false;
    }

    /// <summary>A member was cut; the last one of the area starts the respawn.</summary>
    public void TreeRemoved(IResetable tree)
    {
        RemovedTree.Add(tree);
        if (RemovedTree.Count < TreesCount) return;
        if (_regrowth is { IsRunning: false } && _regrowthSteps != null) RestartSequence(_regrowth, _regrowthSteps.Begin());
        else StartSequence(new Regrowth(this).Begin());
    }

    /// <summary>
    /// The countdown on the marker, then the members stand up one per frame in the order they were
    /// cut. Written out as steps, so one object serves every regrowth of the area.
    /// </summary>
    sealed class Regrowth(TreesManager area) : IEnumerator<Wait>
    {
        enum Phase { Begin, Countdown, Members, Done }

        readonly List<IResetable> _members = new();
        Phase _phase;
        Outline? _marker;
        int _shown;
        int _next;

        public Regrowth Begin()
        {
            _phase = Phase.Begin;
            return this;
        }

        public void MakeRoom(int members)
        {
            if (_members.Capacity < members) _members.Capacity = members;
        }

        public Wait Current => Wait.Frame;
        object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            switch (_phase)
            {
                case Phase.Begin:
                    _marker = area.ChooseMarker();
                    area.CurRefreshTime = RefreshTime;
                    _marker?.OutlineGo?.SetActive(true);
                    _shown = -1;
                    _phase = Phase.Countdown;
                    goto case Phase.Countdown;
                case Phase.Countdown:
                    if (area.CurRefreshTime > 0f)
                    {
                        area.CurRefreshTime -= area.Time.DeltaTime;
                        _shown = area.ShowTime(_marker, _shown);
                        // A platform of the area opened: its new members must be cut first.
                        if (area.RemovedTree.Count < area.TreesCount)
                        {
                            _marker?.OutlineGo?.SetActive(false);
                            return End();
                        }
                        return true;
                    }
                    _marker?.OutlineGo?.SetActive(false);
                    // The members cut by now stand up; any cut meanwhile wait for the next regrowth.
                    _members.AddRange(area.RemovedTree);
                    area.RemovedTree.Clear();
                    _next = 0;
                    _phase = Phase.Members;
                    goto case Phase.Members;
                case Phase.Members:
                    if (_next < _members.Count)
                    {
                        _members[_next++].ResetTree();
                        return true;
                    }
                    return End();
                default:
                    return false;
            }
        }

        bool End()
        {
            _phase = Phase.Done;
            _members.Clear();
            _marker = null;
            return false;
        }

        public void Reset() => Begin();

        public void Dispose() => End();
    }

    /// <summary>The marker of the highest-numbered platform that is itself switched on; the last marker when none is.</summary>
    public Outline? ChooseMarker()
    {
        if (Outlines.Length == 0) return null;
        for (var k = Platforms.Length - 1; k >= 0; k--)
            if (Platforms[k] != null && Platforms[k].ActiveSelf && k < Outlines.Length) return Outlines[k];
        return Outlines[^1];
    }

    /// <summary>Asks for the refresh video; its reward ends the countdown.</summary>
    public void RefreshRv() => AdsManager.instance?.ShowRewardedAd(_refreshReward ??= RefreshRvReward, RefreshRewardName);

    public void RefreshRvReward() => CurRefreshTime = 0f;

    /// <summary>m:ss of the time left; the text is rebuilt only when the shown second changes.</summary>
    int ShowTime(Outline? marker, int shown)
    {
        var m = (int)(CurRefreshTime / 60f);
        var s = (int)(CurRefreshTime % 60f);
        var key = m * 60 + s;
        if (key == shown || marker?.Text == null) return key;
        Span<char> chars = stackalloc char[32];
        m.TryFormat(chars, out var n, default, CultureInfo.InvariantCulture);
        chars[n++] = ':';
        s.TryFormat(chars[n..], out var d, "D2", CultureInfo.InvariantCulture);
        marker.Text.SetText(chars[..(n + d)]);
        return key;
    }
}
