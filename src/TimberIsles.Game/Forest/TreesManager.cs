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
    Regrowth? _regrowth;

    protected override void OnCreated() => _regrowth = NewRegrowth();

    Regrowth NewRegrowth()
    {
        var regrowth = new Regrowth(this);
        regrowth.MakeRoom(Math.Max(TreesCount, RemovedTree.Capacity));
        return regrowth;
    }

    /// <summary>A member joins the area (once, when it first becomes active); room is made for its cut.</summary>
    public void AddMember()
    {
        TreesCount++;
        if (RemovedTree.Capacity < TreesCount) RemovedTree.Capacity = Math.Max(TreesCount, 2 * RemovedTree.Capacity);
        _regrowth?.MakeRoom(RemovedTree.Capacity);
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
        (_regrowth ??= NewRegrowth()).Start();
    }

    /// <summary>The countdown on the marker, then the members stand up one per frame in the order they were cut.</summary>
    sealed class Regrowth : Routine
    {
        readonly TreesManager _area;
        readonly List<IResetable> _members = new();
        Outline? _marker;
        int _shown;
        int _next;

        public Regrowth(TreesManager area) : base(area)
        {
            _area = area;
            Phases(ShowMarker, Countdown, StandUp);
        }

        public void MakeRoom(int members)
        {
            if (_members.Capacity < members) _members.Capacity = members;
        }

        RoutineStep ShowMarker()
        {
            _marker = _area.ChooseMarker();
            _area.CurRefreshTime = RefreshTime;
            _marker?.OutlineGo?.SetActive(true);
            _shown = -1;
            return Next;
        }

        RoutineStep Countdown()
        {
            if (_area.CurRefreshTime > 0f)
            {
                _area.CurRefreshTime -= _area.Time.DeltaTime;
                _shown = _area.ShowTime(_marker, _shown);
                // A platform of the area opened: its new members must be cut first.
                if (_area.RemovedTree.Count >= _area.TreesCount) return Frame;
                _marker?.OutlineGo?.SetActive(false);
                return Done;
            }
            _marker?.OutlineGo?.SetActive(false);
            // The members cut by now stand up; any cut meanwhile wait for the next regrowth.
            _members.AddRange(_area.RemovedTree);
            _area.RemovedTree.Clear();
            _next = 0;
            return Next;
        }

        RoutineStep StandUp()
        {
            if (_next >= _members.Count) return Done;
            _members[_next++].ResetTree();
            return Frame;
        }

        protected override void Ended()
        {
            _members.Clear();
            _marker = null;
        }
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
